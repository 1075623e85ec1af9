/*
 * Connects the sandwich board to the code that hosts mini-games. SandwichScene registers and
 * builds the board scenes, while this class lists their names, supplies the station's mesh and
 * creates the autoplayer. Describe reads a running board through the SandwichState that
 * SandwichScene.Build puts in the scene, so the module keeps no board state itself.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Sandwich;

/// <summary>The sandwich board: one board scene per recipe; in a level, the sandwich waits
/// finished and hidden on its plate under bread and fillings until the board hands it back.</summary>
public sealed class SandwichModule : IMinigame
{
    public string Name => "Sandwich";

    public IReadOnlyList<string> Dishes { get; } = ["Sandwich"];

    /// <summary>
    /// Taken from the same recipe list that Register walks, so a recipe added to All is both listed
    /// and registered.
    /// </summary>
    public IReadOnlyList<string> Scenes { get; } = [.. SandwichRecipes.All.Select(r => r.Scene)];

    public void Register(Runtime runtime) => SandwichScene.Register(runtime);

    /// <summary>
    /// The first call builds the mesh; later stations get the same instance, so altering it would
    /// affect them all.
    /// </summary>
    public void BuildStation(CookingStationKit kit, CookingRow cooking) => kit.PreBuiltDish(cooking, RawIngredients.Value);

    public IPhaseAutoplayer CreateAutoplayer(Runtime runtime) => new SandwichAutoplayer(runtime);

    public void Describe(Scene scene, JsonObject state)
    {
        // A scene without a board leaves the JSON untouched, with no "sandwich" key.
        var board = SandwichState.In(scene);
        if (board == null) return;
        var onBoard = new JsonArray();
        // Walks the recipe, not the board: a wrong filling is not reported, and two slices of
        // bread give one "Bread".
        foreach (var type in board.Recipe.Layers)
            if (board.OnBoard(type)) onBoard.Add(type.ToString());
        var sauces = new JsonArray();
        // Both bottles are checked whatever the recipe, so Mustard can appear for the Classic,
        // which needs only Ketchup.
        foreach (var (type, spray) in board.Sprays)
            if (spray.IsFinishedDrawing) sauces.Add(type.ToString());
        state["sandwich"] = new JsonObject
        {
            ["recipe"] = board.Recipe.Title,
            ["counted"] = board.Counted,
            ["on_board"] = onBoard,
            ["sauces_done"] = sauces,
        };
    }

    // Bread with cheese, tomato and lettuce beside it.
    private static readonly Lazy<Mesh> RawIngredients = new(() =>
    {
        var b = new ModelBuilder();
        b.With(Color.FromHex("#E9C087"), new Vector3(-0.12f, 0.03f, 0.02f), new Vector3(0, 12, 0)).RoundedSlab(new Vector3(0.3f, 0.05f, 0.28f), 0.05f);
        // Its centre is 0.05 above the first slice's, matching the slab's Y size, so the slices
        // stack.
        b.With(Color.FromHex("#C58B4E"), new Vector3(-0.1f, 0.08f, 0f), new Vector3(0, -8, 0)).RoundedSlab(new Vector3(0.3f, 0.05f, 0.28f), 0.05f);
        b.With(Color.FromHex("#F6C945"), new Vector3(0.17f, 0.02f, 0.12f), new Vector3(0, 20, 0)).Box(new Vector3(0.16f, 0.03f, 0.14f));
        b.With(Color.FromHex("#E8452C"), new Vector3(0.18f, 0.03f, -0.1f)).Sphere(new Vector3(0.07f, 0.05f, 0.07f));
        b.With(Color.FromHex("#6CC24A"), new Vector3(0.02f, 0.015f, -0.2f), new Vector3(0, 30, 0)).Sphere(new Vector3(0.1f, 0.015f, 0.07f));
        return b.Build("raw Sandwich");
    });
}
