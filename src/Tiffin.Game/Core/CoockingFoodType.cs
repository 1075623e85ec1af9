namespace Tiffin.Game;

/// <summary>Whether a cooking station makes one dish or several.</summary>
public enum CoockingFoodType
{
    Single = 0,
    Multiple = 1,
}
