using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Knows every compartment of the scene and hands each drop of the drag controller to exactly
/// one of them. The list is gathered once, at creation, so it must be built after the sectors
/// and before anything that reads <see cref="Sectors"/> in its own creation step.
/// </summary>
public class LunchSectors : Behaviour
{
    internal BoxChose? _chose;
    internal List<LunchSector> _sectors = new();
    internal FoodMover? _mover;
    internal LunchSector? _savedSector;

    public IReadOnlyList<LunchSector> Sectors => _sectors;

    protected override void Awake()
    {
        if (_mover != null) _mover.OnStopDragging += RouteDrop;
        _sectors = FindObjectsOfType<LunchSector>(includeInactive: true);
        Log.Debug("INIT");
    }

    protected override void OnDestroy()
    {
        if (_mover != null) _mover.OnStopDragging -= RouteDrop;
    }

    public void ResetSectors()
    {
        foreach (var sector in _sectors) sector.ResetFood();
    }

    public void HideFood()
    {
        foreach (var sector in _sectors) sector.HideFood();
    }

    /// <summary>The first listed sector holding the item as candidate that has room takes it;
    /// otherwise the last one that saw it produces the refusal.</summary>
    private void RouteDrop()
    {
        LunchSector? chosen = null;
        bool found = false;
        foreach (var sector in _sectors)
        {
            if (!sector.IsAlive() || !sector.IsObjectInTrigger) continue;
            if (found || !HasRoom(sector))
            {
                _savedSector = sector;
                continue;
            }
            Log.Debug(sector.Name);
            found = true;
            _savedSector = null;
            chosen = sector;
        }

        if (found) chosen!.PlaceItem();
        else if (_savedSector.IsAlive()) _savedSector!.PlaceItem();
    }

    private static bool HasRoom(LunchSector sector) => !sector.IsFull() && sector.CheckSize();

    /// <summary>Where a drop would go if the finger lifted now: the sector that takes it, or else
    /// the last one that has it as candidate and would refuse it; null over no compartment.</summary>
    public LunchSector? Receiver(out bool takes)
    {
        LunchSector? refusing = null;
        foreach (var sector in _sectors)
        {
            if (!sector.IsAlive() || !sector.IsObjectInTrigger) continue;
            if (HasRoom(sector))
            {
                takes = true;
                return sector;
            }
            refusing = sector;
        }
        takes = false;
        return refusing;
    }
}
