/*
 * Checks how food accepted in the assembly scene adds up to a finished dish, and when that dish is
 * handed back. ReturnRig wires a trigger, its mover, the return logic, a checklist and the sounds
 * into one scene, and Play drives them by raising the trigger's and mover's own events rather than
 * by dropping food. The hand-back arrives through the static CoockingFood.OnFoodCoocked, where
 * HandBackRecorder notes it with its time and the overlay's opacity. Since that event is shared by
 * the whole process, the tests sit in the "Statics" collection, which xUnit runs one test at a
 * time.
 */
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Assembly;

/// <summary>The assembly scene's completion: a trigger, its counter and return, checklist and sounds.</summary>
internal sealed class ReturnRig
{
    /// <summary>
    /// Components are created and wired inside the scene callback, and one frame runs afterwards,
    /// so a test starts from a scene that has already updated once.
    /// </summary>
    public ReturnRig(int required = 3, int minimum = 2, bool identity = true)
    {
        Fixture = new Fixture(s =>
        {
            Mover = s.CreateObject("FoodMover").AddComponent<FoodMover>();
            Trigger = s.CreateObject("Trigger").AddComponent<AdditionalTrigger>();
            Trigger._mover = Mover;
            Trigger._coockingFoodType = FoodType.Sandwich;

            Overlay = s.AddOverlay("MiniFade", 1f);
            var transitions = s.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
            transitions._transition = Overlay;

            Button = s.AddMarker("ReturnButton");
            // Starts hidden, so finding it active later proves that the return logic showed it.
            Button.SetActive(false);
            Return = s.CreateObject("Return").AddComponent<ReturnToMain>();
            Return._transitions = transitions;
            Return._trigger = Trigger;
            Return._requiredAmountIngredients = required;
            Return._requiredMinimumAmount = minimum;
            Return._checkForIdentity = identity;
            Return._returnButton = Button;

            TomatoEntry = s.AddChecklistEntry("TomatoEntry", FoodType.Tomato);
            var view = s.CreateObject("Checklist").AddComponent<AdditionalItemPlacerView>();
            view._trigger = Trigger;
            // Tomato is the single listed kind, so other kinds can land without having an entry to
            // tick.
            view._requiredIngredients = [TomatoEntry];

            Source = s.CreateObject("Source").AddComponent<AudioSource>();
            var sounds = s.CreateObject("Sounds").AddComponent<AdditionalSounds>();
            sounds._source = Source;
            sounds._sounds = new SoundBundle(Success, null, Placement);
            sounds._trigger = Trigger;
            sounds._return = Return;
        });
        Fixture.Frame();
    }

    public static readonly AudioClip Success = new("success", new float[8], 8000);
    public static readonly AudioClip Placement = new("placement", new float[8], 8000);

    public Fixture Fixture { get; }
    public FoodMover Mover { get; private set; } = null!;
    public AdditionalTrigger Trigger { get; private set; } = null!;
    public ReturnToMain Return { get; private set; } = null!;
    public Image Overlay { get; private set; } = null!;
    public GameObject Button { get; private set; } = null!;
    public RequiredIngredientImage TomatoEntry { get; private set; } = null!;
    public AudioSource Source { get; private set; } = null!;

    /// <summary>An item of <paramref name="type"/> lands and is accepted, as the trigger reports it.</summary>
    public void Land(FoodType type)
    {
        var item = Fixture.Scene.AddFood(type + "Item", new System.Numerics.Vector3(0f, 0.25f, 0f), type, kinematic: true);
        // The item joins the list before the event is raised, so a handler that looks at the board
        // already finds it there.
        Trigger._foodList.Add(item.GameObject);
        Trigger.InvokeCorrect(type);
    }

    /// <summary>The player picks the first accepted item of <paramref name="type"/> back up.</summary>
    public void PickUp(FoodType type)
    {
        // First throws when no such item is listed, so a sequence has to land a kind before
        // picking it up. Taking the item off the list is not done here; this method just raises
        // the mover's event.
        var item = Trigger._foodList.First(i => i.GetComponent<PlacableItem>()!.Type == type);
        Mover.RaisePicked(item);
    }

    /// <summary>Runs "+Kind" (lands) and "-Kind" (picked back up) steps.</summary>
    public void Play(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "+Tomato" splits into the sign and the kind's name. Any sign other than '+' counts
            // as a pick-up, and an unknown name makes Enum.Parse throw.
            var type = Enum.Parse<FoodType>(step[1..]);
            if (step[0] == '+') Land(type); else PickUp(type);
        }
    }
}

/// <summary>Writes down the dishes handed back through the cooking list's event while alive.</summary>
internal sealed class HandBackRecorder : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Image? _overlay;

    public HandBackRecorder(Runtime runtime, Image? overlay = null)
    {
        _runtime = runtime;
        _overlay = overlay;
        // A static event keeps its handlers after a test ends, so a recorder must be disposed or
        // it would go on recording during later tests.
        CoockingFood.OnFoodCoocked += Record;
    }

    public List<(FoodType Type, bool Cooked, float Time, float OverlayAlpha)> Calls { get; } = new();

    /// <summary>
    /// Without an overlay the opacity is noted as -1, which lies outside 0 to 1 and cannot be
    /// mistaken for a transparent overlay.
    /// </summary>
    private void Record(FoodType type, bool cooked) =>
        Calls.Add((type, cooked, _runtime.Time.Elapsed, _overlay?.Alpha ?? -1f));

    public void Dispose() => CoockingFood.OnFoodCoocked -= Record;
}

[Collection("Statics")]
public sealed class ReturnToMainTests
{
    /// <summary>
    /// With identity on, two tomatoes count as one kind and the count falls when the last tomato
    /// goes. With it off, each landing adds one, yet a pick-up still subtracts only when no other
    /// item of that kind is left: two tomatoes give 2, then 2 after the first pick-up and 1 after
    /// the second.
    /// </summary>
    [Theory]
    [InlineData(true, "+Tomato +Tomato", 1)]
    [InlineData(true, "+Tomato +Tomato -Tomato", 1)]
    [InlineData(true, "+Tomato +Tomato -Tomato -Tomato", 0)]
    [InlineData(true, "+Tomato +Bread +Bread", 2)]
    [InlineData(false, "+Tomato +Tomato", 2)]
    [InlineData(false, "+Tomato +Tomato -Tomato", 2)]
    [InlineData(false, "+Tomato +Tomato -Tomato -Tomato", 1)]
    [InlineData(false, "+Bread +Bread +Cheese -Cheese", 2)]
    public void Counting_follows_the_kinds_or_the_items_on_the_board(bool identity, string steps, int count)
    {
        // Both limits lie above what any of these sequences can reach, so completion stays out of
        // the counting.
        var rig = new ReturnRig(required: 10, minimum: 10, identity: identity);
        rig.Play(steps);
        Assert.Equal(count, rig.Return._counter);
    }

    [Fact]
    public void The_button_shows_at_the_minimum_and_stays_when_the_count_drops()
    {
        var rig = new ReturnRig(required: 5, minimum: 2);
        rig.Play("+Tomato");
        Assert.False(rig.Button.ActiveSelf);
        rig.Play("+Cheese");
        Assert.True(rig.Button.ActiveSelf);
        rig.Play("-Cheese");
        Assert.True(rig.Button.ActiveSelf);
    }

    [Fact]
    public void At_the_full_amount_the_dish_is_handed_back_once_after_the_pause_and_the_fade()
    {
        var rig = new ReturnRig(required: 2, minimum: 2);
        using var handBacks = new HandBackRecorder(rig.Fixture.Runtime, rig.Overlay);
        // The overlay starts opaque and has to clear first; otherwise full opacity at the
        // hand-back would not prove that a new fade ran.
        rig.Fixture.Seconds(0.5f);
        Assert.Equal(0f, rig.Overlay.Alpha, 3);
        int completions = 0;
        rig.Return.OnAllIngredientsAdded += () => completions++;

        rig.Play("+Tomato +Cheese");
        float completedAt = rig.Fixture.Runtime.Time.Elapsed;
        Assert.Equal(1, completions);
        Assert.True(rig.Button.ActiveSelf);
        Assert.True(rig.Return.IsReturning);

        // A press of the return button and a second completion during the return change nothing.
        rig.Fixture.Seconds(0.5f);
        rig.Return.InvokeReturn();
        // Dropping to one kind and returning to two reaches the full amount again, so the event
        // fires a second time while the return is still running.
        rig.Play("-Cheese +Cheese");
        Assert.Equal(2, completions);

        // Together with the half second above this makes 1.8 s since completion, just short of the
        // 2 s at which the dish is due.
        rig.Fixture.Seconds(1.3f);
        Assert.Empty(handBacks.Calls);
        rig.Fixture.Seconds(2f);

        var call = Assert.Single(handBacks.Calls);
        Assert.Equal((FoodType.Sandwich, true), (call.Type, call.Cooked));
        Assert.InRange(call.Time - completedAt, 2f - 0.02f, 2f + 0.05f);
        Assert.Equal(1f, call.OverlayAlpha, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_buttons_hand_back_after_the_fade_whatever_the_count(bool cooked)
    {
        var rig = new ReturnRig(required: 3);
        using var handBacks = new HandBackRecorder(rig.Fixture.Runtime, rig.Overlay);
        rig.Fixture.Seconds(0.5f);
        float pressedAt = rig.Fixture.Runtime.Time.Elapsed;

        // Whichever call comes first decides the cooked flag; the two calls after it arrive during
        // the return and must not alter it.
        if (cooked) rig.Return.InvokeReturn(); else rig.Return.ReturnWithoutCoocking();
        rig.Return.InvokeReturn();
        rig.Return.ReturnWithoutCoocking();
        // Three kinds meet the required amount of 3, so this also tries to start a completion
        // return during the button's return.
        rig.Play("+Tomato +Cheese +Egg");
        rig.Fixture.Seconds(3f);

        var call = Assert.Single(handBacks.Calls);
        Assert.Equal(cooked, call.Cooked);
        // The button path takes 0.5 s, without the longer wait that follows a completion.
        Assert.InRange(call.Time - pressedAt, 0.5f - 0.02f, 0.5f + 0.05f);
        // Pressed between frames here, so the fade is one frame behind the wait: all but opaque.
        Assert.InRange(call.OverlayAlpha, 0.99f, 1f);
    }

    [Fact]
    public void The_checklist_ticks_listed_kinds_and_unticks_when_the_last_one_goes()
    {
        var rig = new ReturnRig(required: 10);
        // Bread has no entry and two tomatoes share one, so the tick has to survive the first
        // tomato's removal.
        rig.Play("+Bread +Tomato +Tomato");
        Assert.True(rig.TomatoEntry.IsReady);
        rig.Play("-Tomato");
        Assert.True(rig.TomatoEntry.IsReady);
        rig.Play("-Tomato -Bread");
        Assert.False(rig.TomatoEntry.IsReady);
    }

    [Fact]
    public void A_landing_sounds_the_placement_clip_and_completion_the_success_clip()
    {
        var rig = new ReturnRig(required: 1, minimum: 1);
        // Raised directly, without any item, so the placement clip is tested apart from counting.
        rig.Trigger.InvokeAdded();
        Assert.Same(ReturnRig.Placement, rig.Source.Clip);
        // A sauce completes the dish without a landing after it.
        rig.Trigger.InvokeCorrect(FoodType.Mustard);
        Assert.Same(ReturnRig.Success, rig.Source.Clip);
    }
}
