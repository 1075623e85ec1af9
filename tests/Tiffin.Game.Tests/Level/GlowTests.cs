using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Level;

public sealed class GlowTests
{
    private sealed class Level
    {
        public FoodMover Mover = null!;
        public LunchBox Box = null!, Other = null!;
        public LunchSector Small = null!, Drinks = null!, OtherSector = null!;
        public Glow SmallGlow = null!, DrinksGlow = null!, OtherGlow = null!;
    }

    private static Glow AddGlow(Scene s, LunchBoxGlowing glowing, LunchSector sector)
    {
        var green = s.CreateObject(sector.Name + "Green").AddComponent<SpriteRenderer>();
        var red = s.CreateObject(sector.Name + "Red").AddComponent<SpriteRenderer>();
        green.GameObject.SetActive(false);
        red.GameObject.SetActive(false);
        var glow = new Glow(sector, green, red);
        glowing._glows.Add(glow);
        return glow;
    }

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
            level.Other._glowing._mover = level.Mover;
            level.OtherGlow = AddGlow(s, level.Other._glowing, level.OtherSector);
            s.AddSectorSet(level.Mover);
        });
        fixture.Frame();
        level.Other.Disable();
        level.Box.Enable();
        return (fixture, level);
    }

    private static string State(Glow glow) =>
        glow._green!.GameObject.ActiveSelf ? (glow._red!.GameObject.ActiveSelf ? "both" : "green") : glow._red!.GameObject.ActiveSelf ? "red" : "none";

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
        level.Mover.RaiseReleased();
        Assert.Equal("none", State(level.SmallGlow));
        Assert.Equal("none", State(level.DrinksGlow));
    }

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

        level.Mover.RaisePicked(cookie.GameObject);
        Assert.Equal("green", State(level.DrinksGlow));
        level.Mover.RaiseReleased();

        level.Mover.DropInto(milk, level.Drinks); // a drink takes the whole compartment
        level.Mover.RaisePicked(cookie.GameObject);
        Assert.Equal("red", State(level.DrinksGlow));
    }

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
