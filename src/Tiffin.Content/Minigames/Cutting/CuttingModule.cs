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

    public IReadOnlyList<DishFood> DishFoods { get; } = [.. CuttingFruits.All.Select(f => f.DishFood).OfType<DishFood>()];

    public void BuildStation(CookingStationKit kit, CookingRow cooking)
    {
        var fruit = CuttingFruits.ForScene(cooking.Scene) ?? CuttingFruits.ForDish(cooking.Dish) ?? CuttingFruits.Apples;
        kit.PreBuiltDish(cooking, CuttingModels.RawLook(fruit));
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
