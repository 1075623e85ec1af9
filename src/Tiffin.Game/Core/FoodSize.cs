namespace Tiffin.Game;

/// <summary>How big an item is: a huge compartment takes either size, a small one only small items.</summary>
public enum FoodSize
{
    Small = 0,
    Huge = 1,
}
