/*
 * Checks the shipped level table as a campaign from its rows alone, without starting a runtime or
 * loading a scene. Road holds the rows in the order CampaignOrder gives, and FirstIndex finds
 * where an idea first appears on it, so that the tests can demand an order between such places.
 * ModulesOf and HasSkewers work out from a row which mini-games it uses and whether its variant
 * has skewers.
 */
using Tiffin.Content.Levels;
using Tiffin.Content.Minigames;
using Tiffin.Game;

namespace Tiffin.Content.Tests.Levels;

/// <summary>The campaign as the level table lays it out: long enough, every mini-game met on its own
/// before it is mixed with others, new ideas taught where they first appear, customers who change.</summary>
public sealed class CampaignTests
{
    private static readonly LevelTable Table = LevelTable.LoadShipped();
    private static readonly IReadOnlyList<LevelRow> Road = Table.CampaignOrder();

    /// <summary>
    /// Gives -1 when no level matches, so a caller has to rule that out before it relies on the
    /// position.
    /// </summary>
    private static int FirstIndex(Func<LevelRow, bool> which)
    {
        for (int i = 0; i < Road.Count; i++) if (which(Road[i])) return i;
        return -1;
    }

    /// <summary>
    /// Two dishes of the same module count once. ForDish can return null for an unknown dish; that
    /// each cooking entry has a module is checked in CookingRowsTests.
    /// </summary>
    private static IEnumerable<IMinigame> ModulesOf(LevelRow row) => row.Cooking.Select(c => MinigameModules.ForDish(c.Dish)!).Distinct();

    /// <summary>
    /// Only the first test of type Control decides; First throws for a row that has none.
    /// </summary>
    private static bool HasSkewers(LevelRow row) => row.Tests.First(t => t.Type == "Control").Attributes.Contains("Skewers");

    [Fact]
    public void The_road_holds_every_level_of_the_table_and_at_least_two_dozen()
    {
        Assert.True(Table.Levels.Count >= 24, $"{Table.Levels.Count} levels");
        // Both sides are sorted, so this compares contents and not order: a level left out of the
        // road or repeated on it makes the lists differ.
        Assert.Equal(Table.Levels.Select(l => l.Scene).Order(), Road.Select(l => l.Scene).Order());
        Assert.Equal(LevelTable.StartScene, Road[0].Scene);
        // After the last level the road turns back to a level already played, never to the start.
        var last = Road.Last(r => !r.Bonus);
        Assert.NotEqual(LevelTable.StartScene, last.NextLevel);
        Assert.Contains(Road.Take(Road.Count - 1), r => r.Scene == last.NextLevel);
    }

    [Fact]
    public void Every_mini_game_is_met_alone_in_a_level_that_teaches_it_before_it_is_mixed_with_another()
    {
        foreach (var module in MinigameModules.All)
        {
            // Where keeps the road's order, so levels[0] is the module's first appearance.
            var levels = Road.Where(r => ModulesOf(r).Contains(module)).ToList();
            Assert.True(levels.Count >= 2, $"{module.Name} is cooked in {levels.Count} level(s)");
            var intro = levels[0];
            Assert.True(intro.Cooking.Count == 1, $"{module.Name} first comes in \"{intro.Scene}\", mixed with another dish");
            Assert.False(string.IsNullOrEmpty(intro.Tip), $"\"{intro.Scene}\" brings {module.Name} without a hint");
        }
        // The waffle table is a mini-game of its own within the ice-cream module.
        Assert.True(Road.Count(r => r.Cooking.Any(c => c.Dish == nameof(FoodType.BelgianWaffle))) >= 2, "waffles come in at least two levels");
    }

    [Fact]
    public void New_rules_arrive_one_at_a_time()
    {
        // Enum.Parse throws for a checklist entry that names no FoodType, so a misspelt ingredient
        // fails the test and is not passed over.
        static bool Needs(LevelRow row, Func<FoodType, bool> kind) => row.Checklist.Any(c => kind(Enum.Parse<FoodType>(c)));
        int flat = FirstIndex(r => Needs(r, PackingRules.IsFlat));
        // One order must need both kinds: a drink stands alone in its slot, so the flat snack
        // needs a second one.
        int twoSlots = FirstIndex(r => Needs(r, PackingRules.IsFlat) && Needs(r, PackingRules.IsDrink));
        int skewers = FirstIndex(HasSkewers);
        int cooking = FirstIndex(r => r.Cooking.Count > 0);
        int mixed = FirstIndex(r => r.Cooking.Count > 1);
        // Starting above 0 and rising strictly through the next two asserts, the chain also proves
        // that no index is -1.
        Assert.True(0 < flat && flat < twoSlots, $"flat snacks at {flat}, two special slots at {twoSlots}");
        Assert.True(twoSlots < skewers && skewers < cooking, $"two slots at {twoSlots}, skewers at {skewers}, cooking at {cooking}");
        Assert.True(cooking < mixed, $"the first cooking level {cooking} comes before the first with two dishes {mixed}");
        Assert.False(string.IsNullOrEmpty(Road[flat].Tip), $"\"{Road[flat].Scene}\" brings flat snacks without a hint");
        Assert.False(string.IsNullOrEmpty(Road[twoSlots].Tip), $"\"{Road[twoSlots].Scene}\" brings two special slots without a hint");
    }

    [Fact]
    public void Customers_change_from_level_to_level_and_the_box_choice_grows()
    {
        Assert.All(Road, r => Assert.False(string.IsNullOrEmpty(r.Name), $"\"{r.Scene}\" has no customer name"));
        for (int i = 1; i < Road.Count; i++)
        {
            Assert.NotEqual(Road[i - 1].Name, Road[i].Name);
            // Serializing compares the looks by their values, whatever equality their type
            // defines.
            Assert.NotEqual(System.Text.Json.JsonSerializer.Serialize(Road[i - 1].Look), System.Text.Json.JsonSerializer.Serialize(Road[i].Look));
        }
        // With an odd count the middle level belongs to the later half: 25 levels split into 12
        // and 13.
        int half = Road.Count / 2;
        Assert.True(Road.Take(half).Max(r => r.Boxes.Count) <= Road.Skip(half).Max(r => r.Boxes.Count));
        Assert.True(Road.Skip(half).Count(r => r.Boxes.Count >= 3) >= 3, "late levels offer three boxes");
    }
}
