using Tiffin.Content.Minigames;
using Tiffin.Engine;

namespace Tiffin.Content.Automation;

/// <summary>
/// Plays the game through the pointer only, one phase at a time: each mini-game's own player, the
/// skewer bonus and packing are asked in turn whether they handle the active scene, and the first
/// that does decides the next steps.
/// </summary>
public sealed class LevelAutoplayer : IAutoplayer
{
    /// <summary>Frames to let the game answer a queued move before the next one is decided.</summary>
    private const int FramesBetweenMoves = 10;

    private readonly Runtime _runtime;
    private readonly List<IPhaseAutoplayer> _phases = new();
    private int _cooldown;

    public LevelAutoplayer(Runtime runtime)
    {
        _runtime = runtime;
        foreach (var module in MinigameModules.All) _phases.Add(module.CreateAutoplayer(runtime));
        _phases.Add(new SkewerAutoplayer(runtime));
        _phases.Add(new LevelMapAutoplayer(runtime));
        _phases.Add(new PackingAutoplayer(runtime));
        runtime.Scenes.SceneUnloaded += scene => { foreach (var phase in _phases) phase.Forget(scene); };
    }

    /// <summary>The player of one phase, by its kind.</summary>
    public T Phase<T>() where T : IPhaseAutoplayer => _phases.OfType<T>().First();

    /// <summary>What the player did lately, for debugging.</summary>
    public EventTrail Log { get; } = new(limit: 64);

    public void Think(AutomationDriver driver)
    {
        driver.DropPointResolver ??= go => TableAim.ScreenPointUnder(_runtime, driver, go);
        if (!driver.IsIdle) return;
        if (_cooldown > 0) { _cooldown--; return; }
        var scene = _runtime.Scenes.ActiveScene;
        if (scene == null) return;
        foreach (var phase in _phases)
        {
            if (!phase.Handles(scene)) continue;
            var steps = phase.Next(scene, driver);
            if (steps == null || steps.Count == 0) return;
            Log.Add($"{_runtime.Time.FrameCount}: {phase.GetType().Name}: {steps[0]}{(steps.Count > 1 ? $" (+{steps.Count - 1})" : "")}");
            driver.EnqueueRange(steps);
            _cooldown = FramesBetweenMoves;
            return;
        }
    }
}
