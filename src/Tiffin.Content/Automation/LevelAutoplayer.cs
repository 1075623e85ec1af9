using System.Numerics;
using Tiffin.Content.Minigames.Rice;
using Tiffin.Content.Minigames.Sorting;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Automation;

/// <summary>
/// Plays packing levels through the pointer only: it reads the level's state from its components,
/// then taps and drags like a player — open with a tap, choose and confirm a box, open it, drag
/// each needed item into a compartment that takes it (cooking a dish in its mini-game first), press
/// Done when it is offered, take the skewer bonus when offered, and press next.
/// </summary>
public sealed class LevelAutoplayer : IAutoplayer
{
    /// <summary>An empty spot (the customer's side of the counter) for "tap anywhere" moments.</summary>
    public static readonly Vector2 NeutralPoint = new(540, 1450);

    private readonly Runtime _runtime;
    private int _cooldown;
    private readonly Dictionary<GameObject, int> _attempts = new();
    private const int MaxAttempts = 4;
    // Drops a compartment refused: never the same item into the same compartment twice.
    private readonly HashSet<(GameObject Item, LunchSector Sector)> _refusedDrops = new();
    private (PlacableItem Item, LunchSector Sector)? _lastDrop;
    private bool _playedBonus;
    private Scene? _scene;
    private int _skewersPlaced;

    public LevelAutoplayer(Runtime runtime)
    {
        _runtime = runtime;
        Sandwich = new SandwichAutoplayer(runtime);
        Rice = new RiceAutoplayer(runtime);
        Sorting = new SortingAutoplayer(runtime);
    }

    /// <summary>Plays the sorting table when it is the active scene.</summary>
    public SortingAutoplayer Sorting { get; }

    /// <summary>Plays the rice table when it is the active scene.</summary>
    public RiceAutoplayer Rice { get; }

    /// <summary>Plays the sandwich board when it is the active scene.</summary>
    public SandwichAutoplayer Sandwich { get; }

    /// <summary>What the player did, for reports and debugging.</summary>
    public List<string> Log { get; } = new();

    public void Think(AutomationDriver driver)
    {
        driver.DropPointResolver ??= go => TableAim.ScreenPointUnder(_runtime, driver, go);
        if (!driver.IsIdle) return;
        if (_cooldown > 0) { _cooldown--; return; }
        var scene = _runtime.Scenes.ActiveScene;
        if (scene == null) return;
        if (scene != _scene)
        {
            _scene = scene;
            _attempts.Clear();
            _refusedDrops.Clear();
            _lastDrop = null;
            _playedBonus = false;
            _skewersPlaced = 0;
        }
        if (_lastDrop is { } last)
        {
            if (last.Item.IsAlive() && !last.Item.IsPlaced) _refusedDrops.Add((last.Item.GameObject, last.Sector));
            _lastDrop = null;
        }
        if (SandwichAutoplayer.Handles(scene))
        {
            var steps = Sandwich.Decide(scene, driver);
            if (steps == null || steps.Count == 0) return;
            Log.Add($"{_runtime.Time.FrameCount}: sandwich: {steps[0]}{(steps.Count > 1 ? $" (+{steps.Count - 1})" : "")}");
            driver.EnqueueRange(steps);
            _cooldown = 10;
            return;
        }
        if (RiceAutoplayer.Handles(scene))
        {
            var steps = Rice.Decide(scene, driver);
            if (steps == null || steps.Count == 0) return;
            Log.Add($"{_runtime.Time.FrameCount}: rice: {steps[0]} (+{steps.Count - 1})");
            driver.EnqueueRange(steps);
            _cooldown = 10;
            return;
        }
        if (SortingAutoplayer.Handles(scene))
        {
            var steps = Sorting.Decide(scene, driver);
            if (steps == null || steps.Count == 0) return;
            Log.Add($"{_runtime.Time.FrameCount}: sorting: {steps[0]}");
            driver.EnqueueRange(steps);
            _cooldown = 10;
            return;
        }
        var step = Decide(scene, driver);
        if (step == null) return;
        Log.Add($"{_runtime.Time.FrameCount}: {step}");
        driver.Enqueue(step);
        _cooldown = 10;
    }

    private T? Find<T>(Scene scene) where T : class
    {
        foreach (var c in _runtime.FindObjectsOfType<T>(includeInactive: true))
            if (c is Component comp && comp.GameObject.Scene == scene) return c;
        return null;
    }

    private AutomationStep? Decide(Scene scene, AutomationDriver driver)
    {
        // The end panel: go on to the next level.
        var ender = Find<LevelEnder>(scene);
        if (ender != null && ender._endPanel is { } panel && Shown(panel))
            return TapButtonIn(panel);
        if (ender is { IsEnding: true }) return null;

        // The skewer bonus.
        var skewers = Find<Skewers>(scene);
        if (skewers != null)
        {
            var offer = skewers._skewersPanel;
            if (offer != null && Shown(offer.GameObject))
                return TapButtonIn(offer.GameObject);
            if (skewers._skewers is { } sticks && sticks.ActiveInHierarchy && skewers._skewersMover is { Enabled: true })
            {
                var stick = NextSkewer(sticks);
                var food = FoodForSkewer(scene);
                if (stick != null && food != null && _skewersPlaced < 12)
                {
                    _skewersPlaced++;
                    return AutomationStep.DragPoints(ToReference(driver.ScreenPointOf(stick)), ToReference(driver.ScreenPointOf(food)), 0.4f);
                }
                if (skewers._skewerPlacer?.DoneButton is { ActiveInHierarchy: true } done) return TapObject(done);
            }
        }

        // A bonus level's offer: play it.
        var entry = Find<Entry>(scene);
        if (!_playedBonus && entry is { IsAllowedToTouch: false } && ButtonCalling<AdsClick>(scene) is { } play && Shown(play))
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
            var button = BoxButton(scene);
            return button == null ? null : TapObject(button);
        }
        if (click is { _isAllowedToOpen: false } && chose._nextButton is { } next && Shown(next))
            return TapObject(next);
        if (click is { _isAllowedToOpen: true, IsOpen: false }) return AutomationStep.TapAt(NeutralPoint);
        if (click is not { IsOpen: true }) return null;

        // A dish the order needs is cooked first: its button takes the player to its mini-game.
        if (Find<SceneTransition>(scene) is { IsInMiniGame: true }) return null;
        if (ButtonCalling<SceneTransition>(scene) is { } cook) return TapObject(cook);

        // Packing.
        var move = NextMove(scene, chose.ChosenBox);
        if (move != null) return move;

        var doneButton = Find<Done>(scene)?._button;
        if (doneButton != null && Shown(doneButton)) return TapObject(doneButton);
        return null;
    }

    /// <summary>Active and fully popped in (a pop-in grows the object and its parents from zero).</summary>
    private static bool Shown(GameObject go) => go.ActiveInHierarchy && go.Transform.LossyScale.X > 0.95f;

    private AutomationStep? NextMove(Scene scene, LunchBox box)
    {
        var counter = Find<IngredientCounter>(scene);
        var placer = Find<ItemPlacerView>(scene);
        int required = counter?._requiredItemSize ?? 1;
        var items = new List<PlacableItem>();
        foreach (var p in _runtime.FindObjectsOfType<PlacableItem>())
        {
            if (p.GameObject.Scene != scene || p.IsPlaced || !p.GameObject.ActiveInHierarchy || p.Type == FoodType.Decorations) continue;
            if (_attempts.TryGetValue(p.GameObject, out int tries) && tries >= MaxAttempts) continue;
            if (_runtime.Tweens.IsTweening(p.GameObject)) continue; // on its way back to the table
            items.Add(p);
        }
        var wanted = new List<FoodType>();
        if (placer != null) foreach (var img in placer._requiredIngredients) if (!wanted.Contains(img.Type)) wanted.Add(img.Type);

        foreach (var type in wanted)
        {
            int have = 0;
            if (counter != null) counter._types.TryGetValue(type, out have);
            int missing = required - have;
            if (missing <= 0) continue;
            var candidates = items.Where(i => i.Type == type && i.Space <= missing).OrderByDescending(i => i.Space).ToList();
            var plan = ExactSubset(candidates, missing);
            if (plan == null) continue;
            foreach (var item in plan)
            {
                var sector = SectorFor(box, item);
                if (sector == null) continue;
                _lastDrop = (item, sector);
                _attempts[item.GameObject] = _attempts.GetValueOrDefault(item.GameObject) + 1;
                return AutomationStep.Drag(PathOf(item.GameObject), PathOf(sector.GameObject), 0.45f);
            }
        }
        return null;
    }

    private static List<PlacableItem>? ExactSubset(List<PlacableItem> items, int total)
    {
        var chosen = new List<PlacableItem>();
        bool Walk(int from, int left)
        {
            if (left == 0) return true;
            for (int i = from; i < items.Count; i++)
            {
                if (items[i].Space > left) continue;
                chosen.Add(items[i]);
                if (Walk(i + 1, left - items[i].Space)) return true;
                chosen.RemoveAt(chosen.Count - 1);
            }
            return false;
        }
        return Walk(0, total) ? chosen : null;
    }

    /// <summary>A compartment of the box that would take the item now, by the compartments' own rules.</summary>
    private LunchSector? SectorFor(LunchBox box, PlacableItem item)
    {
        LunchSector? best = null;
        foreach (var s in box.Sectors)
        {
            if (!s.GameObject.ActiveInHierarchy || !s.AccesableTypes.Contains(item.Type)) continue;
            if (_refusedDrops.Contains((item.GameObject, s))) continue;
            bool special = s._useSpecial && s.Placer != null && s.Placer.IsSpecial(item.Type);
            if (special)
            {
                if (s._foodList.Count > 0 && !OnlySpecial(s)) continue;
                if (SpecialItemsPlacer.Drinks.Contains(item.Type) && s.Placer!.CurrentAmount > 0) continue; // a drink stands alone
                if (s.Placer!.CurrentAmount + item.Space > s.Placer.MaxCapacity) continue;
            }
            else
            {
                if (s._useSpecial && s._foodList.Count > 0 && OnlySpecial(s)) continue;
                if (s.SectorSize == FoodSize.Small && item.Size == FoodSize.Huge) continue;
                if (s.CurrentAmount() + item.Space > s.MaxSize) continue;
            }
            // Drinks and snacks go to their own row when there is one; otherwise prefer an empty
            // compartment (Done counts compartments that hold food).
            if (best == null || Rank(s, special) > Rank(best, BestSpecial(best, item))) best = s;
        }
        return best;
    }

    private static int Rank(LunchSector s, bool special) => (special ? 2 : 0) + (s._foodList.Count == 0 ? 1 : 0);

    private static bool BestSpecial(LunchSector s, PlacableItem item) => s._useSpecial && s.Placer != null && s.Placer.IsSpecial(item.Type);

    private static bool OnlySpecial(LunchSector s)
    {
        foreach (var go in s._foodList)
        {
            var f = go.IsAlive() ? go.GetComponent<IDraggingFood>() : null;
            if (f == null || s.Placer == null || !s.Placer.IsSpecial(f.Type)) return false;
        }
        return true;
    }

    // The visible box buttons call the box choice; take the first.
    private GameObject? BoxButton(Scene scene) => ButtonCalling<BoxChose>(scene);

    /// <summary>The first active, interactable button of the scene bound to a component of that kind.</summary>
    private GameObject? ButtonCalling<T>(Scene scene) where T : class
    {
        foreach (var b in _runtime.FindObjectsOfType<Button>())
        {
            if (b.GameObject.Scene != scene || !b.Interactable || !Shown(b.GameObject)) continue;
            if (b.OnClick.Targets<T>()) return b.GameObject;
        }
        return null;
    }

    private GameObject? NextSkewer(GameObject sticks)
    {
        foreach (var p in sticks.GetComponentsInChildren<PlacableItem>())
        {
            if (p.Type != FoodType.Decorations) continue;
            var col = p.GetComponent<Collider>();
            if (col is { Enabled: true } && p.Transform.Parent != null && p.Transform.Parent.IsChildOf(sticks.Transform)) return p.GameObject;
            if (col is { Enabled: true } && p.Transform.IsChildOf(sticks.Transform)) return p.GameObject;
        }
        return null;
    }

    private GameObject? FoodForSkewer(Scene scene)
    {
        foreach (var p in _runtime.FindObjectsOfType<PlacableItem>())
            if (p.GameObject.Scene == scene && p.Type != FoodType.Decorations && p.IsPlaced) return p.GameObject;
        foreach (var p in _runtime.FindObjectsOfType<PlacableItem>())
            if (p.GameObject.Scene == scene && p.Type != FoodType.Decorations) return p.GameObject;
        return null;
    }

    private AutomationStep? TapButtonIn(GameObject panel)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>())
            if (b.Interactable) return TapObject(b.GameObject);
        return null;
    }

    private static AutomationStep TapObject(GameObject go) => AutomationStep.Tap(PathOf(go));

    private static string PathOf(GameObject go) => go.Transform.Path;

    private Vector2 ToReference(Vector2? screen) => _runtime.Screen.ToReference(screen ?? Vector2.Zero);
}
