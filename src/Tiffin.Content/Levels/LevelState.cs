using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The key objects of a level scene, for tools that drive or inspect a level (the automation
/// driver, the autoplay player, reports, tests). It sits on the scene's "Level" object. Every
/// object a player touches also has a stable name: "Button_Box_{n}", "Button_Confirm",
/// "Button_Done", "Button_NextLevel", "Food_{Type}_{k}", "LunchBox_{n}", "Compartment_{n}_{k}",
/// "Button_BonusPlay", "Button_Skip", "Button_SkewersPlay", "Button_SkewersNoThanks",
/// "Button_SkewersDone", "Skewer_{k}", "Plate_{k}".
/// </summary>
public sealed class LevelState : Behaviour
{
    public const string ObjectName = "Level";

    public LevelRow Row { get; internal set; } = new();
    public Camera? Camera { get; internal set; }
    public FoodMover? FoodMover { get; internal set; }
    public LunchSectors? Sectors { get; internal set; }
    public BoxChose? BoxChose { get; internal set; }
    public List<LunchBox> Boxes { get; } = new();
    public Done? Done { get; internal set; }
    public IngredientCounter? Counter { get; internal set; }
    public ItemPlacerView? Checklist { get; internal set; }
    public List<RequiredIngredientImage> ChecklistEntries { get; } = new();
    public LevelEnder? Ender { get; internal set; }
    /// <summary>Rates the level when it ends.</summary>
    public LevelStars? Stars { get; internal set; }
    public Entry? Entry { get; internal set; }
    public Skewers? Skewers { get; internal set; }
    public SkewersPlacer? SkewersPlacer { get; internal set; }
    public NextLevelManager? NextLevel { get; internal set; }
    public TestVersionManager? Variant { get; internal set; }
    /// <summary>The food on the table, in table order.</summary>
    public List<PlacableItem> TableFood { get; } = new();
    /// <summary>The skewers of the bonus.</summary>
    public List<PlacableItem> SkewerItems { get; } = new();
    /// <summary>Box-choice buttons by 1-based box index, for every button set.</summary>
    public Dictionary<string, List<Button>> BoxButtons { get; } = new();

    /// <summary>The level of the active scene (or of any loaded scene), if one is loaded.</summary>
    public static LevelState? Current(Runtime runtime)
    {
        var active = runtime.Scenes.ActiveScene?.Find(ObjectName)?.GetComponent<LevelState>();
        return active ?? runtime.FindObjectOfType<LevelState>(true);
    }

    /// <summary>An object of this level by its stable name (searched through the whole scene).</summary>
    public GameObject? Named(string name) => GameObject.Scene?.FindDeep(name);

    /// <summary>The chosen box, once a box has been chosen.</summary>
    public LunchBox? ChosenBox => BoxChose?.ChosenBox;
}
