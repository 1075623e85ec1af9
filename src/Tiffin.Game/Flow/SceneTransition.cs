using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The level's side of a mini-game: a cooking button fades the level out, loads the mini-game on
/// top, makes it the active scene and hides the listed level objects; when the mini-game hands a
/// dish back (cooked or not) it is unloaded and the level fades back in. One mini-game at a time:
/// a second request while one is on its way in or running is ignored.
/// </summary>
public class SceneTransition : Behaviour
{
    private enum State { Main, Entering, MiniGame }

    internal string _additiveScene = "";
    internal LevelLoader? _levelLoader;
    internal List<GameObject> _objectsToDisableOnMain = new();
    internal Image? _transition;
    internal float _animationDuration = 0.5f;

    /// <summary>The last mini-game scene asked for.</summary>
    public static string AdditiveScene { get; internal set; } = "";

    private State _state = State.Main;

    /// <summary>True from a mini-game's request until it has been handed back.</summary>
    public bool IsInMiniGame => _state != State.Main;

    protected override void Start()
    {
        CoockingFood.OnFoodCoocked += OnCoockingFood;
        UserItemCoocker.OnFoodCoocked += OnUserItem;
        MacaronCoocker.OnFoodCoocked += OnMacaron;
        UserItemCoocker.OnMultipleFoodCoocked += OnMultipleUserItem;
    }

    protected override void OnDestroy()
    {
        CoockingFood.OnFoodCoocked -= OnCoockingFood;
        UserItemCoocker.OnFoodCoocked -= OnUserItem;
        MacaronCoocker.OnFoodCoocked -= OnMacaron;
        UserItemCoocker.OnMultipleFoodCoocked -= OnMultipleUserItem;
    }

    private void OnCoockingFood(FoodType type, bool isCoocked) => UnloadAdditiveScene();
    private void OnUserItem(GameObject? reference, bool isCoocked) => UnloadAdditiveScene();
    private void OnMacaron(GameObject? reference, bool isCoocked) => UnloadAdditiveScene();
    private void OnMultipleUserItem(GameObject? reference, FoodType type, bool isReady) => UnloadAdditiveScene();

    public void ChangeScene(string name)
    {
        if (_state != State.Main) return;
        _state = State.Entering;
        StartRoutine(Enter(name));
    }

    private IEnumerator<object?> Enter(string name)
    {
        Animate(_transition, _animationDuration, 1f);
        yield return new WaitForSeconds(_animationDuration);
        AdditiveScene = name;
        _levelLoader?.LoadAdditiveSceneAsyc(name);
        yield return null;
        _levelLoader?.SetActiveScene(name);
        _state = State.MiniGame;
        foreach (var o in _objectsToDisableOnMain) o.SetActive(false);
    }

    /// <summary>Unloads the active mini-game scene and brings the level back.</summary>
    public void UnloadAdditiveScene() => Exit(null);

    /// <summary>As <see cref="UnloadAdditiveScene()"/>, unloading the scene named <paramref name="scene"/>.</summary>
    public void UnloadAdditiveScene(string scene) => Exit(scene);

    private void Exit(string? scene)
    {
        Log.Debug("HELLOOOOO");
        // The level itself is never unloaded: with no mini-game up (a second hand-back) there is nothing to do.
        var target = scene == null ? Scenes.ActiveScene : Scenes.GetScene(scene);
        if (target == null || target == GameObject.Scene) return;
        if (scene == null) _levelLoader?.UnloadScene();
        else _levelLoader?.UnloadScene(scene);
        foreach (var o in _objectsToDisableOnMain) o.SetActive(true);
        Animate(_transition, _animationDuration, 0f);
        _state = State.Main;
    }

    public Tween? Animate(Image? image, float duration, float alpha) =>
        image.IsAlive() ? UIFades.FadeTo(image!, alpha, duration) : null;

    public Color GetColorAlpha(Color color, float alpha) => UIFades.GetColorAlpha(color, alpha);
}
