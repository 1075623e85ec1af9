namespace Tiffin.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Builds PCM sound at start-up: tones, sweeps, noise bursts, envelopes and mixes, ending in an
/// <see cref="AudioClip"/>. Everything is deterministic (noise takes a seed), mono float samples in
/// [-1, 1] at <see cref="SampleRate"/>.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int SampleCount(float seconds, int rate = SampleRate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    /// <summary>A steady tone.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, int rate = SampleRate) =>
        Sweep(frequency, frequency, seconds, wave, volume, rate);

    /// <summary>A tone gliding from one frequency to another (exponentially, as the ear hears pitch).</summary>
    public static float[] Sweep(float from, float to, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, int rate = SampleRate)
    {
        var s = new float[SampleCount(seconds, rate)];
        double phase = 0;
        var noise = new Random(1);
        from = MathF.Max(1f, from); to = MathF.Max(1f, to);
        for (int i = 0; i < s.Length; i++)
        {
            double t = s.Length > 1 ? i / (double)(s.Length - 1) : 0;
            double f = from * Math.Pow(to / from, t);
            phase += f / rate;
            phase -= Math.Floor(phase);
            s[i] = volume * Sample(wave, phase, noise);
        }
        return s;
    }

    /// <summary>White noise (a burst, a rustle), the same for the same seed.</summary>
    public static float[] Noise(float seconds, float volume = 0.5f, int seed = 1, int rate = SampleRate)
    {
        var s = new float[SampleCount(seconds, rate)];
        var random = new Random(seed);
        for (int i = 0; i < s.Length; i++) s[i] = volume * (float)(random.NextDouble() * 2 - 1);
        return s;
    }

    /// <summary>Silence of a length (for gaps in a sequence).</summary>
    public static float[] Silence(float seconds, int rate = SampleRate) => new float[SampleCount(seconds, rate)];

    /// <summary>
    /// Shapes the loudness in place: rises over <paramref name="attack"/> seconds, falls over
    /// <paramref name="decay"/> to <paramref name="sustain"/>, and fades out over the last
    /// <paramref name="release"/> seconds. Returns the same array.
    /// </summary>
    public static float[] Envelope(float[] samples, float attack, float decay, float sustain, float release, int rate = SampleRate)
    {
        int n = samples.Length;
        int a = Math.Min(n, SampleCount(attack, rate));
        int d = Math.Min(n - a, SampleCount(decay, rate));
        int r = Math.Min(n, SampleCount(release, rate));
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = (i + 1) / (float)a;
            else if (i < a + d) g = 1f + (sustain - 1f) * ((i - a) / (float)Math.Max(1, d));
            else g = sustain;
            int fromEnd = n - 1 - i;
            if (fromEnd < r) g *= fromEnd / (float)r;
            samples[i] *= g;
        }
        return samples;
    }

    /// <summary>A quick attack and an exponential fall (plucks, pops, clicks); in place.</summary>
    public static float[] Decay(float[] samples, float halfLife, float attack = 0.005f, int rate = SampleRate)
    {
        int a = SampleCount(attack, rate);
        double k = Math.Log(2) / Math.Max(1e-4, halfLife * rate);
        for (int i = 0; i < samples.Length; i++)
        {
            double g = Math.Exp(-k * i);
            if (i < a) g *= (i + 1) / (double)a;
            samples[i] *= (float)g;
        }
        return samples;
    }

    /// <summary>A one-pole low-pass filter in place (softens noise into a whoosh or a thud).</summary>
    public static float[] LowPass(float[] samples, float cutoff, int rate = SampleRate)
    {
        float dt = 1f / rate;
        float rc = 1f / (MathF.Tau * MathF.Max(1f, cutoff));
        float alpha = dt / (rc + dt);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++) { y += alpha * (samples[i] - y); samples[i] = y; }
        return samples;
    }

    /// <summary>Adds sounds together, each starting at its offset in seconds; the result is clamped to [-1, 1].</summary>
    public static float[] Mix(params (float[] Samples, float Offset)[] parts) => MixAt(SampleRate, parts);

    /// <summary>Adds sounds that all start together.</summary>
    public static float[] Mix(params float[][] parts) => MixAt(SampleRate, parts.Select(p => (p, 0f)).ToArray());

    public static float[] MixAt(int rate, params (float[] Samples, float Offset)[] parts)
    {
        int length = 0;
        foreach (var (s, off) in parts) length = Math.Max(length, SampleCount(off, rate) + s.Length);
        var mix = new float[length];
        foreach (var (s, off) in parts)
        {
            int o = SampleCount(off, rate);
            for (int i = 0; i < s.Length; i++) mix[o + i] += s[i];
        }
        for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return mix;
    }

    /// <summary>Plays sounds one after another.</summary>
    public static float[] Sequence(params float[][] parts)
    {
        var all = new float[parts.Sum(p => p.Length)];
        int o = 0;
        foreach (var p in parts) { Array.Copy(p, 0, all, o, p.Length); o += p.Length; }
        return all;
    }

    /// <summary>Scales in place so the loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-9f) return samples;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    /// <summary>The frequency of a note a number of semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static AudioClip Clip(string name, float[] samples, int rate = SampleRate) => new(name, samples, rate);

    private static float Sample(Waveform wave, double phase, Random noise) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(phase * Math.Tau),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? phase * 4 - 1 : 3 - phase * 4),
        Waveform.Saw => (float)(phase * 2 - 1),
        _ => (float)(noise.NextDouble() * 2 - 1),
    };
}
