/*
 * Checks how toppings are gathered on a tray of macarons and what is handed back when the player
 * leaves. Rig hangs a trigger volume with a SingleTrigger on each spot, and Sprinkle lets a loose
 * piece fall into it. Pieces are kept only after SetSecondPhase, so the tests drop shells first,
 * switch the phase, then add tops and pieces. The outcome of leaving arrives through the static
 * event MacaronCoocker.OnFoodCoocked, which each test using it subscribes to and leaves again.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Macaron;

/// <summary>
/// The event used here is static. Tests in one xUnit collection do not run in parallel with each
/// other, so they cannot receive each other's calls.
/// </summary>
[Collection("Statics")]
public sealed class MacaronReturnTests
{
    /// <summary>A tray with a topping volume over each spot, under the spot.</summary>
    private static TrayRig Rig(List<SingleTrigger> singles) => new((s, rig) =>
    {
        // Adds the triggers in the order of the spots, so singles[i] belongs to Spots[i].
        foreach (var spot in rig.Spots)
        {
            var go = spot.GameObject.CreateChild("Toppings");
            // Centred 0.4 up with a height of 0.8, the volume reaches from the spot's own level to
            // 0.8 above it.
            go.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.8f, 0.8f, 0.8f);
            box.IsTrigger = true;
            var single = go.AddComponent<SingleTrigger>();
            single._trigger = rig.Trigger;
            singles.Add(single);
        }
    });

    /// <summary>A topping piece let fall from above a point.</summary>
    private static PlacableItem Sprinkle(TrayRig rig, Vector3 over)
    {
        var go = rig.Fixture.Scene.CreateObject("Piece");
        // Starts 1 above the point, over the top of the volume, so the piece enters it by falling.
        go.Transform.Position = over + new Vector3(0f, 1f, 0f);
        go.AddComponent<RigidBody>().Mass = 0.01f;
        go.AddComponent<SphereCollider>().Radius = 0.04f;
        return go.AddComponent<PlacableItem>();
    }

    [Fact]
    public void Pieces_falling_onto_a_macaron_are_kept_with_it_once_the_tops_are_going_on()
    {
        var singles = new List<SingleTrigger>();
        var rig = Rig(singles);
        rig.DropOnTray(rig.Lay(FoodType.MacaronBottom));

        var early = Sprinkle(rig, rig.Spots[0].Position);
        rig.Fixture.Seconds(1f);
        Assert.Empty(singles[0].Items);
        Assert.Null(early.Transform.Parent);

        rig.Trigger.SetSecondPhase();
        var piece = Sprinkle(rig, rig.Spots[0].Position + new Vector3(0.1f, 0f, 0f));
        rig.Fixture.Seconds(1f);
        // Only the later piece is listed: the early one fell before the second phase and is not
        // picked up afterwards.
        Assert.Equal(new[] { piece.GameObject }, singles[0].Items);
        Assert.Same(singles[0].Transform, piece.Transform.Parent);

        // Knocked off the macaron, it is let go again.
        piece.Transform.Position = new Vector3(2.5f, 0.5f, -2f);
        // Gives the physics a moment to notice that the piece has left the volume.
        rig.Fixture.Seconds(0.2f);
        Assert.Empty(singles[0].Items);
        Assert.Null(piece.Transform.Parent);
    }

    [Fact]
    public void The_finished_macarons_go_back_together_each_with_everything_piled_on_it()
    {
        var singles = new List<SingleTrigger>();
        var rig = Rig(singles);
        // ToList lays the shells once, here; a lazy query would lay new ones at each pass. Shells
        // come before tops, which gives the tops the names MacaronTop_3 and MacaronTop_4 expected
        // below.
        var shells = Enumerable.Range(0, 2).Select(_ => rig.Lay(FoodType.MacaronBottom)).ToList();
        var tops = Enumerable.Range(0, 2).Select(_ => rig.Lay(FoodType.MacaronTop, height: 0.1f)).ToList();
        foreach (var s in shells) rig.DropOnTray(s);
        foreach (var shell in shells)
        {
            // The swirl sits inside the blob, so the test can see what becomes of nested objects.
            var blob = shell.GameObject.CreateChild("Blob");
            blob.CreateChild("Swirl");
        }
        rig.Trigger.SetSecondPhase();
        foreach (var t in tops) rig.DropOnTray(t);
        var piece = Sprinkle(rig, rig.Spots[1].Position);
        rig.Fixture.Seconds(1f);
        Assert.Same(singles[1].Transform, piece.Transform.Parent);
        // An inactive child of a spot is not carried over to the macaron; it goes when the spot is
        // destroyed.
        var hidden = rig.Spots[0].GameObject.CreateChild("Hidden");
        hidden.SetActive(false);

        GameObject? handed = null;
        // Stays null if the event is never raised, and then the assertion that it is true fails as
        // well.
        bool? cooked = null;
        MacaronCoocker.OnFoodCoocked += Record;
        // The handler is removed even if the call throws, because a static event would otherwise
        // keep it beyond this test.
        try { rig.Return.ReturnToMain(); }
        finally { MacaronCoocker.OnFoodCoocked -= Record; }

        Assert.True(cooked);
        Assert.Same(rig.Parent, handed);
        // One object per macaron; the empty third spot and every spot are gone at once.
        var macarons = rig.Parent.Transform.Children.ToList();
        Assert.Equal(new[] { shells[0].Transform, shells[1].Transform }, macarons);
        Assert.All(rig.Spots, s => Assert.True(s.GameObject.IsDestroyed));
        Assert.True(hidden.IsDestroyed);

        // Lists direct children only, sorted so that their order does not matter. Swirl showing up
        // next to Blob means that nested objects were lifted to the macaron itself.
        string Contents(Transform m) => string.Join(" ", m.Children.Select(c => c.GameObject.Name).OrderBy(n => n));
        Assert.Equal("Blob MacaronTop_3 Swirl Toppings", Contents(macarons[0]));
        Assert.Equal("Blob MacaronTop_4 Piece Swirl Toppings", Contents(macarons[1]));
        CookingKit.Near(new Vector3(0f, 0.1f, 1f), macarons[1].Position);

        void Record(GameObject? reference, bool isCoocked) { handed = reference; cooked = isCoocked; }
    }

    [Fact]
    public void Leaving_without_cooking_hands_back_nothing_and_leaves_the_tray_as_it_is()
    {
        var rig = Rig(new List<SingleTrigger>());
        rig.DropOnTray(rig.Lay(FoodType.MacaronBottom));
        var calls = new List<(GameObject?, bool)>();
        void Record(GameObject? reference, bool isCoocked) => calls.Add((reference, isCoocked));
        MacaronCoocker.OnFoodCoocked += Record;
        try { rig.Return.ReturnWithoutCoocking(); }
        finally { MacaronCoocker.OnFoodCoocked -= Record; }
        // Exactly one call is expected, with no object and not cooked.
        Assert.Equal(new (GameObject?, bool)[] { (null, false) }, calls);
        Assert.All(rig.Spots, s => Assert.False(s.GameObject.IsDestroyed));
        // The shell dropped at the start still lies on the first spot.
        Assert.NotNull(MacaronTrigger.ShellOf(rig.Spots[0]));
    }
}
