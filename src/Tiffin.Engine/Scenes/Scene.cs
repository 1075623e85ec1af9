namespace Tiffin.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(Runtime runtime, string name, int handle)
    {
        Runtime = runtime;
        Name = name;
        Handle = handle;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    /// <summary>Unique per load, so two loads of one scene name can be told apart.</summary>
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    internal bool IsBuilding { get; set; }
    internal bool IsUnloadPending { get; set; }
    /// <summary>Milliseconds its build and wake-up took when it was loaded.</summary>
    public double LoadMs { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(Runtime, name, this);
        _roots.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A root object by name, or a '/'-separated path from a root.</summary>
    public GameObject? Find(string pathOrName)
    {
        int slash = pathOrName.IndexOf('/');
        string head = slash < 0 ? pathOrName : pathOrName[..slash];
        foreach (var r in _roots)
        {
            if (r.IsDestroyed || r.Name != head) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(pathOrName[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    /// <summary>The first object of that name anywhere in the scene, depth first.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            if (r.Name == name) return r;
            var t = r.Transform.FindDeep(name);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"Scene({Name})";
}
