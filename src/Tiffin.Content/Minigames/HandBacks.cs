using Tiffin.Content.Levels;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames;

/// <summary>
/// Every dish a mini-game hands back, heard in one place by our own tools (the report, the
/// autoplayer, a run's bookkeeping): the dish's food type and whether it came back cooked. The
/// four cooked-item events are static and every level empties them when it is created, so the
/// listener subscribes again whenever a scene has been loaded (never twice).
/// </summary>
public sealed class HandBacks
{
    private readonly Runtime _runtime;

    public HandBacks(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.SceneLoaded += _ => Listen();
        Listen();
    }

    /// <summary>A dish came back: its food type name and whether it was cooked.</summary>
    public event Action<string, bool>? Returned;

    private void Listen()
    {
        CoockingFood.OnFoodCoocked -= OnCoockingFood;
        CoockingFood.OnFoodCoocked += OnCoockingFood;
        UserItemCoocker.OnFoodCoocked -= OnUserItem;
        UserItemCoocker.OnFoodCoocked += OnUserItem;
        UserItemCoocker.OnMultipleFoodCoocked -= OnMultipleUserItem;
        UserItemCoocker.OnMultipleFoodCoocked += OnMultipleUserItem;
        MacaronCoocker.OnFoodCoocked -= OnMacaron;
        MacaronCoocker.OnFoodCoocked += OnMacaron;
    }

    private void OnCoockingFood(FoodType type, bool isCoocked) => Returned?.Invoke(type.ToString(), isCoocked);

    private void OnMultipleUserItem(GameObject? reference, FoodType type, bool isReady) => Returned?.Invoke(type.ToString(), isReady);

    private void OnMacaron(GameObject? reference, bool isCoocked) => Returned?.Invoke(nameof(FoodType.Macaron), isCoocked);

    // This event names no type. The mini-game raising it is the active scene: the level's cooking
    // list says which dish that scene makes.
    private void OnUserItem(GameObject? reference, bool isCoocked) =>
        Returned?.Invoke(DishOfActiveScene() ?? reference?.Name ?? "dish", isCoocked);

    private string? DishOfActiveScene()
    {
        var active = _runtime.Scenes.ActiveScene?.Name;
        foreach (var level in _runtime.FindObjectsOfType<LevelState>(includeInactive: true))
            foreach (var cooking in level.Row.Cooking)
                if (cooking.Scene == active) return cooking.Dish;
        return null;
    }
}
