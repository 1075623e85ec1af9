/*
 * Drives an ice cream scene through IceCreamRig and checks the bar's fill, its appearing and
 * hiding, and the emoji that pop along it. A topping is chosen first; then ratios reach the bar
 * either by a direct ChangeFill call or from the drawer while the press is held. Time is moved by
 * hand through the rig's Fixture, so an assertion placed before a Seconds call sees the immediate
 * effect and one placed after it sees the animated result. Fill and emoji state carry over within
 * a test, so the order of its reports matters.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.IceCream;

/// <summary>The bar that follows the drawer's ratio and the emoji that pop along it.</summary>
public sealed class ProgressBarTests
{
    /// <summary>A ratio report, then what the fill shows at once and after one glide.</summary>
    public sealed record Step(float Ratio, float FillAtOnce, float FillAfter);

    /// <summary>
    /// Tells a glide from a snap by reading the fill twice, before and after 0.15 s. When
    /// FillAtOnce equals the previous fill, the bar has yet to glide; when it equals Ratio, the bar
    /// jumped there at once.
    /// </summary>
    private static void Report(IceCreamRig rig, Step step)
    {
        rig.Bar.ChangeFill(step.Ratio);
        Assert.Equal(step.FillAtOnce, rig.Slider.FillAmount, 4);
        rig.Fixture.Seconds(0.15f);
        Assert.Equal(step.FillAfter, rig.Slider.FillAmount, 4);
    }

    /// <summary>
    /// A row is a whole sequence, because a step's FillAtOnce is the fill the step before it left
    /// behind.
    /// </summary>
    public static TheoryData<Step[]> Firsts => new()
    {
        // While one topping is poured the fill glides to each ratio.
        new Step[] { new(0.2f, 0f, 0.2f), new(0.4f, 0.2f, 0.4f), new(0.6f, 0.4f, 0.6f) },
    };

    [Theory]
    [MemberData(nameof(Firsts))]
    public void One_topping_glides_the_fill_to_each_ratio(Step[] steps)
    {
        var rig = new IceCreamRig();
        rig.Choose(Colliders.Beams);
        foreach (var step in steps) Report(rig, step);
    }

    [Fact]
    public void After_a_higher_topping_the_next_one_glides_down_once_and_then_snaps_until_it_passes_the_old_value()
    {
        var rig = new IceCreamRig();
        rig.Choose(Colliders.Beams);
        Report(rig, new(0.2f, 0f, 0.2f));
        Report(rig, new(0.5f, 0.2f, 0.5f));
        Report(rig, new(0.8f, 0.5f, 0.8f));
        rig.Fixture.Seconds(0.2f);

        // The choice hides the bar but keeps its fill: the next report still starts from the 0.8
        // left by the first topping.
        rig.Choose(Colliders.Marmelade);
        Assert.False(rig.Slider.GameObject.ActiveSelf);
        // This is the single glide down: the fill reads 0.8 at once and 0.1 after 0.15 s.
        Report(rig, new(0.1f, 0.8f, 0.1f));
        // The marmelade's stored value is now 0.8: below it every ratio shows at once.
        Report(rig, new(0.3f, 0.3f, 0.3f));
        Report(rig, new(0.7f, 0.7f, 0.7f));
        // 0.9 is above 0.8 yet still snaps, since the bar had not passed the stored value before
        // this report. The next one, 0.95, is the first to glide.
        Report(rig, new(0.9f, 0.9f, 0.9f));
        // Past it the fill glides again.
        Report(rig, new(0.95f, 0.9f, 0.95f));
    }

    [Fact]
    public void The_bar_pops_in_with_the_first_ratio_and_shrinks_away_a_second_after_the_topping_is_finished()
    {
        var rig = new IceCreamRig();
        rig.Choose(Colliders.Beams);
        Assert.False(rig.Slider.GameObject.ActiveSelf);
        rig.Hold();
        // Holding pours, and 1.15 s is long enough for the first ratio to arrive and switch the
        // bar on.
        rig.Fixture.Seconds(1.15f);
        Assert.True(rig.Slider.GameObject.ActiveSelf);
        rig.Fixture.Seconds(0.6f);
        CookingKit.Near(Vector3.One, rig.Slider.Transform.LocalScale);

        while (rig.Completions == 0) rig.Fixture.Frame();
        // At 0.9 s after completion the bar is still at full size; at 1.6 s both the one-second
        // wait and the shrinking are over.
        rig.Fixture.Seconds(0.9f);
        Assert.True(rig.Slider.GameObject.ActiveSelf);
        CookingKit.Near(Vector3.One, rig.Slider.Transform.LocalScale);
        rig.Fixture.Seconds(0.7f);
        Assert.False(rig.Slider.GameObject.ActiveSelf);
        Assert.False(rig.Emoji.GameObject.ActiveSelf);
        // Hiding the bar also clears the emoji's shown flag, which lets it pop again for a later
        // topping.
        Assert.False(rig.Bar.Emodgies[0].IsShown);
    }

    [Fact]
    public void Picking_up_food_hides_the_bar_at_once_and_the_next_ratio_brings_it_back()
    {
        PlacableItem apple = null!;
        var rig = new IceCreamRig(more: (s, _) => apple = s.AddFood("Apple", new Vector3(0f, 0.25f, -3f)));
        rig.Choose(Colliders.Beams);
        rig.Bar.ChangeFill(0.3f);
        rig.Fixture.Seconds(0.6f);
        rig.Fixture.Press(rig.Screen(apple.Transform.Position));
        // No Seconds call separates the press from this check, so the bar has to vanish without a
        // shrinking animation.
        Assert.False(rig.Slider.GameObject.ActiveSelf);
        rig.Fixture.Release(rig.Screen(apple.Transform.Position));
        rig.Bar.ChangeFill(0.4f);
        Assert.True(rig.Slider.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_emoji_pops_once_when_the_poured_ratio_reaches_its_threshold()
    {
        var rig = new IceCreamRig(emojiAt: 0.5f);
        var emoji = rig.Bar.Emodgies[0];
        var popsAt = new List<float>();
        bool wasShown = false;
        rig.Drawer.OnRatioChanged += r =>
        {
            // Records the ratio at which IsShown turns from false to true. The emoji must
            // therefore already be shown when this handler runs for that same ratio.
            if (emoji.IsShown && !wasShown) popsAt.Add(r);
            wasShown = emoji.IsShown;
        };
        rig.Choose(Colliders.Beams);
        rig.Hold();
        rig.Fixture.Seconds(3.5f);
        // Pouring must still be going on here, because finishing the topping would lead to the
        // emoji being hidden and spoil the checks below.
        Assert.Equal(0, rig.Completions);
        Assert.Single(popsAt);
        // Ratios arrive in steps and may jump over 0.5, so the pop is compared with the first
        // reported ratio at or above it.
        Assert.Equal(rig.Ratios.First(r => r >= 0.5f), popsAt[0]);
        Assert.True(rig.Emoji.GameObject.ActiveSelf);
        // It grew to twice its size and settled back.
        CookingKit.Near(Vector3.One, rig.Emoji.Transform.LocalScale);
    }

    [Fact]
    public void An_emoji_that_popped_during_the_bars_pop_in_is_re_armed_and_pops_again_at_full_size()
    {
        var rig = new IceCreamRig(emojiAt: 0.1f);
        rig.Choose(Colliders.Beams);
        rig.Bar.ChangeFill(0.2f);
        // Pops the emoji by hand, with 0.2 past its 0.1 threshold, while the bar is still growing.
        rig.Bar.Emodgies[0].Show(0.2f);
        rig.Fixture.Seconds(0.1f);
        Assert.True(rig.Emoji.GameObject.ActiveSelf);
        // By 0.55 s the bar's pop-in has ended, which switches the emoji off and clears IsShown so
        // that Show works again.
        rig.Fixture.Seconds(0.45f);
        Assert.False(rig.Bar.Emodgies[0].IsShown);
        Assert.False(rig.Emoji.GameObject.ActiveSelf);

        rig.Bar.Emodgies[0].Show(0.3f);
        rig.Fixture.Seconds(1f);
        CookingKit.Near(Vector3.One, rig.Emoji.Transform.LocalScale);
    }
}
