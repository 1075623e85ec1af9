using Tiffin.Content.Minigames.IceCream;
using Tiffin.Content.Minigames.Rice;
using Tiffin.Content.Minigames.Sandwich;
using Tiffin.Content.Minigames.Sorting;

namespace Tiffin.Content.Minigames;

/// <summary>Every mini-game of the game, each listed once. Scene registration, the level's cooking
/// stations, autoplay and the report go through this list; nothing else names a mini-game.</summary>
public static class MinigameModules
{
    public static IReadOnlyList<IMinigame> All { get; } =
    [
        new SandwichModule(),
        new RiceModule(),
        new SortingModule(),
        new Cutting.CuttingModule(),
        new IceCreamModule(),
    ];

    /// <summary>The module that cooks <paramref name="dish"/>, or null when none does.</summary>
    public static IMinigame? ForDish(string dish)
    {
        foreach (var module in All)
            if (module.Dishes.Contains(dish)) return module;
        return null;
    }

    /// <summary>The module whose scenes include <paramref name="scene"/>, or null.</summary>
    public static IMinigame? ForScene(string scene)
    {
        foreach (var module in All)
            if (module.Scenes.Contains(scene)) return module;
        return null;
    }
}
