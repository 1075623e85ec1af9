using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Macaron;

/// <summary>
/// Plays the macaron table through the pointer only: once the table has faded in it drags three
/// shells onto the board, takes a piping bag for each shell and pipes a spiral over it until the
/// shell is full, drags a top onto the board for each shell, then taps a jar, holds it over the
/// macarons and sweeps it from end to end until its topping is finished, twice. The table then
/// sends the macarons back by itself.
/// </summary>
public sealed class MacaronAutoplayer : IPhaseAutoplayer
{
    /// <summary>The toppings it pours, in order.</summary>
    public static readonly Colliders[] Toppings = [Colliders.Beams, Colliders.Candy];
    private const int MaxAttempts = 4;
    private const int MaxPipings = 4;
    private const int MaxPours = 3;
    /// <summary>Moved frames per piping: a shell is full after 100 blobs, one a moved frame.</summary>
    private const int PipingFrames = 130;

    private readonly Runtime _runtime;
    private readonly Dictionary<GameObject, int> _attempts = new();
    private readonly Dictionary<CreamReceiver, int> _pipings = new();
    private readonly Dictionary<Colliders, int> _pours = new();
    private MacaronState? _table;

    public MacaronAutoplayer(Runtime runtime) { _runtime = runtime; }

    /// <summary>Leave the table without cooking the first time it comes up (the level keeps its button).</summary>
    public bool LeaveOnFirstVisit { get; set; }

    /// <summary>How many times a macaron table has come up.</summary>
    public int Visits { get; private set; }

    public bool Handles(Scene scene) => MacaronState.In(scene) != null;

    public void Forget(Scene unloaded)
    {
        if (_table.IsAlive()) return;
        _table = null;
        _attempts.Clear();
        _pipings.Clear();
        _pours.Clear();
    }

    public IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver)
    {
        var table = MacaronState.In(scene);
        if (table == null) return null;
        if (table != _table)
        {
            _table = table;
            _attempts.Clear();
            _pipings.Clear();
            _pours.Clear();
            Visits++;
        }
        if (!table.IsPlayable || table.Return is null or { IsReturned: true } || table.Trigger == null) return null;

        if (LeaveOnFirstVisit && Visits == 1)
            return table.LeaveButton is { Interactable: true } leave && leave.GameObject.ActiveInHierarchy ? [Tap(leave.GameObject)] : null;

        var trigger = table.Trigger;
        if (trigger.IsFirstStage && trigger._isAllowedToPlace)
            return LayNext(table, table.Shells);

        var shells = table.PlacedShells.ToList();
        if (trigger.IsFirstStage)
        {
            // Cream: each shell its own bag, piped until it is full.
            for (int i = 0; i < shells.Count; i++)
            {
                if (shells[i].IsFull) continue;
                var bag = table.Bags[i % table.Bags.Count];
                if (!SceneQuery.Shown(bag.Transform.Parent!.GameObject) || IsMoving(bag.Transform.Parent!.GameObject)) return null;
                if (_pipings.GetValueOrDefault(shells[i]) >= MaxPipings) continue;
                _pipings[shells[i]] = _pipings.GetValueOrDefault(shells[i]) + 1;
                return Pipe(table, bag, shells[i]);
            }
            return TapNext(table);
        }

        if (trigger.TopCounter < trigger.Counter)
            return LayNext(table, table.Tops);

        if (table.FinishedToppings < Toppings.Length)
        {
            var animations = table.Animations!;
            var mover = table.JarMover!;
            if (animations.IsJarChosen)
            {
                // The chosen jar is on its way over the macarons, or there and waiting to be taken.
                var jar = table.Jars[table.Drawer!.CurrentType].Jar;
                if (IsMoving(jar.GameObject) || !mover.IsAllowedToMove) return null;
                return Pour(table, jar);
            }
            foreach (var kind in Toppings)
            {
                if (table.Decorations!.IsCompleted(kind) || _pours.GetValueOrDefault(kind) >= MaxPours) continue;
                var (jarCollider, spot) = table.Jars[kind];
                if (!SceneQuery.Shown(spot.GameObject.Transform.Parent!.GameObject) || IsMoving(jarCollider.GameObject)) return null;
                _pours[kind] = _pours.GetValueOrDefault(kind) + 1;
                return [AutomationStep.TapAt(ToReference(table.Camera!.WorldToScreenPoint(spot.Bounds.Center))), AutomationStep.WaitFrames(2)];
            }
        }

        if (table.ServeButton is { Interactable: true } serve && SceneQuery.Shown(serve.GameObject)) return [Tap(serve.GameObject)];
        return null;
    }

    /// <summary>Drags the next half lying on the table onto the board.</summary>
    private List<AutomationStep>? LayNext(MacaronState table, List<PlacableItem> halves)
    {
        foreach (var half in halves)
        {
            if (!half.IsAlive() || !SceneQuery.Shown(half.GameObject) || IsMoving(half.GameObject)) continue;
            if (_attempts.GetValueOrDefault(half.GameObject) >= MaxAttempts) continue;
            _attempts[half.GameObject] = _attempts.GetValueOrDefault(half.GameObject) + 1;
            var board = table.Trigger!.GameObject.Scene!.Find("Board")!;
            return [AutomationStep.Drag(half.GameObject.Transform.Path, board.Transform.Path, 0.45f), AutomationStep.WaitFrames(6)];
        }
        return TapNext(table);
    }

    /// <summary>Moves the table on by hand when nothing is left to do in this step.</summary>
    private static List<AutomationStep>? TapNext(MacaronState table)
    {
        foreach (var next in table.NextButtons)
            if (next.Interactable && SceneQuery.Shown(next.GameObject)) return [Tap(next.GameObject)];
        return null;
    }

    /// <summary>Takes the bag, brings its nozzle over the shell and pipes a spiral, moving every frame, then lets go.</summary>
    private List<AutomationStep> Pipe(MacaronState table, CreamDrawer bag, CreamReceiver shell)
    {
        var camera = table.Camera!;
        var bagCollider = bag.GetComponent<Collider>()!;
        var start = ToReference(camera.WorldToScreenPoint(bagCollider.Bounds.Center));
        // Held, the bag hangs at a fixed height and tilt above the finger's table point; its nozzle
        // is off to one side, so the finger goes where the nozzle ends up over the cream's place.
        var nozzleLocal = bag.Transform.InverseTransformPoint(bag._sauceTransform!.Position);
        var nozzle = Vector3.Transform(nozzleLocal, CreamMover.HeldRotation);
        var centre = shell.Transform.Position;
        Vector2 Finger(float dx, float dz) =>
            ToReference(camera.WorldToScreenPoint(new Vector3(centre.X + dx - nozzle.X, 0f, centre.Z + dz - nozzle.Z)));

        var steps = new List<AutomationStep> { AutomationStep.Press(start) };
        var first = Finger(0.14f, 0f);
        const int reach = 12;
        for (int i = 1; i <= reach; i++) steps.Add(AutomationStep.Move(Vector2.Lerp(start, first, i / (float)reach)));
        for (int i = 0; i <= PipingFrames; i++)
        {
            float t = i / (float)PipingFrames;
            float r = 0.14f - 0.09f * t;
            float a = t * MathF.Tau * 3f;
            steps.Add(AutomationStep.Move(Finger(r * MathF.Cos(a), r * MathF.Sin(a))));
        }
        steps.Add(AutomationStep.Release(Finger(0.05f, 0f)));
        steps.Add(AutomationStep.WaitFrames(3));
        return steps;
    }

    /// <summary>Holds the jar where it works and sweeps it over the macarons until the topping is done.</summary>
    private List<AutomationStep> Pour(MacaronState table, Collider jar)
    {
        var camera = table.Camera!;
        var at = ToReference(camera.WorldToScreenPoint(jar.Bounds.Center));
        var steps = new List<AutomationStep> { AutomationStep.Press(at) };
        // The jar follows the finger's movement (not its place): sweep left and right, a little up and down.
        // Held about as long as the topping still needs (each piece pours a little slower than it
        // counts), then let go: the table hands the macarons back with the second topping, and the
        // finger should not still be down when the level comes back.
        var drawer = table.Drawer!;
        float remaining = MathF.Max(0f, drawer.RequiredTime - drawer.PouredTime(drawer.CurrentType));
        int frames = (int)MathF.Ceiling((remaining * 1.25f + drawer._delayToDraw + 0.25f) * 60f);
        for (int i = 1; i <= frames; i++)
        {
            float t = i / 60f;
            steps.Add(AutomationStep.Move(at + new Vector2(150f * MathF.Sin(t * 1.7f), 25f * MathF.Sin(t * 3.1f))));
        }
        steps.Add(AutomationStep.Release(at + new Vector2(150f * MathF.Sin(frames / 60f * 1.7f), 0f)));
        steps.Add(AutomationStep.WaitFrames(3));
        return steps;
    }

    private bool IsMoving(GameObject go) => _runtime.Tweens.IsTweening(go);

    private static AutomationStep Tap(GameObject go) => AutomationStep.Tap(go.Transform.Path);

    private Vector2 ToReference(Vector3 screen) => _runtime.Screen.ToReference(new Vector2(screen.X, screen.Y));
}
