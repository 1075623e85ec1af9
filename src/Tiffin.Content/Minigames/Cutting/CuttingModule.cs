using System.Numerics;
using System.Text.Json.Nodes;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>The cutting board: one board scene per fruit; in a level, the box of cut fruit waits
/// hidden on its plate under the whole fruit and a knife until the board hands it back.</summary>
public sealed class CuttingModule : IMinigame
{
    public string Name => "Cutting";

    public IReadOnlyList<string> Dishes { get; } = [.. CuttingFruits.All.Select(f => f.Dish.ToString())];

    public IReadOnlyList<string> Scenes { get; } = [.. CuttingFruits.All.Select(f => f.Scene)];

    public void Register(Runtime runtime) => CuttingScene.Register(runtime);

    public void BuildStation(CookingStationKit kit, CookingRow cooking)
    {
        var fruit = CuttingFruits.ForScene(cooking.Scene) ?? CuttingFruits.ForDish(cooking.Dish) ?? CuttingFruits.Apples;
        var entry = kit.PreBuiltDish(cooking, CuttingModels.RawLook(fruit));
        if (fruit.DishModel is { } model && entry._coockedFood is { } dish) ShowCut(dish, model());
    }

    // The table's dish takes the look of the cut fruit: its mesh, and a box collider and resting height to match.
    private static void ShowCut(GameObject dish, Mesh mesh)
    {
        if (dish.GetComponent<MeshFilter>() is not { } filter) return;
        float oldHalf = (filter.SharedMesh?.Bounds.Size.Y ?? 0f) / 2f;
        filter.SharedMesh = mesh;
        if (dish.GetComponent<BoxCollider>() is { } box)
        {
            box.Center = mesh.Bounds.Center;
            box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.06f));
        }
        var p = dish.Transform.Position;
        dish.Transform.Position = p with { Y = p.Y - oldHalf + mesh.Bounds.Size.Y / 2f };
    }

    public IPhaseAutoplayer CreateAutoplayer(Runtime runtime) => new CuttingAutoplayer(runtime);

    public void Describe(Scene scene, JsonObject state)
    {
        var board = CuttingState.In(scene);
        if (board == null) return;
        state["cutting"] = new JsonObject
        {
            ["fruit"] = board.Fruit.Kind.ToString(),
            ["dish"] = board.Fruit.Dish.ToString(),
            ["cut"] = board.Cutter?._counter ?? 0,
            ["required"] = board.Cutter?._requiredAmount ?? 0,
            ["all_cut"] = board.AllCut,
            ["whole_left"] = board.Thrower?._amountApples ?? 0,
            ["halves_left"] = board.Thrower?._amountHalfes ?? 0,
        };
    }
}
