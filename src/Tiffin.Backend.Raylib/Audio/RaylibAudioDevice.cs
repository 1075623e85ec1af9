using Raylib_cs;
using Tiffin.Engine;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib.Audio;

/// <summary>
/// Plays the engine's clips through raylib's audio device. Each clip becomes one sound (its PCM
/// floats copied once); every voice plays an alias of it, so one clip can overlap itself.
/// Looping voices restart when they end.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _next;

    private sealed class Voice
    {
        public Sound Alias;
        public bool Loop;
        public bool Stopped;
    }

    /// <summary>Opens the sound device; null (and one line saying so) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(Action<string> info)
    {
        if (!LooksLikeSoundAvailable())
        {
            info("audio: no sound device found; playing silently");
            return null;
        }
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            info("audio: the sound device did not open; playing silently");
            return null;
        }
        return new RaylibAudioDevice();
    }

    /// <summary>Whether a sound server or a sound card is present (opening none spams the terminal).</summary>
    private static bool LooksLikeSoundAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        // A configured ALSA device (a network or null sink, say) needs no card here.
        var home = Environment.GetEnvironmentVariable("HOME");
        if (File.Exists("/etc/asound.conf") || (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc")))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) &&
               (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length, // frames: the clip is mono
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        if (clip.Samples.Length == 0) return id;
        var alias = RL.LoadSoundAlias(SoundOf(clip));
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(alias);
        _voices[id] = new Voice { Alias = alias, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        RL.StopSound(v.Alias);
        v.Stopped = true;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Stopped && (v.Loop || RL.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Once a frame: restarts loops, frees finished voices.</summary>
    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Stopped) { _finished.Add(id); continue; }
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else _finished.Add(id);
        }
        foreach (var id in _finished)
        {
            RL.UnloadSoundAlias(_voices[id].Alias);
            _voices.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) RL.UnloadSoundAlias(v.Alias);
        _voices.Clear();
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
        RL.CloseAudioDevice();
    }
}
