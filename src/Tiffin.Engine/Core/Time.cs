namespace Tiffin.Engine;

/// <summary>Frame timing. Inside a physics step <see cref="DeltaTime"/> reads the fixed step.</summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>The time of the current frame (the fixed step inside physics steps).</summary>
    public float DeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Seconds since the runtime started, at the start of this frame.</summary>
    public float Elapsed { get; internal set; }
    public double ElapsedPrecise { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>The frame rate the game asks for; the window honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
