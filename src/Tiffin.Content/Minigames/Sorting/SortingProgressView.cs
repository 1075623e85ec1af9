using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sorting;

/// <summary>The bar at the top of the sorting table: it fills with every fruit counted, up to the total.</summary>
public sealed class SortingProgressView : Behaviour
{
    internal ReturnToMainFromSorting? Return;
    internal Image? Bar;

    protected override void Update()
    {
        if (Return == null || Bar == null) return;
        float target = Return.Counted / (float)Math.Max(1, Return.RequiredAmountToTransit);
        // Eased towards the count, so the bar slides rather than jumps.
        Bar.FillAmount += (target - Bar.FillAmount) * MathF.Min(1f, Time.DeltaTime * 10f);
    }
}
