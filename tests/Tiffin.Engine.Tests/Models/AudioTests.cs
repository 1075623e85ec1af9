/*
 * Tests sound playback through a Runtime, and the sample arrays that Synth makes. Playback is
 * checked in two modes: without a device a sound ends by the stepped game clock, and with a
 * FakeDevice set on runtime.Audio.Device the voice's own state decides. A playback test builds a
 * runtime, adds an AudioSource, plays it, and in most cases steps time with Run before it reads
 * IsPlaying or the recorded voices. The step counts rest on 1/60 s a step, so the half-second clip
 * lasts 30 steps.
 */
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Models;

public class AudioTests
{
    private static readonly AudioClip Half = new("pop", new float[22050], 44100); // 0.5 s

    private sealed class FakeDevice : IAudioDevice
    {
        /// <summary>
        /// Stopped voices stay here with Playing false so that tests can still read them. As
        /// nothing is removed, Count + 1 is a fresh id: 1, then 2.
        /// </summary>
        public readonly Dictionary<int, (AudioClip Clip, float Volume, bool Loop, bool Playing)> Voices = new();
        public int Play(AudioClip clip, float volume, bool loop) { int id = Voices.Count + 1; Voices[id] = (clip, volume, loop, true); return id; }
        /// <summary>
        /// Reading the old tuple throws for an id that Play never gave out, so a wrong voice number
        /// fails the test. SetVolume does the same, while IsPlaying just answers false.
        /// </summary>
        public void Stop(int voice) => Voices[voice] = Voices[voice] with { Playing = false };
        public bool IsPlaying(int voice) => Voices.TryGetValue(voice, out var v) && v.Playing;
        public void SetVolume(int voice, float volume) => Voices[voice] = Voices[voice] with { Volume = volume };
    }

    [Fact]
    public void Without_a_device_a_source_plays_for_its_clip_length_on_the_game_clock()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var source = runtime.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = Half;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        // 29 steps are 0.483 s, just short of the clip's end; the two steps below bring it to
        // 0.517 s, just past it.
        runtime.Run(29);
        Assert.True(source.IsPlaying);
        runtime.Run(2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        runtime.Run(120);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Loop = false;
        source.Play();
        runtime.Run(20);
        source.Play(); // a restart runs the whole length again
        // By now 45 steps (0.75 s) have passed since the first Play but only 25 (0.417 s) since
        // the second, so the source can still be playing only if the second Play reset its clock.
        runtime.Run(25);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_on_creation_and_disabling_stops_the_sound()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var template = runtime.CreateObject("jingle");
        // Deactivated before the component is added, so setting the clip and the flag starts
        // nothing until SetActive(true).
        template.SetActive(false);
        var source = template.AddComponent<AudioSource>();
        source.Clip = Half;
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);
        template.SetActive(true);
        Assert.True(source.IsPlaying);

        var added = runtime.CreateObject("ding").AddComponent<AudioSource>();
        added.PlayOnAwake = true;
        Assert.False(added.IsPlaying); // no clip yet
        added.Clip = Half;
        Assert.True(added.IsPlaying);

        added.Enabled = false;
        Assert.False(added.IsPlaying);
    }

    [Fact]
    public void One_shots_count_as_playing_on_their_source_and_on_the_system()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var source = runtime.CreateObject("speaker").AddComponent<AudioSource>();
        var started = new List<string>();
        runtime.Audio.ClipStarted += c => started.Add(c.Name);
        source.PlayOneShot(Half);
        runtime.Audio.PlayOneShot(new AudioClip("tick", new float[4410]));
        Assert.True(source.IsPlaying);
        Assert.Equal(2, runtime.Audio.PlayingCount);
        Assert.Equal(["pop", "tick"], started);
        // 10 steps are 0.167 s: enough for the 4410 samples of "tick" (0.1 s at 44100 Hz), but not
        // for "pop".
        runtime.Run(10);
        Assert.Equal(1, runtime.Audio.PlayingCount);
    }

    [Fact]
    public void With_a_device_sources_delegate_and_volume_mute_and_master_apply()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var device = new FakeDevice();
        runtime.Audio.Device = device;
        runtime.Audio.MasterVolume = 0.5f;
        var source = runtime.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = Half;
        source.Volume = 0.8f;
        source.Loop = true;
        source.Play();
        // The first Play on an empty device gets voice 1. Its volume is source times master: 0.8 ×
        // 0.5 = 0.4.
        var (clip, volume, loop, _) = device.Voices[1];
        Assert.Same(Half, clip);
        Assert.Equal(0.4f, volume, 5);
        Assert.True(loop);

        // Mute and volume changes must reach a voice that is already playing, so the device's
        // record is read again after them.
        runtime.Audio.Muted = true;
        Assert.Equal(0f, device.Voices[1].Volume);
        runtime.Audio.Muted = false;
        source.Volume = 0.2f;
        Assert.Equal(0.1f, device.Voices[1].Volume, 5);

        runtime.Run(600); // the device decides when a looping voice ends
        Assert.True(source.IsPlaying);
        device.Stop(1);
        Assert.False(source.IsPlaying);

        // Voice 1 is still in the table, so this Play gets id 2.
        source.Play();
        source.Stop();
        Assert.False(device.Voices[2].Playing);
    }

    [Fact]
    public void A_device_attached_after_the_scene_was_built_picks_up_the_looping_track_only()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var music = runtime.CreateObject("music").AddComponent<AudioSource>();
        music.Clip = Half;
        music.Loop = true;
        music.Volume = 0.6f;
        music.Play();
        var pop = runtime.CreateObject("pop").AddComponent<AudioSource>();
        pop.Clip = Half;
        pop.Play(); // a one-shot that began before there was a device is not replayed late

        var device = new FakeDevice();
        // Setting the device must itself start the looping clip, as nothing calls Play after this
        // line.
        runtime.Audio.Device = device;
        var (clip, volume, loop, playing) = Assert.Single(device.Voices).Value;
        Assert.Same(Half, clip);
        Assert.Equal(0.6f, volume, 5);
        Assert.True(loop && playing);
        // The late voice must be tied to its source, or this Stop would not reach the device.
        music.Stop();
        Assert.False(device.Voices[1].Playing);
        runtime.Audio.Device = device; // attaching again starts nothing twice
        Assert.Single(device.Voices);
    }

    [Fact]
    public void Synth_tones_have_their_length_and_pitch_and_envelopes_end_silent()
    {
        var tone = Synth.Tone(441f, 0.5f);
        Assert.Equal(22050, tone.Length);
        int crossings = 0;
        // Counts only upward zero crossings, one per cycle: 441 Hz for 0.5 s is 220.5 cycles,
        // hence 219 to 221.
        for (int i = 1; i < tone.Length; i++) if (tone[i - 1] < 0 && tone[i] >= 0) crossings++;
        Assert.InRange(crossings, 219, 221);

        // A full-strength square wave has no quiet samples of its own, so the near-zero first and
        // last samples come from the envelope.
        var shaped = Synth.Envelope(Synth.Tone(300f, 0.3f, Waveform.Square, 1f), 0.01f, 0.05f, 0.5f, 0.1f);
        Assert.Equal(0f, shaped[^1], 4);
        Assert.True(MathF.Abs(shaped[0]) < 0.01f);
        Assert.True(shaped.Max() <= 1f);

        // Two equal square waves in step would add up to 1.6, so Mix has to bring the sum back
        // within ±1. Its length is that of the longer input: 0.2 s × 44100 = 8820.
        var mix = Synth.Mix(Synth.Tone(200, 0.1f, Waveform.Square, 0.8f), Synth.Tone(200, 0.2f, Waveform.Square, 0.8f));
        Assert.Equal(8820, mix.Length);
        Assert.All(mix, v => Assert.InRange(v, -1f, 1f));

        Assert.Equal(Synth.Noise(0.1f, seed: 5), Synth.Noise(0.1f, seed: 5));
        var clip = Synth.Clip("whoosh", Synth.LowPass(Synth.Noise(0.25f), 800));
        // A clip's Length is in seconds, unlike the sample count of the arrays above.
        Assert.Equal(0.25f, clip.Length, 3);
    }
}
