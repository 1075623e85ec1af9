using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>
/// Plays the cutting board through the pointer only, as a player would: it watches the pieces in
/// flight and, for the one that will leave the view soonest, presses and sweeps the finger across
/// where that piece is about to be, so the board's own blade (its ray under the finger) cuts it.
/// Once everything is cut it presses NEXT. If the round drags on, one cut is enough to go back.
/// </summary>
public sealed class CuttingAutoplayer : IPhaseAutoplayer
{
    /// <summary>Frames of one swipe; the finger crosses its piece halfway.</summary>
    private const int SwipeFrames = 8;
    /// <summary>Reference pixels the finger travels across the piece each frame of a swipe.</summary>
    private const float SwipeStep = 45f;
    /// <summary>Where a swipe may go: clear of the title, the buttons and the edges (reference pixels).</summary>
    private static readonly Vector2 AreaMin = new(70f, 330f), AreaMax = new(1010f, 1560f);
    /// <summary>The most pieces one stroke goes for.</summary>
    private const int PiecesPerStroke = 3;
    /// <summary>A piece rising faster than this (m/s) is let rise until it is this high on screen.</summary>
    private const float RisingSpeed = 3f, HighEnough = 1250f;
    /// <summary>Seconds after which the player takes what it has cut back to the level.</summary>
    private const double PatienceSeconds = 90;

    private static readonly Vector2[] Directions =
    [
        Vector2.Normalize(new Vector2(1f, 0.35f)), Vector2.Normalize(new Vector2(-1f, 0.2f)),
        Vector2.Normalize(new Vector2(0.6f, -1f)), Vector2.Normalize(new Vector2(-0.7f, -0.7f)),
    ];

    private readonly Runtime _runtime;
    private CuttingState? _board;
    private double _since;
    private int _swipes;

    public CuttingAutoplayer(Runtime runtime) { _runtime = runtime; }

    /// <summary>Leave the board without cooking the first time it comes up (the level keeps its button).</summary>
    public bool LeaveOnFirstVisit { get; set; }

    /// <summary>How many times a cutting board has come up.</summary>
    public int Visits { get; private set; }

    /// <summary>Swipes made on the current board.</summary>
    public int Swipes => _swipes;

    public bool Handles(Scene scene) => CuttingState.In(scene) != null;

    public void Forget(Scene unloaded)
    {
        if (!_board.IsAlive()) _board = null;
    }

    public IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver)
    {
        var board = CuttingState.In(scene);
        if (board == null) return null;
        if (board != _board)
        {
            _board = board;
            _since = _runtime.Time.ElapsedPrecise;
            _swipes = 0;
            Visits++;
        }
        if (!board.IsPlayable || board.Return is { IsReturning: true } || board.Camera == null) return null;

        if (LeaveOnFirstVisit && Visits == 1) return Tap(board.LeaveButton);

        bool patient = _runtime.Time.ElapsedPrecise - _since < PatienceSeconds;
        if (board.AllCut || !patient) return Tap(board.NextButton);

        var swipe = SwipeAcrossNext(board);
        if (swipe != null) _swipes++;
        return swipe;
    }

    private static IReadOnlyList<AutomationStep>? Tap(Button? button) =>
        button is { Interactable: true } && SceneQuery.Shown(button.GameObject) ? [SceneQuery.TapObject(button.GameObject)] : null;

    // One stroke for up to a few pieces, lowest first (they fall out first): the finger sweeps
    // across each where it is about to be, then goes on to the next without lifting.
    private IReadOnlyList<AutomationStep>? SwipeAcrossNext(CuttingState board)
    {
        var targets = new List<(Cuttable Piece, float Y)>();
        foreach (var piece in board.PiecesToCut())
        {
            int cross = CrossingFrame(targets.Count);
            var at = ScreenAt(board, piece, cross);
            if (at is not { } p || !Inside(p)) continue;
            // A fruit on its way up is let rise into the middle of the view first.
            float rising = piece.GetComponent<RigidBody>()?.Velocity.Y ?? 0f;
            if (rising > RisingSpeed && p.Y < HighEnough) continue;
            targets.Add((piece, p.Y));
        }
        if (targets.Count == 0) return null;
        targets.Sort((a, b) => a.Y.CompareTo(b.Y));
        if (targets.Count > PiecesPerStroke) targets.RemoveRange(PiecesPerStroke, targets.Count - PiecesPerStroke);

        var steps = new List<AutomationStep>(targets.Count * SwipeFrames + 1);
        Vector2 last = default;
        for (int i = 0; i < targets.Count; i++)
        {
            var dir = Directions[(_swipes + i) % Directions.Length];
            int cross = CrossingFrame(i);
            for (int k = 0; k < SwipeFrames; k++)
            {
                int f = i * SwipeFrames + k + 1;
                var onPiece = ScreenAt(board, targets[i].Piece, f) ?? last;
                last = Vector2.Clamp(onPiece + dir * ((f - cross) * SwipeStep), AreaMin, AreaMax);
                steps.Add(f == 1 ? AutomationStep.Press(last) : AutomationStep.Move(last));
            }
        }
        steps.Add(AutomationStep.Release(last));
        return steps;
    }

    // The frame of a stroke at which the finger crosses its i-th piece.
    private static int CrossingFrame(int i) => i * SwipeFrames + SwipeFrames / 2;

    // Where the piece will be on screen (reference pixels) after the given frames of free flight.
    private Vector2? ScreenAt(CuttingState board, Cuttable piece, int frames)
    {
        if (!piece.IsAlive()) return null;
        float t = frames / 60f;
        var velocity = piece.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;
        var world = piece.Transform.Position + velocity * t + _runtime.Physics.Gravity * (0.5f * t * t);
        var screen = board.Camera!.WorldToScreenPoint(world);
        if (screen.Z <= 0f) return null;
        return _runtime.Screen.ToReference(new Vector2(screen.X, screen.Y));
    }

    private static bool Inside(Vector2 p) => p.X >= AreaMin.X && p.X <= AreaMax.X && p.Y >= AreaMin.Y && p.Y <= AreaMax.Y;
}
