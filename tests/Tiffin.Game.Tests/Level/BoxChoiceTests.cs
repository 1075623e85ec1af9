/*
 * Follows a lunch box from choice to opening in a scene with two boxes. Click selects a box by
 * number, BoxChosen confirms it and raises OnBoxChosen, and a later tap lets LunchBoxClick open it
 * and bring out the plate. Confirming also moves the Tutorials prompts on and makes
 * LunchBoxSpawner build a closed copy on the tray. Build wires these parts together and runs one
 * frame, so tests start from a settled scene in which nothing is chosen.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Level;

public sealed class BoxChoiceTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>A main scene with two boxes of one compartment each, the choice, the opening, the closed copy and the prompts.</summary>
    private sealed class Level
    {
        public FoodMover Mover = null!;
        /// <summary>
        /// Boxes and Sectors share an index, and Click takes that index plus one: Click(2) selects
        /// Boxes[1] with Sectors[1].
        /// </summary>
        public LunchBox[] Boxes = new LunchBox[2];
        public LunchSector[] Sectors = new LunchSector[2];
        public BoxChose Chose = null!;
        public LunchBoxClick Opening = null!;
        public LunchBoxSpawner Spawner = null!;
        public BoxAnimations Animations = null!;
        public Tutorials Tutorials = null!;
        public GameObject NextButton = null!;
        public GameObject Plate = null!;
        public GameObject Tray = null!;
        public Image ChoosePrompt = null!, TapPrompt = null!, HoldPrompt = null!;
        /// <summary>
        /// Counts OnBoxChosen, which is raised on confirmation and not on a click.
        /// </summary>
        public int Chosen;
    }

    /// <summary>
    /// Sets the alpha to match the active flag, so a hidden prompt starts transparent and has to be
    /// both switched on and faded in before a test sees it at 1.
    /// </summary>
    private static Image Prompt(Scene s, string name, bool active)
    {
        var image = s.CreateObject(name).AddComponent<Image>();
        image.Color = Color.White.WithAlpha(active ? 1f : 0f);
        image.GameObject.SetActive(active);
        return image;
    }

    /// <summary>
    /// Creates the mover first because sectors and glows need it, then the boxes, the prompts, and
    /// last the components that refer to them.
    /// </summary>
    private static (Fixture, Level) Build()
    {
        var level = new Level();
        var fixture = new Fixture(s =>
        {
            var camera = s.AddTopCamera();
            level.Mover = s.AddFoodMover(camera);
            for (int i = 0; i < 2; i++)
            {
                // Puts the boxes at x = 0 and x = 4, so that their parts and compartments lie
                // apart.
                var x = i * 4f;
                var body = s.CreateObject($"Box{i + 1}");
                body.Transform.Position = new Vector3(x, 0f, 0f);
                var lid = s.CreateObject($"Lid{i + 1}");
                // The lid sits 0.6 up and 1 forward from its body; the copy test checks that this
                // offset survives, scaled.
                lid.Transform.Position = new Vector3(x, 0.6f, 1f);
                level.Sectors[i] = s.AddSector($"Sector{i + 1}", new Vector3(x, 0.5f, 0f), level.Mover, accessible: FoodType.Apple);
                var box = body.AddComponent<LunchBox>();
                box._box = body;
                box._lid = lid;
                box._sectors.Add(level.Sectors[i]);
                box._glowing = body.AddComponent<LunchBoxGlowing>();
                box._glowing._mover = level.Mover;
                level.Boxes[i] = box;
            }
            var sectors = s.AddSectorSet(level.Mover);
            level.Animations = s.CreateObject("BoxAnimations").AddComponent<BoxAnimations>();

            level.ChoosePrompt = Prompt(s, "ChooseBox", active: true);
            level.TapPrompt = Prompt(s, "TapToOpen", active: false);
            level.HoldPrompt = Prompt(s, "HoldToMove", active: false);
            level.Tutorials = s.CreateObject("Tutorials").AddComponent<Tutorials>();
            level.Tutorials._sectors = sectors;
            level.Tutorials._chooseBox = level.ChoosePrompt.GameObject;
            level.Tutorials._tapToOpen = level.TapPrompt.GameObject;
            level.Tutorials._holdToMove = level.HoldPrompt.GameObject;

            level.NextButton = s.CreateObject("Next");
            level.NextButton.SetActive(false);
            level.Chose = s.CreateObject("BoxChose").AddComponent<BoxChose>();
            level.Chose._boxAnimations = level.Animations;
            level.Chose._tutorials = level.Tutorials;
            level.Chose._boxes.AddRange(level.Boxes);
            level.Chose._nextButton = level.NextButton;

            level.Plate = s.CreateObject("Plate");
            // Starts hidden; the scaler brings it out after the opening, so the tests use it as
            // the sign that the box has finished opening.
            level.Plate.SetActive(false);
            var plates = s.CreateObject("Plates").AddComponent<ObjectScaler>();
            plates._objectsToScale.Add(level.Plate);
            level.Opening = s.CreateObject("Opening").AddComponent<LunchBoxClick>();
            level.Opening._choose = level.Chose;
            level.Opening._boxAnimations = level.Animations;
            level.Opening._scaler = plates;
            level.Opening._tutorials = level.Tutorials;

            level.Tray = s.CreateObject("Tray");
            level.Tray.Transform.Position = new Vector3(0f, 1f, 5f);
            // The tray's scale of 2 and its turn of 30 degrees make a wrong parent conversion
            // visible: for a world scale of 0.5 the copy needs a local scale of 0.25.
            level.Tray.Transform.LocalScale = new Vector3(2f);
            level.Tray.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
            level.Spawner = s.CreateObject("Spawner").AddComponent<LunchBoxSpawner>();
            level.Spawner._chose = level.Chose;
            level.Spawner._spawnPoint = level.Tray.Transform;
            level.Spawner._scale = 0.5f;
        });
        level.Chose.OnBoxChosen += () => level.Chosen++;
        // Lets the components start before a test calls them.
        fixture.Frame();
        return (fixture, level);
    }

    /// <summary>
    /// Asks for body, lid, compartments and glow together. A half-switched box is neither Shown nor
    /// Hidden, so the two helpers are not opposites and both are needed.
    /// </summary>
    private static bool Shown(LunchBox box) =>
        box._box!.ActiveSelf && box._lid!.ActiveSelf && box.Sectors.All(s => s.GameObject.ActiveSelf) && box._glowing!.Enabled;

    private static bool Hidden(LunchBox box) =>
        !box._box!.ActiveSelf && !box._lid!.ActiveSelf && box.Sectors.All(s => !s.GameObject.ActiveSelf) && !box._glowing!.Enabled;

    [Fact]
    public void TheLastClickedBoxIsShownAndTheConfirmButtonPopsInOnce()
    {
        var (f, level) = Build();

        level.Chose.Click(2);
        Assert.True(level.NextButton.ActiveSelf);
        f.Seconds(0.6f);
        Assert.True(MathX.Approximately(Vector3.One, level.NextButton.Transform.LocalScale));

        level.Chose.Click(1);
        // Checked right after the second click with no time passed, so the button must have kept
        // its full size and not begun a new pop-in.
        Assert.True(MathX.Approximately(Vector3.One, level.NextButton.Transform.LocalScale));
        Assert.True(Shown(level.Boxes[0]));
        Assert.True(Hidden(level.Boxes[1]));
        Assert.Same(level.Boxes[0], level.Chose.ChosenBox);
        // The animation index is the number passed to Click, counted from 1, not the position in
        // the list.
        Assert.Equal(1, level.Animations.Index);
        // Clicking only selects; the event waits for BoxChosen.
        Assert.Equal(0, level.Chosen);
    }

    [Fact]
    public void ConfirmingThenTappingOpensTheChosenBoxOnce()
    {
        var (f, level) = Build();
        level.Chose.Click(1);
        f.Tap(Centre); // not confirmed yet: the box stays shut
        Assert.False(level.Opening.IsOpen);

        level.Chose.BoxChosen();
        Assert.Equal(1, level.Chosen);
        f.Seconds(0.6f);
        Assert.False(level.ChoosePrompt.GameObject.ActiveSelf);
        Assert.True(level.TapPrompt.GameObject.ActiveSelf);
        Assert.Equal(1f, level.TapPrompt.Color.A, 3);
        // Confirming shrinks the button away, while the choose prompt gives way to the tap prompt.
        Assert.True(MathX.Approximately(Vector3.Zero, level.NextButton.Transform.LocalScale));

        f.Tap(Centre);
        Assert.True(level.Opening.IsOpen);
        // The plate appears between 1.3 s and 1.6 s after the tap that opens the box.
        f.Seconds(1.3f);
        Assert.False(level.Plate.ActiveSelf);
        f.Seconds(0.3f);
        Assert.True(level.Plate.ActiveSelf);
        Assert.False(level.TapPrompt.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheHoldToMovePromptWaitsForAPressAfterItIsUp()
    {
        var (f, level) = Build();
        level.Chose.Click(1);
        level.Chose.BoxChosen();
        // Gives the confirmation a frame to take effect before the opening tap.
        f.Frame();

        f.Tap(Centre); // opens the box; the prompt is not up yet
        f.Seconds(0.8f);
        f.Tap(Centre); // during the 1.5 s before the prompt: does not count
        // The two waits add up to 1.6 s, just past the 1.5 s delay. The prompt being up shows that
        // the tap between them was not counted as its answer.
        f.Seconds(0.8f);
        Assert.True(level.Tutorials.IsShownHoldToMove);
        Assert.True(level.HoldPrompt.GameObject.ActiveSelf);

        f.Tap(Centre);
        // The flag drops with the press, while the image stays until it has faded, hence the wait
        // before the next check.
        Assert.False(level.Tutorials.IsShownHoldToMove);
        f.Seconds(0.6f);
        Assert.False(level.HoldPrompt.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheChosenBoxesCompartmentsTakeTheLevelsFood()
    {
        var (f, level) = Build();
        // Selects the other box first, so that its compartment has to be withdrawn again when the
        // choice changes.
        level.Chose.Click(2);
        level.Chose.Click(1);
        var apple = f.Scene.AddItem("Apple", FoodType.Apple);
        f.Frame();

        // Both compartments accept apples and both are offered here, so the choice of box is what
        // decides where the apple goes.
        level.Mover.DropInto(apple, level.Sectors);

        Assert.Contains(apple.GameObject, level.Sectors[0]._foodList);
        Assert.Empty(level.Sectors[1]._foodList);
        Assert.True(apple.IsPlaced);
    }

    [Fact]
    public void AClosedCopyOfTheChosenBoxWaitsOnTheTray()
    {
        var (f, level) = Build();
        level.Chose.Click(2);
        level.Chose.BoxChosen();

        // The copy is built during BoxChosen itself: no frame runs before it is read.
        var copy = level.Spawner.Copy!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal("LunchBox", copy.Name);
        Assert.Same(level.Tray.Transform, copy.Transform.Parent);
        // LossyScale is the world scale, so this holds whatever the tray's own scale is.
        LunchboxAssert.Near(new Vector3(0.5f), copy.Transform.LossyScale);
        // A dot product close to 1 means equal rotations: the copy has no turn of its own and
        // takes the tray's 30 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, copy.Transform.LocalRotation) > 0.9999f);
        LunchboxAssert.Near(level.Tray.Transform.Position, copy.Transform.Position);
        Assert.Equal(["Box2", "Lid2"], Enumerable.Range(0, copy.Transform.ChildCount).Select(i => copy.Transform.GetChild(i).GameObject.Name));
        // the lid sits where it sat relative to the body, at the copy's world scale
        var body = copy.Transform.GetChild(0);
        // The children come in the order body, lid, as the name check above shows.
        var lid = copy.Transform.GetChild(1);
        // Body and lid of the second box are sqrt(0.6² + 1²), about 1.166, apart; at half scale
        // that becomes about 0.583.
        Assert.Equal(Vector3.Distance(new Vector3(4f, 0f, 0f), new Vector3(4f, 0.6f, 1f)) * 0.5f,
            Vector3.Distance(body.Position, lid.Position), 3);

        // The copy stays switched off until this call, which makes it and its two parts active.
        level.Spawner.Enable();
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(body.GameObject.ActiveInHierarchy && lid.GameObject.ActiveInHierarchy);
        var copiedBox = copy.GetComponentInChildren<LunchBox>(true)!;
        // The copy has its own LunchBox component, so changes to it do not reach the box being
        // played with.
        Assert.NotSame(level.Boxes[1], copiedBox);
        Assert.True(copiedBox._glowing!.Enabled);
    }

    [Fact]
    public void ConfirmingWithoutAChoiceLeavesTheTrayEmpty()
    {
        var (f, level) = Build();

        // No Click came first: the event is still raised, but there is no box to copy, and Enable
        // must cope with a missing Copy.
        level.Chose.BoxChosen();
        f.Frame();
        level.Spawner.Enable();

        Assert.Equal(1, level.Chosen);
        Assert.Null(level.Chose.ChosenBox);
        Assert.Null(level.Spawner.Copy);
        Assert.Equal(0, level.Tray.Transform.ChildCount);
    }
}
