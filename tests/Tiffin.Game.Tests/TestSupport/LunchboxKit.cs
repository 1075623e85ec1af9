using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game.Tests.TestSupport;

/// <summary>
/// Building blocks of lunch-box test scenes: compartments with a trigger volume and a placing
/// point, their special-item placers, the sector set, and a recorder of a sector's events.
/// </summary>
public static class LunchboxKit
{
    /// <summary>A compartment at <paramref name="position"/>: a trigger box, a placing point on its
    /// floor (a separate object) and (with <paramref name="useSpecial"/>) a special placer with borders 1 apart along x.</summary>
    public static LunchSector AddSector(this Scene scene, string name, Vector3 position, FoodMover mover,
        FoodSize size = FoodSize.Huge, int maxSize = 5, bool useSpecial = false, float placerGap = 0.1f,
        params FoodType[] accessible)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f, 2f, 2f);
        trigger.IsTrigger = true;

        // The anchor is not under the trigger object: the food stays in view when the
        // compartments are switched off at the end of a round.
        var point = scene.CreateObject(name + "PlacingPoint");
        point.Transform.Position = position + new Vector3(0f, -0.9f, 0f);

        var sector = go.AddComponent<LunchSector>();
        sector._foodMover = mover;
        sector._placingPoint = point.Transform;
        sector._sectorSize = size;
        sector._maxSize = maxSize;
        sector._accessableTypes = accessible.ToList();
        sector._useSpecial = useSpecial;

        if (useSpecial)
        {
            var placer = go.AddComponent<SpecialItemsPlacer>();
            var left = go.CreateChild("LeftBorder");
            left.Transform.LocalPosition = new Vector3(-0.5f, -0.9f, 0f);
            var right = go.CreateChild("RightBorder");
            right.Transform.LocalPosition = new Vector3(0.5f, -0.9f, 0f);
            placer._leftBorder = left.Transform;
            placer._rightBorder = right.Transform;
            placer._of = placerGap;
            sector._specialPlacer = placer;
        }
        return sector;
    }

    public static LunchSectors AddSectorSet(this Scene scene, FoodMover mover)
    {
        var set = scene.CreateObject("LunchSectors").AddComponent<LunchSectors>();
        set._mover = mover;
        return set;
    }

    /// <summary>A food item with a given space, lying on the table.</summary>
    public static PlacableItem AddItem(this Scene scene, string name, FoodType type, int space = 1,
        FoodSize size = FoodSize.Small, Vector3? position = null)
    {
        var item = scene.AddFood(name, position ?? new Vector3(3f, 0.25f, -3f), type, size);
        item._space = space;
        return item;
    }

    /// <summary>A checklist entry with its tick mark (hidden).</summary>
    public static RequiredIngredientImage AddChecklistEntry(this Scene scene, string name, FoodType type)
    {
        var go = scene.CreateObject(name);
        var check = go.CreateChild("Check");
        check.SetActive(false);
        var entry = go.AddComponent<RequiredIngredientImage>();
        entry._check = check;
        entry._foodType = type;
        return entry;
    }

    /// <summary>Announces a pick as the drag controller does when a press lands on the item.</summary>
    public static void RaisePicked(this FoodMover mover, GameObject item) => mover.RaiseFoodClicked(item);

    /// <summary>Announces a release as the drag controller does when the finger lets an item go.</summary>
    public static void RaiseReleased(this FoodMover mover) => mover.RaiseStopDragging();

    /// <summary>Carries an item into a sector's volume and lets it go there: the trigger entry, then the release.</summary>
    public static void DropInto(this FoodMover mover, PlacableItem item, params LunchSector[] sectors)
    {
        foreach (var sector in sectors) sector.ItemEntered(item.GameObject);
        mover.RaiseReleased();
    }

    /// <summary>Picks a packed item out of its compartment and drops it outside every compartment.</summary>
    public static void TakeOut(this FoodMover mover, PlacableItem item, params LunchSector[] sectors)
    {
        mover.RaisePicked(item.GameObject);
        foreach (var sector in sectors) sector.ItemLeft(item.GameObject);
        mover.RaiseReleased();
    }
}

/// <summary>Writes down a sector's events in the order they are raised.</summary>
public sealed class SectorEvents
{
    public SectorEvents(LunchSector sector)
    {
        sector.OnCorrectItemAdded += _ => Names.Add("Correct");
        sector.OnItemAdded += p => { Names.Add("ItemAdded"); Positions.Add(p); };
        sector.OnWrongItemAdded += () => Names.Add("Wrong");
        sector.OnFirstItemAdded += () => Names.Add("First");
        sector.OnItemRemoved += _ => Names.Add("Removed");
        sector.OnSectorEmpty += () => Names.Add("Empty");
        sector.OnNotEnoghPlace += () => Names.Add("NotEnough");
    }

    public List<string> Names { get; } = new();
    public List<Vector3> Positions { get; } = new();

    public string Joined => string.Join(" ", Names);

    public void Clear()
    {
        Names.Clear();
        Positions.Clear();
    }
}

public static class LunchboxAssert
{
    /// <summary>Vectors equal within a small tolerance (world poses go through matrices).</summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"expected {expected}, got {actual}");
    }
}
