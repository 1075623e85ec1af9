using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// Builds one vertex-coloured mesh from simple shapes, each with its own pose and colour, so that
/// a food or a box is a single mesh drawn in one call. Faces wind clockwise seen from outside
/// (the engine's left-handed convention).
/// </summary>
public sealed class ModelBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();
    private Matrix4x4 _m = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private Color _color = Color.White;

    public int VertexCount => _v.Count;

    /// <summary>
    /// How far, in model units, the flat facets of a curved shape may fall inside its true surface.
    /// Zero (the default) builds every shape with the segments asked for; above zero each curved
    /// shape takes the fewest segments (never more than asked) that keep within it, which is how the
    /// coarser versions of a model for when it is drawn small are made.
    /// </summary>
    public float Tolerance { get; init; }

    // Segments for an arc of a curve: the fewest whose chords sag at most the tolerance, never
    // more than asked and never fewer than the floor (or than asked, where that is less).
    private int Steps(int asked, float arcRadians, float radius, int floor)
    {
        if (Tolerance <= 0f || radius <= 0f) return asked;
        float cos = 1f - Tolerance / radius;
        int need = cos <= -1f ? 1 : (int)MathF.Ceiling(arcRadians / (2f * MathF.Acos(cos)));
        return Math.Clamp(need, Math.Min(asked, floor), asked);
    }

    // Light is worked out at the vertices, so a coarse shape keeps at least a segment every 45
    // degrees (or as many as asked, where that is fewer) for its shading to stay smooth.
    private int Around(int asked, float radius) => Steps(asked, MathF.Tau, radius, 8);

    // The largest distance from the pose's origin a shape of these local radii reaches.
    private float Reach(Vector3 radii) => MathF.Max(
        radii.X * new Vector3(_m.M11, _m.M12, _m.M13).Length(), MathF.Max(
        radii.Y * new Vector3(_m.M21, _m.M22, _m.M23).Length(),
        radii.Z * new Vector3(_m.M31, _m.M32, _m.M33).Length()));

    private float Reach(float radius) => Reach(new Vector3(radius));

    /// <summary>Sets the pose and colour of the shapes that follow.</summary>
    public ModelBuilder With(Color color, Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
    {
        _color = color;
        var q = eulerDegrees is { } e ? MathX.Euler(e) : Quaternion.Identity;
        _m = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(_m, out var inv);
        _normalMatrix = Matrix4x4.Transpose(inv);
        return this;
    }

    /// <summary>Appends an existing mesh in the current pose and colour.</summary>
    public ModelBuilder Mesh(Mesh mesh) => Append(mesh, Matrix4x4.Identity);

    // Appends a mesh transformed first by a local matrix, then by the current pose.
    private ModelBuilder Append(Mesh mesh, Matrix4x4 local)
    {
        var saved = (_m, _normalMatrix);
        _m = local * _m;
        Matrix4x4.Invert(_m, out var inv);
        _normalMatrix = Matrix4x4.Transpose(inv);
        int b = _v.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Vert(mesh.Vertices[i], i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY);
            if (i < mesh.Colors.Length) _c[^1] = mesh.Colors[i] * _color;
        }
        var tris = mesh.Triangles;
        // A mirroring pose turns the faces inside out; keep them facing outwards.
        bool mirrored = _m.GetDeterminant() < 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            _t.Add(b + tris[i]);
            if (mirrored) { _t.Add(b + tris[i + 2]); _t.Add(b + tris[i + 1]); }
            else { _t.Add(b + tris[i + 1]); _t.Add(b + tris[i + 2]); }
        }
        (_m, _normalMatrix) = saved;
        return this;
    }

    private int Vert(Vector3 p, Vector3 normal)
    {
        _v.Add(Vector3.Transform(p, _m));
        var n = Vector3.TransformNormal(normal, _normalMatrix);
        _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        _c.Add(_color);
        return _v.Count - 1;
    }

    // A triangle whose front faces along the outward direction of its normals.
    private void Tri(int a, int b, int c)
    {
        var pa = _v[a]; var pb = _v[b]; var pc = _v[c];
        var face = Vector3.Cross(pb - pa, pc - pa);
        var outward = _n[a] + _n[b] + _n[c];
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    private void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

    /// <summary>A box of <paramref name="size"/> centred on the pose's origin (flat faces).</summary>
    public ModelBuilder Box(Vector3 size) => Append(Primitives.Box(size), Matrix4x4.Identity);

    /// <summary>An ellipsoid with the given radii (smooth).</summary>
    public ModelBuilder Sphere(Vector3 radii, int segments = 14, int rings = 9)
    {
        float reach = Reach(radii);
        return Append(Primitives.Sphere(1f, Around(segments, reach), Steps(rings, MathF.PI, reach, 4)), Matrix4x4.CreateScale(radii));
    }

    /// <summary>A frustum along y from -height/2 to +height/2 (a cylinder when the radii match, a
    /// cone when the top radius is 0), with caps; <paramref name="squashZ"/> flattens it along z.</summary>
    public ModelBuilder Cylinder(float bottomRadius, float topRadius, float height, int segments = 16, bool caps = true, float squashZ = 1f)
    {
        var squash = Matrix4x4.CreateScale(1f, 1f, squashZ);
        segments = Around(segments, Reach(MathF.Max(bottomRadius, topRadius)));
        if (MathF.Abs(bottomRadius - topRadius) < 1e-5f && caps)
            return Append(Primitives.Cylinder(bottomRadius, height, segments), squash);
        if (topRadius <= 1e-5f && caps)
            return Append(Primitives.Cone(bottomRadius, height, segments), squash);
        if (bottomRadius <= 1e-5f && caps)
            return Append(Primitives.Cone(topRadius, height, segments), Matrix4x4.CreateScale(1f, -1f, squashZ));
        var lathe = Primitives.Lathe([new Vector2(bottomRadius, -height / 2), new Vector2(topRadius, height / 2)], segments, caps);
        return Append(lathe, squash);
    }

    /// <summary>A flat disc in the xz plane facing up.</summary>
    public ModelBuilder Disc(float radius, int segments = 20) =>
        Append(Primitives.Disc(radius, Around(segments, Reach(radius))), Matrix4x4.Identity);

    /// <summary>A ring around y: tube radius <paramref name="tube"/> at distance <paramref name="radius"/>.
    /// <paramref name="arcDegrees"/> below 360 makes an open arc (a banana, a handle).</summary>
    public ModelBuilder Torus(float radius, float tube, int segments = 18, int sides = 8, float arcDegrees = 360f)
    {
        sides = Around(sides, Reach(tube));
        float turn = MathF.Min(arcDegrees, 360f);
        segments = Steps(segments, turn * MathX.Deg2Rad, Reach(radius + tube), (int)MathF.Ceiling(turn / 45f));
        if (arcDegrees >= 360f) return Append(Primitives.Torus(radius, tube, segments, sides), Matrix4x4.Identity);
        int b = _v.Count;
        float arc = arcDegrees * MathX.Deg2Rad;
        for (int s = 0; s <= segments; s++)
        {
            float u = arc * s / segments;
            var ring = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int k = 0; k <= sides; k++)
            {
                float v = 2 * MathF.PI * k / sides;
                var n = ring * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                Vert(ring * radius + n * tube, n);
            }
        }
        int row = sides + 1;
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
            {
                int a = b + s * row + k;
                Quad(a, a + row, a + row + 1, a + 1);
            }
        return this;
    }

    /// <summary>A capsule along x: length between the cap centres, radius of the ends.</summary>
    public ModelBuilder Capsule(float length, float radius, int segments = 14, int rings = 8) =>
        Append(Primitives.Capsule(radius, length + radius * 2, Around(segments, Reach(radius))), Matrix4x4.CreateRotationZ(MathF.PI / 2));

    /// <summary>A convex polygon in the xz plane (counter-clockwise seen from above or not; the
    /// winding is fixed by the normals) extruded along y by height, centred on y = 0.</summary>
    public ModelBuilder Prism(IReadOnlyList<Vector2> polygon, float height)
    {
        float y0 = -height / 2, y1 = height / 2;
        var centre = Vector2.Zero;
        foreach (var p in polygon) centre += p;
        centre /= polygon.Count;
        foreach (var (y, n) in new[] { (y1, Vector3.UnitY), (y0, -Vector3.UnitY) })
        {
            int c = Vert(new Vector3(centre.X, y, centre.Y), n);
            int first = _v.Count;
            foreach (var p in polygon) Vert(new Vector3(p.X, y, p.Y), n);
            for (int i = 0; i < polygon.Count; i++) Tri(c, first + i, first + (i + 1) % polygon.Count);
        }
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i]; var q = polygon[(i + 1) % polygon.Count];
            var edge = q - p;
            var n2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            if (Vector2.Dot(n2, (p + q) / 2 - centre) < 0) n2 = -n2;
            var n = new Vector3(n2.X, 0, n2.Y);
            Quad(Vert(new Vector3(p.X, y0, p.Y), n), Vert(new Vector3(q.X, y0, q.Y), n), Vert(new Vector3(q.X, y1, q.Y), n), Vert(new Vector3(p.X, y1, p.Y), n));
        }
        return this;
    }

    /// <summary>A wall standing on y = 0 around a closed outline in the xz plane: <paramref name="width"/>
    /// thick outwards from the outline and <paramref name="height"/> high, with its top and both
    /// sides (a mould's rim, a tray's edge). The outline may be concave.</summary>
    public ModelBuilder Wall(IReadOnlyList<Vector2> outline, float width, float height)
    {
        var outer = Offset(outline, width);
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vector3 I(int k, float y) => new(outline[k].X, y, outline[k].Y);
            Vector3 O(int k, float y) => new(outer[k].X, y, outer[k].Y);
            var side = Vector3.Normalize(new Vector3(O(i, 0).X - I(i, 0).X + O(j, 0).X - I(j, 0).X, 0, O(i, 0).Z - I(i, 0).Z + O(j, 0).Z - I(j, 0).Z));
            Quad(Vert(I(i, height), Vector3.UnitY), Vert(I(j, height), Vector3.UnitY), Vert(O(j, height), Vector3.UnitY), Vert(O(i, height), Vector3.UnitY));
            Quad(Vert(O(i, 0), side), Vert(O(j, 0), side), Vert(O(j, height), side), Vert(O(i, height), side));
            Quad(Vert(I(i, 0), -side), Vert(I(j, 0), -side), Vert(I(j, height), -side), Vert(I(i, height), -side));
        }
        return this;
    }

    /// <summary>A closed outline moved outwards by <paramref name="distance"/> (inwards when negative),
    /// each corner along the bisector of its two edges.</summary>
    public static List<Vector2> Offset(IReadOnlyList<Vector2> outline, float distance)
    {
        int n = outline.Count;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // The outward side of an edge depends on which way the outline runs.
        float sign = area > 0 ? 1f : -1f;
        Vector2 Out(Vector2 a, Vector2 b)
        {
            var e = Vector2.Normalize(b - a);
            return new Vector2(e.Y, -e.X) * sign;
        }
        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var prev = outline[(i + n - 1) % n]; var p = outline[i]; var next = outline[(i + 1) % n];
            var n1 = Out(prev, p); var n2 = Out(p, next);
            var bisector = n1 + n2;
            bisector = bisector.LengthSquared() < 1e-8f ? n1 : Vector2.Normalize(bisector);
            float miter = MathF.Max(0.5f, Vector2.Dot(bisector, n1));
            result.Add(p + bisector * (distance / miter));
        }
        return result;
    }

    /// <summary>A rounded slab: a box whose vertical edges are rounded by <paramref name="radius"/>.</summary>
    public ModelBuilder RoundedSlab(Vector3 size, float radius, int cornerSegments = 4)
    {
        radius = MathF.Min(radius, MathF.Min(size.X, size.Z) / 2 - 1e-3f);
        cornerSegments = Steps(cornerSegments, MathF.PI / 2, Reach(radius), 2);
        float hx = size.X / 2 - radius, hz = size.Z / 2 - radius, y0 = -size.Y / 2, y1 = size.Y / 2;
        var outline = new List<(Vector3 P, Vector3 N)>();
        (float cx, float cz, float a0)[] corners = [(hx, hz, 0), (-hx, hz, 90), (-hx, -hz, 180), (hx, -hz, 270)];
        foreach (var (cx, cz, a0) in corners)
            for (int k = 0; k <= cornerSegments; k++)
            {
                float a = (a0 + 90f * k / cornerSegments) * MathX.Deg2Rad;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                outline.Add((new Vector3(cx, 0, cz) + n * radius, n));
            }
        int count = outline.Count;
        int side = _v.Count;
        foreach (var (p, n) in outline) { Vert(p with { Y = y0 }, n); Vert(p with { Y = y1 }, n); }
        for (int i = 0; i < count; i++)
        {
            int a = side + i * 2, c = side + ((i + 1) % count) * 2;
            Quad(a, c, c + 1, a + 1);
        }
        foreach (var (y, n) in new[] { (y1, Vector3.UnitY), (y0, -Vector3.UnitY) })
        {
            int centre = Vert(new Vector3(0, y, 0), n);
            int first = _v.Count;
            foreach (var (p, _) in outline) Vert(p with { Y = y }, n);
            for (int i = 0; i < count; i++) Tri(centre, first + i, first + (i + 1) % count);
        }
        return this;
    }

    /// <summary>The finished mesh (bounds computed from the vertices).</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Colors = _c.ToArray(),
            Triangles = _t.ToArray(),
        };
        if (_v.Count > 0)
        {
            var min = _v[0]; var max = _v[0];
            foreach (var p in _v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            mesh.Bounds = Bounds.FromMinMax(min, max);
        }
        mesh.MarkChanged();
        return mesh;
    }
}
