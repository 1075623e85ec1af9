/*
 * Holds one scene object's flags and component list, and searches that list, its descendants or
 * its ancestors on request. Changes go through to the runtime: adding a component or flipping the
 * active flag ends in a call to Lifecycle, which runs the wake, enable and disable steps. Parent
 * and child links live in Transform, so tree walks go through it. Destruction is driven by
 * Runtime, which sets IsDestroyed here, and the queries then skip destroyed components.
 */
namespace Tiffin.Engine;

/// <summary>A scene object: a name, a layer, a transform, an active flag and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    internal GameObject(Runtime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        Sequence = runtime.NextSequence();
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }

    /// <summary>Layer 0–31. Layer 2 ("ignore ray casts") is left out of default ray casts.</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set by Runtime.Destroy when there is no delay, so a second request in the same frame is
    /// ignored. Until the end of the frame the object still counts as alive.
    /// </summary>
    internal bool IsDestroyPending { get; set; }
    /// <summary>
    /// First key of Lifecycle's build order; a component's own number only breaks ties within one
    /// object.
    /// </summary>
    internal long Sequence { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // The effective state is read before and after the write because the flag alone does not
        // decide it. Under an inactive parent, false to true leaves both reads false, so no steps
        // run.
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        bool now = ActiveInHierarchy;
        if (was != now) Runtime.Lifecycle.ActivationChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        // CreateInstance needs a public parameterless constructor and throws without one.
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Attach must come first, since ComponentAdded sorts by the owner's sequence and then the
    /// component's. If the object is active and its scene is not being built, Awake and OnEnable
    /// run before this returns.
    /// </summary>
    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        c.Attach(this, Runtime.NextSequence());
        ComponentList.Add(c);
        Runtime.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    /// <summary>
    /// On false, the out value is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Appends without clearing, which CollectInChildren relies on to gather a whole tree in one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) into.Add(t);
    }

    /// <summary>The first component of the kind on this object or a descendant, depth first.
    /// Inactive descendants are searched only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        var own = go.GetComponent<T>();
        if (own != null) return own;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // The child's own flag is enough here, because the public caller has checked the
            // ancestors and each level down is checked in turn. An inactive child hides its whole
            // subtree.
            if (!includeInactive && !child._activeSelf) continue;
            var found = FindInChildren<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(this, includeInactive, list);
        return list;
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> list) where T : class
    {
        go.GetComponents(list);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            CollectInChildren(child, includeInactive, list);
        }
    }

    /// <summary>
    /// Starts with this object and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Creates a child object (active, at the parent's origin).</summary>
    public GameObject CreateChild(string name)
    {
        var go = Runtime.CreateObject(name, Scene);
        go.Transform.SetParent(Transform, false);
        return go;
    }

    /// <summary>
    /// Updates only the Scene reference down the tree; the scenes' root lists are not touched here.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.MoveToScene(scene);
    }

    /// <summary>
    /// Writes the flag without notifying Lifecycle, so no enable or disable steps run.
    /// </summary>
    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    public override string ToString() => $"GameObject({Transform.Path})";
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects: a destroyed object reads as gone.</summary>
    public static bool IsAlive(this GameObject? go) => go != null && !go.IsDestroyed;

    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;

    public static bool IsAlive(this Transform? t) => t != null && !t.GameObject.IsDestroyed;
}
