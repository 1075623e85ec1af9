using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// Gives the pieces of a dish handed back in pieces their own names ("Macaron_1", "Macaron_2", …):
/// on the table they are separate food items, and every item a player can touch has a name of its
/// own. It sits beside the dish's <see cref="MacaronCoocker"/> and hears the hand-back after it.
/// </summary>
public sealed class NumberedPieces : Behaviour
{
    internal Transform? _pivot;
    internal string _dish = "";

    protected override void Awake() => MacaronCoocker.OnFoodCoocked += NumberThePieces;

    protected override void OnDestroy() => MacaronCoocker.OnFoodCoocked -= NumberThePieces;

    private void NumberThePieces(GameObject? reference, bool isCoocked)
    {
        if (!isCoocked || _pivot == null || _pivot.ChildCount == 0) return;
        var dish = _pivot.GetChild(_pivot.ChildCount - 1);
        for (int i = 0; i < dish.ChildCount; i++) dish.GetChild(i).GameObject.Name = $"{_dish}_{i + 1}";
    }
}
