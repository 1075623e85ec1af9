using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The ambient track: it survives scene loads, and there is only ever one.</summary>
public class Ambient : Behaviour
{
    internal AudioSource? _source;
    /// <summary>Mirrors whether the track is playing.</summary>
    public bool _isPlaing;

    protected override void Awake()
    {
        // Loading the scene again brings a second ambient object: the one already playing carries on.
        foreach (var other in FindObjectsOfType<Ambient>(includeInactive: true))
        {
            if (other == this || !other.IsAlive() || !IsKeptAlive(other)) continue;
            _source?.Stop();
            DestroyImmediate(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        _isPlaing = _source != null && _source.IsPlaying;
    }

    private static bool IsKeptAlive(Ambient ambient) => ambient.GameObject.Scene?.Name == SceneManager.KeepAliveSceneName;
}
