using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sandwich;

/// <summary>
/// Plays the sandwich board through the pointer only: once the board has faded in it drags the
/// recipe's pieces onto the board, bread first, one at a time, then presses each sauce bottle the
/// recipe asks for and, holding it, draws a zigzag over the bread until the line is done. The board
/// then hands the sandwich back by itself. Pieces that do not belong are left on the table.
/// </summary>
public sealed class SandwichAutoplayer : IPhaseAutoplayer
{
    private const int MaxAttempts = 4;
    private const int MaxSqueezes = 3;
    /// <summary>Seconds a released piece is given at most to land before the next one is carried over.</summary>
    private const double LandingSeconds = 3;

    private readonly Runtime _runtime;
    private readonly Dictionary<GameObject, int> _attempts = new();
    private readonly Dictionary<FoodType, int> _squeezes = new();
    private SandwichState? _board;
    private double _lastDrop = double.NegativeInfinity;
    private GameObject? _dropped;

    public SandwichAutoplayer(Runtime runtime) { _runtime = runtime; }

    /// <summary>Leave the board without cooking the first time it comes up (the level keeps its button).</summary>
    public bool LeaveOnFirstVisit { get; set; }

    /// <summary>How many times a sandwich board has come up.</summary>
    public int Visits { get; private set; }

    public bool Handles(Scene scene) => SandwichState.In(scene) != null;

    /// <summary>The next steps on the board of <paramref name="scene"/>, or null to wait.</summary>
    public void Forget(Scene unloaded)
    {
        if (_board.IsAlive()) return;
        _board = null;
        _attempts.Clear();
        _dropped = null;
    }

    public IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver)
    {
        var board = SandwichState.In(scene);
        if (board == null) return null;
        if (board != _board)
        {
            _board = board;
            _attempts.Clear();
            _squeezes.Clear();
            _dropped = null;
            _lastDrop = double.NegativeInfinity;
            Visits++;
        }
        if (!board.IsPlayable || board.Return is { IsReturning: true } || board.Trigger == null) return null;

        if (LeaveOnFirstVisit && Visits == 1)
        {
            // BACK asks first; the answer is yes.
            if (board.LeaveYesButton is { Interactable: true } yes && yes.GameObject.ActiveInHierarchy) return [Tap(yes.GameObject)];
            if (board.LeaveYesButton is { } asked && !asked.Interactable) return null;
            return board.LeaveButton is { Interactable: true } leave && leave.GameObject.ActiveInHierarchy ? [Tap(leave.GameObject)] : null;
        }

        // A piece just let go is still falling: let it land first.
        double now = _runtime.Time.ElapsedPrecise;
        if (_dropped != null && !board.Trigger.FoodList.Contains(_dropped) && now - _lastDrop < LandingSeconds && !AtRest(_dropped, now)) return null;
        _dropped = null;

        foreach (var type in board.Recipe.Layers)
        {
            if (board.OnBoard(type)) continue;
            var piece = NextPiece(board, type);
            if (piece == null) continue;
            _attempts[piece.GameObject] = _attempts.GetValueOrDefault(piece.GameObject) + 1;
            _dropped = piece.GameObject;
            _lastDrop = now;
            return [AutomationStep.Drag(piece.GameObject.Transform.Path, board.Board!.GameObject.Transform.Path, 0.45f)];
        }

        var bread = board.Trigger.FoodList.FirstOrDefault(go => go.IsAlive() && go.GetComponent<IDraggingFood>()?.Type == FoodType.Bread);
        if (bread != null)
        {
            foreach (var sauce in board.Recipe.Sauces)
            {
                if (!board.Sprays.TryGetValue(sauce, out var spray) || spray.IsFinishedDrawing) continue;
                if (_squeezes.GetValueOrDefault(sauce) >= MaxSqueezes) continue;
                if (!board.Bottles.TryGetValue(sauce, out var bottle) || !bottle._isReadyToSpray || IsMoving(bottle.GameObject)) continue;
                _squeezes[sauce] = _squeezes.GetValueOrDefault(sauce) + 1;
                return Squeeze(board, driver, bottle, bread, sauce);
            }
        }

        // Everything is in and the board has not gone back by itself: serve it by hand.
        if (board.ReturnButton is { Interactable: true } serve && serve.GameObject.ActiveInHierarchy && Finished(board))
            return [Tap(serve.GameObject)];
        return null;
    }

    private static bool Finished(SandwichState board) =>
        board.Recipe.Layers.All(board.OnBoard) &&
        board.Recipe.Sauces.All(s => board.Sprays.TryGetValue(s, out var spray) && spray.IsFinishedDrawing);

    private PlacableItem? NextPiece(SandwichState board, FoodType type)
    {
        foreach (var p in board.Ingredients)
        {
            if (p.Type != type || !p.IsAlive() || !p.GameObject.ActiveInHierarchy) continue;
            if (board.Trigger!.FoodList.Contains(p.GameObject)) continue;
            if (_attempts.GetValueOrDefault(p.GameObject) >= MaxAttempts || IsMoving(p.GameObject)) continue;
            return p;
        }
        return null;
    }

    private bool IsMoving(GameObject go) => _runtime.Tweens.IsTweening(go);

    // A piece that missed the board lies still on the table once it has been let go.
    private bool AtRest(GameObject piece, double now)
    {
        if (!piece.IsAlive()) return true;
        var body = piece.GetComponent<RigidBody>();
        bool let = body is { IsKinematic: false } && now - _lastDrop > 0.5;
        return let && body!.Velocity.LengthSquared() < 0.01f;
    }

    /// <summary>Press the bottle, carry it over the bread and draw a zigzag across the slice, then let go.</summary>
    private List<AutomationStep> Squeeze(SandwichState board, AutomationDriver driver, SaucePicker bottle, GameObject bread, FoodType sauce)
    {
        var camera = board.Camera!;
        var start = ToReference(driver.ScreenPointOf(bottle.GameObject));
        var centre = bread.GetComponent<Collider>() is { Enabled: true } c ? c.Bounds.Center : bread.Transform.Position;
        Vector2 OnTable(float dx, float dz) => ToReference(camera.WorldToScreenPoint(new Vector3(centre.X + dx, 0f, centre.Z + dz)));

        var steps = new List<AutomationStep> { AutomationStep.Press(start) };
        // Over to the near edge of the slice while the bottle lifts and turns.
        const int reach = 14;
        var first = OnTable(-0.18f, -0.17f);
        for (int i = 1; i <= reach; i++) steps.Add(AutomationStep.Move(Vector2.Lerp(start, first, i / (float)reach)));
        // Each sauce its own zigzag, so two lines cross rather than cover each other.
        int frames = (int)MathF.Ceiling((SandwichScene.SauceSeconds + 0.5f) * 60f);
        float phase = sauce == FoodType.Mustard ? 0f : MathF.PI;
        for (int i = 0; i <= frames; i++)
        {
            float t = i / (float)frames;
            float dz = -0.17f + 0.34f * t;
            float dx = -0.18f * MathF.Cos(t * MathF.Tau * 2.5f + phase) * (sauce == FoodType.Mustard ? 1f : 0.8f);
            steps.Add(AutomationStep.Move(OnTable(dx, dz)));
        }
        steps.Add(AutomationStep.Release(OnTable(0f, 0.17f)));
        steps.Add(AutomationStep.WaitFrames(2));
        return steps;
    }

    private static AutomationStep Tap(GameObject go) => AutomationStep.Tap(go.Transform.Path);

    private Vector2 ToReference(Vector2? screen) => _runtime.Screen.ToReference(screen ?? Vector2.Zero);

    private Vector2 ToReference(Vector3 screen) => _runtime.Screen.ToReference(new Vector2(screen.X, screen.Y));
}
