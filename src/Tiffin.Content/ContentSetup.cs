using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Showcase;
using Tiffin.Engine;

namespace Tiffin.Content;

/// <summary>What the command line asks of a run, as content reads it.</summary>
public sealed class ContentSettings
{
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? ScriptPath { get; init; }
    public string? ReportPath { get; init; }
    public bool ResetProgress { get; init; }
    public bool Verbose { get; init; }
}

/// <summary>A prepared run: the scene to start in and the session that drives and reports it.</summary>
public sealed class ContentRun
{
    public required string StartScene { get; init; }
    public GameSession? Session { get; init; }

    /// <summary>Call before every frame.</summary>
    public void BeforeFrame() => Session?.BeforeFrame();
    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        Session?.AfterFrame();
        IconsAhead?.Step();
        if (WarmLevels && !_warming)
        {
            // Once the first frame is out, model every level's customer, boxes and food on a worker,
            // so later scene loads find their meshes made.
            _warming = true;
            Prefabs.ModelDetail.Start();
            bool plans = WarmPlans;
            Task.Run(() =>
            {
                Prefabs.LevelWarmUp.Meshes(LevelTable.Shipped);
                if (plans) Prefabs.LevelWarmUp.Plans(LevelTable.Shipped);
            });
        }
    }

    /// <summary>Asks, a frame at a time, for every level's order-card pictures to be drawn ahead (window runs).</summary>
    public LevelIconsAhead? IconsAhead { get; init; }
    /// <summary>Whether the first frame starts making every level's meshes on a worker (window runs).</summary>
    public bool WarmLevels { get; init; }
    /// <summary>Whether that worker also plans every level's packing once (window autoplay runs).</summary>
    public bool WarmPlans { get; init; }
    private bool _warming;
    /// <summary>The run has reached its end (levels played, dish handed back, frames done).</summary>
    public bool IsDone => Session?.IsDone ?? false;
    /// <summary>Ends the run from outside (the process was asked to stop).</summary>
    public void Stop(string reason) => Session?.Stop(reason);
    /// <summary>Call once when the run ends.</summary>
    public void Finish() => Session?.WriteReport();
}

/// <summary>The one place the program asks for the game: scenes registered, the start scene chosen.</summary>
public static class GameContent
{
    /// <summary>Starts making, on workers, what every run needs first: the synthesised sounds, a
    /// first reading of the level table (which readies the JSON reader) and a first record of
    /// stars in a store of its own (the first level won would otherwise wait for the JSON tree
    /// code). The program calls this before it reads its command line, so <see cref="Setup"/>, the
    /// first scene and the first win find them ready.</summary>
    public static void Prepare()
    {
        Task.Run(() => Audio.SoundLibrary.Shared);
        Task.Run(LevelTable.LoadShipped);
        Task.Run(() => Tiffin.Game.BestStars.Record(new KeyValueStore(null, new Log { KeepRecent = 0, MinimumLevel = LogLevel.Error }), "warm-up", 2));
    }

    /// <summary>How many of the latest events a run without a report keeps (for a look in a debugger).</summary>
    public const int UnreportedTrail = 64;

    /// <summary>Registers every scene and prepares the run. Throws <see cref="UnknownSceneException"/>
    /// for an unknown <see cref="ContentSettings.Scene"/> and <see cref="AutomationScriptException"/>
    /// for an unreadable script.</summary>
    public static ContentRun Setup(Runtime runtime, ContentSettings settings)
    {
        TiffinContent.Register(runtime);
        ShowcaseScene.Register(runtime.Scenes);
        string start = settings.Scene
            ?? (runtime.Scenes.IsRegistered(TiffinContent.StartScene) ? TiffinContent.StartScene : ShowcaseScene.Name);
        if (!runtime.Scenes.IsRegistered(start)) throw new UnknownSceneException(start);
        var script = settings.ScriptPath != null ? AutomationScript.Load(settings.ScriptPath) : null;
        if (settings.ResetProgress) runtime.Store.DeleteAll();
        // Starting straight in a level reads the stored level number first, as the start scene would.
        if (settings.Scene != null) Tiffin.Game.ProgressLoader.RestoreCurrentLevel(runtime.Store);
        var session = new GameSession(runtime, new SessionOptions
        {
            Autoplay = settings.Autoplay,
            Levels = settings.Levels,
            Frames = settings.Frames,
            ReportPath = settings.ReportPath,
            Script = script,
        }, new LevelObserver(runtime, trailLimit: settings.ReportPath == null ? UnreportedTrail : null), new LevelAutoplayer(runtime));
        session.Driver.DropPointResolver = go => TableAim.ScreenPointUnder(runtime, session.Driver, go);
        return new ContentRun { StartScene = start, Session = session, WarmLevels = !settings.Headless, WarmPlans = !settings.Headless && settings.Autoplay,
            IconsAhead = settings.Headless ? null : new LevelIconsAhead(runtime, LevelTable.Shipped),
        };
    }
}
