using System.Numerics;

namespace Tiffin.Engine;

public enum ParticleShape { Circle, Square, Star, Confetti, Heart, Spark, Icon }

/// <summary>One live particle, as hosts draw it (a billboard).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public float Age;
    public float Lifetime;
}

/// <summary>
/// A particle system: bursts or a rate of billboards with gravity, fading out. Its start colour
/// applies to child systems too. Plays on creation when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class ParticleEffect : Component
{
    public ParticleShape Shape { get; set; } = ParticleShape.Circle;
    /// <summary>For <see cref="ParticleShape.Icon"/>: what to draw (an emoji face, for example).</summary>
    public Sprite? Sprite { get; set; }
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Random colours to pick from instead of the start colour (confetti).</summary>
    public Color[] Palette { get; set; } = [];
    public int Burst { get; set; } = 20;
    public float RatePerSecond { get; set; }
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
    public float ShrinkOverLife { get; set; } = 0.5f;
    public bool PlayOnAwake { get; set; }
    public int MaxParticles { get; set; } = 200;

    public bool IsPlaying => false;
    public int ParticleCount => 0;
    public ReadOnlySpan<Particle> Particles => ReadOnlySpan<Particle>.Empty;

    /// <summary>Plays this system and its child systems.</summary>
    public void Play() { }
    public void Stop(bool clear = false) { }
    /// <summary>Sets the start colour of this system and of every child system.</summary>
    public void SetStartColor(Color color) { }
}

/// <summary>A ribbon that follows its object (the cutting blade).</summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 0.25f;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public bool Emitting { get; set; } = true;
    public float MinVertexDistance { get; set; } = 0.02f;

    /// <summary>Points from oldest to newest with their ages in seconds.</summary>
    public ReadOnlySpan<(Vector3 Point, float Age)> Points => ReadOnlySpan<(Vector3, float)>.Empty;
    public void Clear() { }
}
