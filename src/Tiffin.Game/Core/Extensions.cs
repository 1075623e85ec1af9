using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Transform helpers of the game's presentation.</summary>
public static class Extensions
{
    /// <summary>Sets the local scale so that the world scale becomes <paramref name="globalScale"/>.</summary>
    public static void SetGlobalScale(this Transform transform, Vector3 globalScale)
    {
        transform.LocalScale = Vector3.One;
        var world = transform.LossyScale;
        transform.LocalScale = new Vector3(globalScale.X / world.X, globalScale.Y / world.Y, globalScale.Z / world.Z);
    }

    /// <summary>Pops an object in: from zero back to its current local scale, activating it.</summary>
    public static Tween ScaleIn(this Transform transform, float animationDuration)
    {
        var scale = transform.LocalScale;
        transform.LocalScale = Vector3.Zero;
        transform.GameObject.SetActive(true);
        return transform.TweenScale(scale, animationDuration);
    }
}
