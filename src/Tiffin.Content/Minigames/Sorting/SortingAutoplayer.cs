using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sorting;

/// <summary>
/// Plays the sorting table through the pointer only: once the table has faded in it drags fruit
/// into the bowl that takes it, a kind not yet sorted first, until the dish goes back by itself.
/// A fruit that missed its bowl is tried again a few times.
/// </summary>
public sealed class SortingAutoplayer : IPhaseAutoplayer
{
    private const int MaxAttempts = 4;
    private const double LandingSeconds = 2.5;
    /// <summary>Where in a bowl the fruit go, one after another (from the bowl's middle).</summary>
    private static readonly Vector3[] Spots = [new(-0.17f, 0, -0.1f), new(0.17f, 0, -0.1f), new(0f, 0, 0.17f), new(0f, 0, -0.24f)];

    private readonly Runtime _runtime;
    private readonly Dictionary<GameObject, int> _attempts = new();
    private SortingState? _table;
    private GameObject? _dropped;
    private double _lastDrop = double.NegativeInfinity;

    public SortingAutoplayer(Runtime runtime) { _runtime = runtime; }

    public int Visits { get; private set; }

    public bool Handles(Scene scene) => SortingState.In(scene) != null;

    public void Forget(Scene unloaded)
    {
        if (_table.IsAlive()) return;
        _table = null;
        _attempts.Clear();
        _dropped = null;
    }

    public IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver)
    {
        var table = SortingState.In(scene);
        if (table == null) return null;
        if (table != _table)
        {
            _table = table;
            _attempts.Clear();
            _dropped = null;
            Visits++;
        }
        if (!table.IsPlayable || table.Return is null or { IsReturning: true }) return null;

        // A fruit just let go is still falling: let it land first.
        double now = _runtime.Time.ElapsedPrecise;
        if (_dropped != null && now - _lastDrop < LandingSeconds && !Landed(table, _dropped)) return null;
        _dropped = null;

        var sorted = table.Fruit.Where(f => table.BinHolding(f) != null).Select(f => f.Type).ToHashSet();
        var next = Pick(table, f => !sorted.Contains(f.Type)) ?? Pick(table, _ => true);
        if (next == null) return null;
        var bin = SortingBins.For(next.Type)!;
        int index = SortingBins.All.ToList().IndexOf(bin);
        var bowl = table.Bowls[index];
        _attempts[next.GameObject] = _attempts.GetValueOrDefault(next.GameObject) + 1;
        _dropped = next.GameObject;
        _lastDrop = now;
        // Each fruit to its own spot in the bowl, so they lie side by side rather than in a pile.
        var spot = bowl.Transform.Position + Spots[table.Bins[index].FoodList.Count % Spots.Length];
        var from = driver.ScreenPointOf(next.GameObject);
        var to = table.Camera!.WorldToScreenPoint(spot);
        if (from == null) return null;
        return [AutomationStep.DragPoints(_runtime.Screen.ToReference(from.Value), _runtime.Screen.ToReference(new Vector2(to.X, to.Y)), 0.45f)];
    }

    private PlacableItem? Pick(SortingState table, Func<PlacableItem, bool> wanted)
    {
        foreach (var f in table.Fruit)
        {
            if (!f.IsAlive() || !f.GameObject.ActiveInHierarchy || table.BinHolding(f) != null) continue;
            if (SortingBins.For(f.Type) == null || _attempts.GetValueOrDefault(f.GameObject) >= MaxAttempts || !wanted(f)) continue;
            return f;
        }
        return null;
    }

    private static bool Landed(SortingState table, GameObject fruit)
    {
        if (!fruit.IsAlive()) return true;
        if (fruit.GetComponent<PlacableItem>() is { } item && table.BinHolding(item) != null) return true;
        var body = fruit.GetComponent<RigidBody>();
        return body is { IsKinematic: false } && body.Velocity.LengthSquared() < 0.01f;
    }
}
