using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiffin.Engine;

/// <summary>A mesh shape: convex (a hull, always so on moving bodies) or not (triangles, for static or
/// kinematic bodies). Added to an object with a mesh filter it takes the filter's mesh.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Hulls with more points than this are sampled down (the solver walks every point).</summary>
    private const int MaxHullPoints = 256;

    private Mesh? _mesh;
    private bool _convex;
    private int _meshVersion;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _meshVersion = value?.Version ?? 0; Configured = true; ShapeChanged(); }
    }

    public bool Convex
    {
        get => _convex;
        set { if (_convex == value) return; _convex = value; ShapeChanged(); }
    }

    internal override void EngineAwake()
    {
        if (_mesh != null) return;
        _mesh = GameObject.GetComponent<MeshFilter>()?.SharedMesh;
        _meshVersion = _mesh?.Version ?? 0;
    }

    /// <summary>The mesh's arrays changed in place (its version moved): rebuild on the next sync.</summary>
    internal bool MeshChanged => _mesh != null && _mesh.Version != _meshVersion;

    internal override Bounds LocalBounds => _mesh == null ? default : MeshBounds(_mesh);

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool forDynamic)
    {
        _meshVersion = _mesh?.Version ?? 0;
        if (_mesh == null || _mesh.Vertices.Length == 0) return;
        var src = _mesh.Vertices;
        var s = ClampScale(scale);
        var points = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) points[i] = position + Vector3.Transform(src[i] * s, rotation);
        try
        {
            if (_convex || forDynamic || _mesh.Triangles.Length < 3)
            {
                ReadOnlySpan<JVector> hull = points;
                if (points.Length > MaxHullPoints) hull = ShapeHelper.SampleHull(points, 3).ToArray();
                Shapes.Add(new ColliderPointCloudShape(this, hull));
            }
            else
            {
                var mesh = new TriangleMesh(points, _mesh.Triangles, true);
                int count = mesh.Indices.Length;
                for (int i = 0; i < count; i++) Shapes.Add(new ColliderTriangleShape(this, mesh, i));
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Shapes.Clear();
            Runtime.Log.Warning($"MeshCollider on '{Transform.Path}': mesh '{_mesh.Name}' gives no usable shape ({e.Message})");
        }
    }

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        base.EngineCopyFrom(source, map);
        var s = (MeshCollider)source;
        _mesh = s._mesh;
        _convex = s._convex;
        _meshVersion = s._meshVersion;
    }
}
