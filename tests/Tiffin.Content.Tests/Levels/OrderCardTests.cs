using Tiffin.Content.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.Levels;

/// <summary>The order card says whose order it is: the customer's name and face, since the customer
/// behind the counter is out of view while the box is packed.</summary>
[Collection("Statics")]
public sealed class OrderCardTests
{
    [Theory]
    [InlineData("lvl 1 (Main)")]
    [InlineData("lvl 5")]
    public void The_card_names_the_customer_and_shows_the_same_face(string scene)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        runtime.Scenes.LoadSceneNow(scene);
        var state = LevelState.Current(runtime)!;

        var tag = state.Named("OrderName")!;
        Assert.Equal($"{state.Row.Name}'s order", tag.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        var portrait = state.Named("OrderFace")!.Transform.Find("Portrait")!.GameObject.GetComponent<Image>()!;
        var model = portrait.Sprite!.Model!;
        var head = state.Named("Customer")!.Transform.Find("Figure/Head")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh;
        Assert.Same(head, model.Transform.Find("Head")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh);
    }
}
