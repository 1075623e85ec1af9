using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Replaces one mini-game scene by the next behind the mini-game's fade overlay (a button).</summary>
public class AdditionalSceneSwitcher : Behaviour
{
    internal AdditionalTransitions? _transitions;
    internal LevelLoader? _loader;
    internal string _currentScene = "";
    internal string _loadingScene = "";

    private bool _isSwitching;

    public void Switch()
    {
        // A double tap must not load the next scene twice.
        if (_isSwitching) return;
        _isSwitching = true;
        StartRoutine(SwitchScenes());
    }

    private IEnumerator<object?> SwitchScenes()
    {
        float duration = _transitions?.AnimationDuration ?? 0f;
        _transitions?.Animate(_transitions._transition, duration, 1f);
        yield return new WaitForSeconds(duration);
        _loader?.LoadAdditiveSceneAsyc(_loadingScene);
        yield return null;
        _loader?.SetActiveScene(_loadingScene);
        _loader?.UnloadScene(_currentScene);
    }
}
