using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// A triangle mesh with 32-bit indices. Hosts upload it once and again only when
/// <see cref="Version"/> changes.
/// </summary>
/// <remarks>
/// Winding: in our left-handed world a triangle (a, b, c) faces the side its normal
/// <c>Cross(b - a, c - a)</c> points to, which is the side from which it looks clockwise.
/// Setting an array through its property bumps the version; setting <see cref="Vertices"/> also
/// recomputes <see cref="Bounds"/>. After editing arrays in place call <see cref="MarkChanged"/>.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; RecalculateBounds(); Version++; }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Version++; }
    }

    /// <summary>Per-vertex colours (empty for none); multiplied with the material colour.</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? []; Version++; }
    }

    public Vector2[] UV
    {
        get => _uv;
        set { _uv = value ?? []; Version++; }
    }

    /// <summary>Three indices per triangle into <see cref="Vertices"/>.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? []; Version++; }
    }

    /// <summary>Local-space bounds of the vertices.</summary>
    public Bounds Bounds { get; set; }
    /// <summary>Bumped whenever the mesh changes; hosts re-upload when it moves.</summary>
    public int Version { get; private set; }
    /// <summary>Meshes rebuilt often are kept in dynamic buffers by hosts.</summary>
    public bool IsDynamic { get; set; }

    private MeshLod[] _lods = [];

    /// <summary>
    /// Coarser versions for when the mesh is drawn small, largest threshold first (kept in that
    /// order whatever order they are given in). Hosts may draw one of them instead of this mesh;
    /// only for meshes nobody edits afterwards, since the versions do not follow edits. They may be
    /// set from a worker while the mesh is drawn: the list is replaced whole, never changed in place.
    /// </summary>
    public IReadOnlyList<MeshLod> Lods
    {
        get => Volatile.Read(ref _lods);
        set => Volatile.Write(ref _lods, value == null ? [] : value.OrderByDescending(l => l.BelowPixels).ToArray());
    }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;
    public bool HasNormals => _normals.Length == _vertices.Length && _vertices.Length > 0;
    public bool HasColors => _colors.Length == _vertices.Length && _vertices.Length > 0;
    public bool HasUV => _uv.Length == _vertices.Length && _vertices.Length > 0;

    /// <summary>Call after changing the arrays in place: bumps the version and refreshes the bounds.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Replaces the whole mesh at once (one version bump).</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        _vertices = vertices; _triangles = triangles;
        _normals = normals ?? []; _uv = uv ?? []; _colors = colors ?? [];
        MarkChanged();
    }

    /// <summary>
    /// Smooth normals: each vertex takes the sum of the face normals of its triangles weighted by
    /// their areas. Vertices that are separate entries keep separate normals, so split vertices
    /// (box corners) stay hard-edged.
    /// </summary>
    public void RecalculateNormals()
    {
        var v = _vertices;
        var n = new Vector3[v.Length];
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // The cross product's length is twice the triangle's area: area weighting for free.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        _normals = n;
        Version++;
    }

    public void RecalculateBounds()
    {
        var v = _vertices;
        if (v.Length == 0) { Bounds = default; return; }
        var min = v[0]; var max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Welds vertices whose position, normal, UV and colour are all equal, drops degenerate
    /// triangles (repeated indices or zero area) and vertices no triangle uses.
    /// </summary>
    public void Optimize()
    {
        var v = _vertices;
        bool hasN = HasNormals, hasC = HasColors, hasU = HasUV;
        var map = new Dictionary<VertexKey, int>(v.Length);
        var remap = new int[v.Length];
        var nv = new List<Vector3>(v.Length);
        var nn = hasN ? new List<Vector3>(v.Length) : null;
        var nc = hasC ? new List<Color>(v.Length) : null;
        var nu = hasU ? new List<Vector2>(v.Length) : null;

        // Only vertices some kept triangle uses survive; weld in first-use order.
        var tris = new List<int>(_triangles.Length);
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if (a == b || b == c || a == c) continue;
            if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).LengthSquared() <= 1e-20f) continue;
            tris.Add(a); tris.Add(b); tris.Add(c);
        }
        Array.Fill(remap, -1);
        for (int i = 0; i < tris.Count; i++)
        {
            int src = tris[i];
            if (remap[src] < 0)
            {
                var key = new VertexKey(v[src], hasN ? _normals[src] : default, hasU ? _uv[src] : default, hasC ? _colors[src] : default);
                if (!map.TryGetValue(key, out int dst))
                {
                    dst = nv.Count;
                    map.Add(key, dst);
                    nv.Add(v[src]);
                    nn?.Add(_normals[src]);
                    nu?.Add(_uv[src]);
                    nc?.Add(_colors[src]);
                }
                remap[src] = dst;
            }
            tris[i] = remap[src];
        }
        // Welding can make a triangle degenerate (two corners became one vertex).
        var outTris = new List<int>(tris.Count);
        for (int i = 0; i < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if (a == b || b == c || a == c) continue;
            outTris.Add(a); outTris.Add(b); outTris.Add(c);
        }
        _vertices = nv.ToArray();
        _normals = nn?.ToArray() ?? [];
        _colors = nc?.ToArray() ?? [];
        _uv = nu?.ToArray() ?? [];
        _triangles = outTris.ToArray();
        MarkChanged();
    }

    public void Clear()
    {
        _vertices = []; _normals = []; _colors = []; _uv = []; _triangles = [];
        MarkChanged();
    }

    /// <summary>
    /// Replaces this mesh with the parts, each transformed by its matrix: positions by the matrix,
    /// normals by its inverse transpose. Colours are kept (white where a part has none but another
    /// does); UVs likewise (zero where missing). A mirroring matrix flips its part's winding so it
    /// still faces outwards.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> parts)
    {
        int vCount = 0, iCount = 0;
        bool anyN = false, anyC = false, anyU = false;
        foreach (var p in parts)
        {
            vCount += p.Mesh.VertexCount;
            iCount += p.Mesh.Triangles.Length;
            anyN |= p.Mesh.HasNormals; anyC |= p.Mesh.HasColors; anyU |= p.Mesh.HasUV;
        }
        var verts = new Vector3[vCount];
        var normals = anyN ? new Vector3[vCount] : [];
        var colors = anyC ? new Color[vCount] : [];
        var uv = anyU ? new Vector2[vCount] : [];
        var tris = new int[iCount];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            var mat = p.Transform;
            Matrix4x4.Invert(mat, out var inv);
            var normalMat = Matrix4x4.Transpose(inv);
            bool mirrored = mat.GetDeterminant() < 0;
            bool hasN = m.HasNormals, hasC = m.HasColors, hasU = m.HasUV;
            for (int i = 0; i < m.VertexCount; i++)
            {
                verts[vo + i] = Vector3.Transform(m.Vertices[i], mat);
                if (anyN)
                {
                    if (hasN)
                    {
                        var n = Vector3.TransformNormal(m.Normals[i], normalMat);
                        float len = n.Length();
                        normals[vo + i] = len > 1e-12f ? n / len : Vector3.UnitY;
                    }
                    else normals[vo + i] = Vector3.UnitY;
                }
                if (anyC) colors[vo + i] = hasC ? m.Colors[i] : Color.White;
                if (anyU) uv[vo + i] = hasU ? m.UV[i] : Vector2.Zero;
            }
            var src = m.Triangles;
            for (int i = 0; i + 2 < src.Length; i += 3)
            {
                tris[io + i] = src[i] + vo;
                tris[io + i + 1] = mirrored ? src[i + 2] + vo : src[i + 1] + vo;
                tris[io + i + 2] = mirrored ? src[i + 1] + vo : src[i + 2] + vo;
            }
            vo += m.VertexCount;
            io += src.Length;
        }
        _vertices = verts; _normals = normals; _colors = colors; _uv = uv; _triangles = tris;
        MarkChanged();
    }

    /// <summary>A new mesh made of the parts (see <see cref="CombineMeshes"/>).</summary>
    public static Mesh Combine(string name, IReadOnlyList<CombineInstance> parts)
    {
        var mesh = new Mesh(name);
        mesh.CombineMeshes(parts);
        return mesh;
    }

    /// <summary>A deep copy (arrays copied) that can be edited without touching this mesh.</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name) { IsDynamic = IsDynamic };
        m.Set((Vector3[])_vertices.Clone(), (int[])_triangles.Clone(), (Vector3[])_normals.Clone(), (Vector2[])_uv.Clone(), (Color[])_colors.Clone());
        return m;
    }

    private readonly record struct VertexKey(Vector3 Position, Vector3 Normal, Vector2 UV, Color Color);
}

public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform)
{
    public CombineInstance(Mesh mesh) : this(mesh, Matrix4x4.Identity) { }

    /// <summary>A part placed by translation, rotation and scale (scale first, then rotation, then translation).</summary>
    public static CombineInstance At(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public static CombineInstance At(Mesh mesh, Vector3 position) => new(mesh, Matrix4x4.CreateTranslation(position));
}
