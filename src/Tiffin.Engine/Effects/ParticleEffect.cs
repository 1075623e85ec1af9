using System.Numerics;

namespace Tiffin.Engine;

public enum ParticleShape { Circle, Square, Star, Confetti, Heart, Spark, Icon }

/// <summary>One live particle, as hosts draw it (a billboard).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>The colour to draw now (start colour faded by age).</summary>
    public Color Color;
    /// <summary>The size to draw now (start size shrunk by age).</summary>
    public float Size;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public float AngularVelocity;
    public float Age;
    public float Lifetime;
    public Color StartColor;
    public float StartSize;
}

/// <summary>
/// A particle system: bursts or a rate of billboards in world space, thrown in a cone around the
/// transform's up, pulled by gravity, shrinking and fading out with age. Play and stop reach child
/// systems too; so does the start colour. Plays on creation when <see cref="PlayOnAwake"/> is set.
/// Particles live in a buffer allocated once; random numbers come from the game's seeded source,
/// so a run replays.
/// </summary>
public sealed class ParticleEffect : TickingComponent, ITickable
{
    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private bool _pendingBurst;
    private bool _everPlayed;
    private bool _playOnAwake;
    private float _elapsed;
    private float _rateAccumulator;

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;
    /// <summary>For <see cref="ParticleShape.Icon"/>: what to draw (an emoji face, for example).</summary>
    public Sprite? Sprite { get; set; }
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Random colours to pick from instead of the start colour (confetti).</summary>
    public Color[] Palette { get; set; } = [];
    /// <summary>Particles thrown at once when the system plays (and at each loop when looping).</summary>
    public int Burst { get; set; } = 20;
    public float RatePerSecond { get; set; }
    /// <summary>Seconds the system emits for after playing (one loop when looping).</summary>
    public float Duration { get; set; } = 0.5f;
    public bool Looping { get; set; }
    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 3f;
    public float SizeMin { get; set; } = 0.05f;
    public float SizeMax { get; set; } = 0.12f;
    public float GravityScale { get; set; } = 1f;
    /// <summary>Emission cone half-angle in degrees around the transform's up (180 = all directions).</summary>
    public float SpreadDegrees { get; set; } = 180f;
    /// <summary>Fraction of its size a particle loses by the end of its life.</summary>
    public float ShrinkOverLife { get; set; } = 0.5f;
    /// <summary>Fraction of its life after which a particle starts fading out (1 = never fades).</summary>
    public float FadeStart { get; set; } = 0.5f;
    /// <summary>Particles start anywhere inside a sphere of this radius around the transform.</summary>
    public float EmitRadius { get; set; }
    /// <summary>Random spin, degrees per second either way.</summary>
    public float SpinMax { get; set; } = 180f;
    /// <summary>Degrees either way from upright a particle may start turned; 180 (the default) is any way.
    /// 0 throws upright particles (faces, icons).</summary>
    public float StartTiltMax { get; set; } = 180f;
    /// <summary>Velocity lost per second (air drag).</summary>
    public float Drag { get; set; }
    public int MaxParticles { get; set; } = 200;

    /// <summary>Plays when the object is created (also when set on a live object that never played).</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set
        {
            _playOnAwake = value;
            if (value && !_everPlayed && Awoken && !IsDestroyed && IsActiveAndEnabled) Play();
        }
    }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => _emitting || _pendingBurst || _count > 0;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Plays this system and its active child systems from the start.</summary>
    public void Play()
    {
        PlaySelf();
        ForChildren(Transform, includeInactive: false, static p => p.PlaySelf());
    }

    /// <summary>Stops emitting here and in child systems; <paramref name="clear"/> also removes live particles.</summary>
    public void Stop(bool clear = false)
    {
        StopSelf(clear);
        ForChildren(Transform, includeInactive: true, p => p.StopSelf(clear));
    }

    /// <summary>Sets the start colour of this system and of every child system.</summary>
    public void SetStartColor(Color color)
    {
        StartColor = color;
        ForChildren(Transform, includeInactive: true, p => p.StartColor = color);
    }

    /// <summary>Throws <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        for (int i = 0; i < count; i++) Spawn();
    }

    private void PlaySelf()
    {
        _everPlayed = true;
        _emitting = true;
        _pendingBurst = true;
        _elapsed = 0f;
        _rateAccumulator = 0f;
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        _pendingBurst = false;
        if (clear) _count = 0;
    }

    private static void ForChildren(Transform t, bool includeInactive, Action<ParticleEffect> action)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!includeInactive && !child.GameObject.ActiveSelf) continue;
            var list = child.GameObject.ComponentList;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is ParticleEffect p && !p.IsDestroyed) action(p);
            ForChildren(child, includeInactive, action);
        }
    }

    // ----- engine hooks --------------------------------------------------------------------------

    internal override void EngineAwake()
    {
        EnsureBuffer();
        // A system that plays on creation takes its child systems with it.
        if (_playOnAwake && !_everPlayed) Play();
    }

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (ParticleEffect)source;
        Shape = s.Shape; Sprite = s.Sprite; StartColor = s.StartColor; Palette = s.Palette; Burst = s.Burst;
        RatePerSecond = s.RatePerSecond; Duration = s.Duration; Looping = s.Looping;
        LifetimeMin = s.LifetimeMin; LifetimeMax = s.LifetimeMax; SpeedMin = s.SpeedMin; SpeedMax = s.SpeedMax;
        SizeMin = s.SizeMin; SizeMax = s.SizeMax; GravityScale = s.GravityScale; SpreadDegrees = s.SpreadDegrees;
        ShrinkOverLife = s.ShrinkOverLife; FadeStart = s.FadeStart; EmitRadius = s.EmitRadius; SpinMax = s.SpinMax;
        StartTiltMax = s.StartTiltMax; Drag = s.Drag; MaxParticles = s.MaxParticles;
        _playOnAwake = s._playOnAwake; // a copy plays on its own creation, fresh
    }

    void ITickable.Tick(float deltaTime)
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        Simulate(deltaTime);
    }

    // ----- simulation ----------------------------------------------------------------------------

    private void Simulate(float dt)
    {
        if (_pendingBurst)
        {
            _pendingBurst = false;
            Emit(Burst);
        }
        if (_emitting)
        {
            _elapsed += dt;
            if (RatePerSecond > 0f)
            {
                _rateAccumulator += RatePerSecond * dt;
                int n = (int)_rateAccumulator;
                _rateAccumulator -= n;
                if (n > 0) Emit(n);
            }
            if (_elapsed >= Duration)
            {
                if (Looping)
                {
                    _elapsed -= MathF.Max(Duration, 1e-3f);
                    _pendingBurst = Burst > 0;
                }
                else _emitting = false;
            }
        }

        var gravity = Runtime.Physics.Gravity * GravityScale;
        float drag = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        float fadeStart = Math.Clamp(FadeStart, 0f, 1f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f - Math.Clamp(ShrinkOverLife, 0f, 1f) * life);
            float fade = fadeStart >= 1f ? 1f : 1f - Math.Clamp((life - fadeStart) / (1f - fadeStart), 0f, 1f);
            p.Color = p.StartColor.WithAlpha(p.StartColor.A * fade);
        }
    }

    private void EnsureBuffer()
    {
        int max = Math.Max(1, MaxParticles);
        if (_particles.Length == max) return;
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        var random = Runtime.Random;
        var t = Transform;
        var up = t.Up;

        // A direction inside the cone: uniform over the spherical cap around up.
        float spread = Math.Clamp(SpreadDegrees, 0f, 180f) * MathX.Deg2Rad;
        float cosMin = MathF.Cos(spread);
        float cos = random.Range(cosMin, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = random.Range(0f, MathF.Tau);
        var side = MathF.Abs(up.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var fwd = Vector3.Cross(side, up);
        var dir = up * cos + (side * MathF.Cos(phi) + fwd * MathF.Sin(phi)) * sin;

        var colour = Palette.Length > 0 ? Palette[random.Range(0, Palette.Length)] : StartColor;
        float size = random.Range(SizeMin, SizeMax);
        var pos = t.Position;
        if (EmitRadius > 0f) pos += random.InsideUnitSphere * EmitRadius;

        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * random.Range(SpeedMin, SpeedMax),
            Color = colour,
            StartColor = colour,
            Size = size,
            StartSize = size,
            Rotation = StartTiltMax >= 180f ? random.Range(0f, 360f) : random.Range(-StartTiltMax, StartTiltMax),
            AngularVelocity = random.Range(-SpinMax, SpinMax),
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, random.Range(LifetimeMin, LifetimeMax)),
        };
    }
}
