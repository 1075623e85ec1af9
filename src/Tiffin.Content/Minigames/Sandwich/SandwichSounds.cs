using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Sandwich;

/// <summary>
/// The board's sounds, synthesised once: a soft wooden "plop" when a piece lands, a bright
/// three-note "ta-da" when the sandwich is complete, and the wet squirt of a squeezed bottle.
/// </summary>
public sealed class SandwichSounds
{
    private const int Rate = 22050;

    public required AudioClip Plop { get; init; }
    public required AudioClip TaDa { get; init; }
    public required AudioClip Squirt { get; init; }

    private static SandwichSounds? _shared;
    private static readonly object Gate = new();

    public static SandwichSounds Shared
    {
        get { lock (Gate) return _shared ??= Create(); }
    }

    public static SandwichSounds Create() => new()
    {
        Plop = Synth.Clip("sandwich plop", MakePlop(), Rate),
        TaDa = Synth.Clip("sandwich ta-da", MakeTaDa(), Rate),
        Squirt = Synth.Clip("sauce squirt", MakeSquirt(), Rate),
    };

    // A low knock with a quick downward glide and a puff of soft noise: something soft landing on wood.
    private static float[] MakePlop()
    {
        var body = Synth.Decay(Synth.Sweep(320f, 140f, 0.16f, Waveform.Sine, 0.8f, Rate), 0.035f, 0.002f, Rate);
        var knock = Synth.Decay(Synth.Sweep(900f, 500f, 0.05f, Waveform.Triangle, 0.25f, Rate), 0.01f, 0.001f, Rate);
        var puff = Synth.Decay(Synth.LowPass(Synth.Noise(0.08f, 0.35f, 7, Rate), 1200f, Rate), 0.02f, 0.002f, Rate);
        return Synth.Normalize(Synth.MixAt(Rate, (body, 0f), (knock, 0f), (puff, 0f)), 0.7f);
    }

    // C5, E5, G5 plucked in a quick run, then the chord held and fading.
    private static float[] MakeTaDa()
    {
        int[] notes = [3, 7, 10];
        var parts = new List<(float[], float)>();
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Synth.Note(notes[i]);
            parts.Add((Synth.Decay(Synth.Tone(f, 0.18f, Waveform.Triangle, 0.5f, Rate), 0.06f, 0.004f, Rate), i * 0.09f));
        }
        foreach (int n in notes)
        {
            var tone = Synth.Tone(Synth.Note(n + 12), 0.7f, Waveform.Sine, 0.3f, Rate);
            parts.Add((Synth.Envelope(tone, 0.01f, 0.2f, 0.6f, 0.4f, Rate), 0.3f));
        }
        return Synth.Normalize(Synth.MixAt(Rate, parts.ToArray()), 0.75f);
    }

    // Filtered noise with a wobble: a short, wet squeeze that loops while the bottle is held.
    private static float[] MakeSquirt()
    {
        var noise = Synth.LowPass(Synth.Noise(0.4f, 0.6f, 11, Rate), 1800f, Rate);
        for (int i = 0; i < noise.Length; i++)
        {
            float t = i / (float)Rate;
            noise[i] *= 0.6f + 0.4f * MathF.Sin(t * MathF.Tau * 9f);
        }
        // Fade both ends so the loop does not click.
        return Synth.Normalize(Synth.Envelope(noise, 0.03f, 0f, 1f, 0.03f, Rate), 0.35f);
    }
}
