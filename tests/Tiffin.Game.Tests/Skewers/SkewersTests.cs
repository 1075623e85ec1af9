/*
 * Plays the end of a round with the skewer bonus: the box closes, an offer may pop up, skewers are
 * stuck into food and the level ends with a result. SkewerRig builds the whole scene in code and
 * routes both ways of closing the box, Done and the completed order, to the offer's BoxClosed. Its
 * helpers pack food and stick skewers without pointer input. SkewersTests follows the timing and
 * the result of the close, while SkewersPlacerTests looks at which food a skewer goes into and
 * when the supply runs out.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.Lunchbox;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Skewers;

/// <summary>The close of a round with the skewer bonus: box, Done, level end, offer and skewers.</summary>
internal sealed class SkewerRig
{
    public SkewerRig(bool skewersOffered, int skewerCount = 6)
    {
        // The callback runs while the Fixture constructor loads the scene, so the rig's other
        // properties are filled before the Frame call below. Inside it, use the scene argument:
        // the Fixture property is still null there.
        Fixture = new Fixture(scene =>
        {
            var camera = scene.AddTopCamera();
            Mover = scene.AddFoodMover(camera);
            Sector = scene.AddSector("Sector", new Vector3(0f, 1f, 0f), Mover, accessible: FoodType.Apple);
            Set = scene.AddSectorSet(Mover);

            Counter = scene.CreateObject("Counter").AddComponent<IngredientCounter>();
            Counter._sectors = Set;
            // An order of one ingredient, so packing a single apple, the type the sector accepts,
            // completes it and closes the box.
            Counter._ingredientAmount = 1;
            Counter._requiredItemSize = 1;
            var view = scene.CreateObject("Checklist").AddComponent<ItemPlacerView>();
            view._sectors = Set;
            view._requiredIngredients = [scene.AddChecklistEntry("Entry", FoodType.Bread)];
            Done = scene.CreateObject("Done").AddComponent<Done>();
            Done._sectors = Set;
            Done._ingredientCounter = Counter;
            Done._placer = view;
            Done._button = scene.CreateObject("DoneButton");
            Done._sectorCount = 1;

            Ender = scene.CreateObject("LevelEnder").AddComponent<LevelEnder>();
            Ender._sectors = Set;

            var tests = scene.CreateObject("Tests").AddComponent<TestVersionManager>();
            // The offer depends on whether the active test carries the Skewers content; without it
            // the close goes straight to the level end.
            tests._tests = new TestBundle(skewersOffered
                ? new Test(TestType.Control, ContentType.Skewers)
                : new Test(TestType.Control));

            SkewersMover = scene.CreateObject("SkewersMover").AddComponent<SkewersMover>();
            // Starts disabled because closing the box is what switches skewer dragging on. Stick
            // still works before that, as it raises the mover's events directly.
            SkewersMover.Enabled = false;
            SkewersMover._camera = camera;
            SkewerDone = scene.CreateObject("SkewerDone");
            SkewerDone.SetActive(false);
            Placer = scene.CreateObject("SkewersPlacer").AddComponent<SkewersPlacer>();
            Placer._mover = SkewersMover;
            Placer._doneButton = SkewerDone;
            // The number of skewers to use up before the level ends by itself; a test that needs
            // the last one passes a small count.
            Placer._startSkewersAmount = skewerCount;

            Panel = scene.CreateObject("SkewersPanel").Transform;
            Panel.GameObject.SetActive(false);
            NoThanks = scene.CreateObject("NoThanks").Transform;
            NoThanks.GameObject.SetActive(false);
            SkewerSet = scene.CreateObject("Skewers");
            SkewerSet.SetActive(false);

            Offer = scene.CreateObject("SkewerOffer").AddComponent<Game.Skewers>();
            Offer._testManager = tests;
            Offer._ender = Ender;
            Offer._done = Done;
            Offer._sectors = Set;
            Offer._skewerPlacer = Placer;
            Offer._skewersMover = SkewersMover;
            Offer._foodMover = Mover;
            Offer._skewersPanel = Panel;
            Offer._noThanksButton = NoThanks;
            Offer._skewers = SkewerSet;

            // The scene binds both ways of closing the box to the offer.
            Done.OnDone.Add(Offer, o => o.BoxClosed());
            Counter.OnAllIngredientsAdded.Add(Offer, o => o.BoxClosed());
        });
        // One frame runs before a test acts, so waits in the tests are counted from the Pack or
        // DoneClick call.
        Fixture.Frame();
    }

    public Fixture Fixture { get; }
    public FoodMover Mover { get; private set; } = null!;
    public LunchSector Sector { get; private set; } = null!;
    public LunchSectors Set { get; private set; } = null!;
    public IngredientCounter Counter { get; private set; } = null!;
    public Done Done { get; private set; } = null!;
    public LevelEnder Ender { get; private set; } = null!;
    public SkewersMover SkewersMover { get; private set; } = null!;
    public SkewersPlacer Placer { get; private set; } = null!;
    public GameObject SkewerDone { get; private set; } = null!;
    public Transform Panel { get; private set; } = null!;
    public Transform NoThanks { get; private set; } = null!;
    public GameObject SkewerSet { get; private set; } = null!;
    public Game.Skewers Offer { get; private set; } = null!;

    /// <summary>
    /// Puts a new item into the sector through the mover's own drop, so the counter reacts as it
    /// would to a player. The body is made kinematic first, which keeps gravity and collisions from
    /// moving it.
    /// </summary>
    public PlacableItem Pack(FoodType type)
    {
        var item = Fixture.Scene.AddItem(type.ToString(), type);
        item.GetComponent<RigidBody>()!.IsKinematic = true;
        Mover.DropInto(item, Sector);
        return item;
    }

    /// <summary>
    /// The Decorations type is what makes the placer accept an item as a skewer. It hangs under
    /// SkewerSet, so that object's active state and scale apply to it until it sticks into food.
    /// </summary>
    public PlacableItem Skewer(string name, Vector3 at)
    {
        var skewer = Fixture.Scene.AddItem(name, FoodType.Decorations, position: at);
        skewer.Transform.SetParent(SkewerSet.Transform, true);
        return skewer;
    }

    /// <summary>A skewer picked and let go where it lies, as the skewer drag reports it.</summary>
    public void Stick(PlacableItem skewer)
    {
        SkewersMover.RaiseFoodClicked(skewer.GameObject);
        SkewersMover.RaiseStopDragging();
    }
}

/// <summary>
/// xUnit runs classes that share a collection name one after another, never in parallel with each
/// other.
/// </summary>
[Collection("Statics")]
public class SkewersTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_the_offer_the_level_ends_right_after_the_box_closes_with_the_result_of_the_round(bool win)
    {
        var rig = new SkewerRig(skewersOffered: false);
        rig.Pack(win ? FoodType.Apple : FoodType.Tomato); // the apple completes the order
        if (!win) rig.Done.DoneClick();

        // The close waits 0.2 s, which is 12 frames of 1/60 s: after 11 the box is still showing,
        // and the twelfth hides it and ends the level.
        rig.Fixture.Frames(11);
        Assert.True(rig.Sector.GameObject.ActiveSelf);
        Assert.False(rig.Ender.IsEnding);

        rig.Fixture.Frame(); // 0.2 s
        Assert.False(rig.Sector.GameObject.ActiveSelf);
        Assert.False(rig.Mover.Enabled);
        Assert.True(rig.SkewersMover.Enabled);
        Assert.Equal(win, rig.Ender.Result);
        Assert.False(rig.Panel.GameObject.ActiveSelf);
        // Four seconds outlast the three-second delay of the no-thanks button, so a wait started
        // by mistake would show up here.
        rig.Fixture.Seconds(4f);
        Assert.False(rig.NoThanks.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_offer_pops_in_and_no_thanks_follows_three_seconds_later_and_ends_the_level()
    {
        var rig = new SkewerRig(skewersOffered: true);
        rig.Pack(FoodType.Apple);

        rig.Fixture.Seconds(0.2f);
        Assert.True(rig.Panel.GameObject.ActiveSelf);
        Assert.False(rig.Ender.IsEnding);
        // Runs 179 of the 180 frames in three seconds, so the single frame after it pins the exact
        // moment the button appears.
        rig.Fixture.Seconds(3f - 1f / 60f);
        Assert.False(rig.NoThanks.GameObject.ActiveSelf);
        rig.Fixture.Frame();
        Assert.True(rig.NoThanks.GameObject.ActiveSelf);

        rig.Offer.NoThanksClick();

        Assert.False(rig.Panel.GameObject.ActiveSelf);
        Assert.Equal(true, rig.Ender.Result);
    }

    [Fact]
    public void The_result_is_the_one_taken_when_the_box_closed()
    {
        var rig = new SkewerRig(skewersOffered: true);
        rig.Pack(FoodType.Apple);
        rig.Fixture.Seconds(0.2f);
        Assert.True(rig.Offer.RoundResult);

        rig.Counter.ResetCounter(); // the round would no longer count as won
        Assert.False(rig.Done.IsWin);
        // Goes the long way round, through the skewers, to show that EndRound hands over the
        // stored result and does not ask Done again.
        rig.Offer.SkewersRewardedClick();
        rig.Offer.EndRound();

        Assert.Equal(true, rig.Ender.Result);
    }

    [Fact]
    public void Closing_the_box_twice_runs_the_close_once()
    {
        var rig = new SkewerRig(skewersOffered: true);
        rig.Pack(FoodType.Apple); // every ingredient in: the box closes
        // One frame is well inside the 0.2 s wait, so the second close arrives while the first is
        // still pending.
        rig.Fixture.Frame();
        rig.Offer.BoxClosed(); // and Done is pressed too

        // A second pop-in would start from the first one's half-grown scale and stay small.
        rig.Fixture.Seconds(1f);
        Assert.Equal(Vector3.One, rig.Panel.LocalScale);
        // Together with the second above this makes four seconds, past the 3.2 s at which the
        // no-thanks button starts to pop in.
        rig.Fixture.Seconds(3f);
        Assert.Equal(Vector3.One, rig.NoThanks.LocalScale);
        Assert.False(rig.Ender.IsEnding);
    }

    [Fact]
    public void The_rewarded_button_shows_the_skewers()
    {
        var rig = new SkewerRig(skewersOffered: true);
        rig.Pack(FoodType.Apple);
        rig.Fixture.Seconds(0.7f);

        rig.Offer.SkewersRewardedClick();

        Assert.True(rig.SkewerSet.ActiveSelf);
        Assert.False(rig.Panel.GameObject.ActiveSelf);
        // The comparison below is exact, so the pop-in has to be completely finished by then.
        rig.Fixture.Seconds(0.6f);
        Assert.Equal(Vector3.One, rig.SkewerSet.Transform.LocalScale);
        Assert.False(rig.Ender.IsEnding);
    }

    [Fact]
    public void The_skewer_done_button_ends_the_level_and_hides_itself()
    {
        var rig = new SkewerRig(skewersOffered: true);
        rig.Pack(FoodType.Apple);
        rig.Fixture.Seconds(0.3f);
        rig.Offer.SkewersRewardedClick();
        rig.Fixture.Seconds(0.6f); // the skewers have popped in
        rig.Stick(rig.Skewer("Skewer", new Vector3(1f, 1f, 1f)));
        Assert.True(rig.SkewerDone.ActiveSelf);

        // Called by the test itself, with five of the six skewers unused: the player may stop
        // early.
        rig.Offer.EndRound();

        Assert.False(rig.SkewerDone.ActiveSelf);
        Assert.Equal(true, rig.Ender.Result);
    }
}

public class SkewersPlacerTests
{
    [Fact]
    public void A_skewer_sticks_into_the_nearest_food_wherever_it_is_dropped()
    {
        var rig = new SkewerRig(skewersOffered: true);
        var near = rig.Fixture.Scene.AddItem("Near", FoodType.Cheese, position: new Vector3(5f, 0.25f, 5f));
        rig.Fixture.Scene.AddItem("Far", FoodType.Bread, position: new Vector3(-5f, 0.25f, -5f));
        var other = rig.Skewer("Other", new Vector3(9f, 0.25f, 9f)); // skewers are never targets
        // The other skewer lies just 0.2 units away, Near about 5.8 and Far about 19.9. Picking
        // Near therefore shows both that skewers are skipped and that distance decides, with no
        // upper limit at this range.
        var skewer = rig.Skewer("Skewer", new Vector3(9.2f, 0.25f, 9f));
        (FoodType Type, Vector3 At)? hit = null;
        // Remains null unless the placer raises the event, in which case reading hit.Value below
        // fails the test.
        rig.Placer.OnSkewerHit += (t, p) => hit = (t, p);

        rig.Stick(skewer);

        Assert.Same(near.Transform, skewer.Transform.Parent);
        // The skewer goes to the body's centre of mass, which need not be the food's own transform
        // position.
        LunchboxAssert.Near(near.GetComponent<RigidBody>()!.WorldCenterOfMass, skewer.Transform.Position);
        Assert.True(skewer.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(skewer.GetComponent<Collider>()!.Enabled);
        var tilt = skewer.Transform.EulerAngles;
        // The skewer leans by up to about 50 degrees around X and Z, so the test checks a range
        // and not one angle.
        Assert.InRange(Signed(tilt.X), -50f, 49f);
        Assert.InRange(Signed(tilt.Z), -50f, 49f);
        // The last argument is the number of decimal places compared: there is no turn around Y
        // beyond rounding.
        Assert.Equal(0f, Signed(tilt.Y), 3);
        Assert.Equal(FoodType.Cheese, hit!.Value.Type);
        LunchboxAssert.Near(skewer.Transform.Position, hit.Value.At);
        Assert.Equal(1, rig.Placer.Counter);
        Assert.True(rig.SkewerDone.ActiveSelf);
        Assert.NotSame(other.Transform, skewer.Transform.Parent);
    }

    [Fact]
    public void Only_skewers_are_taken_by_the_skewer_drop()
    {
        var rig = new SkewerRig(skewersOffered: true);
        var food = rig.Fixture.Scene.AddItem("Food", FoodType.Cheese, position: new Vector3(5f, 0.25f, 5f));
        // A valid target half a unit away, so a lack of food nearby cannot be why nothing sticks.
        rig.Fixture.Scene.AddItem("Target", FoodType.Bread, position: new Vector3(5.5f, 0.25f, 5f));

        rig.Stick(food);

        Assert.Null(food.Transform.Parent);
        Assert.Equal(0, rig.Placer.Counter);
        Assert.False(rig.SkewerDone.ActiveSelf);
    }

    [Fact]
    public void The_last_skewer_ends_the_level()
    {
        // Three skewers keep the run short. The box is closed and the reward taken first, so that
        // there is a won result to pass on at the end.
        var rig = new SkewerRig(skewersOffered: true, skewerCount: 3);
        rig.Pack(FoodType.Apple);
        rig.Fixture.Seconds(0.3f);
        rig.Offer.SkewersRewardedClick();
        rig.Fixture.Seconds(0.6f);
        int used = 0;
        rig.Placer.OnAllSkewersUsed += () => used++;

        rig.Stick(rig.Skewer("S1", new Vector3(1f, 1f, 1f)));
        rig.Stick(rig.Skewer("S2", new Vector3(1f, 1f, 1f)));
        // Two of three used must leave the level running; the third ends it without a call to
        // EndRound from the test.
        Assert.False(rig.Ender.IsEnding);
        rig.Stick(rig.Skewer("S3", new Vector3(1f, 1f, 1f)));

        Assert.Equal(1, used);
        Assert.Equal(true, rig.Ender.Result);
        Assert.False(rig.SkewerDone.ActiveSelf);
    }

    /// <summary>
    /// Folds an angle from 0 to 360 into -180 to 180, so that a small backward lean compares as a
    /// negative number: 310 becomes -50, while 49 and 180 stay as they are.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
