using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The drag controller of the skewer bonus: the food drag (pick, lift to the flying height,
/// carry under the pointer, drop) restricted to skewers, read from the pointer position without
/// needing a touch, and shrinking a skewer a little when it is picked.
/// </summary>
public class SkewersMover : FoodMover
{
    private const FoodType SkewerType = FoodType.Decorations;

    protected override bool HasPointer => true;

    protected override Vector2 PointerPosition => Input.PointerPosition;

    protected override bool CanPick(IDraggingFood food) => food.Type == SkewerType;

    protected override void OnPicked(Transform item)
    {
        var scale = item.LocalScale;
        item.TweenScale(scale / 1.5f, 0.5f).OnComplete(() => Log.Debug(item.LocalScale.ToString()));
    }
}
