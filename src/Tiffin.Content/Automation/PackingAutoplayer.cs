using System.Numerics;
using Tiffin.Content.Levels;
using Tiffin.Engine;
using Tiffin.Game;
using static Tiffin.Content.Automation.SceneQuery;

namespace Tiffin.Content.Automation;

/// <summary>
/// Plays a level scene apart from its bonus: taps through the walk-in (or takes a bonus level's
/// offer), chooses, confirms and opens a box, opens each dish's mini-game through its COOK button,
/// drags each needed item into a compartment that takes it, presses Done when it is offered and
/// presses next on the end panel.
/// </summary>
public sealed class PackingAutoplayer : IPhaseAutoplayer
{
    /// <summary>An empty spot (the customer's side of the counter) for "tap anywhere" moments.</summary>
    public static readonly Vector2 NeutralPoint = new(540, 1450);

    // A drop the plan makes is taken; should the physics ever let one slip, the item is tried
    // again a few times before the player stops waiting for it.
    private const int MaxAttempts = 3;
    private const float DragSeconds = 0.45f;

    private readonly Runtime _runtime;
    private readonly Dictionary<GameObject, int> _attempts = new();
    private bool _playedBonus;
    private Scene? _scene;

    public PackingAutoplayer(Runtime runtime) { _runtime = runtime; }

    public bool Handles(Scene scene) => Find<LevelEnder>(scene) != null || Find<BoxChose>(scene) != null;

    public void Forget(Scene unloaded)
    {
        if (unloaded != _scene) return;
        _scene = null;
        _attempts.Clear();
    }

    public IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver)
    {
        if (scene != _scene)
        {
            _scene = scene;
            _attempts.Clear();
            _playedBonus = false;
        }
        return Decide(scene) is { } step ? [step] : null;
    }

    private T? Find<T>(Scene scene) where T : class => SceneQuery.Find<T>(_runtime, scene);

    private AutomationStep? Decide(Scene scene)
    {
        // Left paused under the menu (the settings button): play on.
        if (Find<PauseMenu>(scene) is { IsShown: true }) return AutomationStep.Tap("Button_Resume");

        // The end panel: go on to the next level.
        var ender = Find<LevelEnder>(scene);
        if (ender != null && ender._endPanel is { } panel && Shown(panel))
            return panel.GetComponent<EndPanelView>() is { IsCelebrating: true } ? null : TapButtonIn(panel);
        if (ender is { IsEnding: true }) return null;

        // A bonus level's offer: play it.
        var entry = Find<Entry>(scene);
        if (!_playedBonus && entry is { IsAllowedToTouch: false } && ButtonCalling<AdsClick>(_runtime, scene) is { } play && Shown(play))
        {
            _playedBonus = true;
            return TapObject(play);
        }

        // Walk-in over: the first tap brings the camera in.
        if (entry is { IsAllowedToTouch: true }) return AutomationStep.TapAt(NeutralPoint);

        var chose = Find<BoxChose>(scene);
        var click = Find<LunchBoxClick>(scene);
        if (chose == null) return null;
        if (chose.ChosenBox == null)
        {
            var button = ButtonCalling<BoxChose>(_runtime, scene);
            return button == null ? null : TapObject(button);
        }
        if (click is { _isAllowedToOpen: false } && chose._nextButton is { } next && Shown(next))
            return TapObject(next);
        if (click is { _isAllowedToOpen: true, IsOpen: false }) return AutomationStep.TapAt(NeutralPoint);
        if (click is not { IsOpen: true }) return null;

        // A dish the order needs is cooked first: its button takes the player to its mini-game.
        if (Find<SceneTransition>(scene) is { IsInMiniGame: true }) return null;
        if (ButtonCalling<SceneTransition>(_runtime, scene) is { } cook) return TapObject(cook);

        // Packing.
        var move = NextMove(scene, chose.ChosenBox);
        if (move != null) return move;

        var doneButton = Find<Done>(scene)?._button;
        if (doneButton != null && Shown(doneButton)) return TapObject(doneButton);
        return null;
    }

    /// <summary>
    /// The next drop of a packing planned from the box as it stands, by the packing rules the
    /// compartments themselves follow: every ingredient still short gets exactly the missing
    /// space, each item into a compartment that takes it and counts it as correct.
    /// </summary>
    private AutomationStep? NextMove(Scene scene, LunchBox box)
    {
        var counter = Find<IngredientCounter>(scene);
        var placer = Find<ItemPlacerView>(scene);
        if (counter == null || placer == null) return null;
        var items = new List<PlacableItem>();
        foreach (var p in _runtime.FindObjectsOfType<PlacableItem>())
        {
            if (p.GameObject.Scene != scene || p.IsPlaced || !p.GameObject.ActiveInHierarchy || p.Type == FoodType.Decorations) continue;
            if (_runtime.Tweens.IsTweening(p.GameObject)) continue; // still popping in
            if (_attempts.GetValueOrDefault(p.GameObject) >= MaxAttempts) continue;
            items.Add(p);
        }
        var needs = new List<(FoodType, int)>();
        foreach (var entry in placer._requiredIngredients)
        {
            if (needs.Any(n => n.Item1 == entry.Type) || counter.IsComplete(entry.Type)) continue;
            needs.Add((entry.Type, counter.RequiredItemSize - counter.Total(entry.Type)));
        }
        var sectors = box.Sectors.Where(s => s.GameObject.ActiveInHierarchy).ToList();
        var plan = LevelPlan.Plan(sectors.Select(s => s.State()).ToList(), (c, type) => sectors[c].AccesableTypes.Contains(type),
            items.Select(i => new PackingItem(i.Type, i.Size, i.Space)).ToList(), needs);
        if (plan == null || plan.Count == 0) return null;
        var (item, compartment) = (items[plan[0].Item], sectors[plan[0].Compartment]);
        _attempts[item.GameObject] = _attempts.GetValueOrDefault(item.GameObject) + 1;
        return AutomationStep.Drag(item.GameObject.Transform.Path, compartment.GameObject.Transform.Path, DragSeconds);
    }
}
