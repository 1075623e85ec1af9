using System.Text.Json.Nodes;
using Tiffin.Content.Minigames;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Automation;

/// <summary>
/// Watches the game for a run's report: which scenes are levels (those that store progress when
/// they begin), how each level ended, what the compartments and the checklist hold, and a trail
/// of the game's events.
/// </summary>
public sealed class LevelObserver : ISessionObserver
{
    private readonly Runtime _runtime;
    private readonly EventTrail _events;
    private readonly List<string> _cooked = new();

    /// <param name="trailLimit">How many of the latest events the trail keeps; null keeps them all
    /// (a report lists the whole trail). A run that writes no report keeps a few, so a session of
    /// hours does not pile them up.</param>
    public LevelObserver(Runtime runtime, int? trailLimit = null)
    {
        _runtime = runtime;
        _events = new EventTrail(trailLimit);
        runtime.Scenes.SceneLoaded += Watch;
        foreach (var s in runtime.Scenes.LoadedScenes) Watch(s);
        HandBacks = new HandBacks(runtime);
        HandBacks.Returned += DishReturned;
    }

    /// <summary>Every dish the mini-games hand back, heard once for the report and the run.</summary>
    public HandBacks HandBacks { get; }

    public IReadOnlyList<string> Events => _events;
    public int CurrentLevelNumber => ProgressLoader.CurrentLevel;
    /// <summary>True once a mini-game hands a dish back (cooked or not) with no level loaded to take it:
    /// the mini-game was started on its own and its run is over.</summary>
    public bool StandaloneDishReturned { get; set; }

    /// <summary>Records a dish handed back by a mini-game (its food type).</summary>
    public void Cooked(string foodType)
    {
        _cooked.Add(foodType);
        Add($"cooked {foodType}");
    }

    public IReadOnlyList<string> TakeCooked()
    {
        if (_cooked.Count == 0) return Array.Empty<string>();
        var list = _cooked.ToArray();
        _cooked.Clear();
        return list;
    }

    public bool IsLevelScene(Scene scene) => InScene<ProgressManager>(scene).Count > 0;

    // Looked up once when a scene is loaded: the session asks every frame.
    private readonly Dictionary<Scene, List<LevelEnder>> _enders = new();

    public bool? CurrentResult(Scene levelScene)
    {
        if (!_enders.TryGetValue(levelScene, out var enders)) return null;
        foreach (var e in enders)
            if (e.IsAlive() && e.Result is { } r) return r;
        return null;
    }

    public int? CurrentStars(Scene levelScene)
    {
        foreach (var s in InScene<LevelStars>(levelScene))
            if (s.Stars is { } stars) return stars;
        return null;
    }

    public JsonObject SceneState(Scene scene)
    {
        var state = new JsonObject();
        var sectors = new JsonArray();
        foreach (var s in InScene<LunchSector>(scene))
        {
            var items = new JsonArray();
            foreach (var go in s._foodList)
                if (go.IsAlive() && go.GetComponent<IDraggingFood>() is { } f) items.Add($"{f.Type}");
            sectors.Add(new JsonObject
            {
                ["name"] = s.GameObject.Transform.Path,
                ["active"] = s.GameObject.ActiveInHierarchy,
                ["amount"] = s.CurrentAmount(),
                ["max"] = s.MaxSize,
                ["items"] = items,
            });
        }
        state["compartments"] = sectors;
        var checklist = new JsonArray();
        foreach (var img in InScene<RequiredIngredientImage>(scene))
            checklist.Add(new JsonObject { ["type"] = img.Type.ToString(), ["ticked"] = img.IsReady });
        state["checklist"] = checklist;
        foreach (var c in InScene<IngredientCounter>(scene))
        {
            var totals = new JsonObject();
            foreach (var (type, total) in c._types) totals[type.ToString()] = total;
            state["ingredients"] = new JsonObject { ["complete"] = c._counter, ["required"] = c._ingredientAmount, ["totals"] = totals };
        }
        foreach (var d in InScene<Done>(scene))
            state["done"] = new JsonObject { ["filled"] = d._counter, ["needed"] = d._sectorCount, ["win"] = d.IsWin };
        var chose = InScene<BoxChose>(scene).FirstOrDefault();
        if (chose?.ChosenBox != null) state["box"] = chose.ChosenBox.GameObject.Transform.Path;
        foreach (var module in MinigameModules.All) module.Describe(scene, state);
        return state;
    }

    private List<T> InScene<T>(Scene scene) where T : Component
    {
        var list = new List<T>();
        foreach (var c in _runtime.FindObjectsOfType<T>(includeInactive: true))
            if (c.GameObject.Scene == scene) list.Add(c);
        return list;
    }

    private void Add(string e) => _events.Add($"{_runtime.Time.FrameCount}: {e}");

    private void DishReturned(string type, bool isCoocked)
    {
        if (isCoocked) Cooked(type);
        else Add($"left without cooking {type}");
        bool levelLoaded = false;
        foreach (var s in _runtime.Scenes.LoadedScenes)
            if (s.IsLoaded && IsLevelScene(s)) { levelLoaded = true; break; }
        if (!levelLoaded) StandaloneDishReturned = true;
    }

    private void Watch(Scene scene)
    {
        Add($"scene {scene.Name}");
        foreach (var stale in _enders.Keys.Where(k => !k.IsLoaded).ToList()) _enders.Remove(stale);
        _enders[scene] = InScene<LevelEnder>(scene);
        foreach (var s in InScene<LunchSector>(scene))
        {
            var name = s.GameObject.Name;
            s.OnCorrectItemAdded += f => Add($"{name}: correct {f.Type}");
            s.OnWrongItemAdded += () => Add($"{name}: wrong item");
            s.OnItemRemoved += f => Add($"{name}: removed {f.Type}");
        }
        foreach (var b in InScene<BoxChose>(scene)) b.OnBoxChosen += () => Add("box chosen");
        foreach (var e in InScene<Entry>(scene)) e.OnEntry += () => Add("entry");
        foreach (var d in InScene<Done>(scene)) d.OnDone.Add(() => Add("done pressed"), "report");
        foreach (var c in InScene<IngredientCounter>(scene)) c.OnAllIngredientsAdded.Add(() => Add("all ingredients"), "report");
        foreach (var l in InScene<LevelEnder>(scene)) l.OnLevelCompleted += () => Add("level completed");
        foreach (var t in InScene<AdditionalTrigger>(scene))
        {
            var name = t.GameObject.Name;
            t.OnCorrectItemAdded += f => Add($"{name}: correct {f}");
            t.OnWrongItemAdded += () => Add($"{name}: wrong item");
            t.OnItemRemoved += f => Add($"{name}: removed {f}");
        }
    }
}
