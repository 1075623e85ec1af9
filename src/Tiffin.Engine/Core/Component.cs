using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// Something attached to a scene object. The engine calls its steps: creation (<see cref="Awake"/>),
/// enable and disable, pre-first-frame (<see cref="Start"/>), per-frame (<see cref="Update"/>,
/// <see cref="LateUpdate"/>), physics-step (<see cref="FixedUpdate"/>), destruction, trigger and
/// contact reports and pointer presses on the object's collider. A step is called only when the
/// component declares it. A derived type that declares its own step replaces the base one; call
/// base explicitly to chain.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }
    internal bool IsAttached => _gameObject != null;

    internal long Sequence { get; private set; }
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool IsDestroyPending;
    internal StepMask Steps;

    /// <summary>Enabled components take their per-frame and physics-step steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null && !IsDestroyed) Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go, long sequence)
    {
        _gameObject = go;
        Sequence = sequence;
        Steps = StepMaskCache.For(GetType());
    }

    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    // ----- steps -----------------------------------------------------------------------------
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>The pointer went down over this object's collider.</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>The pointer that went down over this object's collider was released (anywhere).</summary>
    protected internal virtual void OnPointerUp() { }

    // Engine components hook their own bookkeeping here; they run before the steps above.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    /// <summary>Copies engine-owned state from <paramref name="source"/> when an object is cloned.</summary>
    internal virtual void EngineCopyFrom(Component source, CloneMap map) { }

    // ----- neighbours --------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ----- services ----------------------------------------------------------------------------
    public Time Time => Runtime.Time;
    public InputState Input => Runtime.Input;
    public Screen Screen => Runtime.Screen;
    public PhysicsWorld Physics => Runtime.Physics;
    public SceneManager Scenes => Runtime.Scenes;
    public GameRandom Random => Runtime.Random;
    public Tweens Tweens => Runtime.Tweens;
    public Log Log => Runtime.Log;
    public KeyValueStore Store => Runtime.Store;

    // ----- routines ----------------------------------------------------------------------------
    /// <summary>Starts a timed routine; its first segment runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Runtime.Routines.Start(this, routine);
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.Routines.Stop(routine); }
    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);
    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (a routine of this component).</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(InvokeAfter(action, seconds));

    private static IEnumerator<object?> InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    // ----- objects -----------------------------------------------------------------------------
    public void Destroy(GameObject? go, float delay = 0f) { if (go != null) Runtime.Destroy(go, delay); }
    public void Destroy(Component? c, float delay = 0f) { if (c != null) Runtime.Destroy(c, delay); }
    public void DestroyImmediate(GameObject? go) { if (go != null) Runtime.DestroyImmediate(go); }
    public GameObject Instantiate(GameObject original) => Runtime.Instantiate(original);
    public GameObject Instantiate(GameObject original, Transform? parent, bool worldPoseStays = false) => Runtime.Instantiate(original, parent, worldPoseStays);
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) => Runtime.Instantiate(original, position, rotation, parent);
    public T Instantiate<T>(T original) where T : Component => Runtime.Instantiate(original);
    public T Instantiate<T>(T original, Transform? parent) where T : Component => Runtime.Instantiate(original, parent);
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component => Runtime.Instantiate(original, position, rotation, parent);
    public void DontDestroyOnLoad(GameObject go) => Runtime.Scenes.DontDestroyOnLoad(go);
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectsOfType<T>(includeInactive);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectOfType<T>(includeInactive);

    public override string ToString() => _gameObject == null ? GetType().Name : $"{GetType().Name}({Transform.Path})";
}

/// <summary>The base of the game's own components.</summary>
public abstract class Behaviour : Component
{
}
