using System.Numerics;
using Tiffin.Content.Minigames.Cutting;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.Minigames;

/// <summary>The shipped cutting boards as data: every fruit splits into real pieces that fit back
/// together, has its own juice colour, and comes back as a food the level can lay on its table.</summary>
[Collection("Statics")]
public sealed class CuttingBoardsTests
{
    public static TheoryData<string> Boards() => [.. CuttingFruits.All.Select(f => f.Scene)];

    private static (Runtime Runtime, CuttingState Board) Load(string scene)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        runtime.Scenes.LoadSceneNow(scene);
        return (runtime, CuttingState.In(runtime.Scenes.ActiveScene)!);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_fruit_splits_into_two_halves_and_four_quarters_that_fit_back_together(string scene)
    {
        var (_, board) = Load(scene);
        var templates = board.GameObject.Scene!.Find("Templates")!.Transform;
        var whole = templates.Find($"Fruit_{board.Fruit.Kind}")!.GameObject.GetComponent<Cuttable>()!;
        Assert.Equal(Parts.Full, whole.Part);
        Assert.Equal(board.Fruit.Kind, whole.Type);
        Assert.Null(whole.GetComponent<RigidBody>()); // the thrower gives it one

        var wholeBounds = whole.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        var pieces = new List<(Cuttable Piece, Bounds Box)>();
        foreach (var half in new[] { "Half_1", "Half_2" }.Select(n => whole.Transform.Find(n)!.GameObject.GetComponent<Cuttable>()!))
        {
            Assert.Equal(Parts.Half, half.Part);
            Assert.False(half.GameObject.ActiveSelf);
            Assert.NotNull(half.GetComponent<RigidBody>());
            foreach (var quarter in new[] { "Quarter_1", "Quarter_2" }.Select(n => half.Transform.Find(n)!.GameObject.GetComponent<Cuttable>()!))
            {
                Assert.Equal(Parts.Quad, quarter.Part);
                Assert.NotNull(quarter.GetComponent<RigidBody>());
                Assert.Equal(0, quarter.Transform.ChildCount);
                // Where the quarter lies inside the whole fruit.
                var mesh = quarter.GetComponent<MeshFilter>()!.SharedMesh!;
                var at = half.Transform.LocalPosition + quarter.Transform.LocalPosition;
                pieces.Add((quarter, new Bounds(mesh.Bounds.Center + at, mesh.Bounds.Size)));
            }
        }
        // The four quarters together span the whole fruit, each on its own side of the two cuts.
        var min = pieces.Select(p => p.Box.Min).Aggregate(Vector3.Min);
        var max = pieces.Select(p => p.Box.Max).Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(wholeBounds.Min, min) < 0.05f && Vector3.Distance(wholeBounds.Max, max) < 0.05f,
            $"quarters span {min}..{max}, the fruit {wholeBounds.Min}..{wholeBounds.Max}");
        var sides = pieces.Select(p => (Math.Sign(p.Box.Center.X), Math.Sign(p.Box.Center.Z))).Distinct().Count();
        Assert.Equal(4, sides);

        // A half tossed again is a half without a body of its own.
        var tossed = templates.Find($"Half_{board.Fruit.Kind}")!.GameObject.GetComponent<Cuttable>()!;
        Assert.Equal(Parts.Half, tossed.Part);
        Assert.Null(tossed.GetComponent<RigidBody>());
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_fruit_has_its_own_juice_and_comes_back_as_a_food_of_the_game(string scene)
    {
        var (runtime, board) = Load(scene);
        var juice = runtime.FindObjectOfType<FruitNinjaParticles>()!;
        Assert.Equal(board.Fruit.Juice, juice.ColorOf(board.Fruit.Kind));
        Assert.NotEqual(FruitNinjaParticles.NeutralJuice, juice.ColorOf(board.Fruit.Kind));

        var dish = board.Fruit.Dish.ToString();
        Assert.True(FoodCatalog.Contains(dish), $"{dish} cannot lie on a level's table");
        Assert.True(FoodModels.For(dish).VertexCount > 0);
    }
}
