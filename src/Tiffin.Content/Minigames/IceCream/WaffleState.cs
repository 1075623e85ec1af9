using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>
/// The key objects of the waffle table, for tools that drive or inspect it. It sits on the scene's
/// "WaffleTable" object. Named objects: "Waffle" (on the iron), "Topping_{Type}_{k}", "Plate",
/// "Button_Return", "Button_Leave".
/// </summary>
public sealed class WaffleState : Behaviour
{
    public const string ObjectName = "WaffleTable";

    public Camera? Camera { get; internal set; }
    public FoodMover? Mover { get; internal set; }
    public AdditionalTrigger? Trigger { get; internal set; }
    public ReturnToMain? Return { get; internal set; }
    public WafflesTransitions? Transitions { get; internal set; }
    public Transform? Plate { get; internal set; }
    public Image? Fade { get; internal set; }
    public Button? ReturnButton { get; internal set; }
    public Button? LeaveButton { get; internal set; }
    /// <summary>The waffle first, then the toppings, in table order.</summary>
    public List<PlacableItem> Items { get; } = new();

    public static WaffleState? In(Scene? scene) => scene?.Find(ObjectName)?.GetComponent<WaffleState>();

    public bool IsPlayable => Fade == null || Fade.Color.A < 0.05f;

    /// <summary>Whether a piece of this kind lies on the plate.</summary>
    public bool OnPlate(FoodType type)
    {
        if (Trigger == null) return false;
        foreach (var go in Trigger.FoodList)
            if (go.IsAlive() && go.GetComponent<IDraggingFood>()?.Type == type) return true;
        return false;
    }
}
