/*
 * Gives the engine tests a running game to drive. The constructor registers the build callback as
 * a scene and loads it at once, so objects exist and their creation steps have run when it
 * returns, while Start waits for the first frame. The pointer helpers convert reference pixels to
 * screen pixels, queue the event and run one frame. Probe counts its steps and can write them to a
 * list shared with other probes.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests;

/// <summary>A strict headless runtime with one scene, built by the given callback, loaded.</summary>
internal sealed class EngineKit
{
    public const string SceneName = "test";

    public EngineKit(Action<Scene>? build = null, RuntimeOptions? options = null)
    {
        // Given options replace the default as a whole, so a caller who still wants Strict must
        // set it.
        Runtime = new Runtime(options ?? new RuntimeOptions { Strict = true });
        Runtime.Scenes.Register(SceneName, s => build?.Invoke(s));
        Scene = Runtime.Scenes.LoadSceneNow(SceneName);
    }

    public Runtime Runtime { get; }
    public Scene Scene { get; }
    public InputSource Pointer => Runtime.Input.Source;

    public void Frame() => Runtime.Tick(1f / 60f);
    public void Frames(int n) => Runtime.Run(n);

    /// <summary>Screen pixels of a reference-pixel point.</summary>
    public Vector2 ScreenOf(Vector2 reference) => Runtime.Screen.FromReference(reference);

    public void PressAt(Vector2 reference) { Pointer.Press(ScreenOf(reference)); Frame(); }
    public void ReleaseAt(Vector2 reference) { Pointer.Release(ScreenOf(reference)); Frame(); }
    public void MoveTo(Vector2 reference) { Pointer.Move(ScreenOf(reference)); Frame(); }
}

/// <summary>Records the steps it receives, with a shared journal for ordering across objects.</summary>
internal class Probe : Behaviour
{
    public List<string>? Journal { get; set; }
    public int Awakes, Enables, Disables, Starts, Updates, Destroys;

    private void Note(string step) => Journal?.Add($"{Name}.{step}");

    protected internal override void Awake() { Awakes++; Note("Awake"); }
    protected internal override void OnEnable() { Enables++; Note("OnEnable"); }
    protected internal override void Start() { Starts++; Note("Start"); }
    /// <summary>
    /// Counted but kept out of the journal, so frames don't bury the order of the other steps.
    /// </summary>
    protected internal override void Update() { Updates++; }
    protected internal override void OnDisable() { Disables++; Note("OnDisable"); }
    protected internal override void OnDestroy() { Destroys++; Note("OnDestroy"); }
}
