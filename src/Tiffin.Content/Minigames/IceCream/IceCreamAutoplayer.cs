using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>
/// Plays the ice-cream and waffle tables through the pointer only. At the ice cream: it picks the
/// first container, drops scoops in until there are enough, taps NEXT, then for each jar taps its
/// spot, waits for the jar to arrive and holds it until the topping is done; it drops the straw into
/// the container and serves. At the waffle: the waffle onto the plate, then one of each topping.
/// </summary>
public sealed class IceCreamAutoplayer : IPhaseAutoplayer
{
    private const int MaxAttempts = 4;
    /// <summary>How long one hold of a jar lasts at most: the grab delay and a whole topping, with room.</summary>
    private const float HoldSeconds = 1f + IceCreamScene.PourSeconds * 1.45f;
    private const double LandingSeconds = 2.5;

    private readonly Runtime _runtime;
    private readonly Dictionary<GameObject, int> _attempts = new();
    private readonly Dictionary<Colliders, int> _holds = new();
    private Behaviour? _table;
    private GameObject? _dropped;
    private double _lastDrop = double.NegativeInfinity;

    public IceCreamAutoplayer(Runtime runtime) { _runtime = runtime; }

    /// <summary>How many times one of the tables has come up.</summary>
    public int Visits { get; private set; }

    /// <summary>Leave the table without cooking the first time it comes up (the level keeps its button).</summary>
    public bool LeaveOnFirstVisit { get; set; }

    public bool Handles(Scene scene) => IceCreamState.In(scene) != null || WaffleState.In(scene) != null;

    public void Forget(Scene unloaded)
    {
        if (_table.IsAlive()) return;
        _table = null;
        _attempts.Clear();
        _holds.Clear();
        _dropped = null;
    }

    public IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver)
    {
        if (IceCreamState.In(scene) is { } table) return NextAtIceCream(table, driver);
        if (WaffleState.In(scene) is { } waffle) return NextAtWaffle(waffle);
        return null;
    }

    private void Arrive(Behaviour table)
    {
        if (table == _table) return;
        _table = table;
        _attempts.Clear();
        _holds.Clear();
        _dropped = null;
        _lastDrop = double.NegativeInfinity;
        Visits++;
    }

    private double Now => _runtime.Time.ElapsedPrecise;

    // A piece just let go is still falling: let it land first.
    private bool StillLanding(AdditionalTrigger trigger)
    {
        if (_dropped == null) return false;
        if (trigger.FoodList.Contains(_dropped) || Now - _lastDrop >= LandingSeconds || AtRest(_dropped)) { _dropped = null; return false; }
        return true;
    }

    private bool AtRest(GameObject item)
    {
        if (!item.IsAlive() || item.GetComponent<PlacableItem>() == null) return true;
        var body = item.GetComponent<RigidBody>();
        return body is { IsKinematic: false } && Now - _lastDrop > 0.5 && body.Velocity.LengthSquared() < 0.01f;
    }

    private AutomationStep DropOnto(GameObject item, GameObject target)
    {
        Dropping(item);
        return AutomationStep.Drag(item.Transform.Path, target.Transform.Path, 0.45f);
    }

    private void Dropping(GameObject item)
    {
        _attempts[item] = _attempts.GetValueOrDefault(item) + 1;
        _dropped = item;
        _lastDrop = Now;
    }

    private bool Ready(GameObject item) =>
        item.IsAlive() && item.ActiveInHierarchy && !_runtime.Tweens.IsTweening(item) && _attempts.GetValueOrDefault(item) < MaxAttempts;

    private static bool Pressable(Button? button) =>
        button != null && button.Interactable && button.GameObject.ActiveInHierarchy && button.Transform.LocalScale.X > 0.95f;

    // ----- the ice cream ------------------------------------------------------------------------

    private IReadOnlyList<AutomationStep>? NextAtIceCream(IceCreamState table, AutomationDriver driver)
    {
        Arrive(table);
        if (!table.IsPlayable || table.Return is { IsReturning: true } || table.Trigger == null) return null;
        if (LeaveOnFirstVisit && Visits == 1)
            return Pressable(table.LeaveButton) ? [Tap(table.LeaveButton!.GameObject)] : null;

        if (!table.HasContainer)
            return table.ContainerButtons.Count > 0 && table.ContainerButtons[0].Interactable ? [Tap(table.ContainerButtons[0].GameObject)] : null;
        if (StillLanding(table.Trigger)) return null;
        var container = table.Return!.IceBox!;

        if (table.NextButton is { } next && (next.GameObject.ActiveSelf || table.ScoopsIn < table.Recipe.RequiredScoops))
        {
            if (table.ScoopsIn < table.Recipe.RequiredScoops)
            {
                var scoop = table.Scoops.FirstOrDefault(s => Ready(s.GameObject) && !table.Trigger.FoodList.Contains(s.GameObject));
                return scoop == null ? null : [DropOnto(scoop.GameObject, container)];
            }
            return Pressable(next) ? [Tap(next.GameObject)] : null;
        }

        foreach (var kind in new[] { Colliders.Beams, Colliders.Marmelade })
        {
            if (table.Decorations == null || table.Decorations.IsCompleted(kind)) continue;
            return Decorate(table, driver, kind);
        }

        if (table.Straw is { } straw && !table.StrawPlaced && Ready(straw) && straw.GetComponent<PlacableItem>() != null)
            return [DropOnto(straw, container)];
        return Pressable(table.ReturnButton) ? [Tap(table.ReturnButton!.GameObject)] : null;
    }

    private IReadOnlyList<AutomationStep>? Decorate(IceCreamState table, AutomationDriver driver, Colliders kind)
    {
        var jar = table.Jars[kind];
        if (_runtime.Tweens.IsTweening(jar.GameObject) || table.Animations == null || table.JarMover == null) return null;
        bool atWork = table.Animations.IsJarChosen && table.Animations._collider == kind;
        if (!atWork)
        {
            var spot = table.Spots[kind].GameObject;
            return spot.ActiveInHierarchy && !_runtime.Tweens.IsTweening(spot) ? [Tap(spot)] : null;
        }
        if (!table.JarMover.IsAllowedToMove || _holds.GetValueOrDefault(kind) >= MaxAttempts) return null;
        _holds[kind] = _holds.GetValueOrDefault(kind) + 1;
        var at = driver.ScreenPointOf(jar.GameObject);
        if (at == null) return null;
        var p = _runtime.Screen.ToReference(at.Value);
        // Held still: pouring needs the jar held, not moved.
        return [AutomationStep.Press(p), AutomationStep.Wait(HoldSeconds), AutomationStep.Release(p), AutomationStep.WaitFrames(2)];
    }

    // ----- the waffle ---------------------------------------------------------------------------

    // Each topping its own place on the waffle, so they sit side by side rather than in a stack.
    private static readonly Dictionary<FoodType, Vector3> OnWaffle = new()
    {
        [FoodType.BelgianWaffle] = Vector3.Zero,
        [FoodType.Strawberry] = new(-0.12f, 0f, -0.1f),
        [FoodType.Blueberry] = new(0.13f, 0f, 0.1f),
        [FoodType.Cream] = new(0.02f, 0f, 0.02f),
    };

    private IReadOnlyList<AutomationStep>? NextAtWaffle(WaffleState table)
    {
        Arrive(table);
        if (!table.IsPlayable || table.Return is { IsReturning: true } || table.Trigger == null || table.Plate == null) return null;
        if (LeaveOnFirstVisit && Visits == 1)
            return Pressable(table.LeaveButton) ? [Tap(table.LeaveButton!.GameObject)] : null;
        if (StillLanding(table.Trigger)) return null;
        foreach (var type in WaffleScene.Ingredients)
        {
            if (table.OnPlate(type)) continue;
            var item = table.Items.FirstOrDefault(i => i.Type == type && Ready(i.GameObject) && !table.Trigger.FoodList.Contains(i.GameObject));
            if (item == null || table.Camera == null) return null;
            Dropping(item.GameObject);
            var to = table.Camera.WorldToScreenPoint(table.Plate.Position + OnWaffle[type]);
            return [AutomationStep.DragTo(item.GameObject.Transform.Path, _runtime.Screen.ToReference(new Vector2(to.X, to.Y)), 0.45f)];
        }
        return Pressable(table.ReturnButton) ? [Tap(table.ReturnButton!.GameObject)] : null;
    }

    private static AutomationStep Tap(GameObject go) => AutomationStep.Tap(go.Transform.Path);
}
