using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sorting;

/// <summary>
/// The key objects of the sorting table, for tools that drive or inspect it (the autoplay player,
/// tests, benchmarks). It sits on the scene's "SortingTable" object. Every object a player touches
/// has a stable name: "Fruit_{Type}_{k}", "Bowl_{Name}", "Button_Return", "Button_Leave"; the camera
/// is "SortingCamera" and the interface "SortingCanvas".
/// </summary>
public sealed class SortingState : Behaviour
{
    public const string ObjectName = "SortingTable";

    public Camera? Camera { get; internal set; }
    public FoodMover? Mover { get; internal set; }
    public ReturnToMainFromSorting? Return { get; internal set; }
    /// <summary>Each bowl's trigger, in bowl order.</summary>
    public List<AdditionalTrigger> Bins { get; } = new();
    public List<GameObject> Bowls { get; } = new();
    /// <summary>The fruit on the table, in table order.</summary>
    public List<PlacableItem> Fruit { get; } = new();
    public Button? ReturnButton { get; internal set; }
    public Button? LeaveButton { get; internal set; }
    public Image? Fade { get; internal set; }

    public static SortingState? In(Scene? scene) => scene?.Find(ObjectName)?.GetComponent<SortingState>();

    public bool IsPlayable => Fade == null || Fade.Color.A < 0.05f;

    /// <summary>The bowl trigger an item lies in, if any.</summary>
    public AdditionalTrigger? BinHolding(PlacableItem item)
    {
        foreach (var bin in Bins)
            if (bin.FoodList.Contains(item.GameObject)) return bin;
        return null;
    }
}
