using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The cooking side of a level: for every dish of the row's cooking list (the dish is listed on
/// the table too) a station on the dish's plate — its raw ingredients and a COOK button — whose
/// button loads the dish's mini-game over the level. The finished dish already lies on the plate,
/// hidden; when the mini-game hands it back the ingredients and the button leave and the dish
/// takes their place. While a mini-game runs, the level's camera, interface, drag controller and
/// everything on the table are switched off (the mini-game shares the physics world).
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
            var station = Prefab.Model(scene, $"CookingStation_{cooking.Dish}", null, RawIngredients(cooking.Dish), Prefab.Surface(0.3f), plateTop);
            station.SetActive(false);
            tableScaler._objectsToScale.Add(station);

            var screen = Framing.InView(plateTop);
            var button = Ui.ActionButton(scene, $"Button_Cook_{cooking.Dish}", canvas,
                new Vector3(screen.X - 540, screen.Y - 960 - 70, 0), "COOK", new Vector2(210, 96));
            button.GameObject.SetActive(false);
            tableScaler._objectsToScale.Add(button.GameObject);
            var miniGame = cooking.Scene;
            button.OnClick.Add(transition, t => t.ChangeScene(miniGame), $"SceneTransition.ChangeScene({miniGame})");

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
            if (!dishes.Any(d => d._coockedFood == food.GameObject)) off.Add(food.GameObject);
        transition._objectsToDisableOnMain = off;
    }

    /// <summary>What a level switches off while one of its mini-games is up.</summary>
    public static IReadOnlyList<GameObject> HiddenWhileCooking(SceneTransition transition) => transition._objectsToDisableOnMain;

    private static readonly Dictionary<string, Mesh> RawMeshes = new();

    // What lies on the plate before the dish is made: for a sandwich, bread with cheese, tomato and
    // lettuce beside it; for anything else a mixing bowl.
    private static Mesh RawIngredients(string dish)
    {
        lock (RawMeshes)
        {
            if (RawMeshes.TryGetValue(dish, out var m)) return m;
            var b = new ModelBuilder();
            if (dish == "Sandwich")
            {
                b.With(Color.FromHex("#E9C087"), new Vector3(-0.12f, 0.03f, 0.02f), new Vector3(0, 12, 0)).RoundedSlab(new Vector3(0.3f, 0.05f, 0.28f), 0.05f);
                b.With(Color.FromHex("#C58B4E"), new Vector3(-0.1f, 0.08f, 0f), new Vector3(0, -8, 0)).RoundedSlab(new Vector3(0.3f, 0.05f, 0.28f), 0.05f);
                b.With(Color.FromHex("#F6C945"), new Vector3(0.17f, 0.02f, 0.12f), new Vector3(0, 20, 0)).Box(new Vector3(0.16f, 0.03f, 0.14f));
                b.With(Color.FromHex("#E8452C"), new Vector3(0.18f, 0.03f, -0.1f)).Sphere(new Vector3(0.07f, 0.05f, 0.07f));
                b.With(Color.FromHex("#6CC24A"), new Vector3(0.02f, 0.015f, -0.2f), new Vector3(0, 30, 0)).Sphere(new Vector3(0.1f, 0.015f, 0.07f));
            }
            else
            {
                b.With(Color.FromHex("#F2F2F2"), new Vector3(0, 0.08f, 0)).Cylinder(0.12f, 0.22f, 0.16f, 20);
                b.With(Color.FromHex("#E9C087"), new Vector3(0, 0.15f, 0)).Sphere(new Vector3(0.18f, 0.04f, 0.18f));
            }
            return RawMeshes[dish] = b.Build($"raw {dish}");
        }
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
