/*
 * Checks how ice cream making ends: AddIceCream counts correct additions until the return button
 * appears, and ReturnToMain gathers what lies in the container, fades the screen and reports the
 * container through a static event. HandOffs records those reports for a test and has to be
 * disposed, since the event outlives the rig. The "Statics" collection keeps xUnit from running
 * this class in parallel with others in that collection, which could raise the same event.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.IceCream;

/// <summary>Counting scoops and toppings, and handing the filled container back to the level.</summary>
[Collection("Statics")]
public sealed class ReturnToMainFromIceCreamTests
{
    private sealed class HandOffs : IDisposable
    {
        public readonly List<(GameObject? Box, FoodType Type, bool Ready)> Seen = new();
        /// <summary>
        /// Kept in a field so that Dispose removes the same delegate that the constructor added; a
        /// second lambda with the same body would not match it.
        /// </summary>
        private readonly Action<GameObject?, FoodType, bool> _handler;

        public HandOffs()
        {
            _handler = (box, type, ready) => Seen.Add((box, type, ready));
            UserItemCoocker.OnMultipleFoodCoocked += _handler;
        }

        /// <summary>
        /// Without this the static event would keep the list alive and go on filling it from later
        /// tests.
        /// </summary>
        public void Dispose() => UserItemCoocker.OnMultipleFoodCoocked -= _handler;
    }

    [Fact]
    public void Scoops_reach_the_minimum_once_and_toppings_bring_the_return_button_once()
    {
        var rig = new IceCreamRig();
        foreach (var type in new[] { FoodType.IceCream, FoodType.IceCream, FoodType.IceCream })
            rig.Return.AddIceCream(type);
        // Three scoops raise the minimum notice once, and scoops alone do not bring the button.
        Assert.Equal(1, rig.MinimumReached);
        Assert.False(rig.ReturnButton.ActiveSelf);

        // Any other correct addition counts toward the return button.
        rig.Return.AddIceCream(FoodType.Bread);
        // One addition other than ice cream is not enough; the second one brings the button.
        Assert.False(rig.ReturnButton.ActiveSelf);
        rig.Return.AddIceCream(FoodType.Marmelades);
        Assert.True(rig.ReturnButton.ActiveSelf);
        // The button is switched on at zero size and then grows, so being active does not yet mean
        // being visible.
        Assert.Equal(Vector3.Zero, rig.ReturnButton.Transform.LocalScale);
        rig.Fixture.Seconds(0.6f);
        CookingKit.Near(Vector3.One, rig.ReturnButton.Transform.LocalScale);
    }

    [Fact]
    public void The_chosen_container_takes_what_lies_inside_and_leaves_the_rest_behind()
    {
        var rig = new IceCreamRig();
        // Click counts from 1, so 2 picks _boxes[1].
        rig.Choice.Click(2);
        var cone = rig.Choice._boxes[1];
        Assert.True(cone.ActiveSelf);
        Assert.Same(cone, rig.Return.IceBox);
        rig.Fixture.Seconds(0.6f);
        CookingKit.Near(new Vector3(0.7f), rig.Choice._boxWithIceCream!.Transform.LocalScale);

        var inside = rig.AddScoop("Inside", new Vector3(0f, 0.3f, 0f));
        var outside = rig.AddScoop("Outside", new Vector3(2.5f, 0.3f, 0f));
        var sleeping = rig.AddScoop("SleepingOutside", new Vector3(-2.5f, 0.3f, 0f));
        // Keeping world positions leaves the two stray scoops 2.5 units to either side of the
        // container although they are now its children.
        foreach (var item in new[] { inside, outside, sleeping }) item.Transform.SetParent(rig.IceCream, true);
        sleeping.GameObject.SetActive(false);
        rig.Fixture.Frame();

        using var handOffs = new HandOffs();
        rig.Return.ReturnToMain(true);
        Assert.Null(outside.Transform.Parent);
        // The inactive scoop lies as far out as the other stray one but is not detached: the
        // sorting passes over switched-off items.
        Assert.Same(rig.IceCream, sleeping.Transform.Parent);
        Assert.Same(rig.IceCream, inside.Transform.Parent);
        // A scoop that stays is made kinematic, so forces no longer move it inside the container.
        Assert.True(inside.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Same(cone.Transform, rig.IceCream.Parent);
        Assert.Empty(handOffs.Seen);

        // The fade goes first; then the container is handed over, once.
        rig.Fixture.Seconds(0.4f);
        // The hand-over falls between 0.4 s and 0.6 s after the call, once the overlay is opaque.
        Assert.Empty(handOffs.Seen);
        rig.Fixture.Seconds(0.2f);
        Assert.Equal([(cone, FoodType.IceCream, true)], handOffs.Seen);
        Assert.Equal(1f, rig.Overlay.Alpha, 3);

        // A repeated call is ignored; a full second later there is still one report.
        rig.Return.ReturnToMain(true);
        rig.Fixture.Seconds(1f);
        Assert.Single(handOffs.Seen);
    }

    [Fact]
    public void Leaving_without_the_dish_touches_nothing_and_reports_it_not_ready()
    {
        var rig = new IceCreamRig();
        var outside = rig.AddScoop("Outside", new Vector3(2.5f, 0.3f, 0f));
        outside.Transform.SetParent(rig.IceCream, true);
        using var handOffs = new HandOffs();
        rig.Return.ReturnToMain(false);
        rig.Fixture.Seconds(0.6f);
        // With false the stray scoop stays a child and the ice cream gets no parent, yet the
        // hand-over still comes after the fade, with its ready flag false.
        Assert.Same(rig.IceCream, outside.Transform.Parent);
        Assert.Null(rig.IceCream.Parent);
        Assert.Equal([(rig.Return.IceBox, FoodType.IceCream, false)], handOffs.Seen);
    }
}
