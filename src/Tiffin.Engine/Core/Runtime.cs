using System.Diagnostics;
using System.Numerics;

namespace Tiffin.Engine;

/// <summary>Options of a runtime.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 12345;
    /// <summary>Rethrow exceptions from steps instead of logging them (tests run strict).</summary>
    public bool Strict { get; init; }
    /// <summary>Where the key-value store lives; null keeps it in memory only.</summary>
    public string? DataDirectory { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public Log? Log { get; init; }
}

/// <summary>
/// One running game: its scenes, objects, physics world, input, clock and services. Every frame
/// runs in this order: input sample, scene operations requested last frame, pre-first-frame steps,
/// physics steps at a fixed 0.02 s (each followed by its trigger and contact reports and its
/// physics-step resumptions), pointer reports, per-frame steps, routines, tweens, animators and
/// effects, late steps, end-of-frame destruction and unloads. The host draws afterwards.
/// </summary>
public sealed class Runtime
{
    private long _sequence;
    private double _accumulator;
    private readonly List<(double At, object Target)> _delayedDestroys = new();
    private readonly List<object> _endOfFrameDestroys = new();
    private readonly List<ITickable> _tickables = new();

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = Options.Log ?? new Log();
        Lifecycle = new Lifecycle(this);
        Time = new Time();
        Screen = new Screen();
        Screen.SetSize(Options.ScreenWidth, Options.ScreenHeight);
        Random = new GameRandom(Options.Seed);
        Input = new InputState(this);
        Routines = new RoutineScheduler(this);
        Tweens = new Tweens(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Store = new KeyValueStore(Options.DataDirectory, Log);
        Analytics = new Analytics(Log);
        Application = new Application();
        Haptics = new Haptics(Log);
        Audio = new AudioSystem(this);
        UI = new UISystem(this);
        Pointer = new PointerRouter(this);
    }

    public RuntimeOptions Options { get; }
    public Log Log { get; }
    public Time Time { get; }
    public Screen Screen { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public Tweens Tweens { get; }
    public KeyValueStore Store { get; }
    public Analytics Analytics { get; }
    public Application Application { get; }

    /// <summary>
    /// A paused game stands still: no physics, per-frame steps, routines, tweens or animations run.
    /// The pointer is still read and buttons still click (a pause menu works), scene loads still
    /// happen, and the back key is still reported.
    /// </summary>
    public bool Paused { get; set; }
    public Haptics Haptics { get; }
    public AudioSystem Audio { get; }
    public UISystem UI { get; }
    internal PointerRouter Pointer { get; }
    internal readonly List<Camera> CamerasInternal = new();
    internal readonly List<Camera> CamerasDrawOrder = new();
    internal RoutineScheduler Routines { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Milliseconds spent in the last frame's physics steps and in the rest of the update.</summary>
    public double LastPhysicsMs { get; private set; }
    public double LastUpdateMs { get; private set; }

    /// <summary>Raised after every frame's update, before the host draws.</summary>
    public event Action? FrameEnded;

    internal long NextSequence() => ++_sequence;

    /// <summary>Every live component in build order (for hosts that draw or inspect the scenes).</summary>
    public IReadOnlyList<Component> AllComponents => Lifecycle.All;

    /// <summary>Things that advance once per frame after the tweens (animators, particles, trails, audio).</summary>
    internal void RegisterTickable(ITickable t) => _tickables.Add(t);
    internal void UnregisterTickable(ITickable t) => _tickables.Remove(t);

    // ----- the frame ------------------------------------------------------------------------------

    /// <summary>Advances the game by one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(float deltaTime)
    {
        long t0 = Stopwatch.GetTimestamp();
        deltaTime = Math.Clamp(deltaTime, 0f, 0.1f);
        Time.FrameCount++;
        Time.DeltaTime = deltaTime;
        Time.ElapsedPrecise += deltaTime;
        Time.Elapsed = (float)Time.ElapsedPrecise;

        Input.Sample();
        Scenes.ApplyPending();
        if (Input.BackPressed)
        {
            if (Input.HasBackListener) Input.RaiseBack();
            else Paused = !Paused;
        }
        Lifecycle.RunStarts();

        if (Paused)
        {
            UI.ProcessPointer();
            EndOfFrame();
            LastPhysicsMs = 0;
            LastUpdateMs = Stopwatch.GetElapsedTime(t0, Stopwatch.GetTimestamp()).TotalMilliseconds;
            FrameEnded?.Invoke();
            return;
        }

        long p0 = Stopwatch.GetTimestamp();
        _accumulator += deltaTime;
        float step = Time.FixedDeltaTime;
        while (_accumulator >= step - 1e-6)
        {
            _accumulator -= step;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            Lifecycle.Dispatch(StepMask.FixedUpdate, static c => c.FixedUpdate());
            Physics.Step(step);
            Routines.ResumePhysicsStep();
            Time.InFixedStep = false;
            Time.DeltaTime = deltaTime;
        }
        if (_accumulator < 0) _accumulator = 0;
        long p1 = Stopwatch.GetTimestamp();

        Pointer.Process();
        UI.ProcessPointer();
        Lifecycle.Dispatch(StepMask.Update, static c => c.Update());
        Routines.ResumeFrame();
        Tweens.Advance(deltaTime);
        for (int i = 0; i < _tickables.Count; i++) _tickables[i].Tick(deltaTime);
        Lifecycle.Dispatch(StepMask.LateUpdate, static c => c.LateUpdate());

        EndOfFrame();
        long t1 = Stopwatch.GetTimestamp();
        LastPhysicsMs = Stopwatch.GetElapsedTime(p0, p1).TotalMilliseconds;
        LastUpdateMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds - LastPhysicsMs;
        FrameEnded?.Invoke();
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed 1/60 s.</summary>
    public void Run(int frames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(deltaTime);
    }

    /// <summary>Runs fixed frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick(deltaTime);
        }
        return condition();
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.ElapsedPrecise;
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                if (_delayedDestroys[i].At > now + 1e-9) continue;
                _endOfFrameDestroys.Add(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i--);
            }
        }
        for (int i = 0; i < _endOfFrameDestroys.Count; i++)
        {
            switch (_endOfFrameDestroys[i])
            {
                case GameObject go: DestroyImmediate(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _endOfFrameDestroys.Clear();
        Scenes.ApplyUnloads();
        Lifecycle.Compact();
    }

    // ----- exceptions -----------------------------------------------------------------------------

    /// <summary>Calls a step; a throw is reported with the object's path and the game goes on
    /// (strict runtimes rethrow).</summary>
    internal void Guard(Component c, Action<Component> step)
    {
        if (Options.Strict) { step(c); return; }
        try { step(c); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal void ReportException(Component? c, Exception e)
    {
        if (Options.Strict) throw new InvalidOperationException($"{c?.GetType().Name} on '{c?.GameObject.Transform.Path}' threw: {e.Message}", e);
        Log.Error($"{c?.GetType().Name} on '{(c == null ? "?" : c.GameObject.Transform.Path)}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>Runs a callback (tween completion, event, routine) under the same guard.</summary>
    internal void GuardCall(Component? owner, Action action)
    {
        if (Options.Strict) { action(); return; }
        try { action(); }
        catch (Exception e) { ReportException(owner, e); }
    }

    // ----- objects --------------------------------------------------------------------------------

    /// <summary>Creates an empty active object at the root of <paramref name="scene"/> (the active scene when null).</summary>
    public GameObject CreateObject(string name, Scene? scene = null)
    {
        scene ??= Scenes.TargetScene;
        var go = new GameObject(this, name, scene);
        scene?.AddRoot(go);
        return go;
    }

    public void Destroy(GameObject go, float delay = 0f)
    {
        if (go.IsDestroyed || go.IsDestroyPending) return;
        if (delay > 0f) { _delayedDestroys.Add((Time.ElapsedPrecise + delay, go)); return; }
        go.IsDestroyPending = true;
        _endOfFrameDestroys.Add(go);
    }

    public void Destroy(Component c, float delay = 0f)
    {
        if (c.IsDestroyed || c.IsDestroyPending) return;
        if (delay > 0f) { _delayedDestroys.Add((Time.ElapsedPrecise + delay, c)); return; }
        c.IsDestroyPending = true;
        _endOfFrameDestroys.Add(c);
    }

    /// <summary>Destroys an object and its descendants now: disable steps, then destruction steps.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        var parent = go.Transform.Parent;
        if (go.ActiveInHierarchy) DisableTree(go);
        DestroyTree(go);
        if (parent != null) parent.RemoveChildInternal(go.Transform);
        else go.Scene?.RemoveRoot(go);
    }

    private void DisableTree(GameObject go)
    {
        foreach (var c in go.ComponentList)
        {
            if (c.IsDestroyed || !c.EnabledCalled) continue;
            c.EnabledCalled = false;
            c.EngineDisable();
            Guard(c, static x => x.OnDisable());
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) DisableTree(child);
        }
    }

    private void DestroyTree(GameObject go)
    {
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).GameObject);
        go.IsDestroyed = true;
        foreach (var c in go.ComponentList) FinishComponent(c);
        Routines.StopAllOf(go);
        Tweens.KillAllOf(go);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken) Guard(c, static x => x.OnDestroy());
        c.EngineDestroy();
        Routines.StopAll(c);
        Lifecycle.Destroyed(c);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.EngineDisable();
            Guard(c, static x => x.OnDisable());
        }
        FinishComponent(c);
        c.GameObject.ComponentList.Remove(c);
    }

    public void DestroyImmediate(Component c) => DestroyComponentNow(c);

    // ----- clones ---------------------------------------------------------------------------------

    /// <summary>Copies an object's current state: its children, components and field values.
    /// References inside the copied tree point at the copies.</summary>
    public GameObject Instantiate(GameObject original) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation, null);

    public GameObject Instantiate(GameObject original, Transform? parent, bool worldPoseStays = false)
    {
        var copy = Cloner.Clone(this, original, parent?.GameObject.Scene ?? Scenes.TargetScene, out var finish);
        if (parent != null)
        {
            if (worldPoseStays) copy.Transform.SetParent(parent, true);
            else
            {
                copy.Transform.SetParent(parent, false);
                var ot = original.Transform;
                copy.Transform.SetLocalPoseRaw(ot.LocalPosition, ot.LocalRotation, ot.LocalScale);
            }
        }
        finish();
        return copy;
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = Cloner.Clone(this, original, parent?.GameObject.Scene ?? Scenes.TargetScene, out var finish);
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        finish();
        return copy;
    }

    public T Instantiate<T>(T original) where T : Component => Match(Instantiate(original.GameObject), original);
    public T Instantiate<T>(T original, Transform? parent) where T : Component => Match(Instantiate(original.GameObject, parent), original);
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        Match(Instantiate(original.GameObject, position, rotation, parent), original);

    private static T Match<T>(GameObject copy, T original) where T : Component
    {
        int index = original.GameObject.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    // ----- queries --------------------------------------------------------------------------------

    /// <summary>Components of a kind across all loaded scenes in build order; inactive ones too on request.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Lifecycle.Enumerate(includeInactive, list);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var list = FindObjectsOfType<T>(includeInactive);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>The first root object of that name in any loaded scene, or a '/'-separated path.</summary>
    public GameObject? Find(string pathOrName)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            var found = scene.Find(pathOrName);
            if (found != null) return found;
        }
        return null;
    }

    internal void NotifyHierarchyChanged(GameObject go, bool wasActive)
    {
        bool now = go.ActiveInHierarchy;
        if (wasActive != now) Lifecycle.ActivationChanged(go, now);
        Physics.HierarchyChanged(go);
    }
}

/// <summary>Something that advances once per frame after the tweens.</summary>
internal interface ITickable
{
    void Tick(float deltaTime);
}
