using System.Numerics;
using System.Text.Json.Nodes;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Macaron;

/// <summary>The macaron table: in a level, a bowl of pink batter and almond flour waits on the
/// macarons' plate; the macarons made on the table come back one by one onto that plate.</summary>
public sealed class MacaronModule : IMinigame
{
    /// <summary>A finished macaron in the level is about as wide as the table's macaron food.</summary>
    public const float LevelScale = 0.62f;

    public string Name => "Macaron";

    public IReadOnlyList<string> Dishes { get; } = ["Macaron"];

    public IReadOnlyList<string> Scenes { get; } = [MacaronScene.Name];

    public void Register(Runtime runtime) => MacaronScene.Register(runtime);

    public void BuildStation(CookingStationKit kit, CookingRow cooking) => kit.PiecesDish(cooking, RawIngredients.Value, LevelScale);

    public IPhaseAutoplayer CreateAutoplayer(Runtime runtime) => new MacaronAutoplayer(runtime);

    public void Describe(Scene scene, JsonObject state)
    {
        var table = MacaronState.In(scene);
        if (table == null) return;
        var shells = new JsonArray();
        foreach (var receiver in table.PlacedShells)
            shells.Add(new JsonObject
            {
                ["cream"] = receiver.CreamColor.ToString(),
                ["blobs"] = receiver.CurrentAmount,
                ["full"] = receiver.IsFull,
            });
        state["macaron"] = new JsonObject
        {
            ["shells"] = shells,
            ["tops"] = table.Trigger?.TopCounter ?? 0,
            ["toppings_done"] = table.FinishedToppings,
        };
    }

    // A mixing bowl of pink batter with a few almonds beside it.
    private static readonly Lazy<Mesh> RawIngredients = new(() =>
    {
        var b = new ModelBuilder();
        b.With(Color.FromHex("#F2F2F2"), new Vector3(-0.05f, 0.08f, 0)).Cylinder(0.12f, 0.22f, 0.16f, 20);
        b.With(MacaronScene.ShellColor, new Vector3(-0.05f, 0.15f, 0)).Sphere(new Vector3(0.18f, 0.04f, 0.18f));
        for (int i = 0; i < 3; i++)
            b.With(Color.FromHex("#C98B55"), new Vector3(0.2f + i * 0.035f, 0.012f, -0.14f + i * 0.05f), new Vector3(0, 30 * i, 0)).Sphere(new Vector3(0.03f, 0.012f, 0.018f), 8, 4);
        return b.Build("raw Macaron");
    });
}
