using System.Numerics;
using System.Text.Json.Nodes;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>
/// The ice-cream and waffle tables, which share their game components. The ice cream comes back as
/// a copy of the filled container, dropped onto its plate as a new piece of food; the waffle, made
/// on a board, waits finished and hidden on its plate until the table hands it back.
/// </summary>
public sealed class IceCreamModule : IMinigame
{
    /// <summary>How big the filled container is in the level, against its size on the table.</summary>
    public const float LevelScale = 0.7f;

    public string Name => "IceCream";

    public IReadOnlyList<string> Dishes { get; } = [nameof(FoodType.IceCream), nameof(FoodType.BelgianWaffle)];

    public IReadOnlyList<string> Scenes { get; } = [.. IceCreamRecipes.All.Select(r => r.Scene), WaffleScene.Name];

    public void Register(Runtime runtime)
    {
        IceCreamScene.Register(runtime);
        WaffleScene.Register(runtime);
    }

    public void BuildStation(CookingStationKit kit, CookingRow cooking)
    {
        if (cooking.Dish == nameof(FoodType.BelgianWaffle)) kit.PreBuiltDish(cooking, CookingStationKit.MixingBowl(Color.FromHex("#F4D7A1")));
        else kit.CopiedDish(cooking, Tub.Value, LevelScale);
    }

    public IPhaseAutoplayer CreateAutoplayer(Runtime runtime) => new IceCreamAutoplayer(runtime);

    public void Describe(Scene scene, JsonObject state)
    {
        if (IceCreamState.In(scene) is { } table)
        {
            state["ice_cream"] = new JsonObject
            {
                ["recipe"] = table.Recipe.Title,
                ["container"] = table.HasContainer ? table.Return!.IceBox!.Name : null,
                ["scoops"] = table.ScoopsIn,
                ["toppings_done"] = table.ToppingsDone,
                ["pieces"] = table.PiecesIn,
                ["straw"] = table.StrawPlaced,
            };
        }
        else if (WaffleState.In(scene) is { } waffle)
        {
            var onPlate = new JsonArray();
            foreach (var type in WaffleScene.Ingredients)
                if (waffle.OnPlate(type)) onPlate.Add(type.ToString());
            state["waffle"] = new JsonObject
            {
                ["changed"] = waffle.Transitions?.IsChanged ?? false,
                ["counted"] = waffle.Return?._counter ?? 0,
                ["on_plate"] = onPlate,
            };
        }
    }

    // A tub of scoops with a scoop beside it, the ice cream's raw look on the level's plate.
    private static readonly Lazy<Mesh> Tub = new(() =>
    {
        var b = new ModelBuilder();
        b.With(Color.FromHex("#FBF8F2"), new Vector3(-0.05f, 0.07f, 0.02f)).Cylinder(0.13f, 0.15f, 0.14f, 20);
        b.With(IceCreamRecipes.Strawberry, new Vector3(-0.05f, 0.145f, 0.02f)).Sphere(new Vector3(0.14f, 0.04f, 0.14f));
        b.With(IceCreamRecipes.Vanilla, new Vector3(0.17f, 0.06f, -0.1f)).Sphere(new Vector3(0.07f, 0.06f, 0.07f));
        b.With(Color.FromHex("#B8C0C8"), new Vector3(0.12f, 0.03f, 0.14f), new Vector3(0, 35, 0)).Capsule(0.16f, 0.012f, 8, 4);
        return b.Build("raw IceCream");
    });
}
