using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>The board's progress bar: how many of the round's pieces have been cut, as a bar and "n/N".</summary>
public sealed class CutProgress : Behaviour
{
    internal Cutter? Cutter;
    internal Image? Fill;
    internal Text? Label;

    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (Cutter == null) return;
        int n = Math.Min(Cutter._counter, Cutter._requiredAmount);
        if (n == _shown) return;
        _shown = n;
        if (Fill != null) Fill.FillAmount = Cutter._requiredAmount > 0 ? n / (float)Cutter._requiredAmount : 1f;
        if (Label != null) Label.Value = $"{n}/{Cutter._requiredAmount}";
    }
}
