using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// A strand of cream that follows the finger over the table: it starts as a small box under the
/// finger and grows by one square section, joined to the last, every frame the finger moved.
/// </summary>
public class CreamMeshDrawer : Behaviour
{
    /// <summary>
    /// The strand stops growing at this many vertices. The whole mesh is rebuilt on every frame it
    /// grows, so an endless strand would get slower every frame; this is the most one 16-bit draw
    /// addresses, far inside what the mesh's own indices can.
    /// </summary>
    public const int MaxVertices = 65536;

    private static readonly Vector3[] BoxCorners =
    [
        new(0, 0, 0), new(1, 0, 0), new(1, 5, 0), new(0, 5, 0),
        new(0, 5, 1), new(1, 5, 1), new(1, 0, 1), new(0, 0, 1),
    ];

    private static readonly int[] BoxTriangles =
    [
        0, 2, 1, 0, 3, 2, 2, 3, 4, 2, 4, 5, 1, 2, 5, 1, 5, 6,
        0, 7, 4, 0, 4, 3, 5, 4, 7, 5, 7, 6, 0, 6, 7, 0, 1, 6,
    ];

    // The four corners of each new section, and the twelve triangles joining section b to b + 4.
    private static readonly Vector3[] SectionCorners = [new(0, 5, 0), new(1, 5, 0), new(1, 5, 1), new(0, 5, 1)];

    private static readonly int[] SectionTriangles =
    [
        3, 1, 2, 3, 0, 1, 1, 0, 4, 1, 4, 5, 2, 1, 5, 2, 5, 6,
        3, 7, 4, 3, 4, 0, 3, 6, 7, 3, 2, 6, 5, 4, 7, 5, 7, 6,
    ];

    internal MeshFilter? _filter;
    internal Camera? _camera;
    internal int _table;
    internal int _index = 4;
    internal Vector3 _savedPosition;
    internal List<Vector3> _vertices = new();
    internal List<int> _triangles = new();
    internal Matrix4x4 _matrix;
    internal int _maxVertices = MaxVertices;

    private bool _isCapped;

    public int VertexCount => _vertices.Count;

    protected override void Start()
    {
        _savedPosition = TablePoint();
        _matrix = Transform.LocalToWorldMatrix;
        BuildBox();
        StartRoutine(Extrude());
    }

    private void BuildBox()
    {
        var m = Matrix4x4.CreateScale(0.1f) * Matrix4x4.CreateTranslation(TablePoint());
        _vertices.Clear();
        foreach (var c in BoxCorners) _vertices.Add(Vector3.Transform(c, m));
        _triangles.Clear();
        _triangles.AddRange(BoxTriangles);
        Rebuild();
    }

    private IEnumerator<object?> Extrude()
    {
        yield return new WaitForSeconds(1f);
        while (true)
        {
            Extend();
            yield return null;
        }
    }

    private void Extend()
    {
        var p = TablePoint();
        Log.Debug(p.ToString());
        if (MathX.Approximately(p, _savedPosition) || MathX.IsZero(p)) return;
        if (_vertices.Count + SectionCorners.Length > _maxVertices)
        {
            if (!_isCapped) Log.Info($"cream strand is full at {_vertices.Count} vertices; it stops growing");
            _isCapped = true;
            return;
        }

        var m = Matrix4x4.CreateFromQuaternion(MathX.LookRotation(_savedPosition, Vector3.UnitY)) * Matrix4x4.CreateTranslation(p);
        foreach (var c in SectionCorners) _vertices.Add(Vector3.Transform(c, m));
        int b = _index;
        foreach (var t in SectionTriangles) _triangles.Add(b + t);
        _index += 4;
        Rebuild();
        _savedPosition = p;
    }

    /// <summary>The table point under the finger, at table height zero; the zero vector when the finger is off the table.</summary>
    private Vector3 TablePoint()
    {
        if (_camera == null) return Vector3.Zero;
        var ray = _camera.ScreenPointToRay(new Vector3(Input.PointerPosition, 0f));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, _table)) return Vector3.Zero;
        return new Vector3(hit.Point.X, 0f, hit.Point.Z);
    }

    private void Rebuild()
    {
        var mesh = _filter?.SharedMesh;
        if (mesh == null) return;
        mesh.Clear();
        mesh.IsDynamic = true;
        mesh.Set(_vertices.ToArray(), _triangles.ToArray());
        mesh.Optimize();
        mesh.RecalculateNormals();
    }
}
