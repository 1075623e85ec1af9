using Tiffin.Content.Prefabs;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>A table item of a level: its place in the table's order and what the packing rules see.</summary>
public sealed record PlanItem(int Index, string Type, bool Huge, int Space)
{
    public PackingItem Packing => new(Enum.Parse<FoodType>(Type), Huge ? FoodSize.Huge : FoodSize.Small, Space);
}

/// <summary>
/// Solves packing on paper with the compartments' own rules (<see cref="PackingRules"/>): which
/// items go into which compartment so that every ingredient of the order reaches the required
/// space exactly, how few compartments such a packing can fill, and how many compartments the
/// table can fill at all. The level-table checks use it on the rows; the autoplayer on the live box.
/// </summary>
public static class LevelPlan
{
    /// <summary>Every item the player can pack, in the order the builder lays them out (a dish made
    /// in a mini-game is listed on the table too: it waits there, hidden, until it is cooked).</summary>
    public static List<PlanItem> TableItems(LevelRow row)
    {
        var list = new List<PlanItem>();
        foreach (var t in row.Table)
        {
            var traits = FoodCatalog.Get(t.Type);
            bool huge = t.Size == null ? traits.Huge : t.Size == "Huge";
            int space = t.Space ?? traits.Space;
            for (int i = 0; i < t.Count; i++) list.Add(new PlanItem(list.Count, t.Type, huge, space));
        }
        return list;
    }

    /// <summary>An empty compartment of a box row.</summary>
    public static CompartmentState Empty(CompartmentRow cell) =>
        new(cell.Size == "Small" ? FoodSize.Small : FoodSize.Huge, cell.MaxSize, cell.Special);

    /// <summary>The order's types that count as correct in a compartment: a drink or snack slot
    /// counts the order's drinks and snacks, the others the rest of the order, so the glow shows
    /// where each thing belongs.</summary>
    public static List<FoodType> AccessableTypes(LevelRow row, CompartmentRow cell) =>
        row.Checklist.Select(Enum.Parse<FoodType>).Where(t => PackingRules.IsSpecial(t) == cell.Special).ToList();

    /// <summary>Subsets of <paramref name="items"/> whose space adds up to exactly <paramref name="total"/>.</summary>
    public static IEnumerable<List<T>> ExactSubsets<T>(IReadOnlyList<T> items, Func<T, int> space, int total)
    {
        var chosen = new List<T>();
        IEnumerable<List<T>> Walk(int from, int left)
        {
            if (left == 0) { yield return new List<T>(chosen); yield break; }
            for (int i = from; i < items.Count; i++)
            {
                int s = space(items[i]);
                if (s <= 0 || s > left) continue;
                chosen.Add(items[i]);
                foreach (var found in Walk(i + 1, left - s)) yield return found;
                chosen.RemoveAt(chosen.Count - 1);
            }
        }
        return Walk(0, total);
    }

    public static IEnumerable<List<PlanItem>> ExactSubsets(IReadOnlyList<PlanItem> items, int total) => ExactSubsets(items, i => i.Space, total);

    /// <summary>
    /// A packing of <paramref name="items"/> into <paramref name="compartments"/> (as they stand)
    /// that adds each need's missing space of its type, every item where it counts as correct and
    /// where the compartment takes it by the rules, as (item index, compartment index) moves in the
    /// order to make them; with <paramref name="fewestCompartments"/> the packing that leaves the
    /// fewest compartments holding food. Null when there is none.
    /// </summary>
    public static List<(int Item, int Compartment)>? Plan(IReadOnlyList<CompartmentState> compartments, Func<int, FoodType, bool> counts,
        IReadOnlyList<PackingItem> items, IReadOnlyList<(FoodType Type, int Missing)> needs, bool fewestCompartments = false)
    {
        var choices = new List<List<List<int>>>();
        foreach (var (type, missing) in needs)
        {
            if (missing <= 0) continue;
            var ofType = Enumerable.Range(0, items.Count).Where(i => items[i].Type == type).ToList();
            var subsets = ExactSubsets(ofType, i => items[i].Space, missing).ToList();
            if (subsets.Count == 0) return null;
            choices.Add(subsets);
        }

        List<(int, int)>? best = null;
        int bestUsed = int.MaxValue;
        var chosen = new List<int>();
        void Choose(int k)
        {
            if (best != null && !fewestCompartments) return;
            if (k == choices.Count)
            {
                // Drinks and snacks first (they need their own row), then the bigger items.
                var order = chosen.OrderBy(i => PackingRules.IsSpecial(items[i].Type) ? 0 : 1).ThenByDescending(i => items[i].Space).ToList();
                int limit = fewestCompartments && best != null ? bestUsed - 1 : compartments.Count;
                var packing = Pack(compartments, counts, items, order, limit);
                if (packing != null)
                {
                    best = packing;
                    bestUsed = Used(compartments, packing);
                }
                return;
            }
            foreach (var subset in choices[k])
            {
                chosen.AddRange(subset);
                Choose(k + 1);
                chosen.RemoveRange(chosen.Count - subset.Count, subset.Count);
            }
        }
        Choose(0);
        return best;
    }

    private static int Used(IReadOnlyList<CompartmentState> compartments, List<(int Item, int Compartment)> packing) =>
        Enumerable.Range(0, compartments.Count).Count(c => !compartments[c].IsEmpty || packing.Any(p => p.Compartment == c));

    // Depth first over the compartments each item may go to, never filling more than maxUsed of them.
    private static List<(int, int)>? Pack(IReadOnlyList<CompartmentState> compartments, Func<int, FoodType, bool> counts,
        IReadOnlyList<PackingItem> items, List<int> order, int maxUsed)
    {
        var state = compartments.ToArray();
        int used = state.Count(s => !s.IsEmpty);
        if (used > maxUsed) return null;
        var moves = new List<(int, int)>();
        bool Place(int k)
        {
            if (k == order.Count) return true;
            var item = items[order[k]];
            for (int c = 0; c < state.Length; c++)
            {
                if (!counts(c, item.Type) || !PackingRules.Takes(state[c], item)) continue;
                bool opens = state[c].IsEmpty;
                if (opens && used + 1 > maxUsed) continue;
                var before = state[c];
                state[c] = before.With(item);
                if (opens) used++;
                moves.Add((order[k], c));
                if (Place(k + 1)) return true;
                moves.RemoveAt(moves.Count - 1);
                if (opens) used--;
                state[c] = before;
            }
            return false;
        }
        return Place(0) ? moves : null;
    }

    private static List<(int Item, int Compartment)>? PlanRow(LevelRow row, BoxRow box, bool fewest)
    {
        var cells = box.Compartments.ToList();
        var accessable = cells.Select(c => AccessableTypes(row, c)).ToList();
        var table = TableItems(row);
        var needs = row.Checklist.Select(t => (Enum.Parse<FoodType>(t), row.RequiredItemSize)).ToList();
        return Plan(cells.Select(Empty).ToList(), (c, t) => accessable[c].Contains(t), table.Select(i => i.Packing).ToList(), needs, fewest);
    }

    /// <summary>
    /// A packing of box <paramref name="box"/> that completes every ingredient, as a list of
    /// (item, compartment index) pairs; null when the box cannot hold the order.
    /// </summary>
    public static List<(PlanItem Item, int Compartment)>? SolveOrder(LevelRow row, BoxRow box)
    {
        var table = TableItems(row);
        return PlanRow(row, box, fewest: false)?.Select(m => (table[m.Item], m.Compartment)).ToList();
    }

    /// <summary>The fewest compartments a packing of the whole order can leave holding food; null when the box cannot hold the order.</summary>
    public static int? FewestFilledCompartments(LevelRow row, BoxRow box)
    {
        var plan = PlanRow(row, box, fewest: true);
        return plan?.Select(m => m.Compartment).Distinct().Count();
    }

    /// <summary>
    /// The most compartments of <paramref name="box"/> that the table's items can make non-empty
    /// (one distinct item per compartment is enough: a maximum matching).
    /// </summary>
    public static int MaxFilledCompartments(LevelRow row, BoxRow box)
    {
        var table = TableItems(row);
        var compartments = box.Compartments.Select(Empty).ToList();
        var owner = new int[table.Count];
        Array.Fill(owner, -1);
        int matched = 0;
        for (int c = 0; c < compartments.Count; c++)
        {
            var seen = new bool[table.Count];
            if (Augment(c)) matched++;

            bool Augment(int comp)
            {
                for (int i = 0; i < table.Count; i++)
                {
                    if (seen[i] || !PackingRules.Takes(compartments[comp], table[i].Packing)) continue;
                    seen[i] = true;
                    if (owner[i] < 0 || Augment(owner[i])) { owner[i] = comp; return true; }
                }
                return false;
            }
        }
        return matched;
    }
}
