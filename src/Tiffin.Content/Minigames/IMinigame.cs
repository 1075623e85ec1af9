using System.Text.Json.Nodes;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames;

/// <summary>
/// A mini-game as the rest of the content sees it: the scenes it registers, the cooking station a
/// level builds for each of its dishes, the player that plays its scenes, and what it adds to a
/// run's report. Its game components live in the game's mini-game folder of the same name; this
/// side only builds and drives them. <see cref="MinigameModules"/> lists every module once.
/// </summary>
public interface IMinigame
{
    /// <summary>The module's name, as its folders are named.</summary>
    string Name { get; }

    /// <summary>The dishes (food type names) a level's cooking list may name for this mini-game.</summary>
    IReadOnlyList<string> Dishes { get; }

    /// <summary>The scenes a level's cooking list may open for this mini-game.</summary>
    IReadOnlyList<string> Scenes { get; }

    /// <summary>Foods only this mini-game makes (its dishes that the shared food catalogue lacks): what
    /// the level table and the packing rules need to know of them, and their model on the table and
    /// on the checklist.</summary>
    IReadOnlyList<DishFood> DishFoods => [];

    /// <summary>Registers the module's scenes (names already taken are left alone).</summary>
    void Register(Runtime runtime);

    /// <summary>Builds a level's station for one entry of its cooking list: what lies on the dish's
    /// plate before cooking, the button that opens the mini-game, and the receiver of the dish.</summary>
    void BuildStation(CookingStationKit kit, CookingRow cooking);

    /// <summary>A new player for the module's scenes (one per autoplay run).</summary>
    IPhaseAutoplayer CreateAutoplayer(Runtime runtime);

    /// <summary>Adds what a report should say about <paramref name="scene"/> when it is one of the
    /// module's scenes; nothing otherwise.</summary>
    void Describe(Scene scene, JsonObject state);
}

/// <summary>A dish a mini-game adds to the foods of the game: its traits and a builder of its model
/// (called once; the mesh is shared by every item of the type).</summary>
public sealed record DishFood(FoodTraits Traits, Func<Mesh> Model);
