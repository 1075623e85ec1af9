using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sandwich;

/// <summary>
/// The key objects of a sandwich board, for tools that drive or inspect it (the autoplay player,
/// tests, benchmarks). It sits on the scene's "Sandwich" object. Every object a player touches
/// also has a stable name: "Ingredient_{Type}_{k}", "Bottle_Mustard", "Bottle_Ketchup", "Board",
/// "Button_Return", "Button_Leave"; the camera is "SandwichCamera" and the interface "SandwichCanvas".
/// </summary>
public sealed class SandwichState : Behaviour
{
    public const string ObjectName = "Sandwich";

    public SandwichRecipe Recipe { get; internal set; } = SandwichRecipes.Classic;
    public Camera? Camera { get; internal set; }
    public FoodMover? Mover { get; internal set; }
    public AdditionalTrigger? Trigger { get; internal set; }
    public ReturnToMain? Return { get; internal set; }
    public Transform? Board { get; internal set; }
    public Image? Fade { get; internal set; }
    public Button? ReturnButton { get; internal set; }
    public Button? LeaveButton { get; internal set; }
    /// <summary>"Button_LeaveYes": BACK asks before the board is left; this answers yes.</summary>
    public Button? LeaveYesButton { get; internal set; }
    /// <summary>The food on the table, in table order.</summary>
    public List<PlacableItem> Ingredients { get; } = new();
    public Dictionary<FoodType, SaucePicker> Bottles { get; } = new();
    public Dictionary<FoodType, SauceSpray> Sprays { get; } = new();
    public Dictionary<FoodType, MeshCombiner> SauceLines { get; } = new();
    public List<RequiredIngredientImage> ChecklistEntries { get; } = new();

    /// <summary>The sandwich board of a scene, if it is one.</summary>
    public static SandwichState? In(Scene? scene) => scene?.Find(ObjectName)?.GetComponent<SandwichState>();

    /// <summary>True once the board's overlay has faded away and the player can play.</summary>
    public bool IsPlayable => Fade == null || Fade.Color.A < 0.05f;

    /// <summary>True while a bottle is held over the table.</summary>
    public bool IsSqueezing
    {
        get
        {
            foreach (var bottle in Bottles.Values)
                if (bottle._isSpraing) return true;
            return false;
        }
    }

    /// <summary>How many parts of the recipe the board has counted so far.</summary>
    public int Counted => Return?._counter ?? 0;

    /// <summary>Whether a piece of this kind lies on the board.</summary>
    public bool OnBoard(FoodType type)
    {
        if (Trigger == null) return false;
        foreach (var go in Trigger.FoodList)
            if (go.IsAlive() && go.GetComponent<IDraggingFood>()?.Type == type) return true;
        return false;
    }
}
