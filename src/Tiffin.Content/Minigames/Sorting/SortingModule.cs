/*
 * Connects the sorting table to the game as one mini-game: it offers the dish, the scene, the
 * level's station and an automatic player. Register hands over the scene's builder, and
 * BuildStation passes the raw basket to the level's kit. Describe later reads the running table
 * back through SortingState, so it relies on the order in which SortingScene fills that object.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Sorting;

/// <summary>The sorting table: in a level, a basket of mixed fruit waits on the plate where the
/// pitaya bowl, finished and hidden, appears once the fruit is sorted.</summary>
public sealed class SortingModule : IMinigame
{
    public string Name => "Sorting";

    public IReadOnlyList<string> Dishes { get; } = [SortingBins.Dish.ToString()];

    public IReadOnlyList<string> Scenes { get; } = [SortingScene.Name];

    /// <summary>
    /// The model is given as a method, not as a mesh, so creating the module builds no geometry.
    /// </summary>
    public IReadOnlyList<DishFood> DishFoods { get; } =
        [new(new FoodTraits(SortingBins.Dish.ToString(), true, 2, new Vector3(0.42f, 0.2f, 0.32f), "pitaya bowl"), SortingModels.PitayaBowl)];

    public void Register(Runtime runtime) => SortingScene.Register(runtime);

    public void BuildStation(CookingStationKit kit, CookingRow cooking) => kit.PreBuiltDish(cooking, RawIngredients.Value);

    public IPhaseAutoplayer CreateAutoplayer(Runtime runtime) => new SortingAutoplayer(runtime);

    /// <summary>
    /// Adds a "sorting" entry with the count and each bowl's fruit. A scene without a finished
    /// table leaves the state untouched.
    /// </summary>
    public void Describe(Scene scene, JsonObject state)
    {
        var table = SortingState.In(scene);
        if (table?.Return == null) return;
        var bowls = new JsonObject();
        for (int i = 0; i < table.Bins.Count; i++)
        {
            var inBowl = new JsonArray();
            foreach (var go in table.Bins[i].FoodList)
                if (go.IsAlive() && go.GetComponent<Game.PlacableItem>() is { } item) inBowl.Add(item.Type.ToString());
            // Bins and SortingBins.All share their order, so index i names the bowl whose trigger
            // was just read; an empty bowl still gets an empty array.
            bowls[SortingBins.All[i].Name] = inBowl;
        }
        state["sorting"] = new JsonObject { ["counted"] = table.Return.Counted, ["bowls"] = bowls };
    }

    // A little basket with fruit of every colour in a heap.
    private static readonly Lazy<Mesh> RawIngredients = new(() =>
    {
        var b = new ModelBuilder();
        b.With(Color.FromHex("#C98B4B"), new Vector3(0, 0.05f, 0)).Cylinder(0.2f, 0.24f, 0.1f, 20);
        b.With(Color.FromHex("#A8744F"), new Vector3(0, 0.1f, 0)).Torus(0.235f, 0.015f, 20, 6);
        // The basket's top is at y = 0.1 and the fruit centres lie between 0.115 and 0.16, so the
        // heap shows above the rim.
        b.With(Color.FromHex("#E53935"), new Vector3(-0.08f, 0.13f, 0.04f)).Sphere(new Vector3(0.07f, 0.065f, 0.07f));
        b.With(Color.FromHex("#3F51B5"), new Vector3(0.07f, 0.12f, 0.07f)).Sphere(new Vector3(0.04f, 0.04f, 0.04f));
        b.With(Color.FromHex("#3F51B5"), new Vector3(0.11f, 0.115f, 0.02f)).Sphere(new Vector3(0.035f, 0.035f, 0.035f));
        b.With(Color.FromHex("#F6D548"), new Vector3(0.03f, 0.14f, -0.08f), new Vector3(0, 30, 0)).Capsule(0.16f, 0.04f);
        b.With(Color.FromHex("#E8453C"), new Vector3(-0.02f, 0.16f, 0.1f)).Sphere(new Vector3(0.04f, 0.045f, 0.035f));
        return b.Build("raw fruit basket");
    });
}
