/*
 * Checks that PackingRules.Takes, which decides from a compartment's state and an item, agrees
 * with what a live compartment does when the item is dropped. The first class goes through a table
 * with one rule per row, and the second does the same with random compartments and series of
 * drops. Both ask the rules before the drop, because an accepted drop changes the state they
 * judge. Acceptance is read from the live food list.
 */
using System.Numerics;
using CsCheck;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Lunchbox;

/// <summary>The packing rules and a live compartment agree on every drop; each row shows one rule.</summary>
public class PackingRulesTests
{
    /// <summary>
    /// Taken is the expected answer for both sides: the rules and the compartment are compared with
    /// it separately.
    /// </summary>
    public sealed record Drop(string Why, FoodSize Size, int MaxSize, bool Special, FoodType[] Held, FoodType Type, FoodSize ItemSize, int Space, bool Taken);

    /// <summary>
    /// Held items take a space of 1 each. With a limit of 4, two apples leave room for a bread of
    /// space 2 (2 + 2 = 4), while three do not (3 + 2 = 5). In a special row other limits apply:
    /// five snacks fill it, whatever the compartment's own size or limit, and drinks, snacks and
    /// ordinary food do not mix.
    /// </summary>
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
            // Only the dropped type is accessible. Held foods of other types still go in, because
            // accessibility decides between Correct and Wrong, not whether an item is taken.
            sector = s.AddSector("Slot", new Vector3(0, 1, 0), mover, drop.Size, drop.MaxSize, drop.Special, accessible: [drop.Type]);
            s.AddSectorSet(mover);
        });
        f.Frame();
        foreach (var type in drop.Held)
        {
            var held = f.Scene.AddItem($"Held{f.Scene.RootObjects.Count}", type, 1, FoodSize.Small);
            mover.DropInto(held, sector);
        }
        // Guards the setup: if a held item had been refused, the row would be testing a different
        // state from the one it describes.
        Assert.Equal(drop.Held.Length, sector._foodList.Count);
        var item = f.Scene.AddItem("New", drop.Type, drop.Space, drop.ItemSize);

        // Has to come before the drop. Afterwards the state would already include the item, and a
        // compartment it had just filled would answer no.
        bool ruled = PackingRules.Takes(sector.State(), new PackingItem(drop.Type, drop.ItemSize, drop.Space));
        mover.DropInto(item, sector);

        // The two messages tell which side departs from the row, the rules or the compartment.
        Assert.True(drop.Taken == ruled, $"rules: {drop.Why}");
        Assert.True(drop.Taken == sector._foodList.Contains(item.GameObject), $"compartment: {drop.Why}");
    }
}

/// <summary>Random compartments and random drops: the live compartment takes exactly what the rules say, drop after drop.</summary>
public class PackingRulesPropertyTests
{
    /// <summary>
    /// Mixes ordinary food, drinks and flat snacks, so random drops run into the rules about what
    /// may share a special row.
    /// </summary>
    private static readonly FoodType[] Foods = [FoodType.Apple, FoodType.Bread, FoodType.Sandwich, FoodType.Milk, FoodType.Juice, FoodType.Cookie, FoodType.Macaron];

    /// <summary>
    /// Both bounds are included, so an item takes 1, 2 or 3 spaces. Size is drawn independently of
    /// type, so a huge drink or cookie can come up too.
    /// </summary>
    private static readonly Gen<PackingItem> Item =
        Gen.Select(Gen.OneOf(Foods), Gen.Bool, Gen.Int[1, 3],
            (type, huge, space) => new PackingItem(type, huge ? FoodSize.Huge : FoodSize.Small, space));

    /// <summary>
    /// Limits run from 1 to 6 and a case has 1 to 8 drops. Eight drops need at least 8 spaces, more
    /// than the largest limit, so refusals occur as well as acceptances.
    /// </summary>
    private static readonly Gen<(bool Huge, int MaxSize, bool Special, PackingItem[] Drops)> Case =
        Gen.Select(Gen.Bool, Gen.Int[1, 6], Gen.Bool, Item.Array[1, 8]);

    [Fact]
    public void A_live_compartment_takes_what_the_rules_say_on_every_drop()
    {
        // Returning false marks the case as failed, and CsCheck then looks for a smaller one that
        // still fails. The scene is built inside the lambda, so cases share no compartment and
        // nothing carries over while shrinking.
        Case.Sample(c =>
        {
            LunchSector sector = null!;
            FoodMover mover = null!;
            var f = new Fixture(s =>
            {
                var camera = s.AddTopCamera();
                mover = s.AddFoodMover(camera);
                sector = s.AddSector("Slot", new Vector3(0, 1, 0), mover, c.Huge ? FoodSize.Huge : FoodSize.Small, c.MaxSize, c.Special, accessible: Foods);
                s.AddSectorSet(mover);
            });
            f.Frame();
            // Drops build on each other. In an ordinary huge compartment with limit 3, small items
            // of space 2, 2 and 1 are taken, refused (4 > 3) and taken (3), so a refusal must
            // leave the room unchanged.
            for (int k = 0; k < c.Drops.Length; k++)
            {
                var drop = c.Drops[k];
                bool ruled = PackingRules.Takes(sector.State(), drop);
                var item = f.Scene.AddItem($"Drop{k}", drop.Type, drop.Space, drop.Size);
                mover.DropInto(item, sector);
                if (ruled != sector._foodList.Contains(item.GameObject)) return false;
                // Also checked after a refusal, so the state given to the rules cannot drift from
                // the compartment's own count.
                if (sector.State().Amount != sector.CurrentAmount()) return false;
            }
            return true;
        }, iter: 150);
    }
}
