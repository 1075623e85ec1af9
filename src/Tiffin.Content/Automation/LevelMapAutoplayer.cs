using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Automation;

/// <summary>On the level map, autoplay goes on where the player had got to: it taps the current level.</summary>
public sealed class LevelMapAutoplayer : IPhaseAutoplayer
{
    private readonly Runtime _runtime;

    public LevelMapAutoplayer(Runtime runtime) { _runtime = runtime; }

    public bool Handles(Scene scene) => SceneQuery.Find<LevelMap>(_runtime, scene) != null;

    public IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver)
    {
        var map = SceneQuery.Find<LevelMap>(_runtime, scene)!;
        foreach (var entry in map.Entries)
            if (entry.IsCurrent && SceneQuery.Shown(entry.GameObject)) return [SceneQuery.TapObject(entry.GameObject)];
        return null;
    }
}
