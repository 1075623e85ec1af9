/*
 * Keeps a scene object's place in the hierarchy and converts between local and world space. The
 * local position, rotation and scale are the stored truth; world setters turn their value into
 * local terms through the parent. Every write ends in Invalidate, which marks the whole subtree
 * dirty, and world getters call Refresh, which rebuilds the cache on demand, ancestors first.
 * SetParent also keeps the scene's root list in step with the links and reports the change to the
 * runtime.
 */
using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are derived
/// and cached; any write invalidates the cached matrices of the object and its descendants.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    /// <summary>
    /// This matrix and the three world fields below are a cache, valid only while _dirty is false;
    /// read them through the properties, which refresh first.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    /// <summary>
    /// Starts true so that the first world read computes the cache.
    /// </summary>
    private bool _dirty = true;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }

    /// <summary>Bumped by every write to this transform or to one of its ancestors.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the live list, not a snapshot, so re-parenting a child while enumerating it breaks
    /// the enumeration.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing keeps the stored rotation at unit length, which Quaternion.Inverse and the
        // matrix built in Refresh rely on.
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent == null) _localPosition = value;
            else
            {
                // World position is the local one passed through the parent's matrix, so the
                // inverse matrix recovers the local value. With a parent at x = 10 and scale 2,
                // setting world x = 12 stores local x = 1.
                Matrix4x4.Invert(_parent.LocalToWorldMatrix, out var inv);
                _localPosition = Vector3.Transform(value, inv);
            }
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // Concatenate applies its first argument first. World rotation is local then parent,
            // so following the wanted world rotation with the parent's inverse leaves the local
            // part.
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Concatenate(q, Quaternion.Inverse(_parent.Rotation)));
            Invalidate();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The world scale (exact for unrotated hierarchies, approximate under skew).</summary>
    public Vector3 LossyScale { get { Refresh(); return _worldScale; } }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        // The inverse is not cached; it is computed on each read, so keep the result when
        // converting many points.
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Rotation only: the length is kept, unlike TransformVector, which also applies scale. Neither
    /// adds the translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>A local point to world space ignoring scale (cameras and lights).</summary>
    public Vector3 TransformPointUnscaled(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// Performs two separate writes, so the subtree is invalidated twice and Version rises by two;
    /// SetWorldPose does the same in one.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// The new turn comes first in the concatenation, so it acts about the object's own axes, not
    /// the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(MathX.Euler(eulerDegrees), _localRotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up) => Rotation = MathX.LookRotation(worldTarget - Position, up);

    /// <summary>Re-parents this transform. With <paramref name="keepWorldPose"/> the world pose is kept,
    /// otherwise the local values are kept. Parenting under an object of another scene moves this
    /// object (and its descendants) into that scene.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        // The walk begins at the new parent itself, so parenting to oneself is rejected too. A
        // cycle would make Root, Invalidate and Refresh run without end.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own descendant");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // The world pose must be read before the links change, since it is derived through the old
        // parent.
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }

        // Also taken before relinking, so the runtime can compare the earlier active state with
        // the one under the new parent.
        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        // An object is either in its parent's child list or among the scene's roots, so leaving
        // one and joining the other go together.
        if (_parent == null) GameObject.Scene?.RemoveRoot(GameObject);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.GameObject.Scene != GameObject.Scene && parent.GameObject.Scene != null)
                GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        if (keepWorldPose)
        {
            if (parent == null)
            {
                _localPosition = pos; _localRotation = rot; _localScale = scale;
            }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inv);
                _localPosition = Vector3.Transform(pos, inv);
                _localRotation = Quaternion.Normalize(Quaternion.Concatenate(rot, Quaternion.Inverse(parent.Rotation)));
                var ps = parent.LossyScale;
                // World scale is the product of the local scales, so each axis is divided by the
                // parent's: a world scale of 6 under a parent of 2 becomes 3.
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        // Needed even when the local values are kept, because the world values now derive from a
        // different parent.
        Invalidate();
        GameObject.Runtime.NotifyHierarchyChanged(GameObject, wasActive);
    }

    /// <summary>Moves this transform to the root of its scene, keeping its world pose.</summary>
    public void DetachFromParent() => SetParent(null, true);

    public void DetachChildren()
    {
        // Runs backwards because each SetParent call removes the child from this very list, which
        // would make a forward loop skip entries.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    /// <summary>The direct child of that name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in name.Split('/'))
            {
                // A single part holds no slash, so this call searches direct children only and
                // each step goes down one level.
                t = t?.Find(part);
                if (t == null) return null;
            }
            return t;
        }
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>The first descendant of that name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Roots have no parent list, so their index comes from the scene, or is 0 without one.
    /// </summary>
    public int GetSiblingIndex() => _parent == null ? GameObject.Scene?.RootIndex(GameObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        // Does nothing for a root. Sibling order doesn't affect the pose, so no invalidation
        // follows.
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    /// <summary>
    /// Counts the transform itself: t.IsChildOf(t) is true.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The slash-separated path of names from the root, for messages.</summary>
    public string Path => _parent == null ? GameObject.Name : _parent.Path + "/" + GameObject.Name;

    /// <summary>
    /// Edits the list only; the child's own parent link and cached values stay as they are.
    /// </summary>
    internal void RemoveChildInternal(Transform child) => _children.Remove(child);

    /// <summary>
    /// Links without the cycle check, root list update or runtime notification of SetParent, and
    /// keeps local values. It doesn't unlink an earlier parent, so the transform must have none.
    /// </summary>
    internal void SetParentForClone(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        Invalidate();
    }

    /// <summary>Physics keeps a body or collider on this object and hears of every write to it.</summary>
    internal bool PhysicsWatched;
    /// <summary>Queued in physics' list of written transforms since its last sync.</summary>
    internal bool PhysicsQueued;

    /// <summary>Sets the world position and rotation in one write (physics writes body poses back this way).</summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = q;
        }
        else
        {
            Matrix4x4.Invert(_parent.LocalToWorldMatrix, out var inv);
            _localPosition = Vector3.Transform(position, inv);
            _localRotation = Quaternion.Normalize(Quaternion.Concatenate(q, Quaternion.Inverse(_parent.Rotation)));
        }
        Invalidate();
    }

    /// <summary>
    /// Stores the rotation as given, without normalizing, so the caller must pass a unit
    /// quaternion. All three values share one invalidation.
    /// </summary>
    internal void SetLocalPoseRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position; _localRotation = rotation; _localScale = scale;
        Invalidate();
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged, so SafeDiv(5, 0) gives 5 and no infinity
    /// enters the local scale.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// Doesn't stop at an already dirty transform: Version must rise with every write, and watched
    /// descendants must still reach physics. The cost therefore grows with the size of the subtree.
    /// </summary>
    private void Invalidate()
    {
        Version++;
        if (PhysicsWatched && !PhysicsQueued) GameObject.Runtime.Physics.TransformWritten(this);
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].Invalidate();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Row vectors are used, so the leftmost matrix acts first: scale, then rotate, then
        // translate. The parent's matrix accordingly goes on the right.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // Reading the parent's properties refreshes it first, so a dirty chain is rebuilt from
            // the top down.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
            _worldScale = _localScale * _parent.LossyScale;
        }
        _worldPosition = _localToWorld.Translation;
        _dirty = false;
    }
}
