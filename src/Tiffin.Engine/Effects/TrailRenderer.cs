using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// A ribbon that follows its object (the cutting blade): while emitting it records the object's
/// position whenever it has moved at least <see cref="MinVertexDistance"/>, ages the points and
/// drops those older than <see cref="Lifetime"/>. The point buffer is allocated once.
/// </summary>
public sealed class TrailRenderer : TickingComponent, ITickable
{
    private (Vector3 Point, float Age)[] _points = [];
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 0.25f;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public bool Emitting { get; set; } = true;
    public float MinVertexDistance { get; set; } = 0.02f;
    /// <summary>The most points kept; the oldest go first when it is reached.</summary>
    public int MaxPoints { get; set; } = 128;

    /// <summary>Points from oldest to newest with their ages in seconds.</summary>
    public ReadOnlySpan<(Vector3 Point, float Age)> Points => new(_points, 0, _count);
    public int PointCount => _count;

    public void Clear() => _count = 0;

    /// <summary>Width at a point of the given age (start width when new, end width at the end of its life).</summary>
    public float WidthAt(float age) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(age / MathF.Max(Lifetime, 1e-6f), 0f, 1f);
    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, age / MathF.Max(Lifetime, 1e-6f));

    internal override void EngineAwake() => EnsureBuffer();

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (TrailRenderer)source;
        Lifetime = s.Lifetime; StartWidth = s.StartWidth; EndWidth = s.EndWidth; StartColor = s.StartColor;
        EndColor = s.EndColor; Emitting = s.Emitting; MinVertexDistance = s.MinVertexDistance; MaxPoints = s.MaxPoints;
    }

    void ITickable.Tick(float deltaTime)
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        EnsureBuffer();
        for (int i = 0; i < _count; i++) _points[i].Age += deltaTime;
        int expired = 0;
        while (expired < _count && _points[expired].Age > Lifetime) expired++;
        if (expired > 0) DropOldest(expired);

        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_count - 1].Point, p) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length) DropOldest(1);
        _points[_count++] = (p, 0f);
    }

    private void DropOldest(int n)
    {
        n = Math.Min(n, _count);
        Array.Copy(_points, n, _points, 0, _count - n);
        _count -= n;
    }

    private void EnsureBuffer()
    {
        int max = Math.Max(2, MaxPoints);
        if (_points.Length == max) return;
        var next = new (Vector3, float)[max];
        int keep = Math.Min(_count, max);
        Array.Copy(_points, _count - keep, next, 0, keep);
        _points = next;
        _count = keep;
    }
}
