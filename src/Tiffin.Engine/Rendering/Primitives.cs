using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// Procedural meshes to build food and props from. Every call returns a new mesh with normals and
/// texture coordinates, closed and facing outwards (except the flat <see cref="Plane"/> and
/// <see cref="Disc"/>). The pivot is the centre of the mesh's bounds unless a builder says
/// otherwise. Curved surfaces are smooth; flat faces meet at hard edges.
/// </summary>
public static class Primitives
{
    /// <summary>A box of <paramref name="size"/> with hard edges; each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                int first = b.Count;
                for (int k = 0; k < 4; k++)
                {
                    float su = k == 1 || k == 2 ? 1f : -1f;
                    float sv = k >= 2 ? 1f : -1f;
                    var p = (n + u * su + v * sv) * h;
                    b.Add(p, n, new Vector2((su + 1f) * 0.5f, (sv + 1f) * 0.5f));
                }
                b.Quad(first, first + 1, first + 2, first + 3);
            }
        }
        return b.ToMesh("box");
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>
    /// A box with every edge and corner rounded by <paramref name="radius"/> (clamped to half the
    /// smallest side), <paramref name="segments"/> steps per quarter round. Flat faces stay flat.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var h = size * 0.5f;
        float r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-6f) return Box(size);
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(r);
        // Samples along each axis: through the rounded strip the offsets are r·tan(θ) for evenly
        // spaced θ up to 45°, so with the neighbouring face the quarter round is evenly divided.
        var samples = new float[3][];
        for (int a = 0; a < 3; a++) samples[a] = AxisSamples(Get(h, a), Get(inner, a), r, segments);

        var b = new MeshBuilder();
        for (int axis = 0; axis < 3; axis++)
        {
            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
            var su = samples[ua]; var sv = samples[va];
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int first = b.Count;
                for (int i = 0; i < su.Length; i++)
                {
                    for (int j = 0; j < sv.Length; j++)
                    {
                        var p = Vector3.Zero;
                        Set(ref p, axis, sign * Get(h, axis));
                        Set(ref p, ua, su[i]);
                        Set(ref p, va, sv[j]);
                        var core = Vector3.Clamp(p, -inner, inner);
                        var dir = Vector3.Normalize(p - core);
                        var uv = new Vector2((su[i] / Get(h, ua) + 1f) * 0.5f, (sv[j] / Get(h, va) + 1f) * 0.5f);
                        b.Add(core + dir * r, dir, uv);
                    }
                }
                int cols = sv.Length;
                for (int i = 0; i + 1 < su.Length; i++)
                    for (int j = 0; j + 1 < sv.Length; j++)
                    {
                        int a = first + i * cols + j;
                        b.Quad(a, a + cols, a + cols + 1, a + 1);
                    }
            }
        }
        return b.ToMesh("rounded box");
    }

    private static float[] AxisSamples(float half, float inner, float r, int segments)
    {
        var list = new List<float>();
        for (int k = segments; k >= 0; k--) list.Add(-(inner + r * MathF.Tan(k / (float)segments * MathF.PI / 4f)));
        if (inner > 1e-6f) list.Add(inner);
        else list[^1] = 0f;
        for (int k = 1; k <= segments; k++) list.Add(inner + r * MathF.Tan(k / (float)segments * MathF.PI / 4f));
        list[0] = -half; list[^1] = half;
        return list.ToArray();
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var profile = new List<(float, float, Vector2, float)>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * i / rings;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            if (i == 0) n = new Vector2(0, -1);
            if (i == rings) n = new Vector2(0, 1);
            profile.Add((i == 0 || i == rings ? 0f : radius * n.X, radius * n.Y, n, i / (float)rings));
        }
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.ToMesh("sphere");
    }

    /// <summary>
    /// The upper half of a sphere with a flat base. Pivot: the centre of the flat base, so the
    /// dome rises from y = 0 to y = <paramref name="radius"/>.
    /// </summary>
    public static Mesh Hemisphere(float radius = 0.5f, int segments = 24, int rings = 8)
    {
        segments = Math.Max(3, segments); rings = Math.Max(1, rings);
        var profile = new List<(float, float, Vector2, float)>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI / 2f * i / rings;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            if (i == rings) n = new Vector2(0, 1);
            profile.Add((i == rings ? 0f : radius * n.X, radius * n.Y, n, i / (float)rings));
        }
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        b.Disc(radius, 0f, up: false, segments);
        return b.ToMesh("hemisphere");
    }

    /// <summary>An upright cylinder (y from -height/2 to +height/2) with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        float y = height * 0.5f;
        var b = new MeshBuilder();
        b.Lathe([(radius, -y, Vector2.UnitX, 0f), (radius, y, Vector2.UnitX, 1f)], segments);
        b.Disc(radius, y, up: true, segments);
        b.Disc(radius, -y, up: false, segments);
        return b.ToMesh("cylinder");
    }

    /// <summary>
    /// An upright cylinder whose rim edges are rounded by <paramref name="bevel"/> (cookies,
    /// cheese wheels, buttons); smooth all over.
    /// </summary>
    public static Mesh RoundedCylinder(float radius = 0.5f, float height = 0.3f, float bevel = 0.05f, int segments = 24, int bevelSteps = 4)
    {
        segments = Math.Max(3, segments); bevelSteps = Math.Max(1, bevelSteps);
        float y = height * 0.5f;
        float bv = Math.Clamp(bevel, 0f, MathF.Min(radius, y));
        if (bv <= 1e-6f) return Cylinder(radius, height, segments);
        var profile = new List<(float R, float Y, Vector2 N, float V)> { (0f, -y, -Vector2.UnitY, 0f) };
        for (int k = 0; k <= bevelSteps; k++)
        {
            float phi = -MathF.PI / 2f + MathF.PI / 2f * k / bevelSteps;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((radius - bv + bv * n.X, -y + bv + bv * n.Y, n, 0f));
        }
        for (int k = 0; k <= bevelSteps; k++)
        {
            float phi = MathF.PI / 2f * k / bevelSteps;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((radius - bv + bv * n.X, y - bv + bv * n.Y, n, 0f));
        }
        profile.Add((0f, y, Vector2.UnitY, 1f));
        SetArcLengthV(profile);
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.ToMesh("rounded cylinder");
    }

    /// <summary>
    /// An upright capsule, <paramref name="height"/> from tip to tip (at least two radii), smooth
    /// all over.
    /// </summary>
    public static Mesh Capsule(float radius = 0.25f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rings = Math.Max(3, (segments + 3) / 4);
        var profile = new List<(float R, float Y, Vector2 N, float V)>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI / 2f * i / rings;
            var n = i == 0 ? -Vector2.UnitY : new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((i == 0 ? 0f : radius * n.X, -half + radius * n.Y, n, 0f));
        }
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI / 2f * i / rings;
            var n = i == rings ? Vector2.UnitY : new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            if (i == 0 && half <= 0f) continue; // the two equators coincide
            profile.Add((i == rings ? 0f : radius * n.X, half + radius * n.Y, n, 0f));
        }
        SetArcLengthV(profile);
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.ToMesh("capsule");
    }

    /// <summary>An upright cone, base at y = -height/2, tip at +height/2, with a flat base.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        float y = height * 0.5f;
        var n = Vector2.Normalize(new Vector2(height, radius));
        var b = new MeshBuilder();
        b.Lathe([(radius, -y, n, 0f), (0f, y, n, 1f)], segments);
        b.Disc(radius, -y, up: false, segments);
        return b.ToMesh("cone");
    }

    /// <summary>
    /// A ring lying flat in the xz plane: <paramref name="radius"/> from the centre to the middle
    /// of the tube, <paramref name="tube"/> the tube's radius.
    /// </summary>
    public static Mesh Torus(float radius = 0.4f, float tube = 0.1f, int segments = 32, int sides = 12)
    {
        segments = Math.Max(3, segments); sides = Math.Max(3, sides);
        var profile = new List<(float, float, Vector2, float)>(sides + 1);
        for (int i = 0; i <= sides; i++)
        {
            float a = i == sides ? 0f : MathF.Tau * i / sides;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Close the tube exactly: the last ring repeats the first position.
            profile.Add((radius + tube * n.X, tube * n.Y, n, i / (float)sides));
        }
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.ToMesh("torus");
    }

    /// <summary>
    /// A ramp filling the box of <paramref name="size"/>: a flat bottom, an upright back face at
    /// +z, and a slope rising from the bottom front edge (-z) to the top back edge.
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        void Face(Vector3 n, params Vector3[] corners)
        {
            int first = b.Count;
            for (int i = 0; i < corners.Length; i++)
            {
                var c = corners[i];
                var uv = MathF.Abs(n.X) > 0.5f ? new Vector2(c.Z / size.Z + 0.5f, c.Y / size.Y + 0.5f)
                       : MathF.Abs(n.Y) > 0.9f ? new Vector2(c.X / size.X + 0.5f, c.Z / size.Z + 0.5f)
                       : new Vector2(c.X / size.X + 0.5f, c.Y / size.Y + 0.5f);
                b.Add(c, n, uv);
            }
            if (corners.Length == 4) b.Quad(first, first + 1, first + 2, first + 3);
            else b.Triangle(first, first + 1, first + 2);
        }
        var x0 = -h.X; var x1 = h.X; var y0 = -h.Y; var y1 = h.Y; var z0 = -h.Z; var z1 = h.Z;
        Face(-Vector3.UnitY, new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1));
        Face(Vector3.UnitZ, new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1));
        Face(Vector3.Normalize(new Vector3(0, size.Z, -size.Y)), new(x0, y0, z0), new(x1, y0, z0), new(x1, y1, z1), new(x0, y1, z1));
        Face(-Vector3.UnitX, new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1));
        Face(Vector3.UnitX, new(x1, y0, z0), new(x1, y0, z1), new(x1, y1, z1));
        return b.ToMesh("wedge");
    }

    /// <summary>A flat rectangle in the xz plane facing +y (one-sided).</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f)
    {
        var b = new MeshBuilder();
        float x = width * 0.5f, z = depth * 0.5f;
        var n = Vector3.UnitY;
        int a = b.Add(new(-x, 0, -z), n, new(0, 0));
        int c = b.Add(new(x, 0, -z), n, new(1, 0));
        int d = b.Add(new(x, 0, z), n, new(1, 1));
        int e = b.Add(new(-x, 0, z), n, new(0, 1));
        b.Quad(a, c, d, e);
        return b.ToMesh("plane");
    }

    /// <summary>A flat round in the xz plane facing +y (one-sided).</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32)
    {
        var b = new MeshBuilder();
        b.Disc(radius, 0f, up: true, Math.Max(3, segments));
        return b.ToMesh("disc");
    }

    /// <summary>
    /// A surface of revolution about the y axis from a profile of (radius, height) points listed
    /// bottom to top (apples, tomatoes, bottles). Normals are smooth along the profile; ends with a
    /// radius above zero are closed by flat caps. Pivot: the profile's own origin.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, bool capEnds = true)
    {
        if (profile.Count < 2) throw new ArgumentException("a lathe profile needs at least two points", nameof(profile));
        segments = Math.Max(3, segments);
        var pts = profile.ToList();
        if (pts[0].Y > pts[^1].Y) pts.Reverse();
        var prof = new List<(float R, float Y, Vector2 N, float V)>(pts.Count);
        for (int i = 0; i < pts.Count; i++)
        {
            var prev = pts[Math.Max(0, i - 1)];
            var next = pts[Math.Min(pts.Count - 1, i + 1)];
            var t = next - prev;
            var n = t.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(t.Y, -t.X)) : Vector2.UnitX;
            float r = MathF.Max(0f, pts[i].X);
            if (r <= 1e-6f) { r = 0f; n = i == 0 ? -Vector2.UnitY : i == pts.Count - 1 ? Vector2.UnitY : n; }
            prof.Add((r, pts[i].Y, n, 0f));
        }
        SetArcLengthV(prof);
        var b = new MeshBuilder();
        b.Lathe(prof, segments);
        if (capEnds)
        {
            if (prof[0].R > 0f) b.Disc(prof[0].R, prof[0].Y, up: false, segments);
            if (prof[^1].R > 0f) b.Disc(prof[^1].R, prof[^1].Y, up: true, segments);
        }
        return b.ToMesh("lathe");
    }

    /// <summary>Paints every vertex of <paramref name="mesh"/> with <paramref name="color"/>; returns the mesh.</summary>
    public static Mesh Tint(Mesh mesh, Color color)
    {
        var colors = new Color[mesh.VertexCount];
        Array.Fill(colors, color);
        mesh.Colors = colors;
        return mesh;
    }

    /// <summary>Paints each vertex with the colour <paramref name="paint"/> gives for its position and normal.</summary>
    public static Mesh Tint(Mesh mesh, Func<Vector3, Vector3, Color> paint)
    {
        var colors = new Color[mesh.VertexCount];
        bool hasN = mesh.HasNormals;
        for (int i = 0; i < colors.Length; i++) colors[i] = paint(mesh.Vertices[i], hasN ? mesh.Normals[i] : Vector3.UnitY);
        mesh.Colors = colors;
        return mesh;
    }

    /// <summary>Blends from <paramref name="bottom"/> at the lowest vertex to <paramref name="top"/> at the highest.</summary>
    public static Mesh VerticalGradient(Mesh mesh, Color bottom, Color top)
    {
        var bounds = mesh.Bounds;
        float y0 = bounds.Min.Y, span = MathF.Max(1e-6f, bounds.Size.Y);
        return Tint(mesh, (p, _) => Color.Lerp(bottom, top, (p.Y - y0) / span));
    }

    // ----- helpers ---------------------------------------------------------------------------

    private static void SetArcLengthV(List<(float R, float Y, Vector2 N, float V)> profile)
    {
        float total = 0f;
        var acc = new float[profile.Count];
        for (int i = 1; i < profile.Count; i++)
        {
            total += Vector2.Distance(new(profile[i].R, profile[i].Y), new(profile[i - 1].R, profile[i - 1].Y));
            acc[i] = total;
        }
        for (int i = 0; i < profile.Count; i++)
            profile[i] = profile[i] with { V = total > 0 ? acc[i] / total : 0f };
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
    private static float Get(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    private static void Set(ref Vector3 v, int i, float value)
    {
        switch (i) { case 0: v.X = value; break; case 1: v.Y = value; break; default: v.Z = value; break; }
    }
}
