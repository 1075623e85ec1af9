using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Audio;

/// <summary>
/// The game's sounds, synthesised once at start-up: a bright pop for a correct item, a soft
/// thud for a placed extra, a gentle "uh-uh" for a refusal, a click for buttons, a whoosh for
/// panels, a little fanfare for a finished lunch and a light kitchen tune that loops.
/// </summary>
public sealed class SoundLibrary
{
    public const int Rate = 22050;

    public required AudioClip Pop { get; init; }
    public required AudioClip Place { get; init; }
    public required AudioClip Refuse { get; init; }
    public required AudioClip Click { get; init; }
    public required AudioClip Whoosh { get; init; }
    public required AudioClip Fanfare { get; init; }
    public required AudioClip Ambient { get; init; }
    /// <summary>A bell for each star of the end panel as it fills, rising from the first to the third.</summary>
    public required IReadOnlyList<AudioClip> Stars { get; init; }
    /// <summary>The lid of the chosen box swinging open.</summary>
    public required AudioClip Lid { get; init; }
    /// <summary>Moving on to another scene (NEXT, RETRY): a bright rising tick.</summary>
    public required AudioClip Go { get; init; }

    private static SoundLibrary? _shared;
    private static readonly object Gate = new();

    /// <summary>The sounds of this run (made on first use).</summary>
    public static SoundLibrary Shared
    {
        get { lock (Gate) return _shared ??= Create(); }
    }

    /// <summary>The five clips the feedback components read, in the bundle's order.</summary>
    public SoundBundle Bundle() => new(Pop, Refuse, Place, Click, Ambient);

    public static SoundLibrary Create() => new()
    {
        Pop = new AudioClip("pop", MakePop()),
        Place = new AudioClip("place", MakePlace()),
        Refuse = new AudioClip("refuse", MakeRefuse()),
        Click = new AudioClip("click", MakeClick()),
        Whoosh = new AudioClip("whoosh", MakeWhoosh()),
        Fanfare = new AudioClip("fanfare", MakeFanfare()),
        Ambient = new AudioClip("ambient", MakeAmbient()),
        Stars = [new AudioClip("star 1", MakeStar(0)), new AudioClip("star 2", MakeStar(4)), new AudioClip("star 3", MakeStar(7))],
        Lid = new AudioClip("lid", MakeLid()),
        Go = new AudioClip("go", MakeGo()),
    };

    // ----- the synthesiser ----------------------------------------------------------------------

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float Sine(double phase) => (float)Math.Sin(phase * 2 * Math.PI);
    private static float Triangle(double phase) { double p = phase - Math.Floor(phase); return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p); }

    /// <summary>Attack-decay envelope: rises over <paramref name="attack"/> then falls exponentially.</summary>
    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    // Adds a tone whose frequency glides from f0 to f1.
    private static void Tone(float[] buf, float start, float length, float f0, float f1, float gain, float attack, float decay, Func<double, float> wave)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = f0 + (f1 - f0) * (t / length);
            phase += f / Rate;
            buf[s0 + i] += wave(phase) * gain * Env(t, attack, decay);
        }
    }

    private static void Noise(float[] buf, float start, float length, float gain, float attack, float decay, float lowpassFrom, float lowpassTo, int seed)
    {
        var rnd = new Random(seed);
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float y = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float cut = lowpassFrom + (lowpassTo - lowpassFrom) * (t / length);
            float a = 1f - MathF.Exp(-2 * MathF.PI * cut / Rate);
            y += a * ((float)rnd.NextDouble() * 2 - 1 - y);
            buf[s0 + i] += y * gain * Env(t, attack, decay);
        }
    }

    // Keeps the peak below full scale and fades the very ends to avoid clicks.
    private static float[] Finish(float[] buf, float peak = 0.8f)
    {
        float max = 0;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        float k = max > peak ? peak / max : 1f;
        int fade = Math.Min(buf.Length / 2, Rate / 200);
        for (int i = 0; i < buf.Length; i++)
        {
            float g = k;
            if (i < fade) g *= i / (float)fade;
            if (i >= buf.Length - fade) g *= (buf.Length - 1 - i) / (float)fade;
            buf[i] *= g;
        }
        return buf;
    }

    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static float[] MakePop()
    {
        var b = Buffer(0.22f);
        Tone(b, 0, 0.2f, 520, 980, 0.7f, 0.004f, 0.06f, Sine);
        Tone(b, 0.05f, 0.15f, 1040, 1500, 0.25f, 0.004f, 0.05f, Sine);
        return Finish(b);
    }

    private static float[] MakePlace()
    {
        var b = Buffer(0.2f);
        Tone(b, 0, 0.18f, 210, 140, 0.8f, 0.003f, 0.05f, Sine);
        Noise(b, 0, 0.05f, 0.25f, 0.001f, 0.012f, 3000, 800, 7);
        return Finish(b, 0.7f);
    }

    private static float[] MakeRefuse()
    {
        var b = Buffer(0.42f);
        Tone(b, 0, 0.17f, 330, 310, 0.5f, 0.01f, 0.09f, Triangle);
        Tone(b, 0.19f, 0.22f, 240, 200, 0.5f, 0.01f, 0.12f, Triangle);
        return Finish(b, 0.6f);
    }

    private static float[] MakeClick()
    {
        var b = Buffer(0.05f);
        Tone(b, 0, 0.04f, 2200, 1800, 0.6f, 0.001f, 0.008f, Sine);
        Noise(b, 0, 0.02f, 0.2f, 0.0005f, 0.004f, 6000, 4000, 3);
        return Finish(b, 0.6f);
    }

    // A bell a few semitones above C6, with a quiet octave over it.
    private static float[] MakeStar(int step)
    {
        var b = Buffer(0.6f);
        float f = Note(15 + step);
        Tone(b, 0, 0.58f, f, f, 0.6f, 0.003f, 0.18f, Sine);
        Tone(b, 0, 0.4f, f * 2, f * 2, 0.18f, 0.003f, 0.09f, Sine);
        Tone(b, 0, 0.3f, f * 3.01f, f * 3.01f, 0.08f, 0.002f, 0.05f, Triangle);
        return Finish(b, 0.7f);
    }

    // A soft air rush and a little click as the lid swings up.
    private static float[] MakeLid()
    {
        var b = Buffer(0.5f);
        Noise(b, 0, 0.45f, 0.6f, 0.08f, 0.12f, 400, 1800, 23);
        Tone(b, 0.02f, 0.08f, 900, 1300, 0.3f, 0.002f, 0.02f, Sine);
        return Finish(b, 0.5f);
    }

    private static float[] MakeGo()
    {
        var b = Buffer(0.3f);
        Tone(b, 0, 0.12f, Note(10), Note(10), 0.5f, 0.003f, 0.05f, Triangle);
        Tone(b, 0.08f, 0.2f, Note(15), Note(15), 0.55f, 0.003f, 0.07f, Triangle);
        return Finish(b, 0.7f);
    }

    private static float[] MakeWhoosh()
    {
        var b = Buffer(0.45f);
        Noise(b, 0, 0.45f, 0.9f, 0.15f, 0.12f, 300, 2600, 11);
        return Finish(b, 0.5f);
    }

    private static float[] MakeFanfare()
    {
        var b = Buffer(1.3f);
        int[] notes = [3, 7, 10, 15]; // C5 E5 G5 C6 above A4
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Note(notes[i]);
            float start = i * 0.12f;
            float len = i == notes.Length - 1 ? 0.9f : 0.35f;
            Tone(b, start, len, f, f, 0.45f, 0.01f, i == notes.Length - 1 ? 0.35f : 0.12f, Triangle);
            Tone(b, start, len, f * 2, f * 2, 0.12f, 0.01f, 0.1f, Sine);
        }
        Tone(b, 0.36f, 0.9f, Note(-2), Note(-2), 0.25f, 0.02f, 0.4f, Sine);
        return Finish(b, 0.7f);
    }

    // A light loop: a soft pad on four chords and a plucked pentatonic tune, 16 beats at 100 bpm.
    private static float[] MakeAmbient()
    {
        const float beat = 0.6f;
        var b = Buffer(beat * 16);
        int[][] chords = [[-9, -5, -2], [-4, 0, 3], [-7, -4, 0], [-5, -2, 2]]; // C, F, D minor, G
        for (int c = 0; c < 4; c++)
            foreach (var n in chords[c])
            {
                float f = Note(n - 12);
                Tone(b, c * beat * 4, beat * 4, f, f, 0.06f, 0.4f, 1.8f, Sine);
                Tone(b, c * beat * 4, beat * 4, f * 2.003f, f * 2.003f, 0.02f, 0.5f, 1.5f, Sine);
            }
        int[] tune = [3, 5, 7, 10, 7, 5, 3, -2, 0, 3, 5, 7, 5, 3, 0, -2];
        for (int i = 0; i < tune.Length; i++)
        {
            if (i % 4 == 3) continue; // a breath every bar
            float f = Note(tune[i]);
            Tone(b, i * beat, beat * 0.9f, f, f, 0.12f, 0.005f, 0.18f, Triangle);
            Tone(b, i * beat, beat * 0.5f, f * 3, f * 3, 0.02f, 0.003f, 0.06f, Sine);
        }
        // The loop must join without a click: ease the last few milliseconds towards the first sample.
        int tail = Rate / 50;
        for (int i = 0; i < tail; i++)
        {
            float k = i / (float)tail;
            int idx = b.Length - tail + i;
            b[idx] = b[idx] * (1 - k) + b[0] * k;
        }
        return Finish(b, 0.5f);
    }
}
