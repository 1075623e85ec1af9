using Tiffin.Content.Minigames.IceCream;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.Minigames;

/// <summary>The ice-cream tables as built: what a tap chooses and what a press takes are different
/// colliders, and every offered container can be handed back.</summary>
[Collection("Statics")]
public sealed class IceCreamTablesTests
{
    public static TheoryData<string> Tables() => new(IceCreamRecipes.All.Select(r => r.Scene));

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_jar_at_work_is_taken_without_being_chosen_again(string scene)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        runtime.Scenes.LoadSceneNow(scene);
        var table = IceCreamState.In(runtime.Scenes.GetScene(scene))!;

        // Were the tap targets the jars themselves, holding a jar at work would choose it again,
        // start a second pouring and finish the topping twice.
        Assert.DoesNotContain(table.Decorations!.TapTarget(Colliders.Beams)!, table.JarMover!.Jars);
        Assert.DoesNotContain(table.Decorations.TapTarget(Colliders.Marmelade)!, table.JarMover.Jars);
        Assert.Equal([table.Jars[Colliders.Beams], table.Jars[Colliders.Marmelade]], table.JarMover.Jars);

        // Each offered container is one of the chooser's boxes and has a mesh for its level copy to fit.
        Assert.Equal(table.Recipe.Containers.Count, table.Choice!.Boxes.Count);
        Assert.All(table.Choice.Boxes, box => Assert.NotNull(box.GetComponent<MeshFilter>()?.SharedMesh));
        Assert.Contains(table.Return!.IceBox!, table.Choice.Boxes);
    }
}
