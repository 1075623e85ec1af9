using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The placement sound of every landed item and the success sound of a completed dish, on one source.</summary>
public class AdditionalSounds : Behaviour
{
    internal AudioSource? _source;
    internal SoundBundle? _sounds;
    internal AdditionalTrigger? _trigger;
    internal ReturnToMain? _return;

    protected override void Awake()
    {
        if (_trigger != null) _trigger.OnItemAdded += PlayAdded;
        if (_return != null) _return.OnAllIngredientsAdded += PlayCompleted;
    }

    private void PlayAdded()
    {
        if (!_source.IsAlive()) return;
        _source!.Clip = _sounds?.AdditionalItem;
        _source.Play();
    }

    private void PlayCompleted()
    {
        if (!_source.IsAlive()) return;
        if (_source!.IsPlaying) _source.Stop();
        _source.Clip = _sounds?.CorrentItem;
        _source.Play();
    }
}
