using System.Numerics;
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

    private const int MaxAttempts = 4;
    private const float DragSeconds = 0.45f;

    private readonly Runtime _runtime;
    private readonly Dictionary<GameObject, int> _attempts = new();
    // Drops a compartment refused: never the same item into the same compartment twice.
    private readonly HashSet<(GameObject Item, LunchSector Sector)> _refusedDrops = new();
    private (PlacableItem Item, LunchSector Sector)? _lastDrop;
    private bool _playedBonus;
    private Scene? _scene;

    public PackingAutoplayer(Runtime runtime) { _runtime = runtime; }

    public bool Handles(Scene scene) => Find<LevelEnder>(scene) != null || Find<BoxChose>(scene) != null;

    public IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver)
    {
        if (scene != _scene)
        {
            _scene = scene;
            _attempts.Clear();
            _refusedDrops.Clear();
            _lastDrop = null;
            _playedBonus = false;
        }
        if (_lastDrop is { } last)
        {
            if (last.Item.IsAlive() && !last.Item.IsPlaced) _refusedDrops.Add((last.Item.GameObject, last.Sector));
            _lastDrop = null;
        }
        return Decide(scene) is { } step ? [step] : null;
    }

    private T? Find<T>(Scene scene) where T : class => SceneQuery.Find<T>(_runtime, scene);

    private AutomationStep? Decide(Scene scene)
    {
        // The end panel: go on to the next level.
        var ender = Find<LevelEnder>(scene);
        if (ender != null && ender._endPanel is { } panel && Shown(panel))
            return TapButtonIn(panel);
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
                return AutomationStep.Drag(item.GameObject.Transform.Path, sector.GameObject.Transform.Path, DragSeconds);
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
}
