using Tiffin.Content.Prefabs;

namespace Tiffin.Content.Levels;

/// <summary>A table item as the packing rules see it.</summary>
public sealed record PlanItem(int Index, string Type, bool Huge, int Space)
{
    public bool IsDrink => FoodCatalog.IsDrink(Type);
    public bool IsSideways => FoodCatalog.IsSideways(Type);
    public bool IsSpecial => IsDrink || IsSideways;
}

/// <summary>
/// Solves a level on paper: which table items go into which compartment of a box so that every
/// ingredient of the checklist reaches the required space exactly, and whether enough compartments
/// can be filled to offer Done. The rules are the compartments' own: space, size, drinks alone,
/// at most five flat snacks in a row, never special and ordinary food together.
/// </summary>
public static class LevelPlan
{
    /// <summary>Flat snacks a special compartment lays out side by side.</summary>
    public const int SpecialRowCapacity = 5;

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

    private sealed class Slot(CompartmentRow row)
    {
        public readonly CompartmentRow Row = row;
        public readonly List<PlanItem> Items = new();
        public int Amount => Items.Sum(i => i.Space);

        public bool Fits(PlanItem item)
        {
            if (item.IsSpecial)
            {
                if (!Row.Special) return false;
                if (Items.Any(i => !i.IsSpecial)) return false;
                if (item.IsDrink) return Items.Count == 0;
                return Items.All(i => i.IsSideways) && Items.Count < SpecialRowCapacity;
            }
            if (Items.Any(i => i.IsSpecial)) return false;
            if (Row.Size == "Small" && item.Huge) return false;
            return Amount + item.Space <= Row.MaxSize;
        }
    }

    /// <summary>Whether a single item would be taken by an empty compartment.</summary>
    public static bool FitsAlone(CompartmentRow compartment, PlanItem item) => new Slot(compartment).Fits(item);

    /// <summary>Subsets of the table's items of one type whose space adds up to exactly <paramref name="total"/>.</summary>
    public static IEnumerable<List<PlanItem>> ExactSubsets(IReadOnlyList<PlanItem> items, int total)
    {
        var chosen = new List<PlanItem>();
        IEnumerable<List<PlanItem>> Walk(int from, int left)
        {
            if (left == 0) { yield return new List<PlanItem>(chosen); yield break; }
            for (int i = from; i < items.Count; i++)
            {
                if (items[i].Space > left) continue;
                chosen.Add(items[i]);
                foreach (var s in Walk(i + 1, left - items[i].Space)) yield return s;
                chosen.RemoveAt(chosen.Count - 1);
            }
        }
        return Walk(0, total);
    }

    /// <summary>
    /// A packing of box <paramref name="box"/> that completes every ingredient, as a list of
    /// (item, compartment index) pairs; null when the box cannot hold the order.
    /// </summary>
    public static List<(PlanItem Item, int Compartment)>? SolveOrder(LevelRow row, BoxRow box)
    {
        var table = TableItems(row);
        var choices = new List<List<List<PlanItem>>>();
        foreach (var type in row.Checklist)
        {
            var ofType = table.Where(i => i.Type == type).ToList();
            var subsets = ExactSubsets(ofType, row.RequiredItemSize).ToList();
            if (subsets.Count == 0) return null;
            choices.Add(subsets);
        }
        var compartments = box.Compartments.ToList();
        var chosen = new List<PlanItem>();
        List<(PlanItem, int)>? result = null;

        void Choose(int k)
        {
            if (result != null) return;
            if (k == choices.Count)
            {
                result = Pack(compartments, chosen.OrderByDescending(i => i.Space).ThenBy(i => i.IsSpecial ? 0 : 1).ToList());
                return;
            }
            foreach (var subset in choices[k])
            {
                chosen.AddRange(subset);
                Choose(k + 1);
                chosen.RemoveRange(chosen.Count - subset.Count, subset.Count);
                if (result != null) return;
            }
        }
        Choose(0);
        return result;
    }

    private static List<(PlanItem, int)>? Pack(List<CompartmentRow> compartments, List<PlanItem> items)
    {
        var slots = compartments.Select(c => new Slot(c)).ToList();
        var placed = new List<(PlanItem, int)>();
        bool Place(int k)
        {
            if (k == items.Count) return true;
            for (int s = 0; s < slots.Count; s++)
            {
                if (!slots[s].Fits(items[k])) continue;
                slots[s].Items.Add(items[k]);
                placed.Add((items[k], s));
                if (Place(k + 1)) return true;
                slots[s].Items.RemoveAt(slots[s].Items.Count - 1);
                placed.RemoveAt(placed.Count - 1);
            }
            return false;
        }
        return Place(0) ? placed : null;
    }

    /// <summary>
    /// The most compartments of <paramref name="box"/> that the table's items can make non-empty
    /// (one distinct item per compartment is enough: a maximum matching).
    /// </summary>
    public static int MaxFilledCompartments(LevelRow row, BoxRow box)
    {
        var table = TableItems(row);
        var compartments = box.Compartments.ToList();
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
                    if (seen[i] || !FitsAlone(compartments[comp], table[i])) continue;
                    seen[i] = true;
                    if (owner[i] < 0 || Augment(owner[i])) { owner[i] = comp; return true; }
                }
                return false;
            }
        }
        return matched;
    }
}
