namespace Tiffin.Engine;

/// <summary>Sound samples: mono 32-bit float PCM.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>What the host plays sound through. Without one the game is silent.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip; returns a voice handle.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
}

/// <summary>The runtime's audio: sources report playing for the length of their clip even when silent.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(Runtime runtime) { }

    /// <summary>Set by the host when it has a sound device.</summary>
    public IAudioDevice? Device { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    /// <summary>Plays a clip once, not tied to a source (a fire-and-forget effect).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) { }
}

/// <summary>Plays a clip on its object.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying => false;

    /// <summary>Plays the clip from the start (restarts it when playing).</summary>
    public void Play() { }
    public void Stop() { }
    public void PlayOneShot(AudioClip clip, float volume = 1f) { }
}
