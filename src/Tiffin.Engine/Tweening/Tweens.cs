/*
 * Keeps a list of running tweens and steps them once per Advance. The factory methods and the
 * transform extensions build a ValueTween and pass it to Make, which sets its duration, target and
 * id and puts it in the list. Killing by id or by object only marks a tween inactive; a later
 * Advance takes it out of the list. Restarting a stopped tween comes back through Revive, which
 * lists it again if needed.
 */
using System.Numerics;

namespace Tiffin.Engine;

/// <summary>The runtime's tween player.</summary>
public sealed class Tweens
{
    private readonly List<Tween> _running = new();
    private Tween[] _snapshot = new Tween[64];

    internal Tweens(Runtime runtime) { Runtime = runtime; }

    internal Runtime Runtime { get; }

    /// <summary>
    /// Counts listed tweens, so one that was killed still counts until Advance removes it.
    /// </summary>
    public int RunningCount => _running.Count;

    internal void Add(Tween t)
    {
        t.Owner = this;
        _running.Add(t);
    }

    /// <summary>Plays a stopped tween again; one killed this frame is still listed and must not run twice.</summary>
    internal void Revive(Tween t)
    {
        if (!_running.Contains(t)) Add(t);
    }

    /// <summary>Tweens a float through a setter.</summary>
    public ValueTween<float> Float(float from, float to, float duration, Action<float> set, GameObject? target = null) =>
        Make(new ValueTween<float>(from, to, set, Lerps.Float), duration, target);

    public ValueTween<Vector3> Vector(Vector3 from, Vector3 to, float duration, Action<Vector3> set, GameObject? target = null) =>
        Make(new ValueTween<Vector3>(from, to, set, Lerps.Vector3), duration, target);

    public ValueTween<Color> Color(Color from, Color to, float duration, Action<Color> set, GameObject? target = null) =>
        Make(new ValueTween<Color>(from, to, set, Lerps.Color), duration, target);

    /// <summary>Waits and then calls back (a tween of nothing).</summary>
    public Tween Delay(float seconds, Action then, GameObject? target = null)
    {
        // The setter does nothing, so only the completion matters. It runs from a later Advance
        // even for 0 seconds, and is dropped if the target is destroyed or the tween is killed
        // without complete.
        var t = Make(new ValueTween<float>(0f, 1f, static _ => { }, Lerps.Float), seconds, target);
        t.OnComplete(then);
        return t;
    }

    internal ValueTween<T> Make<T>(ValueTween<T> tween, float duration, GameObject? target)
    {
        tween.Duration = Math.Max(0f, duration);
        tween.Target = target;
        tween.Id = target;
        Add(tween);
        return tween;
    }

    /// <summary>Kills every tween whose id (by default its target) is <paramref name="id"/>.</summary>
    public int Kill(object id, bool complete = false)
    {
        int n = 0;
        // Loops by index because a completion run by Kill may add tweens, which would make a
        // foreach throw.
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.IsActive && Equals(t.Id, id)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public bool IsTweening(object id)
    {
        foreach (var t in _running)
            if (t.IsActive && Equals(t.Id, id)) return true;
        return false;
    }

    internal void KillAllOf(GameObject go)
    {
        // Matches the target, not the id, so tweens given another id by SetId stop too; no
        // completion runs.
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Target == go) _running[i].IsActive = false;
    }

    public void KillAll()
    {
        // Marked as well as cleared: an Advance in progress still holds these tweens in its
        // snapshot and skips them by this flag.
        foreach (var t in _running) t.IsActive = false;
        _running.Clear();
    }

    internal void Advance(float dt)
    {
        int n = _running.Count;
        if (n == 0) return;
        // Grows to twice the need, so 65 tweens give 130 slots and the array is reused over later
        // frames.
        if (_snapshot.Length < n) _snapshot = new Tween[n * 2];
        // Setters and completions may change the list during the pass, so it walks a copy; tweens
        // added meanwhile first advance in the next call.
        _running.CopyTo(_snapshot);
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var t = _snapshot[i];
            // Clears the slot so the reused array does not keep finished tweens alive.
            _snapshot[i] = null!;
            if (!t.Advance(dt)) anyDone = true;
        }
        // Tests IsActive again rather than trusting the result above, so a tween restarted by its
        // own completion stays listed.
        if (anyDone) _running.RemoveAll(static t => !t.IsActive);
    }
}

/// <summary>Tweens of transforms.</summary>
public static class TransformTweens
{
    /// <summary>
    /// The start is the position at this call, even if a delay is set afterwards.
    /// </summary>
    public static ValueTween<Vector3> TweenPosition(this Transform t, Vector3 to, float duration) =>
        t.GameObject.Runtime.Tweens.Make(new ValueTween<Vector3>(t.Position, to, v => t.Position = v, Lerps.Vector3), duration, t.GameObject);

    public static ValueTween<Vector3> TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        t.GameObject.Runtime.Tweens.Make(new ValueTween<Vector3>(t.LocalPosition, to, v => t.LocalPosition = v, Lerps.Vector3), duration, t.GameObject);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        t.GameObject.Runtime.Tweens.Make(new ValueTween<Vector3>(t.LocalScale, to, v => t.LocalScale = v, Lerps.Vector3), duration, t.GameObject);

    public static ValueTween<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static ValueTween<Quaternion> TweenRotation(this Transform t, Quaternion to, float duration) =>
        t.GameObject.Runtime.Tweens.Make(new ValueTween<Quaternion>(t.Rotation, to, v => t.Rotation = v, Lerps.Rotation), duration, t.GameObject);

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        t.GameObject.Runtime.Tweens.Make(new ValueTween<Quaternion>(t.LocalRotation, to, v => t.LocalRotation = v, Lerps.Rotation), duration, t.GameObject);

    /// <summary>Kills the tweens of this transform's object; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.GameObject.Runtime.Tweens.Kill(t.GameObject, complete);
}
