using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiffin.Engine;

/// <summary>
/// A shape on a scene object. It belongs to the nearest rigid body on its object or an ancestor;
/// with none it is static. Scaling the object scales the shape (zero is clamped to a small size).
/// Disabling the component takes the shape out of the world: it stops colliding and leaves triggers.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The smallest extent a shape is given, whatever its size or scale (the solver rejects zero).</summary>
    public const float MinimumSize = 1e-3f;

    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    // ----- world bookkeeping (owned by PhysicsWorld) -----
    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal int Id;
    internal int SeenVersion;
    internal Vector3 ShapePosition;
    internal Quaternion ShapeRotation = Quaternion.Identity;
    internal Vector3 ShapeScale;
    internal bool ShapeForDynamic;
    internal int Stamp;
    /// <summary>Shape settings were given explicitly (or copied), so the collider does not fit itself to a mesh.</summary>
    internal bool Configured;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The body this collider belongs to, if any.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (Body != null) return Body.Component;
            if (GameObject.IsDestroyed) return null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var list = t.GameObject.ComponentList;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is RigidBody { IsDestroyed: false, Enabled: true } rb) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space bounds, current right after any transform write.</summary>
    public Bounds Bounds => ComputeWorldBounds();

    public float Friction
    {
        get => _friction;
        set { _friction = Math.Max(0f, value); if (Body != null) Runtime.Physics.MarkMassDirty(Body); }
    }

    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); if (Body != null) Runtime.Physics.MarkMassDirty(Body); }
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public virtual Vector3 ClosestPoint(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone (false while the collider is disabled).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (Body == null) return false;
        Runtime.Physics.SyncTransforms();
        if (Body == null || !PhysicsWorld.TryNormalize(ray.Direction, out var dir)) return false;
        JVector o = ray.Origin, d = dir;
        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        for (int i = 0; i < Shapes.Count; i++)
        {
            if (!Shapes[i].RayCast(o, d, out var n, out float lambda)) continue;
            if (lambda <= PhysicsWorld.InsideEpsilon || lambda > maxDistance || lambda >= best) continue;
            best = lambda;
            bestNormal = n;
        }
        if (float.IsPositiveInfinity(best)) return false;
        hit = new RaycastHit(this, ray.Origin + dir * best, PhysicsWorld.SafeNormal(bestNormal), best);
        return true;
    }

    // ----- shape building -----

    /// <summary>Adds the solver shapes of this collider, in body space, to <see cref="Shapes"/>.</summary>
    internal abstract void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool forDynamic);

    /// <summary>The bounds in the collider's own (unscaled) space.</summary>
    internal abstract Bounds LocalBounds { get; }

    internal virtual Bounds ComputeWorldBounds()
    {
        var lb = LocalBounds;
        lb.Extents = Vector3.Max(lb.Extents, new Vector3(MinimumSize * 0.5f));
        return lb.Transformed(ClampedMatrix());
    }

    /// <summary>The local-to-world matrix with every scale axis clamped away from zero.</summary>
    internal Matrix4x4 ClampedMatrix()
    {
        var t = Transform;
        return Matrix4x4.CreateScale(ClampScale(t.LossyScale)) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
    }

    internal static Vector3 ClampScale(Vector3 s) => new(Clamp1(s.X), Clamp1(s.Y), Clamp1(s.Z));

    private static float Clamp1(float v) => MathF.Abs(v) >= MinimumSize ? v : (v < 0 ? -MinimumSize : MinimumSize);

    internal static Vector3 ClampSize(Vector3 s) =>
        new(Math.Max(MathF.Abs(s.X), MinimumSize), Math.Max(MathF.Abs(s.Y), MinimumSize), Math.Max(MathF.Abs(s.Z), MinimumSize));

    /// <summary>Puts a shape at an offset and rotation in body space (a plain shape when both are nil).</summary>
    internal RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool noRotation = MathF.Abs(rotation.W) > 1f - 1e-7f;
        bool noOffset = offset.LengthSquared() < 1e-14f;
        if (noRotation && noOffset) return shape;
        return new ColliderTransformedShape(this, shape, offset, noRotation ? Quaternion.Identity : rotation);
    }

    /// <summary>
    /// Fits the solver shape built earlier to a new pose and scale in body space, in place, without
    /// allocating (objects grow and shrink every frame while they pop in). False when the shape cannot
    /// be changed so and has to be built anew: another kind of collider, or a plain shape that now needs
    /// an offset or a turn.
    /// </summary>
    internal virtual bool Reshape(RigidBodyShape shape, Vector3 position, Quaternion rotation, Vector3 scale) => false;

    /// <summary>
    /// The inner shape of <paramref name="shape"/> when it can be put at <paramref name="offset"/> and
    /// <paramref name="rotation"/> without a new wrapper (the wrapper is moved here only once the caller
    /// commits, see <see cref="Reposition"/>); null otherwise.
    /// </summary>
    private protected static RigidBodyShape? InnerFor(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (!float.IsFinite(offset.X + offset.Y + offset.Z) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W)) return null;
        if (shape is ColliderTransformedShape t) return t.OriginalShape;
        bool noRotation = MathF.Abs(rotation.W) > 1f - 1e-7f;
        bool noOffset = offset.LengthSquared() < 1e-14f;
        return noRotation && noOffset ? shape : null;
    }

    /// <summary>Moves a wrapped shape to its new offset and rotation (nothing to do for a plain one).</summary>
    private protected static void Reposition(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (shape is not ColliderTransformedShape t) return;
        if ((Vector3)t.Translation != offset) t.Translation = offset;
        var turn = MathF.Abs(rotation.W) > 1f - 1e-7f ? Quaternion.Identity : rotation;
        if (t.LocalRotation == turn) return;
        t.LocalRotation = turn;
        t.Transformation = JMatrix.CreateFromQuaternion(turn);
    }

    /// <summary>Shape settings changed: the shapes are rebuilt before the next step or query.</summary>
    internal void ShapeChanged()
    {
        if (Body != null) Runtime.Physics.MarkShapeDirty(this);
    }

    internal override void EngineEnable() => Runtime.Physics.AddCollider(this);
    internal override void EngineDisable() => Runtime.Physics.RemoveCollider(this);
    internal override void EngineDestroy() { if (Body != null) Runtime.Physics.RemoveCollider(this); }

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (Collider)source;
        _isTrigger = s._isTrigger;
        _friction = s._friction;
        _bounciness = s._bounciness;
        Configured = s.Configured;
    }

    /// <summary>The bounds of a mesh: its stored bounds, or the bounds of its vertices when those are not filled in.</summary>
    internal static Bounds MeshBounds(Mesh mesh)
    {
        var b = mesh.Bounds;
        if (b.Extents != Vector3.Zero || mesh.Vertices.Length == 0) return b;
        var v = mesh.Vertices;
        Vector3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        return Bounds.FromMinMax(min, max);
    }
}
