/*
 * Animates the timer and hand from the elapsed time, and answers Pop with confetti and a sound
 * that Start synthesises once. The references are optional, but Hand must be set before Start,
 * which records the rest position Update offsets from.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Showcase;

/// <summary>The showcase's small show: the timer runs round, the hand bobs, the button pops confetti with a blip.</summary>
public sealed class ShowcaseDirector : Behaviour
{
    private AudioClip? _blip;
    private Vector3 _handHome;

    public ParticleEffect? Burst { get; set; }
    public Image? Timer { get; set; }
    public Image? Hand { get; set; }

    protected override void Start()
    {
        _blip = Blip(Runtime.Options.Seed);
        if (Hand != null) _handHome = Hand.Transform.LocalPosition;
        Burst?.Play();
    }

    protected override void Update()
    {
        float t = Time.Elapsed;
        // Empties over 10 seconds, then jumps back to full: at t = 12, 1.2 % 1 is 0.2, so the fill
        // is 0.8.
        if (Timer != null) Timer.FillAmount = 1f - (t * 0.1f % 1f);
        if (Hand != null) Hand.Transform.LocalPosition = _handHome + new Vector3(0, MathF.Sin(t * 5f) * 12f, 0);
    }

    public void Pop()
    {
        Log.Debug("showcase: pop");
        Burst?.Play();
        if (_blip != null) Runtime.Audio.PlayOneShot(_blip, 0.8f);
    }

    /// <summary>A short rising blip: a sine sweep with a quick attack and decay.</summary>
    public static AudioClip Blip(int seed = 0, int rate = 44100)
    {
        int n = rate * 18 / 100;
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float k = i / (float)n;
            double freq = 660 + 540 * k;
            // Phase is summed sample by sample because the pitch rises from 660 towards 1200 Hz;
            // the current frequency times the elapsed time would sweep too far.
            phase += 2 * Math.PI * freq / rate;
            // The attack takes 1/400 s, and the power curve brings the end close to zero so the
            // clip does not stop with a click.
            float env = MathF.Min(1f, t * 400f) * MathF.Pow(1f - k, 2.2f);
            samples[i] = (float)(Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)) * env * 0.5f;
        }
        return new AudioClip("blip", samples, rate);
    }
}
