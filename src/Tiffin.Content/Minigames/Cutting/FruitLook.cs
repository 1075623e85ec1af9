using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>
/// How one kind of fruit looks, whole and cut: an ellipsoid of <see cref="Radii"/> bent by
/// <see cref="Shape"/> (which must keep every plane through the y axis flat, so cut faces stay
/// flat), its skin, and what a cut face shows: flesh, a core of its own colour, seeds.
/// Cut faces lie in planes through the fruit's y axis.
/// </summary>
public sealed record FruitLook
{
    public required Vector3 Radii { get; init; }
    public required Color Skin { get; init; }
    /// <summary>The skin's colour by the outward direction of the unbent fruit (shading, blush, tips).</summary>
    public Func<Vector3, Color>? SkinPaint { get; init; }
    public required Color Flesh { get; init; }
    public required Color Core { get; init; }
    /// <summary>The core's size on a cut face, as fractions of the fruit's width and height.</summary>
    public Vector2 CoreSize { get; init; } = new(0.35f, 0.6f);
    public Color Seed { get; init; }
    /// <summary>Seeds on each cut face: distance from the axis and height, as fractions of the radii.</summary>
    public IReadOnlyList<Vector2> FaceSeeds { get; init; } = [];
    public Func<Vector3, Vector3> Shape { get; init; } = p => p;
    /// <summary>Stems, leaves and skin seeds; given a test of whether a longitude (degrees about y,
    /// 0 = +x, 90 = +z) lies on the piece being built, so each extra goes with one piece.</summary>
    public Action<ModelBuilder, Func<float, bool>>? Extras { get; init; }

    /// <summary>A point of the bent fruit's skin at polar angle θ and longitude φ (degrees), scaled towards the axis by <paramref name="k"/>.</summary>
    public Vector3 SkinPoint(float thetaDegrees, float phiDegrees, float k = 1f)
    {
        float t = thetaDegrees * MathX.Deg2Rad, p = phiDegrees * MathX.Deg2Rad;
        return Shape(new Vector3(Radii.X * k * MathF.Sin(t) * MathF.Cos(p), Radii.Y * MathF.Cos(t), Radii.Z * k * MathF.Sin(t) * MathF.Sin(p)));
    }
}
