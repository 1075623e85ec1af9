using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Brings the macaron table's chosen jar over the macarons and home again, and tilts and shakes it
/// while it is held: the ice-cream table's jar animations with the candy and flower jars as well.
/// </summary>
public class MacaronAnimations : IceCreamAnimations
{
    internal Animator? _candyAnimator;
    internal Animator? _flowersAnimator;
    internal Collider? _candy;
    internal Collider? _flowers;
    internal Vector3 _candyStartPos;
    internal Vector3 _flowersStartPos;
    internal Vector3 _candyEndPos;
    internal Vector3 _flowersEndPos;

    protected override bool TryJar(Colliders kind, out Jar jar)
    {
        switch (kind)
        {
            case Colliders.Candy: jar = new Jar(_candyAnimator, _candy, _candyStartPos, _candyEndPos); return true;
            case Colliders.Flowers: jar = new Jar(_flowersAnimator, _flowers, _flowersStartPos, _flowersEndPos); return true;
            default: return base.TryJar(kind, out jar);
        }
    }
}
