using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>The interface of a level scene as built: the labels, prompts, buttons and panels the game's components drive.</summary>
public sealed class LevelInterface
{
    public required Transform Canvas { get; init; }
    public required Text LevelText { get; init; }
    public required GameObject Checklist { get; init; }
    public required List<RequiredIngredientImage> ChecklistEntries { get; init; }
    public required List<ChecklistProgress> ChecklistProgress { get; init; }
    public required Image FirstPrompt { get; init; }
    public required GameObject ChooseBox { get; init; }
    public required GameObject TapToOpen { get; init; }
    public required GameObject HoldToMove { get; init; }
    public required Image NoRoom { get; init; }
    /// <summary>The box-choice buttons, one container per content switch.</summary>
    public required List<(ContentType Switch, GameObject Container)> ButtonSets { get; init; }
    public required Dictionary<string, List<Button>> BoxButtons { get; init; }
    /// <summary>Every box-choice button with the 1-based box it chooses.</summary>
    public required List<(Button Button, int Box)> BoxButtonsInOrder { get; init; }
    public required Button Confirm { get; init; }
    public required Button Done { get; init; }
    public required Button NextLevel { get; init; }
    /// <summary>The end panel's RETRY: the level just finished, once more.</summary>
    public required Button Retry { get; init; }
    public required GameObject Packed { get; init; }
    public required GameObject EndPanel { get; init; }
    public required EndPanelView EndView { get; init; }
    public required GameObject SkewersPanel { get; init; }
    public required Button SkewersPlay { get; init; }
    public required Button SkewersNoThanks { get; init; }
    public required Button SkewersDone { get; init; }
    /// <summary>A bonus level's offer, its play button and its skip text (none in other levels).</summary>
    public GameObject? BonusOffer { get; init; }
    public Button? BonusPlay { get; init; }
    public GameObject? Skip { get; init; }
    /// <summary>The see-through overlay over everything, for fades between scenes.</summary>
    public required Image Fade { get; init; }
}
