/*
 * Stores a box as a centre and half-size, and works out Min and Max from them on each read.
 * Containment, overlap, growth and clamping go through those two corners, while Transformed works
 * on centre and half-size directly. Both Encapsulate overloads change the struct in place, so
 * calling one on a copy leaves the source as it was.
 */
using System.Numerics;

namespace Tiffin.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
    {
        var min = Min; var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var a0 = Min; var a1 = Max; var b0 = other.Min; var b1 = other.Max;
        // Touching counts as overlap: spans 0 to 1 and 1 to 2 intersect.
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// A default Bounds is a point at the origin, not an empty box, so growth from it takes in the
    /// origin too.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p); var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f; Extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Bounds b)
    {
        var min = Vector3.Min(Min, b.Min); var max = Vector3.Max(Max, b.Max);
        Center = (min + max) * 0.5f; Extents = (max - min) * 0.5f;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>The bounds of this box after transforming it by <paramref name="m"/>.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Absolute values stop opposite signs from cancelling and shrinking the box. Half-size (1,
        // 2, 3) turned 90 degrees about z becomes (2, 1, 3).
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { Center = c, Extents = ex };
    }

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}

/// <summary>A ray with a normalised direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
