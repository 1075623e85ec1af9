/*
 * Tells whether one compartment can take a food and switches its two sprites to match.
 * LunchBoxGlowing runs Check on a picked item, calls Access or Denie by the answer, and Hide when
 * dragging stops.
 */
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The green and red glow of one compartment while an item is held.</summary>
public sealed class Glow
{
    internal LunchSector? _sector;
    internal SpriteRenderer? _green;
    internal SpriteRenderer? _red;

    public Glow() { }

    public Glow(LunchSector sector, SpriteRenderer green, SpriteRenderer red)
    {
        _sector = sector;
        _green = green;
        _red = red;
    }

    public LunchSector? Sector => _sector;

    /// <summary>Whether the compartment would take <paramref name="food"/> as it stands.</summary>
    public bool Check(IDraggingFood food)
    {
        var sector = _sector;
        if (sector == null || !sector.AccesableTypes.Contains(food.Type)) return false;
        // An exact fit counts: with MaxSize 5, a food of space 3 passes at amount 2 (5 <= 5) but
        // not at 3. Special food is measured against the placer's capacity instead, so its sector
        // must have a placer.
        if (!sector.IsSpecial(food)) return food.Space + sector.CurrentAmount() <= sector.MaxSize;
        var placer = sector.Placer!;
        sector.Log.Debug($"{placer.CurrentAmount} {food.Space} {placer.MaxCapacity}");
        return food.Space + placer.CurrentAmount <= placer.MaxCapacity;
    }

    public void Access() => Show(green: true, red: false);

    public void Denie() => Show(green: false, red: true);

    public void Hide() => Show(green: false, red: false);

    /// <summary>
    /// Both sprites are set on every call, so one colour replaces the other; a missing or destroyed
    /// sprite is skipped.
    /// </summary>
    private void Show(bool green, bool red)
    {
        if (_green.IsAlive()) _green!.GameObject.SetActive(green);
        if (_red.IsAlive()) _red!.GameObject.SetActive(red);
    }
}
