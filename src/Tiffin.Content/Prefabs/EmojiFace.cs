/*
 * Sets up a particle effect that emits a single icon sprite per burst, with small random ranges
 * for speed, size, life and tilt so that repeated faces differ slightly; the caller gets the
 * effect back to play it.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>An emoji face that floats up and fades where a mini-game reacts: one face a play.</summary>
public static class EmojiFace
{
    public static ParticleEffect Create(Scene scene, string name, Transform parent, string icon, Vector3 localPosition)
    {
        var go = Prefab.Empty(scene, name, parent, localPosition);
        var p = go.AddComponent<ParticleEffect>();
        p.Shape = ParticleShape.Icon;
        p.Sprite = Sprite.FromIcon(icon);
        p.Burst = 1;
        p.SpeedMin = 0.7f; p.SpeedMax = 0.9f;
        p.SizeMin = 0.34f; p.SizeMax = 0.4f;
        p.LifetimeMin = 0.9f; p.LifetimeMax = 1.1f;
        // Without gravity the face is not pulled back down; only Drag slows it.
        p.GravityScale = 0f;
        p.SpreadDegrees = 12f;
        p.ShrinkOverLife = 0f;
        p.FadeStart = 0.6f;
        p.SpinMax = 12f;
        p.StartTiltMax = 10f;
        p.Drag = 0.8f;
        return p;
    }
}
