/*
 * Plays scripted sorting steps on a SortingRig and checks how ReturnToMainFromSorting counts
 * items, when it shows the return button and when it hands the dish back. Steps go through real
 * drags, so the bins judge the items as they land.
 */
using Tiffin.Engine;
using Tiffin.Game.Tests.Assembly;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Sorting;

[Collection("Statics")]
public sealed class SortingTests
{
    /// <summary>
    /// Until three kinds are in, repeats add nothing: Apple, Apple, Milk, Juice gives 1, 1, 2, 3.
    /// From then on a repeat counts too, so two more apples after Apple, Milk, Juice make 5.
    /// </summary>
    [Theory]
    [InlineData("+Apple +Apple +Apple", 1, false)]
    [InlineData("+Apple +Apple +Milk +Juice", 3, true)]
    [InlineData("+Apple +Milk +Juice +Apple +Apple", 5, true)]
    [InlineData("+Apple +Milk +Juice -Juice", 2, false)]
    [InlineData("+Apple +Milk +Juice +Apple -Apple", 4, true)]
    [InlineData("+Apple +Milk +Juice +Apple -Apple -Apple", 4, true)] // the bin reports only the last apple leaving, and an apple is still counted
    [InlineData("+Milk! +Apple! -Milk", 0, false)]
    public void Distinct_kinds_count_first_then_any_correct_item(string steps, int counted, bool button)
    {
        // A total of 10 is beyond the rig's seven items, so no hand-back can interrupt the count.
        var rig = new SortingRig(unique: 3, total: 10);

        rig.Play(steps);

        Assert.Equal(counted, rig.Return.Counted);
        Assert.Equal(button, rig.Button.ActiveSelf);
    }

    [Fact]
    public void The_sixth_counted_item_hands_the_dish_back_after_the_fade()
    {
        var rig = new SortingRig();
        using var handBacks = new HandBackRecorder(rig.Fixture.Runtime, rig.Overlay);
        int completions = 0;
        rig.Return.OnAllIngredientsAdded += () => completions++;

        // Three kinds plus two repeats make five, one short of the default total of six.
        rig.Play("+Apple +Milk +Juice +Apple +Banana");
        Assert.Empty(handBacks.Calls);

        rig.Play("+Milk");
        Assert.Equal(1, completions);
        var call = Assert.Single(handBacks.Calls);
        Assert.Equal((FoodType.Pitaya, true), (call.Type, call.Cooked));
        Assert.InRange(call.OverlayAlpha, 0.95f, 1f);
    }

    [Fact]
    public void The_return_button_hands_the_dish_back_once()
    {
        var rig = new SortingRig();
        using var handBacks = new HandBackRecorder(rig.Fixture.Runtime, rig.Overlay);
        rig.Play("+Apple +Milk +Juice");

        // Two calls with no frame between them, so the second comes before the fade has run.
        rig.Return.InvokeReturn();
        rig.Return.InvokeReturn();
        rig.Fixture.Seconds(0.6f);

        var call = Assert.Single(handBacks.Calls);
        Assert.Equal((FoodType.Pitaya, true), (call.Type, call.Cooked));
    }
}
