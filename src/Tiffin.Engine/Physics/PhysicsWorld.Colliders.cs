using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tiffin.Engine;

// Colliders: the solver shapes of each collider, on its body or on a static body of its own,
// kept in step with its size, scale and place in the hierarchy.
public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        if (c.Body != null) return;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        _ = World;
        var owner = FindOwner(c) ?? CreateStaticBody(c);
        Attach(c, owner);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Body == null) return;
        TakeLeaveReports(c);
        Detach(c);
        DeliverLeaveReports();
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var j = World.CreateRigidBody();
        var b = new PhysicsBody(j, null, c.GameObject);
        b.Index = _bodies.Count;
        _bodies.Add(b);
        var t = c.Transform;
        j.Position = t.Position;
        j.Orientation = t.Rotation;
        j.MotionType = MotionType.Static;
        b.Version = t.Version;
        MarkMassDirty(b);
        return b;
    }

    /// <summary>The body of the nearest enabled rigid body on the collider's object or an ancestor.</summary>
    private static PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody { Body: { } body }) return body;
        }
        return null;
    }

    private static void CollectOwnedColliders(GameObject go, PhysicsBody body, List<Collider> into)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { Body: { } cb } c && cb != body) into.Add(c);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (HasBody(child)) continue;
            CollectOwnedColliders(child, body, into);
        }
    }

    private static bool HasBody(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RigidBody { Body: not null }) return true;
        return false;
    }

    private void Attach(Collider c, PhysicsBody b)
    {
        c.Body = b;
        b.Colliders.Add(c);
        BuildShapes(c);
        MarkMassDirty(b);
        c.Transform.PhysicsWatched = true;
        if (c is MeshCollider m) _meshColliders.Add(m);
    }


    /// <summary>Takes a collider's shapes out of its body (its contacts end after the next step unless they resume).</summary>
    private void Detach(Collider c)
    {
        var b = c.Body;
        if (b == null) return;
        Waking(b);
        RemoveShapes(c);
        b.Colliders.Remove(c);
        MarkMassDirty(b);
        UnlistTriggerPairs(c);
        c.Body = null;
        if (c is MeshCollider m) _meshColliders.Remove(m);
        if (b.IsStatic && b.Colliders.Count == 0 && b.Index >= 0) RemoveSolverBody(b);
        Rewatch(c.GameObject);
    }

    private void BuildShapes(Collider c)
    {
        var b = c.Body!;
        ShapePose(c, b, out var pos, out var rot, out var scale);
        c.ShapePosition = pos;
        c.ShapeRotation = rot;
        c.ShapeScale = scale;
        c.ShapeForDynamic = b.IsDynamic;
        c.SeenVersion = c.Transform.Version;
        c.BuildShapes(pos - b.CenterOffset, rot, scale, b.IsDynamic);
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            b.J.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }
    }

    private void RemoveShapes(Collider c)
    {
        var b = c.Body!;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            b.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners.Remove(s.ShapeId);
        }
        c.Shapes.Clear();
        DropContactShapes(c);
    }

    private void RebuildShapes(Collider c)
    {
        Waking(c.Body!);
        if (!ReshapeInPlace(c))
        {
            RemoveShapes(c);
            BuildShapes(c);
        }
        c.Body!.MovedStep = _stepIndex + 1;
        MarkTriggerPairs(c.Body, _stepIndex + 1);
        MarkMassDirty(c.Body);
    }

    /// <summary>
    /// Fits a box or sphere collider's one shape to the collider's current pose and scale without
    /// building a new one: the shape keeps its identity, so its contacts and pairs carry on, and the
    /// broad phase and bounds are current at once. False when the shape must be built anew.
    /// </summary>
    private bool ReshapeInPlace(Collider c)
    {
        var b = c.Body!;
        if (c.Shapes.Count != 1 || c.Shapes[0] is not IColliderShape { IsTrigger: var trigger } || trigger != c.IsTrigger) return false;
        var shape = c.Shapes[0];
        ShapePose(c, b, out var pos, out var rot, out var scale);
        if (!c.Reshape(shape, pos - b.CenterOffset, rot, scale)) return false;
        c.ShapePosition = pos;
        c.ShapeRotation = rot;
        c.ShapeScale = scale;
        c.ShapeForDynamic = b.IsDynamic;
        c.SeenVersion = c.Transform.Version;
        if (b.Index >= 0) _world!.DynamicTree.Update(shape);
        ForgetContactPoints(b, shape.ShapeId);
        return true;
    }

    /// <summary>The solver's remembered contact points of a reshaped shape no longer lie on it: they are found again in the next step.</summary>
    private static void ForgetContactPoints(PhysicsBody b, ulong shapeId)
    {
        foreach (var arbiter in b.J.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            if (cd.Key.Key1 == shapeId || cd.Key.Key2 == shapeId) cd.UsageMask = 0;
        }
    }

    internal void MarkShapeDirty(Collider c)
    {
        if (!_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
    }

    /// <summary>The collider's pose and scale in its body's space.</summary>
    private static void ShapePose(Collider c, PhysicsBody b, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var ct = c.Transform;
        scale = ct.LossyScale;
        if (c.GameObject == b.Owner)
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        var bt = b.OwnerTransform;
        var inv = Quaternion.Inverse(bt.Rotation);
        pos = Vector3.Transform(ct.Position - bt.Position, inv);
        rot = Quaternion.Normalize(inv * ct.Rotation);
    }

    private static bool ShapePoseChanged(Collider c, PhysicsBody b)
    {
        if (c.ShapeForDynamic != b.IsDynamic && c is MeshCollider) return true;
        ShapePose(c, b, out var pos, out var rot, out var scale);
        return Vector3.DistanceSquared(pos, c.ShapePosition) > 1e-12f
            || Vector3.DistanceSquared(scale, c.ShapeScale) > 1e-12f
            || MathF.Abs(Quaternion.Dot(rot, c.ShapeRotation)) < 1f - 1e-7f;
    }

    /// <summary>An object was re-parented: its colliders may belong to another body now.</summary>
    internal void HierarchyChanged(GameObject go)
    {
        if (_world == null) return;
        _scratchColliders.Clear();
        CollectRegistered(go, _scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            var owner = FindOwner(c);
            var current = c.Body!;
            bool fine = owner != null ? owner == current : current.IsStatic && current.Owner == c.GameObject;
            if (fine) continue;
            Detach(c);
            AddCollider(c);
        }
        _scratchColliders.Clear();
    }

    private static void CollectRegistered(GameObject go, List<Collider> into)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { Body: not null } c) into.Add(c);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectRegistered(t.GetChild(i).GameObject, into);
    }
}
