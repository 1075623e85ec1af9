using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// The road through a level: the loader and the stored progress, the variant and the box-button
/// set it switches on, the tutorial prompts, the walk-in, choosing, confirming and opening a box,
/// and the next level (or the bonus level the variant picks).
/// </summary>
public static class LevelFlowRig
{
    /// <summary>How long the chosen box takes to open.</summary>
    public const float BoxOpenSeconds = 1.5f;

    public static LevelFlow Build(Scene scene, LevelRow row, LevelInterface ui, LevelBoxes boxes, TableParts table,
        Camera camera, Animator cameraAnimator, CustomerParts customer, GameObject spawnPoint)
    {
        var loader = scene.CreateObject("LevelLoader").AddComponent<LevelLoader>();
        scene.CreateObject("ProgressManager").AddComponent<ProgressManager>();
        var variant = scene.CreateObject("TestVersionManager").AddComponent<TestVersionManager>();
        variant._tests = Variants(row);

        var tutorials = scene.CreateObject("Tutorials").AddComponent<Tutorials>();
        tutorials._chooseBox = ui.ChooseBox;
        tutorials._tapToOpen = ui.TapToOpen;
        tutorials._holdToMove = ui.HoldToMove;
        tutorials._notEnoghtPlace = ui.NoRoom;

        var boxAnimations = scene.CreateObject("BoxAnimations").AddComponent<BoxAnimations>();
        boxAnimations._animator = boxes.Animator;

        var chose = scene.CreateObject("BoxChose").AddComponent<BoxChose>();
        chose._boxAnimations = boxAnimations;
        chose._tutorials = tutorials;
        chose._boxes = boxes.Boxes;
        chose._nextButton = ui.Confirm.GameObject;

        var click = scene.CreateObject("LunchBoxClick").AddComponent<LunchBoxClick>();
        click._choose = chose;
        click._boxAnimations = boxAnimations;
        click._scaler = table.Scaler;
        click._tutorials = tutorials;
        click._camera = camera;
        click._lunchBox = boxes.Parts[0].Root;
        click._boxAnimator = boxes.Animator;
        click._boxAnimationDuraion = BoxOpenSeconds;
        // The camera moves over the opening box into the packing view.
        click.OnBoxOpened += () => cameraAnimator.SetTrigger("Pack");

        var spawner = scene.CreateObject("LunchBoxSpawner").AddComponent<LunchBoxSpawner>();
        spawner._chose = chose;
        spawner._spawnPoint = spawnPoint.Transform;
        spawner._scale = 1f;

        var entryScaler = scene.CreateObject("EntryScaler").AddComponent<ObjectScaler>();
        entryScaler._objectsToScale.Add(ui.ChooseBox);
        var entryObject = scene.CreateObject("Entry");
        var entry = entryObject.AddComponent<Entry>();
        entry._firstTutorial = ui.FirstPrompt;
        entry._character = row.Customer == "Boy" ? Entry.Character.Boy : Entry.Character.Girl;
        entry._characterAnimator = customer.Animator;
        entry._camera = cameraAnimator;
        entry._scaler = entryScaler;
        entry._characterWalkingDuration = Customer.WalkSeconds;
        entry._cameraAnimationDuration = CameraRig.InSeconds;
        entry._isBonus = row.Bonus;
        var levelStart = entryObject.AddComponent<LevelStart>();

        var boxTests = scene.CreateObject("UIBoxTestChose").AddComponent<UIBoxTestChose>();
        boxTests._entry = entry;
        boxTests._testManager = variant;
        boxTests._chose = chose;
        foreach (var (contentType, set) in ui.ButtonSets) boxTests._bundle.Add(new UIBoxesTest(set.Transform, contentType));

        var next = scene.CreateObject("NextLevelManager").AddComponent<NextLevelManager>();
        next._testManager = variant;
        next._loader = loader;
        next._defaultLevel = row.NextLevel;
        next._bonusLevel = row.BonusLevel ?? row.NextLevel;

        foreach (var (button, index) in ui.BoxButtonsInOrder)
            button.OnClick.Add(chose, c => c.Click(index), $"BoxChose.Click({index})");
        ui.Confirm.OnClick.Add(chose, c => c.BoxChosen(), "BoxChose.BoxChosen");
        // The choice is confirmed once: a quick second tap while the button shrinks away would
        // confirm again after the box opened and bring its tap-to-open prompt back for good.
        var confirm = ui.Confirm;
        confirm.OnClick.Add(() => confirm.Interactable = false, "confirm once");
        ui.NextLevel.OnClick.Add(next, n => n.NextLevelClick(), "NextLevelManager.NextLevelClick");
        ui.Retry.OnClick.Add(next, n => n.RetryClick(), "NextLevelManager.RetryClick");
        // The level goes at once: the sound of moving on is not tied to it, and neither button takes a second press.
        var (nextButton, retryButton) = (ui.NextLevel, ui.Retry);
        foreach (var button in new[] { nextButton, retryButton })
            button.OnClick.Add(() =>
            {
                nextButton.Interactable = retryButton.Interactable = false;
                scene.Runtime.Audio.PlayOneShot(SoundLibrary.Shared.Go, 0.8f);
            }, "leave the end panel");
        // The lid swings open with a sound of its own.
        click.OnBoxOpened += () => scene.Runtime.Audio.PlayOneShot(SoundLibrary.Shared.Lid, 0.7f);

        return new LevelFlow(loader, variant, tutorials, boxAnimations, chose, spawner, entry, levelStart, next);
    }

    public static TestBundle Variants(LevelRow row) => new(row.Tests
        .Select(t => new Test(Enum.Parse<TestType>(t.Type), t.Attributes.Select(Enum.Parse<ContentType>).ToArray()))
        .ToArray());
}
