namespace Tiffin.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>Thrown for a scene name that nobody registered.</summary>
public sealed class UnknownSceneException(string name)
    : Exception($"unknown scene {SafeText.Quote(name)}")
{
    public string SceneName { get; } = name;
}

/// <summary>
/// Scenes registered by name and built by code. Loads requested during a frame are applied at the
/// start of the next frame; a single load requested during a scene's creation steps replaces that
/// scene before its pre-first-frame steps. Unloads happen at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    public const string KeepAliveSceneName = "DontDestroyOnLoad";

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(string Name, LoadSceneMode Mode)> _pendingLoads = new();
    private readonly List<Scene> _pendingUnloads = new();
    private Scene? _keepAlive;
    private Scene? _active;
    private Scene? _building;
    private int _handles;

    // A scene's objects live for the whole scene, long enough to reach the oldest generation, and
    // all die together when it is replaced; left to the collector's own pace that garbage piles up
    // level after level and resident memory creeps. A background collection half a second after a
    // scene is replaced gives it back, away from the already heavy frame of the load itself.
    private const int CollectDelayFrames = 30;
    private int _framesToCollect;

    internal SceneManager(Runtime runtime) { _runtime = runtime; }

    /// <summary>Registered names in registration order.</summary>
    public IReadOnlyList<string> RegisteredNames => _order;

    /// <summary>Loaded scenes in load order (the keep-alive scene is not among them).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public Scene? ActiveScene => _active;

    /// <summary>Raised after a scene has been built and its creation steps have run, once the loads
    /// of that frame have settled: a scene replaced during its own creation steps is never announced.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised when a scene has been unloaded.</summary>
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene? TargetScene => _building ?? _active ?? KeepAlive;

    internal Scene KeepAlive
    {
        get
        {
            if (_keepAlive == null)
            {
                _keepAlive = new Scene(_runtime, KeepAliveSceneName, ++_handles) { IsLoaded = true };
            }
            return _keepAlive;
        }
    }

    public Scene? GetScene(string name)
    {
        foreach (var s in _loaded) if (s.Name == name && !s.IsUnloadPending) return s;
        return null;
    }

    /// <summary>Requests a load; it is applied at the start of the next frame. An unknown name throws
    /// <see cref="UnknownSceneException"/> at once.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(name)) throw new UnknownSceneException(name);
        _pendingLoads.Add((name, mode));
    }

    /// <summary>Builds a scene now (hosts use this for the first scene).</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(name)) throw new UnknownSceneException(name);
        _pendingLoads.Add((name, mode));
        return ApplyPending() ?? throw new InvalidOperationException($"scene \"{name}\" was not loaded");
    }

    /// <summary>Unloads a scene at the end of the frame; its objects live until then.</summary>
    public void UnloadSceneAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsUnloadPending || scene == _keepAlive) return;
        scene.IsUnloadPending = true;
        _pendingUnloads.Add(scene);
    }

    public void UnloadSceneAsync(string name)
    {
        var s = GetScene(name);
        if (s != null) UnloadSceneAsync(s);
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) return false;
        _active = scene;
        return true;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == KeepAlive) return;
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(KeepAlive);
        KeepAlive.AddRoot(root);
    }

    /// <summary>Applies requested loads, including loads requested by the creation steps of the
    /// scenes built here. Returns the last scene built.</summary>
    internal Scene? ApplyPending()
    {
        Scene? last = null;
        int guard = 0;
        List<Scene>? built = null;
        bool replaced = false;
        while (_pendingLoads.Count > 0)
        {
            if (++guard > 64) throw new InvalidOperationException("scene loads keep requesting further loads");
            var (name, mode) = _pendingLoads[0];
            _pendingLoads.RemoveAt(0);
            if (mode == LoadSceneMode.Single)
            {
                // Later requests of this frame still stand; a single load replaces every loaded scene.
                foreach (var s in _loaded.ToArray()) UnloadNow(s);
                replaced = true;
            }
            last = Build(name);
            (built ??= new List<Scene>()).Add(last);
        }
        if (built != null)
            foreach (var scene in built)
                if (scene.IsLoaded) SceneLoaded?.Invoke(scene);
        if (replaced) _framesToCollect = CollectDelayFrames;
        else if (_framesToCollect > 0 && --_framesToCollect == 0) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        return last;
    }

    private Scene Build(string name)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var scene = new Scene(_runtime, name, ++_handles) { IsLoaded = true, IsBuilding = true };
        _loaded.Add(scene);
        var previousBuilding = _building;
        _building = scene;
        try
        {
            _builders[name](scene);
        }
        finally
        {
            _building = previousBuilding;
            scene.IsBuilding = false;
        }
        if (_active == null || !_active.IsLoaded || _loaded.Count == 1) _active = scene;
        _runtime.Lifecycle.AwakeBuiltScene(scene);
        scene.LoadMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return scene;
    }

    internal void ApplyUnloads()
    {
        if (_pendingUnloads.Count == 0) return;
        var list = _pendingUnloads.ToArray();
        _pendingUnloads.Clear();
        foreach (var s in list) UnloadNow(s);
    }

    private void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.RootObjects.ToArray()) _runtime.DestroyImmediate(root);
        scene.IsLoaded = false;
        scene.IsUnloadPending = false;
        _loaded.Remove(scene);
        _pendingUnloads.Remove(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : null;
        // The hosts' last draw order may name the scene's cameras: it must not keep the scene alive.
        _runtime.CamerasDrawOrder.Clear();
        SceneUnloaded?.Invoke(scene);
    }
}
