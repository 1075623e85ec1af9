using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// What a checklist entry shows of its ingredient, so that it never says done before it is:
/// the pieces packed out of the pieces needed ("1/2") while the ingredient is short, and the
/// tick mark once the ingredient counter has it complete. The entry's own check object still
/// comes and goes with its tick and untick; the mark inside it shows only when complete.
/// </summary>
public class ChecklistProgress : Behaviour
{
    internal IngredientCounter? _counter;
    internal FoodType _type;
    /// <summary>The space of one piece of this food, to count packed space in pieces.</summary>
    internal int _pieceSpace = 1;
    /// <summary>The "packed/needed" label; none when one piece is the whole ingredient.</summary>
    internal Text? _count;
    /// <summary>The tick's picture inside the entry's check object.</summary>
    internal GameObject? _mark;

    private int _shownTotal = -1;
    private bool _shownComplete = true;

    /// <summary>Pieces that make the ingredient complete.</summary>
    public int Needed => _counter == null ? 1 : Math.Max(1, _counter.RequiredItemSize / Math.Max(1, _pieceSpace));

    /// <summary>Pieces of the ingredient in the box now.</summary>
    public int Packed => _counter == null ? 0 : _counter.Total(_type) / Math.Max(1, _pieceSpace);

    public bool IsComplete => _counter != null && _counter.IsComplete(_type);

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int total = _counter?.Total(_type) ?? 0;
        bool complete = IsComplete;
        if (total == _shownTotal && complete == _shownComplete) return;
        _shownTotal = total;
        _shownComplete = complete;
        if (_mark != null) _mark.SetActive(complete);
        if (_count != null)
        {
            _count.GameObject.SetActive(!complete);
            _count.Value = $"{Packed}/{Needed}";
        }
    }
}
