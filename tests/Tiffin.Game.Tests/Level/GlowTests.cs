/*
 * Checks the green and red sprites that tell a player whether a held item would fit a lunch box
 * compartment. GlowTests builds two boxes that share one mover, raises pick and release on the
 * mover directly and reads the sprites through State. The second class reaches a box through
 * BoxChose and picks an item that is already packed; the third takes the same route with screen
 * presses. In all three the scene is wired inside the Fixture callback, items are added
 * afterwards, and time is run before the mover is used.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Level;

public sealed class GlowTests
{
    /// <summary>
    /// Holds the references made inside the Fixture callback, so that a test can reach them once
    /// Build returns. The null! values last only until that callback has run.
    /// </summary>
    private sealed class Level
    {
        public FoodMover Mover = null!;
        public LunchBox Box = null!, Other = null!;
        public LunchSector Small = null!, Drinks = null!, OtherSector = null!;
        public Glow SmallGlow = null!, DrinksGlow = null!, OtherGlow = null!;
    }

    /// <summary>
    /// Makes the sprite pair for one compartment and registers it in the _glows list of the given
    /// LunchBoxGlowing, which is how a box comes to know which compartments to light.
    /// </summary>
    private static Glow AddGlow(Scene s, LunchBoxGlowing glowing, LunchSector sector)
    {
        var green = s.CreateObject(sector.Name + "Green").AddComponent<SpriteRenderer>();
        var red = s.CreateObject(sector.Name + "Red").AddComponent<SpriteRenderer>();
        // Both sprites start switched off, so "none" is the state before a pick and a lit sprite
        // can only come from the code under test.
        green.GameObject.SetActive(false);
        red.GameObject.SetActive(false);
        var glow = new Glow(sector, green, red);
        glowing._glows.Add(glow);
        return glow;
    }

    /// <summary>
    /// Wires one box with two compartments and a second box with one, all on the same mover. Small
    /// has room for 5 and takes apples and cheese; Drinks uses the special placing and takes milk
    /// and cookies.
    /// </summary>
    private static (Fixture, Level) Build()
    {
        var level = new Level();
        var fixture = new Fixture(s =>
        {
            level.Mover = s.AddFoodMover(s.AddTopCamera());
            level.Small = s.AddSector("Small", new Vector3(0, 0.5f, 0), level.Mover, maxSize: 5, accessible: [FoodType.Apple, FoodType.Cheese]);
            level.Drinks = s.AddSector("Drinks", new Vector3(3, 0.5f, 0), level.Mover, useSpecial: true, accessible: [FoodType.Milk, FoodType.Cookie]);
            level.OtherSector = s.AddSector("Other", new Vector3(8, 0.5f, 0), level.Mover, accessible: FoodType.Apple);

            level.Box = s.CreateObject("Box").AddComponent<LunchBox>();
            level.Box._sectors.AddRange([level.Small, level.Drinks]);
            level.Box._glowing = level.Box.GameObject.AddComponent<LunchBoxGlowing>();
            level.Box._glowing._mover = level.Mover;
            level.SmallGlow = AddGlow(s, level.Box._glowing, level.Small);
            level.DrinksGlow = AddGlow(s, level.Box._glowing, level.Drinks);

            level.Other = s.CreateObject("OtherBox").AddComponent<LunchBox>();
            level.Other._sectors.Add(level.OtherSector);
            level.Other._glowing = level.Other.GameObject.AddComponent<LunchBoxGlowing>();
            // Both boxes listen to the same mover, so a pick could light either of them. Only the
            // enabled state set at the end of Build tells them apart.
            level.Other._glowing._mover = level.Mover;
            level.OtherGlow = AddGlow(s, level.Other._glowing, level.OtherSector);
            s.AddSectorSet(level.Mover);
        });
        // One frame runs before the boxes are switched, so Disable and Enable act on a scene that
        // is already running.
        fixture.Frame();
        level.Other.Disable();
        level.Box.Enable();
        return (fixture, level);
    }

    /// <summary>
    /// Turns the two sprites into one word. "both" is kept as its own result, so that a glow
    /// showing green and red together fails against every expected value instead of passing as
    /// green.
    /// </summary>
    private static string State(Glow glow) =>
        glow._green!.GameObject.ActiveSelf ? (glow._red!.GameObject.ActiveSelf ? "both" : "green") : glow._red!.GameObject.ActiveSelf ? "red" : "none";

    /// <summary>
    /// Small already holds 3 of 5 when the item is picked. Apple 2 gives 5 and fits, apple 3 gives
    /// 6 and does not, cheese 1 gives 4 and is an accepted type. Bread 1 would also give 4, so its
    /// red can only come from the type.
    /// </summary>
    [Theory]
    [InlineData(FoodType.Apple, 2, "green")] // 3 + 2 fills the compartment exactly
    [InlineData(FoodType.Apple, 3, "red")]
    [InlineData(FoodType.Cheese, 1, "green")]
    [InlineData(FoodType.Bread, 1, "red")] // not taken at all
    public void AHeldItemLightsTheCompartmentByTypeAndRoom(FoodType type, int space, string expected)
    {
        var (f, level) = Build();
        var packed = f.Scene.AddItem("Packed", FoodType.Apple, space: 3);
        var held = f.Scene.AddItem("Held", type, space: space, position: new Vector3(-3, 0.25f, -3));
        f.Frame();
        level.Mover.DropInto(packed, level.Small);
        Assert.Equal(3, level.Small.CurrentAmount());

        level.Mover.RaisePicked(held.GameObject);

        Assert.Equal(expected, State(level.SmallGlow));
        // Releasing must put out the compartments of the whole box, including Drinks, which was
        // lit by the same pick.
        level.Mover.RaiseReleased();
        Assert.Equal("none", State(level.SmallGlow));
        Assert.Equal("none", State(level.DrinksGlow));
    }

    /// <summary>
    /// Nothing is packed here, so room cannot be the cause of the red: bread is in neither
    /// compartment's accepted list.
    /// </summary>
    [Fact]
    public void AnEmptyCompartmentThatDoesNotTakeTheTypeShowsRed()
    {
        var (f, level) = Build();
        var bread = f.Scene.AddItem("Bread", FoodType.Bread);
        f.Frame();

        level.Mover.RaisePicked(bread.GameObject);

        Assert.Equal("red", State(level.SmallGlow));
        Assert.Equal("red", State(level.DrinksGlow));
    }

    [Fact]
    public void ADrinkCompartmentGlowsByItsPlacersRoom()
    {
        var (f, level) = Build();
        var milk = f.Scene.AddItem("Milk", FoodType.Milk);
        var cookie = f.Scene.AddItem("Cookie", FoodType.Cookie, position: new Vector3(-3, 0.25f, -3));
        f.Frame();

        // First pick with Drinks empty: the cookie is an accepted type and has room, hence green.
        // The release clears the glow, so the later red is a fresh decision and not a leftover.
        level.Mover.RaisePicked(cookie.GameObject);
        Assert.Equal("green", State(level.DrinksGlow));
        level.Mover.RaiseReleased();

        level.Mover.DropInto(milk, level.Drinks); // a drink takes the whole compartment
        level.Mover.RaisePicked(cookie.GameObject);
        Assert.Equal("red", State(level.DrinksGlow));
    }

    /// <summary>
    /// An apple is accepted by OtherSector too, which is empty. Its glow stays dark only because
    /// its box was disabled in Build.
    /// </summary>
    [Fact]
    public void OnlyTheChosenBoxGlows()
    {
        var (f, level) = Build();
        var apple = f.Scene.AddItem("Apple", FoodType.Apple);
        f.Frame();

        level.Mover.RaisePicked(apple.GameObject);

        Assert.Equal("green", State(level.SmallGlow));
        Assert.Equal("none", State(level.OtherGlow));
    }
}

/// <summary>
/// Covers an item lifted out of the compartment it was packed in, with the box picked through
/// BoxChose instead of being enabled by hand.
/// </summary>
public sealed class GlowAfterAChangeOfMindTests
{
    [Fact]
    public void PickingAnItemOutOfItsCompartmentGlowsThatCompartmentGreen()
    {
        FoodMover mover = null!;
        BoxChose chose = null!;
        LunchSector sector = null!;
        Glow glow = null!;
        var f = new Fixture(s =>
        {
            mover = s.AddFoodMover(s.AddTopCamera());
            chose = s.CreateObject("BoxChose").AddComponent<BoxChose>();
            for (int i = 0; i < 2; i++)
            {
                var one = s.AddSector($"Sector{i}", new Vector3(i * 4, 0.5f, 0), mover, maxSize: 5, accessible: FoodType.Apple);
                var box = s.CreateObject($"Box{i}").AddComponent<LunchBox>();
                box._sectors.Add(one);
                box._glowing = box.GameObject.AddComponent<LunchBoxGlowing>();
                box._glowing._mover = mover;
                var g = new Glow(one, s.CreateObject($"Green{i}").AddComponent<SpriteRenderer>(), s.CreateObject($"Red{i}").AddComponent<SpriteRenderer>());
                box._glowing._glows.Add(g);
                chose._boxes.Add(box);
                // Keeps the compartment and glow of the first pass only; the second box is there
                // so that the choice can be changed.
                if (i == 0) { sector = one; glow = g; }
            }
            s.AddSectorSet(mover);
        });
        var apple = f.Scene.AddItem("Apple", FoodType.Apple, space: 3);
        f.Frame();
        // Chooses one box and then the other before anything is packed. The glow checked below
        // belongs to the box chosen last, so it must still work after the switch.
        chose.Click(2);
        chose.Click(1);
        f.Frame();
        mover.DropInto(apple, sector);

        // The pick has to free the item's space before the glow is decided. Counted against itself
        // the apple would need 3 + 3 = 6 of 5 and show red; with the amount back at 0 it needs 3
        // and shows green.
        mover.RaisePicked(apple.GameObject); // 3 of 5 taken by this very item: it would go back in

        Assert.Equal(0, sector.CurrentAmount());
        Assert.True(glow._green!.GameObject.ActiveSelf);
        Assert.False(glow._red!.GameObject.ActiveSelf);
    }
}

/// <summary>
/// Runs the glow from real press, move and release input through the camera, where the other
/// classes raise the mover's events themselves.
/// </summary>
public sealed class GlowUnderTheFingerTests
{
    [Fact]
    public void PressingAnItemLightsTheCompartmentsAndLettingGoPutsThemOut()
    {
        Camera camera = null!;
        FoodMover mover = null!;
        Glow glow = null!;
        var f = new Fixture(s =>
        {
            camera = s.AddTopCamera();
            s.AddTable();
            mover = s.AddFoodMover(camera);
            var sector = s.AddSector("Sector", new Vector3(0, 0.5f, 3f), mover, accessible: FoodType.Apple);
            var box = s.CreateObject("Box").AddComponent<LunchBox>();
            box._sectors.Add(sector);
            box._glowing = box.GameObject.AddComponent<LunchBoxGlowing>();
            box._glowing._mover = mover;
            var green = s.CreateObject("Green").AddComponent<SpriteRenderer>();
            var red = s.CreateObject("Red").AddComponent<SpriteRenderer>();
            green.GameObject.SetActive(false);
            red.GameObject.SetActive(false);
            glow = new Glow(sector, green, red);
            box._glowing._glows.Add(glow);
            s.AddSectorSet(mover);
        });
        var apple = f.Scene.AddItem("Apple", FoodType.Apple, position: new Vector3(0, 0.25f, -3f));
        f.Seconds(0.6f);

        // The screen point is taken after the wait, from where the apple is by then, so that the
        // press lands on it.
        var at = Fixture.ScreenOf(camera, apple.Transform.Position);
        f.Press(at);
        Assert.True(glow._green!.GameObject.ActiveSelf);
        // The finger moves only 20 units on screen, while the compartment lies 6 world units from
        // the apple. Letting go must clear the glow although the item is not aimed at the
        // compartment.
        f.Move(at + new Vector2(0, 20));
        f.Release(at + new Vector2(0, 20));
        Assert.False(glow._green.GameObject.ActiveSelf);
        Assert.False(glow._red!.GameObject.ActiveSelf);
    }
}
