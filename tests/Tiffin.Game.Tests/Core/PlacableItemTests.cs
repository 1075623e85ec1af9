/*
 * Checks how a food item records its start pose, returns or resets to it, and tracks being placed,
 * along with its setters and the fixed enum numbers. OneItem builds a scene with one kinematic
 * apple, and its setup callback can alter the item before the first frame. The pose is recorded
 * half a second into the run, so tests that rely on it run 40 frames first, while others act
 * before it exists. Results are read straight after a call, without stepping physics.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Core;

public class PlacableItemTests
{
    /// <summary>
    /// Differs from zero on each axis, so a recorded start position can't be mistaken for the unset
    /// Vector3.Zero.
    /// </summary>
    private static readonly Vector3 Start = new(1f, 0.25f, -2f);

    private static (Fixture, PlacableItem) OneItem(Action<PlacableItem>? setup = null)
    {
        PlacableItem item = null!;
        var f = new Fixture(s =>
        {
            item = s.AddFood("Apple", Start, kinematic: true);
            setup?.Invoke(item);
        });
        return (f, item);
    }

    [Fact]
    public void Start_pose_is_recorded_half_a_second_after_the_first_frame()
    {
        var (f, item) = OneItem();
        item.Transform.Rotation = MathX.Euler(0, 30, 0);
        // At 60 frames a second, 29 frames are 0.48 s and 31 are 0.52 s, so the two checks stand
        // on either side of the half second.
        f.Frames(29);
        Assert.Equal(Vector3.Zero, item.StartPosition);
        f.Frames(2);
        Assert.Equal(Start, item.StartPosition);
        Assert.True(Quaternion.Dot(MathX.Euler(0, 30, 0), item._startRotation) > 0.9999f);
    }

    [Fact]
    public void A_start_position_set_before_the_first_frame_stays()
    {
        var preset = new Vector3(5, 0, 5);
        var (f, item) = OneItem(i => i._startPos = preset);
        f.Frames(60);
        Assert.Equal(preset, item.StartPosition);
        // The default quaternion is all zeros, not Identity: with a preset position the rotation
        // is not recorded either.
        Assert.Equal(default, item._startRotation);
    }

    [Fact]
    public void Return_to_default_position_drops_from_the_given_height_keeping_rotation()
    {
        var (f, item) = OneItem();
        f.Frames(40);
        var tilted = MathX.Euler(20, 0, 10);
        item.Transform.Position = new Vector3(3, 1, 3);
        item.Transform.Rotation = tilted;
        item.PlaceItem();

        item.ReturnToDefaultPosition(1.5f);

        // X and Z come from the start pose and the height from the argument, so (3, 1, 3) becomes
        // (1, 1.5, -2).
        Assert.Equal(new Vector3(Start.X, 1.5f, Start.Z), item.Transform.Position);
        Assert.True(Quaternion.Dot(tilted, item.Transform.Rotation) > 0.9999f);
        Assert.False(item.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(item.IsPlaced);
    }

    [Fact]
    public void Reset_restores_the_start_pose_and_unplaces()
    {
        var (f, item) = OneItem();
        f.Frames(40);
        var body = item.GetComponent<RigidBody>()!;
        body.IsKinematic = false;
        item.PlaceItem(new Vector3(0, 3, 0));
        item.Transform.Rotation = MathX.Euler(45, 0, 0);

        // The height passed here does not show in the result: the item ends at the recorded 0.25,
        // not at 9.
        item.ResetFood(9f);

        Assert.False(item.IsPlaced);
        Assert.True(body.IsKinematic);
        Assert.Equal(Start, item.Transform.Position);
        // The item had not been turned when its pose was recorded, so the start rotation is
        // Identity.
        Assert.True(Quaternion.Dot(Quaternion.Identity, item.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Reset_leaves_an_inactive_item_alone()
    {
        var (f, item) = OneItem();
        f.Frames(40);
        var where = new Vector3(0, 3, 0);
        item.PlaceItem(where);
        // Deactivated after being placed, so a reset that took effect would show in both the flag
        // and the position.
        item.GameObject.SetActive(false);

        item.ResetFood(1.5f);

        Assert.True(item.IsPlaced);
        Assert.Equal(where, item.Transform.Position);
    }

    [Fact]
    public void Reset_before_the_start_pose_is_known_keeps_a_valid_rotation()
    {
        var (_, item) = OneItem();
        item.Transform.Rotation = MathX.Euler(0, 90, 0);
        // No frame has run, so no start rotation has been recorded, and the reset must keep the
        // current one.
        item.ResetFood(1.5f);
        var q = item.Transform.Rotation;
        // NaN carries through addition, so one sum covers the four components.
        Assert.False(float.IsNaN(q.X + q.Y + q.Z + q.W));
        Assert.True(Quaternion.Dot(MathX.Euler(0, 90, 0), q) > 0.9999f);
    }

    [Theory]
    [InlineData(true, RigidBodyConstraints.None)]
    [InlineData(false, RigidBodyConstraints.FreezeAll)]
    public void Unplace_clears_constraints_only_for_items_that_freeze(bool freeze, RigidBodyConstraints expected)
    {
        var (_, item) = OneItem();
        var body = item.GetComponent<RigidBody>()!;
        Assert.Equal(freeze, item.SetFreezingRigidbody(freeze));
        item.PlaceItem();
        // Sets by hand the state that a freezing item has after landing, so no physics run is
        // needed.
        body.Constraints = RigidBodyConstraints.FreezeAll;
        body.IsKinematic = true;

        item.Unplace();

        Assert.False(item.IsPlaced);
        Assert.Equal(expected, body.Constraints);
        // Unplacing leaves the body kinematic in both cases; at most the constraints change.
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void Setters_change_what_holders_see()
    {
        var (_, item) = OneItem();
        IDraggingFood food = item;
        item.SetFoodType(FoodType.Sandwich);
        item.SetFoodSize(FoodSize.Huge);
        item.SetFoodSpace(3);
        Assert.Equal((FoodType.Sandwich, FoodSize.Huge, 3), (food.Type, food.Size, food.Space));
        // The lookup by interface must find this same component, since holders reach the item
        // through IDraggingFood.
        Assert.Same(item, item.GameObject.GetComponent<IDraggingFood>());
    }

    [Fact]
    public void Food_numbers_are_fixed()
    {
        // Pins the numeric values. Inserting a member in the middle would shift those after it and
        // change the meaning of a number kept elsewhere.
        Assert.Equal(62, Enum.GetValues<FoodType>().Length);
        Assert.Equal(0, (int)FoodType.Default);
        Assert.Equal(19, (int)FoodType.CocaCola);
        Assert.Equal(45, (int)FoodType.Macaron);
        Assert.Equal(61, (int)FoodType.Pen);
        Assert.Equal(1, (int)FoodSize.Huge);
        Assert.Equal(1, (int)CoockingFoodType.Multiple);
    }
}
