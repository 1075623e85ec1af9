using System.Numerics;

namespace Tiffin.Game;

/// <summary>What every holder sees of a draggable food item. Found on the scene object of the item's collider.</summary>
public interface IDraggingFood
{
    FoodType Type { get; }
    FoodSize Size { get; }
    /// <summary>True while the item counts as lying in a compartment or a mini-game container.</summary>
    bool IsPlaced { get; }
    /// <summary>Capacity units the item takes in a compartment.</summary>
    int Space { get; }
    /// <summary>Marks the item placed and moves it to a world position.</summary>
    void PlaceItem(Vector3 placingPosition);
    /// <summary>Marks the item placed without moving it.</summary>
    void PlaceItem();
    /// <summary>Sends the item back: it drops from <paramref name="startHeight"/> onto its start point.</summary>
    void ReturnToDefaultPosition(float startHeight);
}
