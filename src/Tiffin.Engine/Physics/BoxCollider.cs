/*
 * Keeps a local centre and size and turns them into a solver box, scaled with the object. Setting
 * either property marks the collider as configured, so EngineAwake no longer fits it to the mesh,
 * and reports the change through ShapeChanged. BuildShapes makes a new box, while Reshape alters
 * an existing one; both must use the same size and offset formulas or the box would shift between
 * them.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiffin.Engine;

/// <summary>A box. Added to an object with a mesh it fits the mesh's bounds.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Configured = true; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Configured = true; ShapeChanged(); }
    }

    internal override void EngineAwake()
    {
        if (Configured) return;
        var mesh = GameObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh == null || mesh.Vertices.Length == 0) return;
        var b = MeshBounds(mesh);
        // Writing the fields, not the properties, leaves Configured false, so the fit does not
        // pass for an explicit setting.
        _center = b.Center;
        _size = b.Size;
    }

    internal override Bounds LocalBounds => new(_center, _size);

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool forDynamic)
    {
        var box = new ColliderBoxShape(this, ClampSize(_size * scale));
        Shapes.Add(Place(box, position + Vector3.Transform(_center * scale, rotation), rotation));
    }

    internal override bool Reshape(RigidBodyShape shape, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var size = ClampSize(_size * scale);
        var offset = position + Vector3.Transform(_center * scale, rotation);
        // These checks precede any write, so a false result leaves the old shape untouched.
        if (InnerFor(shape, offset, rotation) is not ColliderBoxShape box || !float.IsFinite(size.X + size.Y + size.Z)) return false;
        Reposition(shape, offset, rotation);
        if ((Vector3)box.Size != size) box.Size = size;
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var m = ClampedMatrix();
        if (!Matrix4x4.Invert(m, out var inv)) return Bounds.ClosestPoint(position);
        var local = Vector3.Transform(position, inv);
        var half = _size * 0.5f;
        // Abs keeps the limits in order for a negative size: -2 still spans centre - 1 to centre +
        // 1.
        var clamped = Vector3.Clamp(local, _center - Vector3.Abs(half), _center + Vector3.Abs(half));
        // An inside point is returned as given, without rounding from the trip through the
        // matrices.
        return clamped == local ? position : Vector3.Transform(clamped, m);
    }

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        base.EngineCopyFrom(source, map);
        var s = (BoxCollider)source;
        _center = s._center;
        _size = s._size;
    }
}
