/*
 * Plays the trip from a level into a mini-game and back against the scenes that TripRig builds,
 * then checks which listeners the static cooked events still reach after a level change. A trip
 * starts with a scene request, waits out the fade, loads the mini-game beside the level and ends
 * when one of four cooked events is raised. Unloading finishes only on a later frame, so the tests
 * step the world between raising an event and checking the scenes.
 */
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Cooking;

/// <summary>
/// The cooked events and SceneTransition.AdditiveScene are static, so two rigs running at once
/// would hear each other. Sharing one xUnit collection keeps these tests from running in parallel
/// with the other tests in it.
/// </summary>
[Collection("Statics")]
public sealed class SceneTripTests
{
    [Fact]
    public void Entering_loads_after_the_fade_and_activates_the_mini_game_one_frame_after_the_request()
    {
        var rig = new TripRig();
        rig.Transition.ChangeScene(TripRig.MiniA);

        // Stays -1 until the request is seen, then holds the loop frame it was seen on.
        int request = -1;
        // The rig has already stepped one frame while loading the level, so FrameCount runs one
        // ahead of this counter. A request on frame 30 ends the loop after frame 31 with
        // FrameCount at 32, hence the minus one in the check below. The limit of 60 turns a scene
        // that does not arrive into a failed assertion instead of a hang.
        for (int frame = 1; frame <= 60 && rig.Active?.Name != TripRig.MiniA; frame++)
        {
            rig.World.Frame();
            if (request < 0 && SceneTransition.AdditiveScene == TripRig.MiniA)
            {
                request = frame;
                // Requested at the end of the fade: the level is covered, nothing is loaded or hidden yet.
                Assert.Equal(1f, rig.MainOverlay.Alpha, 3);
                Assert.False(rig.World.IsLoaded(TripRig.MiniA));
                Assert.All(rig.Hidden, o => Assert.True(o.ActiveSelf));
                // The wait is the fade's duration.
                Assert.InRange(frame, 30, 31);
            }
            else if (request < 0)
            {
                // Before the request the overlay must still be partly clear, so a fade that
                // finishes early without asking for the scene fails here.
                Assert.True(rig.MainOverlay.Alpha < 1f);
            }
        }
        // The frame after the request: loaded, made active and the level objects hidden.
        Assert.Equal(request + 1, (int)rig.World.Runtime.Time.FrameCount - 1);
        Assert.Same(rig.World.Scenes.GetScene(TripRig.MiniA), rig.Active);
        Assert.All(rig.Hidden, o => Assert.False(o.ActiveSelf));
        Assert.Equal(1f, rig.MainOverlay.Alpha, 3);

        // The mini-game fades itself in from its opaque overlay.
        rig.World.Seconds(0.5f);
        Assert.Equal(0f, rig.MiniOverlays[TripRig.MiniA].Alpha, 3);
    }

    /// <summary>
    /// Four events, each cooked and not cooked, give eight cases; the number is the index that
    /// TripRig.Raise switches on.
    /// </summary>
    public static TheoryData<int, bool> HandBacks()
    {
        var data = new TheoryData<int, bool>();
        for (int which = 0; which < 4; which++) { data.Add(which, true); data.Add(which, false); }
        return data;
    }

    [Theory]
    [MemberData(nameof(HandBacks))]
    public void Any_hand_back_cooked_or_not_unloads_the_mini_game_at_the_end_of_the_frame_and_brings_the_level_back(int which, bool cooked)
    {
        var rig = new TripRig();
        rig.Enter(TripRig.MiniA);
        var dish = rig.Dishes[TripRig.MiniA];

        TripRig.Raise(which, dish, cooked);

        // Within the raise the mini-game is still there; the level is already back.
        Assert.False(dish.IsDestroyed);
        // Passes while the scene is either still listed as loaded or still active, so the check
        // does not depend on which of the two changes first.
        Assert.True(rig.World.IsLoaded(TripRig.MiniA) || rig.Active?.Name == TripRig.MiniA);
        Assert.All(rig.Hidden, o => Assert.True(o.ActiveSelf));
        // Indexes 1 and 3 are the two UserItemCoocker events, whose receiver puts a copy under its
        // pivot. Index 1 cooked gives one child; index 1 not cooked, or index 2 cooked, gives
        // none.
        bool userItem = which is 1 or 3;
        Assert.Equal(cooked && userItem ? 1 : 0, rig.Coocker._pivot!.ChildCount);

        rig.World.Frame();
        Assert.True(dish.IsDestroyed);
        Assert.False(rig.World.IsLoaded(TripRig.MiniA));
        Assert.Same(rig.Main, rig.Active);
        rig.World.Seconds(0.5f);
        Assert.Equal(0f, rig.MainOverlay.Alpha, 3);
        // The copy belongs to the level and outlives the mini-game.
        if (cooked && userItem) Assert.False(rig.Coocker._pivot.GetChild(0).GameObject.IsDestroyed);
        // Whatever came back, the button is free again.
        Assert.False(rig.Transition.IsInMiniGame);
    }

    [Fact]
    public void After_a_switch_the_hand_back_unloads_the_second_mini_game()
    {
        var rig = new TripRig();
        rig.Enter(TripRig.MiniA);
        // Two calls in a row stand for a double tap; the build count below must still be 1 for the
        // second mini-game.
        rig.Switcher!.Switch();
        rig.Switcher.Switch();

        rig.World.FramesUntil(() => rig.World.IsLoaded(TripRig.MiniB));
        Assert.Same(rig.World.Scenes.GetScene(TripRig.MiniB), rig.Active);
        rig.World.Frame();
        Assert.False(rig.World.IsLoaded(TripRig.MiniA));
        Assert.Equal(1, rig.Builds[TripRig.MiniB]);

        // The event carries no scene name, so B is unloaded only if the switch also updated which
        // mini-game counts as the one to return from.
        CoockingFood.InvokeFoodCoocked(FoodType.Salad, true);
        rig.World.Frame();
        Assert.False(rig.World.IsLoaded(TripRig.MiniB));
        Assert.Same(rig.Main, rig.Active);
        Assert.Single(rig.World.Scenes.LoadedScenes);
    }

    [Fact]
    public void A_second_request_while_a_mini_game_is_entering_or_running_is_ignored()
    {
        var rig = new TripRig();
        // Requests arrive at three moments: twice before any frame, once halfway through the fade,
        // and once with A active.
        rig.Transition.ChangeScene(TripRig.MiniA);
        rig.Transition.ChangeScene(TripRig.MiniA);
        rig.World.Seconds(0.25f);
        rig.Transition.ChangeScene(TripRig.MiniB);
        rig.World.FramesUntil(() => rig.Active?.Name == TripRig.MiniA);
        rig.Transition.ChangeScene(TripRig.MiniB);
        // Long enough for a wrongly accepted request to finish its half-second fade and show up in
        // the counts below.
        rig.World.Seconds(1.5f);

        Assert.Equal(1, rig.Builds[TripRig.MiniA]);
        Assert.Equal(0, rig.Builds[TripRig.MiniB]);
        // The level and mini-game A.
        Assert.Equal(2, rig.World.Scenes.LoadedScenes.Count);

        // Once the dish is back the next mini-game may be opened.
        CoockingFood.InvokeFoodCoocked(FoodType.Salad, false);
        // The unload has to complete first, otherwise the next request would still count as made
        // during a mini-game.
        rig.World.Frame();
        rig.Enter(TripRig.MiniB);
        Assert.Equal(1, rig.Builds[TripRig.MiniB]);
    }

    [Fact]
    public void A_hand_back_with_no_mini_game_up_leaves_the_level_loaded()
    {
        var rig = new TripRig();
        rig.Enter(TripRig.MiniA);
        CoockingFood.InvokeFoodCoocked(FoodType.Salad, true);
        rig.World.Frame();

        // The trip is already over, so these repeat hand-backs, one of them without a dish, have
        // no mini-game to unload and must not take the level instead.
        CoockingFood.InvokeFoodCoocked(FoodType.Salad, true);
        UserItemCoocker.InvokeFoodCoocked(null, false);
        rig.World.Frame();

        Assert.True(rig.Main.IsLoaded);
        Assert.Same(rig.Main, rig.Active);
        Assert.All(rig.Hidden, o => Assert.False(o.IsDestroyed));
    }
}

[Collection("Statics")]
public sealed class CookedEventsAcrossLevelsTests
{
    /// <summary>
    /// The first case reloads the level with all its receivers; the second loads one that has only
    /// the UserItemCoocker, so handlers left over from the old level are not hidden by new ones.
    /// </summary>
    [Theory]
    [InlineData(TripRig.Level)]
    [InlineData(TripRig.NextLevel)]
    public void After_the_level_is_reloaded_a_hand_back_reaches_only_the_new_level(string next)
    {
        var rig = new TripRig();
        rig.Enter(TripRig.MiniA);
        UserItemCoocker.InvokeFoodCoocked(rig.Dishes[TripRig.MiniA], true);
        rig.World.Frame();
        // Loading overwrites rig.Main, so the old scene is kept here to check that it went away.
        var oldMain = rig.Main;

        rig.LoadLevel(next);
        Assert.False(oldMain.IsLoaded);

        // Every event, also those the new level has no receiver for (it does not empty them).
        for (int which = 0; which < 4; which++)
        {
            // Each entry builds B again and replaces its dish in the rig, so the dish must be
            // looked up after entering.
            rig.Enter(TripRig.MiniB);
            TripRig.Raise(which, rig.Dishes[TripRig.MiniB], cooked: true);
            rig.World.Frame();
            Assert.False(rig.World.IsLoaded(TripRig.MiniB));
        }
        // Only the new level's receiver made copies: one for each of its two events.
        Assert.Equal(2, rig.Coocker._pivot!.ChildCount);
    }

    [Fact]
    public void A_destroyed_listener_that_never_unsubscribed_is_skipped()
    {
        var fixture = new Fixture(s => s.CreateObject("Listener").AddComponent<StaleListener>());
        var listener = fixture.Runtime.FindObjectOfType<StaleListener>()!;
        fixture.Frame();
        CoockingFood.InvokeFoodCoocked(FoodType.Salad, true);
        UserItemCoocker.InvokeFoodCoocked(null, true);
        MacaronCoocker.InvokeFoodCoocked(null, true);
        UserItemCoocker.InvokeMultipleFoodCoocked(null, FoodType.Salad, true);
        // One for each event raised; the empty lambda also runs but does not count.
        Assert.Equal(4, listener.Heard);

        // From here a call that still reaches the listener makes Touch throw, and a call swallowed
        // on the way still leaves the count at 4.
        fixture.Runtime.DestroyImmediate(listener.GameObject);
        CoockingFood.InvokeFoodCoocked(FoodType.Salad, true);
        UserItemCoocker.InvokeFoodCoocked(null, true);
        MacaronCoocker.InvokeFoodCoocked(null, true);
        UserItemCoocker.InvokeMultipleFoodCoocked(null, FoodType.Salad, true);
        Assert.Equal(4, listener.Heard);
    }

    /// <summary>Listens to all four events and forgets to let go of them.</summary>
    private sealed class StaleListener : Behaviour
    {
        public int Heard;

        protected override void Awake()
        {
            // Captures nothing, so its delegate does not point at the listener. Raising the event
            // has to cope with such a handler next to one owned by a component.
            CoockingFood.OnFoodCoocked += (_, _) => { };
            CoockingFood.OnFoodCoocked += OnType;
            UserItemCoocker.OnFoodCoocked += OnDish;
            MacaronCoocker.OnFoodCoocked += OnDish;
            UserItemCoocker.OnMultipleFoodCoocked += OnTyped;
        }

        private void OnType(FoodType type, bool cooked) => Touch();
        private void OnDish(GameObject? dish, bool cooked) => Touch();
        private void OnTyped(GameObject? dish, FoodType type, bool cooked) => Touch();

        // A destroyed component must not be reached.
        private void Touch()
        {
            if (IsDestroyed) throw new InvalidOperationException("a destroyed listener was called");
            Heard++;
        }
    }
}
