using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>
/// Meshes of a fruit and of its pieces. A piece is the slice of the fruit between two longitudes
/// about its y axis: 0–360 the whole fruit, 180 wide a half, 90 wide a quarter. Each flat side of
/// a piece shows the flesh, the core and the seeds of <see cref="FruitLook"/>.
/// </summary>
public static class FruitMesh
{
    private const int Rings = 16;
    private const float DegreesPerSegment = 15f;
    /// <summary>How far the core and the seeds stand off a cut face (so they draw on top of it).</summary>
    private const float FaceLift = 0.004f;

    /// <summary>The piece between longitudes <paramref name="from"/> and <paramref name="to"/>, in the fruit's frame.</summary>
    public static Mesh Piece(FruitLook look, float from, float to, string name)
    {
        var b = new ModelBuilder();
        b.With(Color.White, Vector3.Zero).Mesh(Skin(look, from, to));
        if (to - from < 359.9f)
        {
            Face(b, look, from, FaceNormal(from, start: true));
            Face(b, look, to, FaceNormal(to, start: false));
        }
        look.Extras?.Invoke(b, deg => Holds(deg, from, to));
        var mesh = b.Build(name);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Moves a mesh's vertices so its bounds are centred on the origin; returns where the centre was.</summary>
    public static Vector3 Centre(Mesh mesh)
    {
        var c = mesh.Bounds.Center;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] -= c;
        mesh.Bounds = new Bounds(Vector3.Zero, mesh.Bounds.Size);
        mesh.MarkChanged();
        return c;
    }

    /// <summary>Whether longitude <paramref name="degrees"/> lies between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static bool Holds(float degrees, float from, float to)
    {
        if (to - from >= 359.9f) return true;
        float d = degrees - from;
        d -= 360f * MathF.Floor(d / 360f);
        return d <= to - from;
    }

    // Out of the piece through its side at longitude c: backwards in longitude at the start side, forwards at the end.
    private static Vector3 FaceNormal(float c, bool start)
    {
        float r = c * MathX.Deg2Rad;
        var forward = new Vector3(-MathF.Sin(r), 0f, MathF.Cos(r));
        return start ? -forward : forward;
    }

    private static Mesh Skin(FruitLook look, float from, float to)
    {
        int segments = Math.Max(3, (int)MathF.Ceiling((to - from) / DegreesPerSegment));
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        for (int i = 0; i <= Rings; i++)
        {
            float theta = 180f * i / Rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = from + (to - from) * j / segments;
                v.Add(look.SkinPoint(theta, phi));
                float tr = theta * MathX.Deg2Rad, pr = phi * MathX.Deg2Rad;
                var dir = new Vector3(MathF.Sin(tr) * MathF.Cos(pr), MathF.Cos(tr), MathF.Sin(tr) * MathF.Sin(pr));
                c.Add(look.SkinPaint?.Invoke(dir) ?? look.Skin);
            }
        }
        int row = segments + 1;
        for (int i = 0; i < Rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, d = a + 1, bb = a + row, cc = bb + 1;
                // Along the longitude then down the meridian winds outwards.
                if (i > 0) { t.Add(a); t.Add(d); t.Add(bb); }
                if (i < Rings - 1) { t.Add(d); t.Add(cc); t.Add(bb); }
            }
        }
        var mesh = new Mesh("fruit skin");
        mesh.Set(v.ToArray(), t.ToArray(), colors: c.ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void Face(ModelBuilder b, FruitLook look, float longitude, Vector3 normal)
    {
        b.With(Color.White, Vector3.Zero).Mesh(HalfDisc(look, longitude, 1f, 1f, look.Flesh, normal, Vector3.Zero));
        b.With(Color.White, Vector3.Zero).Mesh(HalfDisc(look, longitude, look.CoreSize.X, look.CoreSize.Y, look.Core, normal, normal * FaceLift));
        float r = longitude * MathX.Deg2Rad;
        var outward = new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
        foreach (var s in look.FaceSeeds)
        {
            var at = look.Shape(outward * (look.Radii.X * s.X) + new Vector3(0, look.Radii.Y * s.Y, 0)) + normal * FaceLift * 1.5f;
            float size = MathF.Min(look.Radii.X, look.Radii.Y) * 0.07f;
            b.With(look.Seed, at, new Vector3(0, -longitude, 0)).Sphere(new Vector3(size * 0.7f, size, size * 0.3f), 8, 5);
        }
    }

    // The flat side of a piece at one longitude: from the axis out to the skin, top to bottom.
    private static Mesh HalfDisc(FruitLook look, float longitude, float width, float height, Color color, Vector3 normal, Vector3 lift)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i <= Rings; i++)
        {
            float theta = 180f * i / Rings;
            float tr = theta * MathX.Deg2Rad;
            v.Add(look.Shape(new Vector3(0, look.Radii.Y * height * MathF.Cos(tr), 0)) + lift);
            v.Add(Rim(look, theta, longitude, width, height) + lift);
        }
        for (int i = 0; i < Rings; i++)
        {
            int a = 2 * i, m = a + 1, a2 = a + 2, m2 = a + 3;
            Tri(v, t, a, m, m2, normal);
            Tri(v, t, a, m2, a2, normal);
        }
        var colors = new Color[v.Count];
        Array.Fill(colors, color);
        var mesh = new Mesh("fruit face");
        mesh.Set(v.ToArray(), t.ToArray(), colors: colors);
        mesh.RecalculateNormals();
        return mesh;
    }

    // The outline of a face (or of its core, an ellipse of its own proportions), bent with the fruit.
    private static Vector3 Rim(FruitLook look, float theta, float longitude, float width, float height)
    {
        float tr = theta * MathX.Deg2Rad, r = longitude * MathX.Deg2Rad;
        var p = new Vector3(look.Radii.X * width * MathF.Sin(tr) * MathF.Cos(r), look.Radii.Y * height * MathF.Cos(tr), look.Radii.Z * width * MathF.Sin(tr) * MathF.Sin(r));
        return look.Shape(p);
    }

    private static void Tri(List<Vector3> v, List<int> t, int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }
}
