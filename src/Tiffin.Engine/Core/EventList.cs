namespace Tiffin.Engine;

/// <summary>A scene-configured list of calls (bound in the scene), raised in order. Cloning an
/// object copies the list, with calls bound to components of the cloned tree rebound to the copies.</summary>
public sealed class EventList : ICloneableState
{
    private readonly List<(Component? Target, Action<Component?> Call, string Label)> _calls = new();

    public int Count => _calls.Count;

    /// <summary>Binds a call on a component (so clones rebind it to their own copy).</summary>
    public void Add<T>(T target, Action<T> call, string label = "") where T : Component =>
        _calls.Add((target, c => call((T)c!), label));

    /// <summary>Binds a free call.</summary>
    public void Add(Action call, string label = "") => _calls.Add((null, _ => call(), label));

    public void Clear() => _calls.Clear();

    public void Invoke()
    {
        var snapshot = _calls.ToArray();
        foreach (var (target, call, _) in snapshot)
        {
            if (target != null && target.IsDestroyed) continue;
            call(target);
        }
    }

    public IEnumerable<string> Labels => _calls.Select(c => c.Label);

    /// <summary>True when a call is bound to a component of that kind (tools find buttons by what they do).</summary>
    public bool Targets<T>() where T : class
    {
        foreach (var (target, _, _) in _calls)
            if (target is T) return true;
        return false;
    }

    object ICloneableState.CloneState(CloneMap map)
    {
        var copy = new EventList();
        foreach (var (target, call, label) in _calls) copy._calls.Add((target == null ? null : map.Remap(target), call, label));
        return copy;
    }
}

/// <summary>A scene-configured list of calls with one argument.</summary>
public sealed class EventList<TArg> : ICloneableState
{
    private readonly List<(Component? Target, Action<Component?, TArg> Call)> _calls = new();

    public int Count => _calls.Count;

    public void Add<T>(T target, Action<T, TArg> call) where T : Component => _calls.Add((target, (c, a) => call((T)c!, a)));
    public void Add(Action<TArg> call) => _calls.Add((null, (_, a) => call(a)));
    public void Clear() => _calls.Clear();

    public void Invoke(TArg arg)
    {
        var snapshot = _calls.ToArray();
        foreach (var (target, call) in snapshot)
        {
            if (target != null && target.IsDestroyed) continue;
            call(target, arg);
        }
    }

    object ICloneableState.CloneState(CloneMap map)
    {
        var copy = new EventList<TArg>();
        foreach (var (target, call) in _calls) copy._calls.Add((target == null ? null : map.Remap(target), call));
        return copy;
    }
}
