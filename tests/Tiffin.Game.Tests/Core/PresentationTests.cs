/*
 * Covers scale animations, the scaler that pops a list of objects in and out, the cloner that
 * copies a template onto markers, and the colour lookup by food type. Scenes are built in the
 * Fixture callback, which fills locals declared outside it, so these are usable once the
 * constructor returns. Animations advance with frames: a test calls the method, checks the
 * immediate state, then runs 31 frames to get past a half-second animation. Scaler supplies the
 * shared scene for the two ObjectScaler tests.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Core;

public class PresentationTests
{
    [Fact]
    public void Scale_in_activates_an_inactive_object_and_grows_it_back_from_zero()
    {
        GameObject panel = null!;
        var f = new Fixture(s =>
        {
            panel = s.CreateObject("Panel");
            panel.Transform.LocalScale = new Vector3(2, 3, 1);
            panel.SetActive(false);
        });

        panel.Transform.ScaleIn(0.5f);

        Assert.True(panel.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        // The 0.5 s animation takes 30 frames at 60 a second: 15 frames stop midway and 16 more
        // pass the end.
        f.Frames(15);
        var half = panel.Transform.LocalScale;
        // The wide range leaves the easing curve free and asks just for a size between zero and
        // the full 2.
        Assert.InRange(half.X, 0.1f, 1.99f);
        f.Frames(16);
        Assert.Equal(new Vector3(2, 3, 1), panel.Transform.LocalScale);
    }

    [Fact]
    public void Set_global_scale_reaches_the_world_scale_under_a_scaled_parent()
    {
        GameObject child = null!;
        new Fixture(s =>
        {
            var parent = s.CreateObject("Parent");
            parent.Transform.LocalScale = new Vector3(2, 4, 0.5f);
            child = parent.CreateChild("Child");
            child.Transform.LocalScale = new Vector3(7, 7, 7);
        });

        child.Transform.SetGlobalScale(new Vector3(1, 1, 1));

        // World scale is parent times local: 2 × 0.5, 4 × 0.25 and 0.5 × 2 each give 1. The
        // earlier local scale of 7 is replaced and plays no part.
        Assert.True(MathX.Approximately(new Vector3(1, 1, 1), child.Transform.LossyScale));
        Assert.True(MathX.Approximately(new Vector3(0.5f, 0.25f, 2f), child.Transform.LocalScale));
    }

    /// <summary>
    /// Both foods hang under the same anchor and neither is placed yet. A test that calls PlaceItem
    /// on one of them thereby shows that being placed, not the parent, decides what UnScale does.
    /// </summary>
    private static (Fixture, ObjectScaler, GameObject loose, PlacableItem packed, PlacableItem refused) Scaler()
    {
        ObjectScaler scaler = null!;
        GameObject loose = null!;
        PlacableItem packed = null!, refused = null!;
        var f = new Fixture(s =>
        {
            var anchor = s.CreateObject("Sector/PlacingPoint");
            anchor.Name = "PlacingPoint";
            loose = s.CreateObject("Plate");
            // A scale other than one shows that popping in returns to the object's own size.
            loose.Transform.LocalScale = new Vector3(2);
            packed = s.AddFood("Packed", Vector3.Zero, kinematic: true);
            packed.Transform.SetParent(anchor.Transform, true);
            refused = s.AddFood("Refused", new Vector3(2, 0, 0), kinematic: true);
            refused.Transform.SetParent(anchor.Transform, true);
            scaler = s.CreateObject("Scaler").AddComponent<ObjectScaler>();
            scaler._objectsToScale = [loose, packed.GameObject, refused.GameObject];
        });
        return (f, scaler, loose, packed, refused);
    }

    [Fact]
    public void Scale_pops_every_listed_object_in_from_zero()
    {
        var (f, scaler, loose, packed, _) = Scaler();
        // Scale has to activate a hidden object as well as grow it.
        loose.SetActive(false);

        scaler.Scale();

        Assert.True(loose.ActiveSelf);
        Assert.Equal(Vector3.Zero, loose.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, packed.Transform.LocalScale);
        f.Frames(31);
        Assert.Equal(new Vector3(2), loose.Transform.LocalScale);
        Assert.Equal(Vector3.One, packed.Transform.LocalScale);
    }

    [Fact]
    public void Unscale_hides_what_is_not_packed_and_drops_packed_items_for_good()
    {
        var (f, scaler, loose, packed, refused) = Scaler();
        // Must precede UnScale, which keeps placed items visible and takes them off the list.
        packed.PlaceItem();

        scaler.UnScale();
        f.Frames(31);

        Assert.False(loose.ActiveSelf);
        Assert.False(refused.GameObject.ActiveSelf); // lies on the table under the anchor, not packed
        Assert.True(packed.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, packed.Transform.LocalScale);
        // Once off the list, the item is no longer touched by later Scale and UnScale calls, while
        // the loose plate can be brought back.
        Assert.DoesNotContain(packed.GameObject, scaler._objectsToScale);

        scaler.Scale();
        f.Frames(31);
        Assert.True(loose.ActiveSelf);
        Assert.Equal(Vector3.One, packed.Transform.LocalScale);
    }

    [Fact]
    public void Cloner_copies_the_template_onto_every_marker_of_the_bundle()
    {
        GameObject template = null!, bundle = null!;
        var f = new Fixture(s =>
        {
            template = s.CreateObject("Cup");
            template.Transform.Position = new Vector3(9, 0, 0);
            bundle = s.CreateObject("Markers");
            // Puts the markers at x = 0, 1 and 2, turned by 0, 30 and 60 degrees, so a copy that
            // misses its marker's position or rotation is noticed.
            for (int i = 0; i < 3; i++)
            {
                var m = bundle.CreateChild("Marker" + i);
                m.Transform.Position = new Vector3(i, 0, 1);
                m.Transform.Rotation = MathX.Euler(0, 30 * i, 0);
            }
            var cloner = s.CreateObject("Cloner").AddComponent<Cloner>();
            cloner._template = template;
            cloner._parentBundle = bundle.Transform;
        });
        // The cloner does its work once the scene runs, so a frame must pass before copies can be
        // counted.
        f.Frame();

        // With a parent, the template is not a root object, so the root cups counted next are
        // copies. It also acts as a marker itself, which gives the fourth copy at (9, 0, 0).
        Assert.Same(bundle.Transform, template.Transform.Parent);
        var copies = f.Scene.RootObjects.Where(g => g.Name == "Cup").ToList();
        Assert.Equal(4, copies.Count); // one per marker, the template among them
        for (int i = 0; i < 3; i++)
            Assert.Contains(copies, c => MathX.Approximately(c.Transform.Position, new Vector3(i, 0, 1))
                                       && Quaternion.Dot(c.Transform.Rotation, MathX.Euler(0, 30 * i, 0)) > 0.9999f);
        Assert.Contains(copies, c => MathX.Approximately(c.Transform.Position, new Vector3(9, 0, 0)));
    }

    /// <summary>
    /// Colours are passed as hex strings because attribute arguments must be constants. A null hex
    /// marks a type with no entry, whose colour is not checked.
    /// </summary>
    [Theory]
    [InlineData(FoodType.Apple, true, "#FF0000")]
    [InlineData(FoodType.Milk, true, "#FFFFFF")]
    [InlineData(FoodType.Pen, false, null)]
    public void Colour_lookup_takes_the_first_entry_of_the_type(FoodType type, bool found, string? hex)
    {
        // Apple is listed twice: the lookup must return red, the first entry, and ignore green.
        var bundle = new ColorByFoodTypeBundle([
            new ColorByFoodType(FoodType.Apple, Color.FromHex("#FF0000")),
            new ColorByFoodType(FoodType.Milk, Color.FromHex("#FFFFFF")),
            new ColorByFoodType(FoodType.Apple, Color.FromHex("#00FF00")),
        ]);

        Assert.Equal(found, bundle.TryGetColor(type, out var color));
        if (hex != null) Assert.Equal(Color.FromHex(hex), color);
        // The duplicate stays in the list; it is skipped by the lookup, not removed.
        Assert.Equal(3, bundle.ColorList.Count);
    }
}
