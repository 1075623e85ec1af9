/*
 * Runs iterator bodies owned by components, a segment at a time between waits. Starting a routine
 * runs its first segment at once. After each segment Advance records the wait on the routine's own
 * fields, and the physics and frame passes read those fields to decide who moves on. Stopping a
 * routine only clears its running flag; the sweep at the end of a pass takes it off the list.
 */
using System.Collections;

namespace Tiffin.Engine;

/// <summary>A timed routine started by a component. Yield <c>null</c> to wait one frame,
/// <see cref="WaitForSeconds"/>, <see cref="WaitForPhysicsStep"/>, another <see cref="Routine"/>
/// or a nested enumerator.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body;
    internal Stack<IEnumerator>? Nested;
    /// <summary>
    /// Both this frame and the ResumeAt time must be reached before a timed wait ends.
    /// </summary>
    internal int ResumeFrame;
    internal double ResumeAt;
    internal bool WaitsForPhysics;
    internal Routine? WaitsFor;

    /// <summary>False once the routine has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until right after the next physics step.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
}

/// <summary>Waits until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

internal sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Buffer reused by each pass, which walks this copy because a resumed body may start routines
    /// and so grow the list. Routines started during a pass wait for a later one.
    /// </summary>
    private Routine[] _snapshot = new Routine[64];

    public RoutineScheduler(Runtime runtime) { _runtime = runtime; }

    /// <summary>
    /// Includes stopped routines until the next sweep.
    /// </summary>
    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // With a destroyed owner the body never runs and the caller gets a routine that has
        // already ended.
        if (owner.IsDestroyed) { r.IsRunning = false; return r; }
        // Listed before its first segment runs, so a StopAll called from inside that segment finds
        // it.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].IsRunning = false;
    }

    public void StopAllOf(GameObject go)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner.GameObject == go) _routines[i].IsRunning = false;
    }

    public void ResumePhysicsStep() => Resume(physics: true);

    public void ResumeFrame() => Resume(physics: false);

    private void Resume(bool physics)
    {
        int n = _routines.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Routine[n * 2];
        _routines.CopyTo(_snapshot);
        int frame = _runtime.Time.FrameCount;
        double now = _runtime.Time.ElapsedPrecise;
        for (int i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            // Emptied so that the buffer doesn't keep finished routines alive.
            _snapshot[i] = null!;
            // A routine resumed earlier in this pass may have stopped this one.
            if (!r.IsRunning) continue;
            if (r.Owner.IsDestroyed) { r.IsRunning = false; continue; }
            if (physics)
            {
                if (!r.WaitsForPhysics) continue;
            }
            else
            {
                if (r.WaitsForPhysics) continue;
                // A wait on another routine skips the frame and time test, so the waiter moves on
                // in the same pass if the other ended earlier in it. For timed waits, the 1e-9
                // keeps rounding from costing an extra frame.
                if (r.WaitsFor != null) { if (r.WaitsFor.IsRunning) continue; }
                else if (frame < r.ResumeFrame || now + 1e-9 < r.ResumeAt) continue;
            }
            Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        // Defaults to a one-frame wait; the cases below change only what differs.
        // WaitForSeconds(0.5) at time 2.0 in frame 10 needs time 2.5 and at least frame 11.
        r.WaitsForPhysics = false;
        r.WaitsFor = null;
        r.ResumeAt = 0;
        r.ResumeFrame = _runtime.Time.FrameCount + 1;
        while (true)
        {
            bool moved;
            var current = r.Nested is { Count: > 0 } ? r.Nested.Peek() : r.Body;
            // Strict lets an exception reach the caller; otherwise it is reported and ends only
            // this routine.
            if (_runtime.Options.Strict) moved = current.MoveNext();
            else
            {
                try { moved = current.MoveNext(); }
                catch (Exception e)
                {
                    _runtime.ReportException(r.Owner, e);
                    r.IsRunning = false;
                    return;
                }
            }
            if (!r.IsRunning) return; // stopped from inside its own segment
            if (!moved)
            {
                // The outer enumerator carries on in the same frame.
                if (r.Nested is { Count: > 0 }) { r.Nested.Pop(); continue; }
                r.IsRunning = false;
                return;
            }
            switch (current.Current)
            {
                case null: return;
                case WaitForSeconds w:
                    r.ResumeAt = _runtime.Time.ElapsedPrecise + w.Seconds;
                    return;
                case WaitForPhysicsStep:
                    r.WaitsForPhysics = true;
                    return;
                case Routine other:
                    // A routine that has already ended costs no frame.
                    if (other.IsRunning) { r.WaitsFor = other; return; }
                    continue;
                case WaitUntil until:
                    if (until.Condition()) continue;
                    r.Nested ??= new Stack<IEnumerator>();
                    r.Nested.Push(WaitUntilBody(until));
                    // The pushed body first runs next frame, so the condition isn't tested twice
                    // in this one.
                    return;
                case IEnumerator nested:
                    r.Nested ??= new Stack<IEnumerator>();
                    r.Nested.Push(nested);
                    continue;
                default:
                    return; // anything else waits one frame
            }
        }
    }

    private static IEnumerator WaitUntilBody(WaitUntil until)
    {
        while (!until.Condition()) yield return null;
    }
}
