using Tiffin.Content.Minigames;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The cooking side of a level: for every dish of the row's cooking list (the dish is listed on
/// the table too) the mini-game module that cooks it builds a station on the dish's plate, whose
/// button loads the mini-game over the level. While a mini-game runs, the level's camera,
/// interface, drag controller and everything on the table are switched off (the mini-game shares
/// the physics world); the dishes and their stations stay as the hand-off leaves them.
/// </summary>
public static class CookingStations
{
    /// <summary>Adds the stations of <paramref name="row"/>'s cooking list to a level that is being built.</summary>
    public static void Build(Scene scene, LevelRow row, LevelState state, ObjectScaler tableScaler, LevelLoader loader)
    {
        if (row.Cooking.Count == 0) return;
        var canvas = scene.Find("Canvas")!.Transform;
        var fade = canvas.Find("Fade")!.GameObject.GetComponent<Image>()!;

        var transition = scene.CreateObject("SceneTransition").AddComponent<SceneTransition>();
        transition._levelLoader = loader;
        transition._transition = fade;
        transition._additiveScene = row.Cooking[0].Scene;

        var kit = new CookingStationKit(scene, row, state, tableScaler, transition, canvas);
        foreach (var cooking in row.Cooking)
        {
            var module = MinigameModules.ForDish(cooking.Dish)
                ?? throw new InvalidOperationException($"level '{row.Scene}': no mini-game cooks '{cooking.Dish}'");
            module.BuildStation(kit, cooking);
        }
        // The fade stays over everything on the level's interface.
        fade.Transform.SetAsLastSibling();

        if (kit.PreBuilt.Count > 0)
            scene.CreateObject("CoockingFood").AddComponent<CoockingFood>()._coockingList = [.. kit.PreBuilt];

        // What the level switches off while a mini-game is up, and back on when it is gone. Not the
        // dishes and the stations: the hand-off shows and hides those.
        var off = new List<GameObject>();
        if (state.Camera != null) off.Add(state.Camera.GameObject);
        off.Add(canvas.GameObject);
        if (state.FoodMover != null) off.Add(state.FoodMover.GameObject);
        foreach (var name in new[] { "Kitchen", "Boxes" })
            if (scene.Find(name) is { } go) off.Add(go);
        foreach (var root in scene.RootObjects)
            if (root.Name.StartsWith("Plate_", StringComparison.Ordinal)) off.Add(root);
        foreach (var food in state.TableFood)
            if (!kit.IsDish(food.GameObject)) off.Add(food.GameObject);
        transition._objectsToDisableOnMain = off;
    }

    /// <summary>What a level switches off while one of its mini-games is up.</summary>
    public static IReadOnlyList<GameObject> HiddenWhileCooking(SceneTransition transition) => transition._objectsToDisableOnMain;
}
