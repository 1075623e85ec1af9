using System.Numerics;
using System.Text.Json.Nodes;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Rice;

/// <summary>The rice table: in a level, a pot of cooked rice beside the empty mould the order asks
/// for; the filled form itself comes back, grains and all, and drops onto the plate.</summary>
public sealed class RiceModule : IMinigame
{
    /// <summary>The filled form's size on the level's table, against its size on the rice table.</summary>
    public const float DishScale = 0.36f;

    public string Name => "Rice";

    public IReadOnlyList<string> Dishes { get; } = ["Rice"];

    public IReadOnlyList<string> Scenes { get; } = [RiceScene.Name];

    public void Register(Runtime runtime) => RiceScene.Register(runtime);

    public void BuildStation(CookingStationKit kit, CookingRow cooking) =>
        kit.CopiedDish(cooking, RawIngredients(cooking.Container), DishScale);

    public IPhaseAutoplayer CreateAutoplayer(Runtime runtime) => new RiceAutoplayer(runtime);

    public void Describe(Scene scene, JsonObject state)
    {
        var table = RiceState.In(scene);
        if (table?.Choice == null || table.Return == null) return;
        int chosen = table.Choice.BoxIndex;
        state["rice"] = new JsonObject
        {
            ["form"] = chosen > 0 ? RiceForms.ByNumber(chosen).Name : null,
            ["grains"] = table.Return.Counter,
            ["full"] = table.Return.Counter >= table.Return._requiredAmount,
        };
    }

    private static readonly Dictionary<int, Mesh> Raw = new();

    // A bowl of cooked rice with the empty mould of the wanted form (a round one when any will do).
    private static Mesh RawIngredients(int container)
    {
        lock (Raw)
        {
            if (Raw.TryGetValue(container, out var m)) return m;
            var form = RiceForms.ByNumber(container is >= 1 and <= 3 ? container : 1);
            var b = new ModelBuilder();
            b.With(Color.FromHex("#5D8FC9"), new Vector3(-0.14f, 0.06f, 0.08f)).Cylinder(0.09f, 0.14f, 0.12f, 20);
            b.With(Color.FromHex("#F7F4EE"), new Vector3(-0.14f, 0.118f, 0.08f)).Torus(0.135f, 0.012f, 20, 6);
            b.With(RiceModels.RiceWhite, new Vector3(-0.14f, 0.12f, 0.08f)).Sphere(new Vector3(0.125f, 0.07f, 0.125f));
            b.With(Color.White, new Vector3(0.12f, 0f, -0.08f), scale: new Vector3(0.22f)).Mesh(RiceModels.Form(form));
            return Raw[container] = b.Build($"raw rice {form.Name}");
        }
    }
}
