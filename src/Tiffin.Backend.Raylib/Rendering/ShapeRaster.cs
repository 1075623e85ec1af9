using System.Numerics;

namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>
/// Pictures drawn from signed distance functions into RGBA bytes: stars, hearts, ticks, crosses,
/// arrows, the pointing hand, confetti, sparks and emoji faces. Coordinates run from -1 to 1, y up;
/// a negative distance is inside. No files are read: every picture is made here.
/// </summary>
public static class ShapeRaster
{
    public delegate Vector4 Painter(Vector2 p, float pixel);

    /// <summary>Rasterises a painter (colour with straight alpha) into a square RGBA image.</summary>
    public static byte[] Render(int size, Painter paint)
    {
        var data = new byte[size * size * 4];
        float pixel = 2f / size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Image rows run top to bottom; the picture's y runs up.
            var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
            var c = Vector4.Clamp(paint(p, pixel), Vector4.Zero, Vector4.One);
            int i = (y * size + x) * 4;
            data[i] = (byte)(c.X * 255f + 0.5f);
            data[i + 1] = (byte)(c.Y * 255f + 0.5f);
            data[i + 2] = (byte)(c.Z * 255f + 0.5f);
            data[i + 3] = (byte)(c.W * 255f + 0.5f);
        }
        return data;
    }

    /// <summary>Coverage of a distance at this pixel size (a one-pixel soft edge).</summary>
    public static float Cover(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    /// <summary>A white shape: the painter of a distance function.</summary>
    public static Painter Solid(Func<Vector2, float> sdf) => (p, px) => new Vector4(1, 1, 1, Cover(sdf(p), px));

    // ----- distance functions ---------------------------------------------------------------------

    public static float Circle(Vector2 p, float r) => p.Length() - r;

    public static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Distance to a triangle: edges, then the sign from which side of each edge the point is.
        float d = MathF.Min(MathF.Min(Segment(p, a, b, 0), Segment(p, b, c, 0)), Segment(p, c, a, 0));
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>A five-pointed star, one point up.</summary>
    public static float Star(Vector2 p, float outer, float inner)
    {
        // Distance to the star polygon's outline, signed by a crossing test.
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Polygon(p, pts);
    }

    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> pts)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, pts[j], pts[i], 0));
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>A heart, point down, filling most of the square.</summary>
    public static float Heart(Vector2 p)
    {
        // Two circles and the triangle below them.
        p = new Vector2(MathF.Abs(p.X), p.Y);
        float lobes = Circle(p - new Vector2(0.42f, 0.3f), 0.48f);
        float body = Polygon(p, [new Vector2(0, -0.9f), new Vector2(0.82f, 0.08f), new Vector2(0.1f, 0.55f), new Vector2(0, 0.45f)]);
        return MathF.Min(lobes, body);
    }

    public static float Tick(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(-0.62f, 0.02f), new Vector2(-0.18f, -0.45f), 0.15f),
                  Segment(p, new Vector2(-0.18f, -0.45f), new Vector2(0.66f, 0.52f), 0.15f));

    public static float CrossMark(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(-0.58f, -0.58f), new Vector2(0.58f, 0.58f), 0.15f),
                  Segment(p, new Vector2(-0.58f, 0.58f), new Vector2(0.58f, -0.58f), 0.15f));

    /// <summary>A cog wheel with eight teeth and a hole in the middle.</summary>
    public static float Gear(Vector2 p)
    {
        const int teeth = 8;
        float step = MathF.Tau / teeth;
        float a = MathF.Atan2(p.Y, p.X);
        float k = MathF.Round(a / step) * step;
        var q = new Vector2(p.X * MathF.Cos(-k) - p.Y * MathF.Sin(-k), p.X * MathF.Sin(-k) + p.Y * MathF.Cos(-k));
        float tooth = Box(q - new Vector2(0.74f, 0), new Vector2(0.2f, 0.15f), 0.05f);
        float wheel = MathF.Min(Circle(p, 0.64f), tooth);
        return MathF.Max(wheel, -Circle(p, 0.26f));
    }

    /// <summary>A loudspeaker with a cross where its sound would come out.</summary>
    public static float SoundOff(Vector2 p)
    {
        float box = Box(p - new Vector2(-0.6f, 0), new Vector2(0.16f, 0.2f), 0.04f);
        float cone = Polygon(p, [new Vector2(-0.5f, 0.2f), new Vector2(-0.08f, 0.58f), new Vector2(-0.08f, -0.58f), new Vector2(-0.5f, -0.2f)]) - 0.03f;
        float cross = MathF.Min(Segment(p, new Vector2(0.2f, 0.28f), new Vector2(0.74f, -0.28f), 0.09f),
                                Segment(p, new Vector2(0.2f, -0.28f), new Vector2(0.74f, 0.28f), 0.09f));
        return MathF.Min(MathF.Min(box, cone), cross);
    }

    /// <summary>An arrow pointing up.</summary>
    public static float Arrow(Vector2 p) =>
        MathF.Min(Box(p - new Vector2(0, -0.35f), new Vector2(0.2f, 0.55f), 0.06f),
                  Triangle(p, new Vector2(-0.7f, 0.1f), new Vector2(0.7f, 0.1f), new Vector2(0, 0.92f)) - 0.04f);

    /// <summary>A hand pointing up with its index finger.</summary>
    public static float Hand(Vector2 p)
    {
        float index = Segment(p, new Vector2(0.02f, -0.1f), new Vector2(0.02f, 0.72f), 0.15f);
        float palm = Box(p - new Vector2(0.12f, -0.42f), new Vector2(0.42f, 0.38f), 0.2f);
        float thumb = Segment(p, new Vector2(-0.28f, -0.32f), new Vector2(-0.56f, 0.0f), 0.13f);
        float knuckles = MathF.Min(Circle(p - new Vector2(0.3f, -0.06f), 0.14f), Circle(p - new Vector2(0.52f, -0.12f), 0.13f));
        return MathF.Min(MathF.Min(index, palm), MathF.Min(thumb, knuckles));
    }

    // ----- painters -------------------------------------------------------------------------------

    /// <summary>The hand: white with a dark outline (tinting colours the inside).</summary>
    public static Vector4 PaintHand(Vector2 p, float px)
    {
        float d = Hand(p * 1.08f);
        float outline = 0.07f;
        float alpha = Cover(d - outline, px);
        float inner = Cover(d, px);
        var ink = new Vector3(0.25f, 0.18f, 0.14f);
        var rgb = Vector3.Lerp(ink, Vector3.One, inner);
        return new Vector4(rgb, alpha);
    }

    /// <summary>A soft streak for sparks (brighter at its head, which is +y).</summary>
    public static Vector4 PaintSpark(Vector2 p, float px)
    {
        float a = MathF.Exp(-p.X * p.X * 28f) * MathF.Max(0f, 1f - MathF.Abs(p.Y)) * (0.6f + 0.4f * (p.Y * 0.5f + 0.5f));
        return new Vector4(1, 1, 1, a);
    }

    /// <summary>A round glow: full in the middle, fading to the edge.</summary>
    public static Vector4 PaintGlow(Vector2 p, float px)
    {
        float r = p.Length();
        float a = Math.Clamp(1f - r, 0f, 1f);
        return new Vector4(1, 1, 1, a * a * (3 - 2 * a));
    }

    public enum Face { Happy, Love, Sad, StarEyes }

    /// <summary>The emoji face an icon name asks for.</summary>
    public static Face FaceFor(string name)
    {
        var n = name.ToLowerInvariant();
        if (n.Contains("love") || n.Contains("heart")) return Face.Love;
        if (n.Contains("sad") || n.Contains("angry") || n.Contains("cry") || n.Contains("unhappy")) return Face.Sad;
        if (n.Contains("star") || n.Contains("wow") || n.Contains("excited")) return Face.StarEyes;
        return Face.Happy;
    }

    public static Painter PaintFace(Face face) => (p, px) =>
    {
        var yellow = new Vector3(1f, 0.83f, 0.29f);
        var ink = new Vector3(0.36f, 0.22f, 0.12f);
        var red = new Vector3(0.93f, 0.27f, 0.3f);
        float head = Circle(p, 0.92f);
        float alpha = Cover(head, px);
        var rgb = Vector3.Lerp(ink, yellow, Cover(head + 0.06f, px));
        // Cheeks.
        float cheeks = MathF.Min(Circle(p - new Vector2(-0.52f, -0.18f), 0.14f), Circle(p - new Vector2(0.52f, -0.18f), 0.14f));
        rgb = Vector3.Lerp(rgb, Vector3.Lerp(yellow, red, 0.35f), Cover(cheeks, px));
        Vector2 pe = new(MathF.Abs(p.X), p.Y);
        switch (face)
        {
            case Face.Love:
            {
                float eye = Heart((pe - new Vector2(0.34f, 0.22f)) / 0.24f) * 0.24f;
                rgb = Vector3.Lerp(rgb, red, Cover(eye, px));
                break;
            }
            case Face.StarEyes:
            {
                float eye = Star(pe - new Vector2(0.34f, 0.22f), 0.24f, 0.11f);
                rgb = Vector3.Lerp(rgb, new Vector3(1f, 0.55f, 0.1f), Cover(eye, px));
                break;
            }
            default:
            {
                float eye = Box(pe - new Vector2(0.32f, 0.24f), new Vector2(0.085f, 0.15f), 0.085f);
                rgb = Vector3.Lerp(rgb, ink, Cover(eye, px));
                break;
            }
        }
        // Mouth: the lower arc of a circle for a smile, the upper one for a frown.
        float mouth;
        if (face == Face.Sad)
        {
            var q = p - new Vector2(0, -0.62f);
            mouth = MathF.Max(MathF.Abs(q.Length() - 0.32f) - 0.06f, -q.Y + 0.02f);
        }
        else
        {
            var q = p - new Vector2(0, -0.02f);
            mouth = MathF.Max(MathF.Abs(q.Length() - 0.48f) - 0.07f, q.Y + 0.22f);
        }
        rgb = Vector3.Lerp(rgb, ink, Cover(mouth, px));
        return new Vector4(rgb, alpha);
    };
}
