/*
 * Turns a local centre and radius, together with the transform's scale, into a solver shape, world
 * bounds and closest-point answers. BuildShapes adds a new shape, while Reshape updates an
 * existing one with the same offset arithmetic and returns false when it cannot. World sizes go
 * through WorldRadius, so the shape, bounds and queries agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiffin.Engine;

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Configured = true; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; Configured = true; ShapeChanged(); }
    }

    internal override Bounds LocalBounds => new(_center, new Vector3(_radius * 2f));

    /// <summary>
    /// Takes the largest absolute axis scale, so a non-uniform scale still gives a sphere: radius
    /// 0.5 at scale (1, -3, 2) gives 1.5. The floor keeps a zero radius or scale from shrinking it
    /// below half of MinimumSize.
    /// </summary>
    private float WorldRadius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return Math.Max(MathF.Abs(_radius) * Math.Max(s.X, Math.Max(s.Y, s.Z)), MinimumSize * 0.5f);
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool forDynamic)
    {
        var sphere = new ColliderSphereShape(this, WorldRadius(scale));
        Shapes.Add(Place(sphere, position + Vector3.Transform(_center * scale, rotation), Quaternion.Identity));
    }

    internal override bool Reshape(RigidBodyShape shape, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float radius = WorldRadius(scale);
        var offset = position + Vector3.Transform(_center * scale, rotation);
        // Both checks come before Reposition, so a refused shape is not moved here.
        if (InnerFor(shape, offset, Quaternion.Identity) is not ColliderSphereShape sphere || !float.IsFinite(radius)) return false;
        Reposition(shape, offset, Quaternion.Identity);
        if (sphere.Radius != radius) sphere.Radius = radius;
        return true;
    }

    internal override Bounds ComputeWorldBounds()
    {
        var t = Transform;
        float r = WorldRadius(t.LossyScale);
        return new Bounds(t.TransformPoint(_center), new Vector3(r * 2f));
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = Transform;
        var c = t.TransformPoint(_center);
        float r = WorldRadius(t.LossyScale);
        var d = position - c;
        float len = d.Length();
        // Past the first test len exceeds a non-negative r, so the division never sees zero.
        return len <= r ? position : c + d * (r / len);
    }

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        base.EngineCopyFrom(source, map);
        var s = (SphereCollider)source;
        _center = s._center;
        _radius = s._radius;
    }
}
