using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Emoji reactions: plays a list of effects one after another and refuses a new reaction while one
/// is still playing. Subclasses decide when to react.
/// </summary>
public class Emodgies : Behaviour
{
    protected internal List<ParticleEffect> _happyEmodgies = new();
    protected internal List<ParticleEffect> _sadEmodgies = new();
    internal float _delayToShowNewEmodgi = 0.2f;
    internal float _singleAnimationDuration = 2f;
    internal bool _isPlaying;

    protected void ShowGoodEmodgies() => Show(_happyEmodgies);
    protected void ShowBadEmodgies() => Show(_sadEmodgies);

    private void Show(List<ParticleEffect> effects)
    {
        if (_isPlaying) return;
        _isPlaying = true;
        StartRoutine(Play(effects));
    }

    private IEnumerator<object?> Play(List<ParticleEffect> effects)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            if (effects[i].IsAlive()) effects[i].Play();
            yield return new WaitForSeconds(_delayToShowNewEmodgi);
        }
        yield return new WaitForSeconds(_singleAnimationDuration);
        _isPlaying = false;
    }
}
