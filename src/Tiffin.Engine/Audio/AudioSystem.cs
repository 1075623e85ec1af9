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

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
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

/// <summary>
/// The runtime's audio: a set of voices. With a device each voice is played by it; without one
/// the game is silent, and a voice reports playing for its clip's length on the game clock (a
/// looping voice until stopped). <see cref="Muted"/> and <see cref="MasterVolume"/> scale every
/// voice, also those already playing; <see cref="MusicOn"/> and <see cref="SoundsOn"/> silence the
/// music (sources marked <see cref="AudioSource.IsMusic"/>) and everything else.
/// </summary>
public sealed class AudioSystem : ITickable
{
    private readonly Runtime _runtime;
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _free = new();
    private int _nextId;
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _musicOn = true;
    private bool _soundsOn = true;

    internal AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.RegisterTickable(this);
    }

    /// <summary>Set by the host when it has a sound device. Looping voices that began before there
    /// was one (a scene built while the window was still opening) go on sounding on it.</summary>
    public IAudioDevice? Device
    {
        get => _device;
        set
        {
            _device = value;
            if (value == null) return;
            foreach (var v in _voices)
            {
                if (v.Device != null || !v.Loop || v.Clip == null) continue;
                v.Device = value;
                v.DeviceVoice = value.Play(v.Clip, Effective(v), true);
            }
        }
    }
    private IAudioDevice? _device;

    public float MasterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Math.Clamp(value, 0f, 1f); RefreshVolumes(); }
    }

    public bool Muted
    {
        get => _muted;
        set { _muted = value; RefreshVolumes(); }
    }

    /// <summary>Whether music plays (sources marked as music).</summary>
    public bool MusicOn
    {
        get => _musicOn;
        set { _musicOn = value; RefreshVolumes(); }
    }

    /// <summary>Whether sounds play (every source that is not music, and one-shots).</summary>
    public bool SoundsOn
    {
        get => _soundsOn;
        set { _soundsOn = value; RefreshVolumes(); }
    }

    /// <summary>True when anything the game plays is silenced.</summary>
    public bool AnySilenced => _muted || !_musicOn || !_soundsOn;

    /// <summary>Raised whenever a clip starts (sources and one-shots), for logs and tests.</summary>
    public event Action<AudioClip>? ClipStarted;

    /// <summary>How many voices are sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (IsVoicePlaying(v)) n++;
            return n;
        }
    }

    /// <summary>Plays a clip once, not tied to a source (a fire-and-forget effect).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => Start(clip, volume, false, null);

    /// <summary>Stops every voice.</summary>
    public void StopAll()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) Release(i);
    }

    // ----- voices (used by sources) ----------------------------------------------------------------

    internal int Start(AudioClip? clip, float volume, bool loop, AudioSource? owner)
    {
        if (clip == null) return 0;
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Id = ++_nextId;
        v.Clip = clip;
        v.Volume = Math.Max(0f, volume);
        v.Loop = loop;
        v.Owner = owner;
        v.Music = owner is { IsMusic: true };
        v.StartedAt = _runtime.Time.ElapsedPrecise;
        v.Device = Device;
        v.DeviceVoice = v.Device?.Play(clip, Effective(v), loop) ?? 0;
        _voices.Add(v);
        var handler = ClipStarted;
        if (handler != null) handler(clip);
        return v.Id;
    }

    internal bool IsPlaying(int id)
    {
        int i = IndexOf(id);
        return i >= 0 && IsVoicePlaying(_voices[i]);
    }

    internal bool IsAnyPlaying(AudioSource owner)
    {
        foreach (var v in _voices) if (ReferenceEquals(v.Owner, owner) && IsVoicePlaying(v)) return true;
        return false;
    }

    internal void Stop(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) Release(i);
    }

    internal void StopAllOf(AudioSource owner)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Owner, owner)) Release(i);
    }

    internal void SetVolume(int id, float volume)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        var v = _voices[i];
        v.Volume = Math.Max(0f, volume);
        v.Device?.SetVolume(v.DeviceVoice, Effective(v));
    }

    void ITickable.Tick(float deltaTime)
    {
        // Forget finished voices so the set stays small.
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!IsVoicePlaying(_voices[i])) Release(i);
    }

    private bool IsVoicePlaying(Voice v)
    {
        if (v.Device != null) return v.Device.IsPlaying(v.DeviceVoice);
        if (v.Loop) return true;
        return _runtime.Time.ElapsedPrecise - v.StartedAt < v.Clip!.Length;
    }

    private float Effective(Voice v) => _muted || !(v.Music ? _musicOn : _soundsOn) ? 0f : v.Volume * _masterVolume;

    private void RefreshVolumes()
    {
        foreach (var v in _voices) v.Device?.SetVolume(v.DeviceVoice, Effective(v));
    }

    private int IndexOf(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    private void Release(int index)
    {
        var v = _voices[index];
        if (v.Device != null && v.Device.IsPlaying(v.DeviceVoice)) v.Device.Stop(v.DeviceVoice);
        _voices.RemoveAt(index);
        v.Clip = null; v.Owner = null; v.Device = null; v.Id = 0;
        _free.Push(v);
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip? Clip;
        public float Volume;
        public bool Loop;
        public AudioSource? Owner;
        public bool Music;
        public double StartedAt;
        public IAudioDevice? Device;
        public int DeviceVoice;
    }
}

/// <summary>
/// Plays a clip on its object. Plays on creation when <see cref="PlayOnAwake"/> is set (also
/// when it, or the clip, is set on a live object that has not played yet). Disabling or
/// destroying the source stops its sound.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _playOnAwake;
    private bool _everPlayed;
    private int _voice;

    public AudioClip? Clip
    {
        get => _clip;
        set { _clip = value; MaybePlayOnAwake(); }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0 && !IsDestroyed) Runtime.Audio.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Applies from the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>This source plays music (silenced with the music, not with the sounds); applies from the next <see cref="Play"/>.</summary>
    public bool IsMusic { get; set; }

    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set { _playOnAwake = value; MaybePlayOnAwake(); }
    }

    /// <summary>True while the clip (or a one-shot of this source) is sounding, or would be with sound on.</summary>
    public bool IsPlaying => !IsDestroyed && Awoken && Runtime.Audio.IsAnyPlaying(this);

    /// <summary>Seconds since the current clip started (0 when stopped).</summary>
    public float PlaybackTime => _voice != 0 && !IsDestroyed && Runtime.Audio.IsPlaying(_voice)
        ? (float)(Runtime.Time.ElapsedPrecise - _startedAt) : 0f;

    private double _startedAt;

    /// <summary>Plays the clip from the start (restarts it when playing).</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        var audio = Runtime.Audio;
        if (_voice != 0) audio.Stop(_voice);
        _voice = 0;
        if (_clip == null) return;
        _everPlayed = true;
        _startedAt = Runtime.Time.ElapsedPrecise;
        _voice = audio.Start(_clip, _volume, Loop, this);
    }

    public void Stop()
    {
        if (!Awoken) return;
        Runtime.Audio.StopAllOf(this);
        _voice = 0;
    }

    /// <summary>Plays a clip over whatever the source is playing, at the source's volume times <paramref name="volume"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        if (IsDestroyed) return;
        Runtime.Audio.Start(clip, _volume * volume, false, this);
    }

    private void MaybePlayOnAwake()
    {
        if (_playOnAwake && !_everPlayed && _clip != null && Awoken && !IsDestroyed && IsActiveAndEnabled) Play();
    }

    internal override void EngineEnable()
    {
        if (_playOnAwake && !_everPlayed && _clip != null) Play();
    }

    internal override void EngineDisable() => Stop();
    internal override void EngineDestroy() => Stop();

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (AudioSource)source;
        _clip = s._clip; _volume = s._volume; Loop = s.Loop; IsMusic = s.IsMusic; _playOnAwake = s._playOnAwake;
    }
}
