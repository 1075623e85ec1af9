using System.Text.Json;
using System.Text.Json.Nodes;
using Tiffin.Engine;

namespace Tiffin.Content.Automation;

/// <summary>What a run does besides playing: who plays, when it stops, where the report goes.</summary>
public sealed class SessionOptions
{
    public bool Autoplay { get; init; }
    /// <summary>Stop after this many finished levels (a level is finished when the next level scene has begun).</summary>
    public int? Levels { get; init; }
    public int? Frames { get; init; }
    public string? ReportPath { get; init; }
    public IReadOnlyList<AutomationStep>? Script { get; init; }
}

/// <summary>What the session learns from the game: which scenes are levels, how a level went,
/// the state worth reporting and the game's event trail.</summary>
public interface ISessionObserver
{
    bool IsLevelScene(Scene scene);
    /// <summary>The level number shown in a level scene that has just begun.</summary>
    int CurrentLevelNumber { get; }
    /// <summary>The result of the running level once it is known (null while undecided).</summary>
    bool? CurrentResult(Scene levelScene);
    /// <summary>The stars of the running level once it has ended (null while it is played).</summary>
    int? CurrentStars(Scene levelScene);
    /// <summary>Food types handed back by mini-games since the last call.</summary>
    IReadOnlyList<string> TakeCooked();
    /// <summary>Per-scene state for the report (compartment contents, checklist ticks, counters).</summary>
    JsonObject SceneState(Scene scene);
    /// <summary>The game's event trail since the start (its latest events where the trail is kept short).</summary>
    IReadOnlyList<string> Events { get; }
    /// <summary>True when a mini-game started on its own has handed its dish back.</summary>
    bool StandaloneDishReturned { get; }
}

/// <summary>Plays by itself: called once a frame before input, queues steps on the driver.</summary>
public interface IAutoplayer
{
    void Think(AutomationDriver driver);
}

public sealed record LevelRecord(string Scene, int Level, bool Win, double Seconds, List<string> Cooked, int? Stars = null);

/// <summary>
/// Drives one run: feeds scripted or automatic input before each frame, records finished
/// levels, decides when the run is over and writes the JSON report.
/// </summary>
public sealed class GameSession
{
    private readonly Runtime _runtime;
    private readonly SessionOptions _options;
    private readonly ISessionObserver _observer;
    private readonly List<LevelRecord> _levels = new();
    private Scene? _levelScene;
    private int _levelNumber;
    private double _levelStart;
    private bool? _levelResult;
    private int? _levelStars;
    private readonly List<string> _cooked = new();

    public GameSession(Runtime runtime, SessionOptions options, ISessionObserver observer, IAutoplayer? autoplayer = null)
    {
        _runtime = runtime;
        _options = options;
        _observer = observer;
        Autoplayer = options.Autoplay ? autoplayer : null;
        Driver = new AutomationDriver(runtime);
        if (options.Script != null) Driver.EnqueueRange(options.Script);
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        foreach (var s in runtime.Scenes.LoadedScenes) OnSceneLoaded(s);
    }

    public AutomationDriver Driver { get; }
    public IAutoplayer? Autoplayer { get; }
    public IReadOnlyList<LevelRecord> Levels => _levels;
    public bool IsDone { get; private set; }
    public string? DoneReason { get; private set; }

    /// <summary>Call before every frame.</summary>
    public void BeforeFrame()
    {
        if (IsDone) return;
        Autoplayer?.Think(Driver);
        Driver.BeforeFrame();
    }

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        if (_levelScene is { IsLoaded: true })
        {
            var r = _observer.CurrentResult(_levelScene);
            if (r != null) _levelResult = r;
            _levelStars = _observer.CurrentStars(_levelScene) ?? _levelStars;
        }
        _cooked.AddRange(_observer.TakeCooked());
        if (_options.Frames is { } f && _runtime.Time.FrameCount >= f) Finish($"{f} frames");
        if (_options.Levels is { } n && _levels.Count >= n) Finish($"{n} levels");
        if (_observer.StandaloneDishReturned) Finish("dish handed back");
        // A script with nobody else playing is the whole run: once its last step is done nothing
        // more will happen, so the run ends (unless --frames said how long to watch).
        if (_options.Script != null && Autoplayer == null && _options.Frames == null && Driver.IsIdle) Finish("script done");
        if (_runtime.Application.QuitRequested) Finish("quit");
    }

    /// <summary>Ends the run from outside (the process was asked to stop); the report says why.</summary>
    public void Stop(string reason) => Finish(reason);

    private void Finish(string reason)
    {
        if (IsDone) return;
        IsDone = true;
        DoneReason = reason;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!_observer.IsLevelScene(scene)) return;
        if (_levelScene != null && _levelScene.Handle != scene.Handle)
        {
            // The next level scene has begun: the previous level is finished and its progress stored.
            _levels.Add(new LevelRecord(_levelScene.Name, _levelNumber, _levelResult ?? false,
                Math.Round(_runtime.Time.ElapsedPrecise - _levelStart, 2), new List<string>(_cooked), _levelStars));
        }
        _levelScene = scene;
        _levelNumber = _observer.CurrentLevelNumber;
        _levelStart = _runtime.Time.ElapsedPrecise;
        _levelResult = null;
        _levelStars = null;
        _cooked.Clear();
    }

    public JsonObject BuildReport()
    {
        var levels = new JsonArray();
        foreach (var l in _levels)
        {
            var cooked = new JsonArray();
            foreach (var c in l.Cooked) cooked.Add(c);
            levels.Add(new JsonObject
            {
                ["scene"] = l.Scene, ["level"] = l.Level, ["win"] = l.Win, ["seconds"] = l.Seconds, ["cooked"] = cooked,
                ["stars"] = l.Stars,
            });
        }
        var scenes = new JsonObject();
        foreach (var s in _runtime.Scenes.LoadedScenes) scenes[s.Name] = _observer.SceneState(s);
        var events = new JsonArray();
        foreach (var e in _observer.Events) events.Add(e);
        var failures = new JsonArray();
        foreach (var f in Driver.Failures) failures.Add(f);
        return new JsonObject
        {
            ["levels"] = levels,
            ["progress"] = new JsonObject
            {
                ["level"] = _runtime.Store.GetInt("level", 1),
                ["scene"] = _runtime.Store.GetString("scene", "undefined"),
            },
            ["scenes"] = scenes,
            ["events"] = events,
            ["frames"] = _runtime.Time.FrameCount,
            ["stopped"] = DoneReason ?? "window closed",
            ["automation_failures"] = failures,
        };
    }

    /// <summary>Writes the report when a path was given (atomically: temporary file, then rename).</summary>
    public void WriteReport()
    {
        if (_options.ReportPath == null) return;
        var json = BuildReport().ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.WriteAllText(_options.ReportPath, json);
    }
}
