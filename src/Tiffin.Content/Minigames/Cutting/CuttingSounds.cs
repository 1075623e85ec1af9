using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>The board's sounds, synthesised once: the swish and wet chop of a cut.</summary>
public sealed class CuttingSounds
{
    private const int Rate = 22050;

    public required AudioClip Slice { get; init; }

    private static CuttingSounds? _shared;
    private static readonly object Gate = new();

    public static CuttingSounds Shared
    {
        get { lock (Gate) return _shared ??= Create(); }
    }

    public static CuttingSounds Create() => new() { Slice = Synth.Clip("fruit slice", MakeSlice(), Rate) };

    // A quick rising swish of bright noise, then a soft juicy chop under it.
    private static float[] MakeSlice()
    {
        var swish = Synth.Envelope(Synth.Noise(0.16f, 0.5f, 23, Rate), 0.02f, 0.05f, 0.5f, 0.08f, Rate);
        for (int i = 0; i < swish.Length; i++)
        {
            float t = i / (float)swish.Length;
            swish[i] *= 0.3f + 0.7f * MathF.Sin(MathF.PI * t);
        }
        var chop = Synth.Decay(Synth.Sweep(420f, 160f, 0.12f, Waveform.Sine, 0.7f, Rate), 0.03f, 0.002f, Rate);
        var wet = Synth.Decay(Synth.LowPass(Synth.Noise(0.1f, 0.4f, 5, Rate), 900f, Rate), 0.025f, 0.002f, Rate);
        return Synth.Normalize(Synth.MixAt(Rate, (swish, 0f), (chop, 0.06f), (wet, 0.06f)), 0.7f);
    }
}
