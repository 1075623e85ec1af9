using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Lunchbox;

/// <summary>The packing rules and a live compartment agree on every drop; each row shows one rule.</summary>
public class PackingRulesTests
{
    public sealed record Drop(string Why, FoodSize Size, int MaxSize, bool Special, FoodType[] Held, FoodType Type, FoodSize ItemSize, int Space, bool Taken);

    public static TheoryData<Drop> Drops() => new()
    {
        new("room left", FoodSize.Huge, 4, false, [FoodType.Apple, FoodType.Apple], FoodType.Bread, FoodSize.Small, 2, true),
        new("no room left", FoodSize.Huge, 4, false, [FoodType.Apple, FoodType.Apple, FoodType.Apple], FoodType.Bread, FoodSize.Small, 2, false),
        new("huge food never in a small compartment", FoodSize.Small, 4, false, [], FoodType.Sandwich, FoodSize.Huge, 2, false),
        new("a drink stacks in an ordinary compartment", FoodSize.Huge, 4, false, [FoodType.Apple], FoodType.Milk, FoodSize.Small, 2, true),
        new("a drink stands in an empty special row", FoodSize.Huge, 5, true, [], FoodType.Milk, FoodSize.Small, 2, true),
        new("a drink stands alone", FoodSize.Huge, 5, true, [FoodType.Cookie], FoodType.Milk, FoodSize.Small, 2, false),
        new("nothing joins a drink", FoodSize.Huge, 5, true, [FoodType.Juice], FoodType.Cookie, FoodSize.Small, 1, false),
        new("flat snacks lean side by side", FoodSize.Huge, 5, true, [FoodType.Cookie, FoodType.Macaron], FoodType.SmileCookie, FoodSize.Small, 1, true),
        new("a row holds five", FoodSize.Huge, 5, true, [FoodType.Cookie, FoodType.Cookie, FoodType.Cookie, FoodType.Cookie, FoodType.Cookie], FoodType.Cookie, FoodSize.Small, 1, false),
        new("the row ignores the compartment's space", FoodSize.Small, 1, true, [FoodType.Cookie], FoodType.Cookie, FoodSize.Small, 1, true),
        new("snacks never join ordinary food", FoodSize.Huge, 5, true, [FoodType.Apple], FoodType.Cookie, FoodSize.Small, 1, false),
        new("ordinary food never joins snacks", FoodSize.Huge, 5, true, [FoodType.Cookie], FoodType.Apple, FoodSize.Small, 1, false),
        new("an empty special compartment stacks ordinary food", FoodSize.Huge, 5, true, [], FoodType.Apple, FoodSize.Small, 1, true),
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_compartment_takes_what_the_rules_say(Drop drop)
    {
        LunchSector sector = null!;
        FoodMover mover = null!;
        var f = new Fixture(s =>
        {
            var camera = s.AddTopCamera();
            mover = s.AddFoodMover(camera);
            sector = s.AddSector("Slot", new Vector3(0, 1, 0), mover, drop.Size, drop.MaxSize, drop.Special, accessible: [drop.Type]);
            s.AddSectorSet(mover);
        });
        f.Frame();
        foreach (var type in drop.Held)
        {
            var held = f.Scene.AddItem($"Held{f.Scene.RootObjects.Count}", type, 1, FoodSize.Small);
            mover.DropInto(held, sector);
        }
        Assert.Equal(drop.Held.Length, sector._foodList.Count);
        var item = f.Scene.AddItem("New", drop.Type, drop.Space, drop.ItemSize);

        bool ruled = PackingRules.Takes(sector.State(), new PackingItem(drop.Type, drop.ItemSize, drop.Space));
        mover.DropInto(item, sector);

        Assert.True(drop.Taken == ruled, $"rules: {drop.Why}");
        Assert.True(drop.Taken == sector._foodList.Contains(item.GameObject), $"compartment: {drop.Why}");
    }
}
