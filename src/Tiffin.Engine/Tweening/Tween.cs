using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// A running animation of one value from a start to an end over a duration. Tweens start on the
/// frame they are made and advance in the tween phase; the start value is read when the tween is
/// made. A tween whose target object is destroyed stops quietly.
/// </summary>
public abstract class Tween
{
    internal Tweens? Owner;
    private Action? _onComplete;

    public float Duration { get; internal set; }
    public float Elapsed { get; internal set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>The object whose death ends the tween (may be null).</summary>
    public GameObject? Target { get; internal set; }
    /// <summary>Identifies tweens for kill-by-id (the target by default).</summary>
    public object? Id { get; set; }
    public int Loops { get; private set; } = 1;
    public bool Yoyo { get; private set; }

    public bool IsPlaying => IsActive && !IsComplete;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    /// <summary>Repeats the tween; -1 loops for ever. With <paramref name="yoyo"/> every other loop runs backwards.</summary>
    public Tween SetLoops(int loops, bool yoyo = false) { Loops = loops == 0 ? 1 : loops; Yoyo = yoyo; return this; }
    public Tween SetId(object id) { Id = id; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween where it stands; with <paramref name="complete"/> it jumps to the end
    /// and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            Apply(1f);
            IsComplete = true;
            IsActive = false;
            InvokeComplete();
            return;
        }
        IsActive = false;
    }

    /// <summary>Plays the tween again from its start values.</summary>
    public void Restart()
    {
        Elapsed = 0f;
        IsComplete = false;
        if (!IsActive)
        {
            IsActive = true;
            Owner?.Revive(this);
        }
        Apply(0f);
    }

    /// <summary>Advances by dt; returns false when the tween is finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Target != null && Target.IsDestroyed) { IsActive = false; return false; }
        Elapsed += dt;
        float t = Elapsed - Delay;
        if (t < 0f) return true;
        float total = Duration;
        if (total <= 0f)
        {
            Apply(1f);
            Finish();
            return false;
        }
        if (Loops != 1)
        {
            int loop = (int)(t / total);
            if (Loops > 0 && loop >= Loops)
            {
                Apply(Yoyo && Loops % 2 == 0 ? 0f : 1f);
                Finish();
                return false;
            }
            float local = (t - loop * total) / total;
            if (Yoyo && (loop & 1) == 1) local = 1f - local;
            Apply(Easing.Evaluate(Ease, local));
            return true;
        }
        if (t >= total)
        {
            Apply(1f);
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, t / total));
        return true;
    }

    private void Finish()
    {
        IsComplete = true;
        IsActive = false;
        InvokeComplete();
    }

    private void InvokeComplete()
    {
        var cb = _onComplete;
        if (cb == null) return;
        if (Owner != null) Owner.Runtime.GuardCall(null, cb);
        else cb();
    }

    /// <summary>Writes the value at eased progress p (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float p);
}

/// <summary>Tweens a value through a getter and setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;

    internal ValueTween(T from, T to, Action<T> set, Func<T, T, float, T> lerp)
    {
        From = from; To = to; _set = set; _lerp = lerp;
    }

    public T From { get; }
    public T To { get; }

    protected override void Apply(float p) => _set(_lerp(From, To, p));
}

internal static class Lerps
{
    // At the end (t = 1) every lerp returns the target itself: a + (b - a) * 1 can miss it by a rounding step.
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => t == 1f ? b : a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => t == 1f ? b : a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => t == 1f ? b : a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => t == 1f ? b : Engine.Color.LerpUnclamped(a, b, t);
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => t == 1f ? b : Quaternion.Slerp(a, b, t);
}
