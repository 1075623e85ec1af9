using System.Numerics;
using Tiffin.Content.Minigames.Sandwich;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The cooking side of a level: for every dish of the row's cooking list a station on the dish's
/// plate (its raw ingredients and a COOK button) whose button loads the dish's mini-game over the
/// level. The finished dish already lies on the plate, hidden; when the mini-game hands it back the
/// ingredients and the button leave and the dish takes their place. While a mini-game runs, the
/// level's camera, interface, drag controller and everything on the table are switched off.
/// Stable names: "CookingStation_{Dish}", "Button_Cook_{Dish}".
/// </summary>
public static class CookingStations
{
    public const float Pop = 0.5f;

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

        var dishes = new List<CoockingFoodIngredients>();
        foreach (var cooking in row.Cooking)
        {
            var type = Enum.Parse<FoodType>(cooking.Dish);
            var dish = state.TableFood.First(f => f.Type == type).GameObject;
            // The dish stays hidden until it is cooked; it does not pop in with the table.
            tableScaler._objectsToScale.Remove(dish);
            dish.AddComponent<PopInWhenShown>();

            var plateTop = dish.Transform.Position with { Y = 0.045f };
            var station = BuildStation(scene, cooking, plateTop);
            station.SetActive(false);
            tableScaler._objectsToScale.Add(station);

            var screen = Framing.InView(plateTop);
            var button = Ui.ActionButton(scene, $"Button_Cook_{cooking.Dish}", canvas,
                new Vector3(screen.X - 540, screen.Y - 960 - 70, 0), "COOK", new Vector2(210, 96));
            button.GameObject.SetActive(false);
            tableScaler._objectsToScale.Add(button.GameObject);
            var scene1 = cooking.Scene;
            button.OnClick.Add(transition, t => t.ChangeScene(scene1), $"SceneTransition.ChangeScene({scene1})");

            var entry = scene.CreateObject($"Cooking_{cooking.Dish}").AddComponent<CoockingFoodIngredients>();
            entry._readyFoodType = type;
            entry._coockingButton = button.GameObject;
            entry._coockedFood = dish;
            entry._ingredients = [station];
            dishes.Add(entry);
        }
        // The fade stays over everything on the level's interface.
        fade.Transform.SetAsLastSibling();

        scene.CreateObject("CoockingFood").AddComponent<CoockingFood>()._coockingList = dishes;

        // What the level switches off while a mini-game is up, and back on when it is gone: all of
        // it is on while a cooking button can be pressed, and nothing else switches it while the
        // mini-game runs. Not the dishes and the stations: the hand-off shows and hides those, and
        // with the camera off they are not drawn anyway.
        var off = new List<GameObject>();
        if (state.Camera != null) off.Add(state.Camera.GameObject);
        off.Add(canvas.GameObject);
        if (state.FoodMover != null) off.Add(state.FoodMover.GameObject);
        foreach (var name in new[] { "Kitchen", "Boxes" })
            if (scene.Find(name) is { } go) off.Add(go);
        foreach (var root in scene.RootObjects)
            if (root.Name.StartsWith("Plate_", StringComparison.Ordinal)) off.Add(root);
        foreach (var food in state.TableFood)
            if (!dishes.Any(d => d._coockedFood == food.GameObject)) off.Add(food.GameObject);
        transition._objectsToDisableOnMain = off;
    }

    /// <summary>What a level switches off while one of its mini-games is up.</summary>
    public static IReadOnlyList<GameObject> HiddenWhileCooking(SceneTransition transition) => transition._objectsToDisableOnMain;

    /// <summary>The raw ingredients of a dish, laid out on its plate.</summary>
    private static GameObject BuildStation(Scene scene, CookingRow cooking, Vector3 at)
    {
        var root = Prefab.Empty(scene, $"CookingStation_{cooking.Dish}", null, at);
        var recipe = SandwichRecipes.Find(cooking.Scene) ?? SandwichRecipes.Classic;
        var layers = recipe.Layers.Where(t => t != FoodType.Bread).Take(3).ToList();
        var mat = Prefab.Surface(0.3f);
        const float k = 0.5f;
        var bread = Prefab.Model(scene, "Bread", root.Transform, SandwichModels.For(FoodType.Bread), mat, new Vector3(-0.12f, 0, 0.1f), new Vector3(0, -12, 0));
        bread.Transform.LocalScale = new Vector3(k);
        Vector3[] spots = [new(0.16f, 0, 0.12f), new(-0.14f, 0, -0.18f), new(0.15f, 0, -0.16f)];
        for (int i = 0; i < layers.Count; i++)
        {
            var piece = Prefab.Model(scene, layers[i].ToString(), root.Transform, SandwichModels.For(layers[i]), mat, spots[i], new Vector3(0, i * 40 - 20, 0));
            piece.Transform.LocalScale = new Vector3(k);
        }
        return root;
    }
}

/// <summary>Pops a hidden object in when it is first shown (a cooked dish arriving on its plate).</summary>
public sealed class PopInWhenShown : Behaviour
{
    private bool _shown;

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        Transform.ScaleIn(CookingStations.Pop);
    }
}
