/*
 * Tests LevelPlan, which assigns table items to a box's compartments so that each ingredient
 * reaches its required size. LevelPlanTests builds small rows with Cell, Row and Item and states
 * whether each order can be packed. LevelPlanPropertyTests draws random compartments and items and
 * replays each plan move by move through PackingRules. In both, a null plan is a valid answer that
 * means no packing was found.
 */
using CsCheck;
using Tiffin.Content.Levels;
using Tiffin.Game;

namespace Tiffin.Content.Tests.Levels;

/// <summary>The planner follows the compartments' rules; small rows show where each rule bites.</summary>
public sealed class LevelPlanTests
{
    /// <summary>
    /// max limits the summed space of the food inside, not the number of items.
    /// </summary>
    private static CompartmentRow Cell(string size, int max, bool special = false) => new() { Size = size, MaxSize = max, Special = special };

    /// <summary>
    /// Puts the cells in one column of one box, so the tests plan for Boxes[0]. The required size
    /// applies to each checklist type by itself, not to the order as a whole.
    /// </summary>
    private static LevelRow Row(string[] checklist, int required, TableItemRow[] table, params CompartmentRow[] cells) => new()
    {
        Checklist = checklist.ToList(),
        RequiredItemSize = required,
        Table = table.ToList(),
        Boxes = [new BoxRow { Columns = [new ColumnRow { Cells = cells.ToList() }] }],
    };

    /// <summary>
    /// A size or space left null leaves the food's own value in force; the banana case sets both.
    /// </summary>
    private static TableItemRow Item(string type, int count = 1, string? size = null, int? space = null) => new() { Type = type, Count = count, Size = size, Space = space };

    /// <summary>
    /// The sums decide several cases. Two kinds of snack at a required size of 2 come to 4 and fit
    /// a MaxSize of 5, while three kinds come to 6 and do not. Apples needing 3 overflow a
    /// compartment of 2, though its size suits them.
    /// </summary>
    public static TheoryData<string, LevelRow, bool> Cases() => new()
    {
        { "apples fit a small compartment", Row(["Apple"], 2, [Item("Apple", 2)], Cell("Small", 2)), true },
        { "a huge sandwich never goes in a small compartment", Row(["Sandwich"], 2, [Item("Sandwich")], Cell("Small", 4)), false },
        { "space must not overflow", Row(["Apple"], 3, [Item("Apple", 3)], Cell("Huge", 2)), false },
        { "totals must hit the required size exactly", Row(["Sandwich"], 3, [Item("Sandwich", 2)], Cell("Huge", 5)), false },
        { "a drink needs a special slot", Row(["Milk"], 2, [Item("Milk")], Cell("Huge", 5)), false },
        { "a drink stands alone", Row(["Milk", "Juice"], 2, [Item("Milk"), Item("Juice")], Cell("Huge", 5, true)), false },
        { "two drinks, two slots", Row(["Milk", "Juice"], 2, [Item("Milk"), Item("Juice")], Cell("Huge", 5, true), Cell("Huge", 5, true)), true },
        { "flat snacks and ordinary food never share", Row(["Cookie", "Apple"], 2, [Item("Cookie", 2), Item("Apple", 2)], Cell("Huge", 5, true)), false },
        { "flat snacks lean side by side", Row(["Cookie", "SmileCookie"], 2, [Item("Cookie", 2), Item("SmileCookie", 2)], Cell("Huge", 5, true)), true },
        { "at most five flat snacks in a row", Row(["Cookie", "SmileCookie", "Macaron"], 2, [Item("Cookie", 2), Item("SmileCookie", 2), Item("Macaron", 2)], Cell("Huge", 5, true)), false },
        { "a row's own size and space override the food's", Row(["Banana"], 2, [Item("Banana", 2, "Small", 1)], Cell("Small", 2)), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Solves_an_order_only_within_the_compartment_rules(string why, LevelRow row, bool solvable)
    {
        var plan = LevelPlan.SolveOrder(row, row.Boxes[0]);
        // Compares in both directions, so a plan for an order that should be impossible fails just
        // as a missing one does.
        Assert.True(solvable == (plan != null), why);
        if (plan == null) return;
        // The plan uses each table item once and completes every ingredient exactly.
        Assert.Equal(plan.Count, plan.Select(p => p.Item.Index).Distinct().Count());
        foreach (var type in row.Checklist)
            Assert.Equal(row.RequiredItemSize, plan.Where(p => p.Item.Type == type).Sum(p => p.Item.Space));
    }

    [Fact]
    public void Filled_compartments_count_one_distinct_item_each()
    {
        // Three compartments but only two items that fit: a huge sandwich cannot go in the small ones.
        var row = Row(["Apple"], 1, [Item("Apple"), Item("Sandwich", 2)], Cell("Small", 2), Cell("Small", 2), Cell("Huge", 4));
        // The apple takes a small compartment and one sandwich the huge one; the second sandwich
        // has nowhere left to go, which gives 2 of 3.
        Assert.Equal(2, LevelPlan.MaxFilledCompartments(row, row.Boxes[0]));
    }
}

/// <summary>Random boxes, tables and orders: every plan the solver makes is a packing the rules accept move by move.</summary>
public sealed class LevelPlanPropertyTests
{
    /// <summary>
    /// Mixes ordinary food, a drink and flat snacks, so that both special and plain compartments
    /// find items that count there.
    /// </summary>
    private static readonly FoodType[] Foods =
        [FoodType.Apple, FoodType.Bread, FoodType.Sandwich, FoodType.Milk, FoodType.Cookie, FoodType.Macaron];

    private static readonly Gen<CompartmentState> Compartment =
        Gen.Select(Gen.Bool, Gen.Int[1, 5], Gen.Bool,
            (huge, max, special) => new CompartmentState(huge ? FoodSize.Huge : FoodSize.Small, max, special));

    /// <summary>
    /// The size is drawn apart from the type, so a huge cookie or a small sandwich can occur and
    /// the planner has to go by the item's own size.
    /// </summary>
    private static readonly Gen<PackingItem> Item =
        Gen.Select(Gen.OneOf(Foods), Gen.Bool, Gen.Int[1, 2],
            (type, huge, space) => new PackingItem(type, huge ? FoodSize.Huge : FoodSize.Small, space));

    [Fact]
    public void Every_plan_is_accepted_by_the_rules_and_completes_each_need_exactly()
    {
        var cases = Gen.Select(Compartment.Array[1, 4], Item.Array[1, 8], Gen.Int[1, 3]);
        // CsCheck treats a false result as a failed case, so each return false below stands for
        // one broken rule.
        cases.Sample(c =>
        {
            var (compartments, items, required) = c;
            // A special compartment counts drinks and snacks, the others the rest, as the levels' compartments do.
            bool Counts(int k, FoodType t) => PackingRules.IsSpecial(t) == compartments[k].Special;
            // Each type drawn becomes a need, but its items may not add up to it: a lone apple of
            // space 1 cannot meet a need of 2, and the plan is then null.
            var needs = items.Select(i => i.Type).Distinct().Select(t => (t, required)).ToList();
            foreach (bool fewest in new[] { false, true })
            {
                var plan = LevelPlan.Plan(compartments, Counts, items, needs, fewest);
                if (plan == null) continue;
                // The replay changes this copy, so the compartments handed to the later Plan calls
                // stay as they were drawn.
                var state = compartments.ToArray();
                foreach (var (item, k) in plan)
                {
                    // Each move is judged against the compartment as the earlier moves left it, so
                    // the state must be updated before the next one.
                    if (!Counts(k, items[item].Type) || !PackingRules.Takes(state[k], items[item])) return false;
                    state[k] = state[k].With(items[item]);
                }
                if (plan.Select(m => m.Item).Distinct().Count() != plan.Count) return false;
                foreach (var (type, missing) in needs)
                    if (plan.Where(m => items[m.Item].Type == type).Sum(m => items[m.Item].Space) != missing) return false;
            }
            var any = LevelPlan.Plan(compartments, Counts, items, needs);
            var tight = LevelPlan.Plan(compartments, Counts, items, needs, fewestCompartments: true);
            // Asking for the fewest compartments may change which plan is found, but not whether
            // there is one. Its plan may then use no more compartments than the default: 2 against
            // 3 passes, 3 against 2 fails.
            if ((any == null) != (tight == null)) return false;
            return any == null || tight!.Select(m => m.Compartment).Distinct().Count() <= any.Select(m => m.Compartment).Distinct().Count();
        }, iter: 300);
    }
}
