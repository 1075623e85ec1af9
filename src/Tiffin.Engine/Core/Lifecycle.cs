namespace Tiffin.Engine;

/// <summary>
/// Runs the creation, enable, disable, pre-first-frame and destruction steps, and keeps every live
/// component in build order (the order in which their objects were built, then the order in which
/// they were added).
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Component> _all = new();
    private readonly List<Component> _startQueue = new();
    private readonly Stack<Component[]> _pool = new();
    private bool _hasRemovals;

    public Lifecycle(Runtime runtime) { _runtime = runtime; }

    public IReadOnlyList<Component> All => _all;

    public void ComponentAdded(Component c)
    {
        Insert(c);
        var go = c.GameObject;
        if (go.Scene is { IsBuilding: true }) return; // the scene runs its creation steps when it is built
        if (go.ActiveInHierarchy) Wake(c);
    }

    /// <summary>Runs the creation steps of every active component of a scene that was just built.</summary>
    public void AwakeBuiltScene(Scene scene)
    {
        // Objects are visited in build order; a creation step may build more objects, which wake on their own.
        var objects = new List<GameObject>();
        foreach (var root in scene.RootObjects) CollectActive(root, objects);
        objects.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            for (int i = 0; i < go.ComponentList.Count; i++)
            {
                var c = go.ComponentList[i];
                if (!c.IsDestroyed && !c.Awoken) Wake(c);
                if (go.IsDestroyed || !go.ActiveInHierarchy) break;
            }
        }
    }

    private static void CollectActive(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveSelf) return;
        into.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectActive(t.GetChild(i).GameObject, into);
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.EngineAwake();
            _runtime.Guard(c, static x => x.Awake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled) CallEnable(c);
    }

    private void CallEnable(Component c)
    {
        c.EnabledCalled = true;
        c.EngineEnable();
        _runtime.Guard(c, static x => x.OnEnable());
        if (!c.Started) _startQueue.Add(c);
    }

    private void CallDisable(Component c)
    {
        c.EnabledCalled = false;
        c.EngineDisable();
        _runtime.Guard(c, static x => x.OnDisable());
    }

    public void ActivationChanged(GameObject go, bool nowActive)
    {
        if (go.Scene is { IsBuilding: true }) return;
        if (nowActive) ActivateTree(go);
        else DeactivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf) return;
        for (int i = 0; i < go.ComponentList.Count; i++)
        {
            var c = go.ComponentList[i];
            if (c.IsDestroyed) continue;
            if (!go.ActiveInHierarchy) return;
            Wake(c);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) ActivateTree(t.GetChild(i).GameObject);
    }

    private void DeactivateTree(GameObject go)
    {
        for (int i = 0; i < go.ComponentList.Count; i++)
        {
            var c = go.ComponentList[i];
            if (!c.IsDestroyed && c.EnabledCalled) CallDisable(c);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) DeactivateTree(child);
        }
    }

    public void EnabledChanged(Component c)
    {
        if (c.GameObject.Scene is { IsBuilding: true }) return;
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.Awoken) Wake(c);
            else if (!c.EnabledCalled) CallEnable(c);
        }
        else if (c.EnabledCalled) CallDisable(c);
    }

    /// <summary>Runs pending pre-first-frame steps (those queued before this call).</summary>
    public void RunStarts()
    {
        int n = _startQueue.Count;
        if (n == 0) return;
        var batch = Rent(n);
        _startQueue.CopyTo(0, batch, 0, n);
        _startQueue.RemoveRange(0, n);
        batch.AsSpan(0, n).Sort(BuildOrder.Comparison);
        for (int i = 0; i < n; i++)
        {
            var c = batch[i];
            batch[i] = null!;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            _runtime.Guard(c, static x => x.Start());
        }
        Return(batch);
    }

    public bool HasPendingStarts => _startQueue.Count > 0;

    /// <summary>Calls a step on every started, active and enabled component that declares it.</summary>
    public void Dispatch(StepMask step, Action<Component> call)
    {
        int n = _all.Count;
        var batch = Rent(n);
        _all.CopyTo(batch);
        for (int i = 0; i < n; i++)
        {
            var c = batch[i];
            batch[i] = null!;
            if ((c.Steps & step) == 0 || !c.Started || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            _runtime.Guard(c, call);
        }
        Return(batch);
    }

    // Steps can nest (a step that dispatches again), so snapshots come from a small pool.
    private Component[] Rent(int n)
    {
        if (_pool.Count > 0)
        {
            var a = _pool.Pop();
            if (a.Length >= n) return a;
        }
        return new Component[Math.Max(64, n * 2)];
    }

    private void Return(Component[] a) => _pool.Push(a);

    public void Destroyed(Component c)
    {
        c.IsDestroyed = true;
        _hasRemovals = true;
    }

    /// <summary>Drops destroyed components from the build-order list (end of frame).</summary>
    public void Compact()
    {
        if (!_hasRemovals) return;
        _all.RemoveAll(static c => c.IsDestroyed);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
        _hasRemovals = false;
    }

    private void Insert(Component c)
    {
        int count = _all.Count;
        if (count == 0 || BuildOrder.Instance.Compare(_all[count - 1], c) <= 0) { _all.Add(c); return; }
        int idx = _all.BinarySearch(c, BuildOrder.Instance);
        if (idx < 0) idx = ~idx;
        _all.Insert(idx, c);
    }

    public void Enumerate<T>(bool includeInactive, List<T> into) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.IsDestroyed || c is not T t) continue;
            if (!includeInactive && !c.IsActiveAndEnabled) continue;
            var scene = c.GameObject.Scene;
            if (scene == null || !scene.IsLoaded) continue;
            into.Add(t);
        }
    }

    private sealed class BuildOrder : IComparer<Component>
    {
        public static readonly BuildOrder Instance = new();
        /// <summary>Sorting with a cached comparison allocates nothing (an IComparer is wrapped in a new delegate on every sort).</summary>
        public static readonly Comparison<Component> Comparison = Instance.Compare;
        public int Compare(Component? a, Component? b)
        {
            int o = a!.GameObject.Sequence.CompareTo(b!.GameObject.Sequence);
            return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
