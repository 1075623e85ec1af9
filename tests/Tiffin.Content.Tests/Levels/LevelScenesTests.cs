using Tiffin.Content.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.Levels;

[Collection("Statics")]
public sealed class LevelScenesTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var row in LevelTable.Shipped.Levels) data.Add(row.Scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_level_scene_builds_and_wakes_without_exceptions(string sceneName)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        var scene = runtime.Scenes.LoadSceneNow(sceneName);
        runtime.Run(30);
        Assert.Equal(sceneName, runtime.Scenes.ActiveScene?.Name);
        var state = LevelState.Current(runtime);
        Assert.NotNull(state);
        Assert.Same(scene, state!.GameObject.Scene);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_button_lies_over_what_can_be_dragged_while_it_shows(string sceneName)
    {
        // A click does not take the press away from the drag: a button over food would pick the food too.
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        runtime.Scenes.LoadSceneNow(sceneName);
        var state = LevelState.Current(runtime)!;
        static List<(string Name, System.Numerics.Vector2 At)> Seen(IEnumerable<Tiffin.Game.PlacableItem> items) =>
            items.Select(f => (f.Name, Tiffin.Content.Prefabs.Framing.InView(f.Transform.Position))).ToList();
        var food = Seen(state.TableFood);
        var skewers = Seen(state.SkewerItems);
        var buttons = runtime.FindObjectsOfType<Button>(includeInactive: true);
        // While packing the Done and cooking buttons show over the food; after the box closes the
        // food has gone and the skewer buttons show over the skewers.
        var packing = buttons.Where(b => b.Name == "Button_Done" || b.Name.StartsWith("Button_Cook_", StringComparison.Ordinal)).ToList();
        var skewering = buttons.Where(b => b.Name.StartsWith("Button_Skewers", StringComparison.Ordinal)).ToList();
        Assert.Contains(packing, b => b.Name == "Button_Done");
        Assert.Equal(3, skewering.Count);
        foreach (var (group, items) in new[] { (packing, food), (skewering, skewers) })
            foreach (var button in group)
                foreach (var (name, at) in items)
                    Assert.False(button.Contains(at), $"{button.Name} covers {name} in \"{sceneName}\"");
        // Everything that can be dragged is on screen once the camera has moved in.
        Assert.All(food.Concat(skewers), f => Assert.True(f.At.X is > 40 and < 1040 && f.At.Y is > 100 and < 1500, $"{f.Name} is off screen at {f.At}"));
    }
}
