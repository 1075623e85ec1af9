using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Rice;

/// <summary>
/// The rice table's sounds, synthesised once: a soft patter of grains that loops while rice is
/// being spread, and a rising chime when the form is full.
/// </summary>
public sealed class RiceSounds
{
    private const int Rate = 22050;

    public required AudioClip Patter { get; init; }
    public required AudioClip Full { get; init; }

    private static RiceSounds? _shared;
    private static readonly object Gate = new();

    public static RiceSounds Shared
    {
        get { lock (Gate) return _shared ??= Create(); }
    }

    public static RiceSounds Create() => new()
    {
        Patter = Synth.Clip("rice patter", MakePatter(), Rate),
        Full = Synth.Clip("rice full", MakeFull(), Rate),
    };

    // Tiny ticks of filtered noise at uneven intervals: grains falling onto rice.
    private static float[] MakePatter()
    {
        const float length = 0.6f;
        var parts = new List<(float[], float)>();
        var random = new System.Random(5);
        for (float t = 0.01f; t < length - 0.04f; t += 0.025f + (float)random.NextDouble() * 0.035f)
        {
            var tick = Synth.Decay(Synth.LowPass(Synth.Noise(0.03f, 0.5f, random.Next(), Rate), 2600f, Rate), 0.006f, 0.001f, Rate);
            parts.Add((tick, t));
        }
        var mix = Synth.MixAt(Rate, parts.ToArray());
        var padded = new float[(int)(length * Rate)];
        Array.Copy(mix, padded, Math.Min(mix.Length, padded.Length));
        return Synth.Normalize(Synth.Envelope(padded, 0.02f, 0f, 1f, 0.02f, Rate), 0.3f);
    }

    // G4, C5, E5, G5 climbing quickly, the last one held: the form is full.
    private static float[] MakeFull()
    {
        int[] notes = [-2, 3, 7, 10];
        var parts = new List<(float[], float)>();
        for (int i = 0; i < notes.Length; i++)
        {
            var tone = Synth.Tone(Synth.Note(notes[i] + 12), i == notes.Length - 1 ? 0.6f : 0.15f, Waveform.Sine, 0.45f, Rate);
            parts.Add((Synth.Envelope(tone, 0.005f, 0.05f, 0.7f, i == notes.Length - 1 ? 0.45f : 0.06f, Rate), i * 0.08f));
        }
        return Synth.Normalize(Synth.MixAt(Rate, parts.ToArray()), 0.7f);
    }
}
