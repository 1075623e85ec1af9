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
}
