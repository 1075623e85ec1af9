/*
 * Checks the shipped level table as data, without playing a level: every box must be able to hold
 * the order, the food on the table must add up, names must parse, and the scenes must link into
 * one road. The table is loaded once into a static field, from which two member-data methods make
 * the theory cases, by scene or by scene and box number. Each theory then looks its row up again
 * by scene name. Only the scene registration test builds a runtime; the others need just the rows
 * and static helpers such as LevelPlan.
 */
using Tiffin.Content.Levels;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.Levels;

/// <summary>Every row of the shipped level table must make a level that can be played and won.</summary>
public sealed class LevelTableTests
{
    private static readonly LevelTable Table = LevelTable.LoadShipped();

    /// <summary>
    /// Hands out scene names rather than rows, so a failing case is listed by its level and the
    /// test fetches the row through the table's indexer.
    /// </summary>
    public static TheoryData<string> Rows()
    {
        var data = new TheoryData<string>();
        foreach (var row in Table.Levels) data.Add(row.Scene);
        return data;
    }

    /// <summary>
    /// Box numbers are one-based, as in Button_Box_1: a level with three boxes gives the cases 1, 2
    /// and 3, and a test has to subtract one before it indexes row.Boxes.
    /// </summary>
    public static TheoryData<string, int> Boxes()
    {
        var data = new TheoryData<string, int>();
        foreach (var row in Table.Levels)
            for (int i = 0; i < row.Boxes.Count; i++) data.Add(row.Scene, i + 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Every_box_can_reach_its_done_count_and_hold_the_whole_order(string scene, int box)
    {
        var row = Table[scene];
        var b = row.Boxes[box - 1];
        // This is the upper limit: if even the best spread of the table's food fills fewer
        // compartments than DoneCount, no play could reach it.
        Assert.True(LevelPlan.MaxFilledCompartments(row, b) >= row.DoneCount,
            $"box {box} of \"{scene}\" cannot fill {row.DoneCount} compartments from the table");
        // A null plan means no packing of the whole checklist was found for this box.
        var plan = LevelPlan.SolveOrder(row, b);
        Assert.True(plan != null, $"box {box} of \"{scene}\" cannot hold the order {string.Join(", ", row.Checklist)}");
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_fewest_compartments_that_hold_the_whole_order_still_offer_done(string scene, int box)
    {
        // A complete order packed tightly must not leave the player without the Done button.
        var row = Table[scene];
        // The lower limit, where the test above checks the upper one. With a DoneCount of 3, a box
        // that can spread food over four compartments but also holds the whole order in two passes
        // there and fails here. Null is ruled out first, because comparing null with >= is simply
        // false and would give a message without a number.
        int? fewest = LevelPlan.FewestFilledCompartments(row, row.Boxes[box - 1]);
        Assert.NotNull(fewest);
        Assert.True(fewest >= row.DoneCount,
            $"box {box} of \"{scene}\" holds the whole order in {fewest} compartments, but Done needs {row.DoneCount}");
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Table_totals_can_hit_the_required_size_of_every_ingredient_exactly(string scene)
    {
        var row = Table[scene];
        var items = LevelPlan.TableItems(row);
        // An order has three to five entries, and an ingredient may be listed only once.
        Assert.InRange(row.Checklist.Count, 3, 5);
        Assert.Equal(row.Checklist.Count, row.Checklist.Distinct().Count());
        foreach (var type in row.Checklist)
        {
            var ofType = items.Where(i => i.Type == type).ToList();
            // Some choice of pieces must sum to the required size exactly; having more than enough
            // is no help. If 4 were required, two pieces of size 3 could only make 3 or 6 and
            // would fail.
            Assert.True(LevelPlan.ExactSubsets(ofType, row.RequiredItemSize).Any(),
                $"\"{scene}\": the table's {type} cannot add up to exactly {row.RequiredItemSize}");
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_played_variant_selects_a_set_of_box_buttons(string scene)
    {
        var row = Table[scene];
        var control = row.Tests.FirstOrDefault(t => t.Type == "Control");
        Assert.NotNull(control);
        // Takes the first set, in row order, whose ContentType is among the Control variant's
        // attributes, so the order of the sets matters if two of them match.
        var set = row.ButtonSets.FirstOrDefault(s => control!.Attributes.Contains(s.ContentType));
        Assert.True(set != null, $"\"{scene}\": no box-button set for the attributes [{string.Join(", ", control!.Attributes)}]");
        Assert.InRange(row.Boxes.Count, 2, 3);
        // Checks the sets that were not selected too. The numbers are one-based: in a level with
        // two boxes, 1 and 2 pass while 0 and 3 fail.
        foreach (var s in row.ButtonSets)
            Assert.All(s.Boxes, i => Assert.InRange(i, 1, row.Boxes.Count));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Names_in_a_row_are_known_to_the_game(string scene)
    {
        var row = Table[scene];
        Assert.Contains(row.Customer, new[] { "Girl", "Boy" });
        foreach (var t in row.Table)
        {
            // Parsing is case-sensitive, so "sandwich" would not be accepted for Sandwich.
            Assert.True(Enum.TryParse<FoodType>(t.Type, out _), $"unknown food {t.Type}");
            Assert.True(FoodModels.Has(t.Type), $"no model for {t.Type}");
            // Food on the table may leave its size out, whereas a compartment below must state
            // one.
            Assert.True(t.Size is null or "Small" or "Huge");
            Assert.True(t.Count >= 1);
        }
        Assert.All(row.Checklist, c => Assert.True(Enum.TryParse<FoodType>(c, out _), $"unknown food {c}"));
        foreach (var box in row.Boxes)
        {
            Assert.True(Palette.IsBoxColor(box.Color), $"unknown box colour {box.Color}");
            var cells = box.Compartments.ToList();
            // Special compartments are counted apart: two to four ordinary ones plus at least one
            // special make three the smallest box. The required huge compartment must be an
            // ordinary one, but the small one may be the special one.
            Assert.InRange(cells.Count(c => !c.Special), 2, 4);
            Assert.Contains(cells, c => c.Size == "Small");
            Assert.Contains(cells, c => c.Size == "Huge" && !c.Special);
            Assert.Contains(cells, c => c.Special);
            Assert.All(cells, c => Assert.True(c.Size is "Small" or "Huge"));
        }
        foreach (var test in row.Tests)
        {
            Assert.True(Enum.TryParse<TestType>(test.Type, out _), $"unknown variant {test.Type}");
            Assert.All(test.Attributes, a => Assert.True(Enum.TryParse<ContentType>(a, out _), $"unknown switch {a}"));
        }
        Assert.All(row.ButtonSets, s => Assert.True(Enum.TryParse<ContentType>(s.ContentType, out _), $"unknown switch {s.ContentType}"));
    }

    [Fact]
    public void Every_scene_a_level_leads_to_is_registered_and_never_the_start_scene()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        // Register has to run before the lookups below, as it fills in the scenes they ask about;
        // its return value must agree with the table's own start scene.
        Assert.Equal(LevelTable.StartScene, TiffinContent.Register(runtime));
        foreach (var row in Table.Levels)
        {
            var targets = new List<string> { row.NextLevel };
            // Null means the level has no such exit, so only exits that are set are checked.
            if (row.BonusLevel != null) targets.Add(row.BonusLevel);
            if (row.SkipTo != null) targets.Add(row.SkipTo);
            targets.AddRange(row.Cooking.Select(c => c.Scene));
            foreach (var target in targets)
            {
                Assert.True(runtime.Scenes.IsRegistered(target), $"\"{row.Scene}\" leads to unknown scene \"{target}\"");
                // No exit may return to the start, so even the last row has to name some other
                // scene as its next level.
                Assert.NotEqual(LevelTable.StartScene, target);
            }
        }
    }

    [Fact]
    public void The_levels_form_one_road_from_the_start_with_a_skewer_level_and_a_bonus_level()
    {
        Assert.Equal(LevelTable.StartScene, Table.Levels[0].Scene);
        Assert.True(Table.Levels.Count >= 6, "the start scene and at least five further levels");
        Assert.Equal(Table.Levels.Count, Table.Levels.Select(l => l.Scene).Distinct().Count());

        // Every level is reached from the start, and every level leads on (no dead end).
        var seen = new HashSet<string>();
        // Walks the road breadth first. Rows are finite and each names a next level, so the road
        // must come back on itself somewhere; skipping scenes already in seen is what ends the
        // loop.
        var queue = new Queue<string>([LevelTable.StartScene]);
        while (queue.Count > 0)
        {
            var row = Table[queue.Dequeue()];
            if (!seen.Add(row.Scene)) continue;
            // OfType drops a null BonusLevel. SkipTo is not followed, so a level that can be
            // reached only by skipping is missing from seen and fails the comparison below.
            foreach (var next in new[] { row.NextLevel, row.BonusLevel }.OfType<string>()) queue.Enqueue(next);
        }
        Assert.Equal(Table.Levels.Select(l => l.Scene).ToHashSet(), seen);

        Assert.Contains(Table.Levels, l => l.Tests.First(t => t.Type == "Control").Attributes.Contains("Skewers"));
        // Collects the targets of levels whose Control variant has the Bonus attribute. Each
        // target must be a row that is itself marked as a bonus level; a target without a row
        // gives null, which fails as well.
        var bonusTargets = Table.Levels.Where(l => l.Tests.First(t => t.Type == "Control").Attributes.Contains("Bonus")).Select(l => l.BonusLevel).ToList();
        Assert.NotEmpty(bonusTargets);
        Assert.All(bonusTargets, b => Assert.True(Table.Find(b!)?.Bonus, $"bonus target {b} is not a bonus level"));
    }
}
