using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Content.Presentation;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// Makes a level scene from its row of the level table: the kitchen, the customer, the boxes
/// with their compartments and glows, the food on the table, the interface, and the game's
/// components wired to one another the way the level expects. Objects are built in the order
/// their creation steps must run: every compartment before the set of compartments, the set
/// before the Done button and the feedback that read it when they are created.
/// </summary>
public sealed class LevelSceneBuilder
{
    // Lower than the usual 1.5, so a carried item stays close above the finger while clearing the boxes.
    public const float FlyingHeight = 1.1f;

    private readonly LevelRow _row;
    private readonly bool _isStartScene;
    private Scene _scene = null!;

    public LevelSceneBuilder(LevelRow row)
    {
        _row = row;
        _isStartScene = row.Scene == LevelTable.StartScene;
    }

    /// <summary>Builds the level into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene, LevelRow row) => new LevelSceneBuilder(row).BuildInto(scene);

    private GameObject Logic(string name) => _scene.CreateObject(name);

    private void BuildInto(Scene scene)
    {
        _scene = scene;
        var row = _row;
        var checklistTypes = row.Checklist.Select(Enum.Parse<FoodType>).ToList();

        // The start scene restores progress first: a stored level scene replaces it before anything else begins.
        if (_isStartScene)
        {
            Logic("ProgressLoader").AddComponent<ProgressLoader>();
            var analytics = Logic("Analytics");
            analytics.AddComponent<GAStart>();
            analytics.AddComponent<GAInitialising>();
        }

        var levelObject = Logic(LevelState.ObjectName);
        var state = levelObject.AddComponent<LevelState>();
        state.Row = row;

        Kitchen.Build(scene);
        var (_, camera, cameraAnimator) = CameraRig.Build(scene);
        state.Camera = camera;
        var customer = Customer.Build(scene, row);

        // The tray the customer carries the packed box away on: it lies where the chosen box is packed.
        var tray = Prefab.Model(scene, Customer.TrayName, null, Kitchen.TrayMesh(), Prefab.Surface(0.2f), Customer.TrayOnTable);
        tray.Layer = Prefab.PropsLayer;
        var spawnPoint = Prefab.Empty(scene, "SpawnPoint", tray.Transform, new Vector3(0, 0.05f + LunchBoxModel.WallHeight / 2, 0));
        tray.SetActive(false);

        var foodMoverObject = Logic("FoodMover");
        var foodMover = foodMoverObject.AddComponent<FoodMover>();
        foodMover._camera = camera;
        foodMover._table = 1 << Prefab.TableLayer;
        foodMover._flyingHeight = FlyingHeight;
        state.FoodMover = foodMover;

        // Boxes, their compartments and glows.
        var boxesRoot = BoxRig.BuildRoot(scene);
        var boxAnimator = boxesRoot.AddComponent<Animator>();
        boxAnimator.Controller = BoxRig.Controller(row.Boxes.Count);
        var homes = BoxRig.HomeX(row.Boxes.Count);
        var boxes = new List<LunchBox>();
        var boxParts = new List<LunchBoxParts>();
        for (int i = 0; i < row.Boxes.Count; i++)
        {
            var parts = LunchBoxModel.Build(scene, boxesRoot.Transform, row.Boxes[i], i + 1, new Vector3(homes[i], 0, BoxRig.BoxZ));
            boxParts.Add(parts);
            var box = parts.Root.AddComponent<LunchBox>();
            box._box = parts.Body;
            box._lid = parts.Lid;
            var glowing = parts.Root.AddComponent<LunchBoxGlowing>();
            glowing._mover = foodMover;
            box._glowing = glowing;
            foreach (var cell in parts.Compartments)
            {
                var sector = cell.Volume.AddComponent<LunchSector>();
                sector._foodMover = foodMover;
                sector._placingPoint = cell.PlacingPoint.Transform;
                sector._maxSize = cell.Row.MaxSize;
                sector._sectorSize = cell.Row.Size == "Small" ? FoodSize.Small : FoodSize.Huge;
                // A drink or snack slot counts the order's drinks and snacks, the others the rest of
                // the order, so the glow shows where each thing belongs.
                sector._accessableTypes = checklistTypes.Where(t => FoodCatalog.IsSpecial(t.ToString()) == cell.Row.Special).ToList();
                sector._applyRotation = true;
                if (cell.Row.Special)
                {
                    var placer = cell.Volume.AddComponent<SpecialItemsPlacer>();
                    placer._leftBorder = cell.LeftBorder!.Transform;
                    placer._rightBorder = cell.RightBorder!.Transform;
                    placer._of = 0.03f;
                    // Drinks stand upright in their slot rather than lying on their side.
                    placer._dRotation = Vector3.Zero;
                    sector._useSpecial = true;
                    sector._specialPlacer = placer;
                }
                box._sectors.Add(sector);
                glowing._glows.Add(new Glow(sector, cell.Green.GetComponent<SpriteRenderer>()!, cell.Red.GetComponent<SpriteRenderer>()!));
            }
            boxes.Add(box);
        }
        BoxRig.BuildHands(scene, boxesRoot.Transform);
        state.Boxes.AddRange(boxes);

        // Food on plates on the table; it pops in once the chosen box is open.
        var platesScalerObject = Logic("PlatesScaler");
        var platesScaler = platesScalerObject.AddComponent<ObjectScaler>();
        BuildTable(state, platesScaler);

        // Checklist icons are drawn from models that stay out of the scene's view.
        var icons = scene.CreateObject("Icons");
        var iconModels = new Dictionary<string, GameObject>();
        foreach (var type in row.Checklist.Distinct()) iconModels[type] = FoodItem.IconModel(scene, icons.Transform, type);
        icons.SetActive(false);

        // Particles: stars where a correct item lands, confetti for the finished lunch.
        var stars = BuildStars(scene);
        var confetti = BuildConfetti(scene);

        var sounds = SoundLibrary.Shared;
        var ui = BuildInterface(scene, row, iconModels, sounds);
        state.ChecklistEntries.AddRange(ui.ChecklistEntries);
        foreach (var (key, list) in ui.BoxButtons) state.BoxButtons[key] = list;

        // Skewers for the bonus after the box closes (shown only when the variant offers them).
        var skewersRoot = scene.CreateObject("Skewers");
        for (int k = 0; k < row.Skewers; k++)
        {
            float x = (k - (row.Skewers - 1) / 2f) * 0.42f;
            var skewer = FoodItem.Create(scene, $"Skewer_{k + 1}", skewersRoot.Transform, "Decorations", FoodSize.Small, 1,
                new Vector3(x, 0.04f, -1.5f), 0f);
            skewer.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            state.SkewerItems.Add(skewer.GetComponent<PlacableItem>()!);
        }
        skewersRoot.SetActive(false);

        // ----- the game's components, in creation order -----------------------------------------
        var loader = Logic("LevelLoader").AddComponent<LevelLoader>();
        Logic("ProgressManager").AddComponent<ProgressManager>();
        var variant = Logic("TestVersionManager").AddComponent<TestVersionManager>();
        variant._tests = Variants(row);
        state.Variant = variant;

        var tutorials = Logic("Tutorials").AddComponent<Tutorials>();
        tutorials._chooseBox = ui.ChooseBox;
        tutorials._tapToOpen = ui.TapToOpen;
        tutorials._holdToMove = ui.HoldToMove;
        tutorials._notEnoghtPlace = ui.NoRoom;

        var boxAnimations = Logic("BoxAnimations").AddComponent<BoxAnimations>();
        boxAnimations._animator = boxAnimator;

        var chose = Logic("BoxChose").AddComponent<BoxChose>();
        chose._boxAnimations = boxAnimations;
        chose._tutorials = tutorials;
        chose._boxes = boxes;
        chose._nextButton = ui.Confirm.GameObject;
        state.BoxChose = chose;

        var click = Logic("LunchBoxClick").AddComponent<LunchBoxClick>();
        click._choose = chose;
        click._boxAnimations = boxAnimations;
        click._scaler = platesScaler;
        click._tutorials = tutorials;
        click._camera = camera;
        click._lunchBox = boxParts[0].Root;
        click._boxAnimator = boxAnimator;
        click._boxAnimationDuraion = 1.5f;

        var spawner = Logic("LunchBoxSpawner").AddComponent<LunchBoxSpawner>();
        spawner._chose = chose;
        spawner._spawnPoint = spawnPoint.Transform;
        spawner._scale = 1f;

        var sectors = Logic("LunchSectors").AddComponent<LunchSectors>();
        sectors._chose = chose;
        sectors._mover = foodMover;
        tutorials._sectors = sectors;
        state.Sectors = sectors;
        PackingAidsRig.Build(scene, foodMover, sectors);

        var counter = Logic("IngredientCounter").AddComponent<IngredientCounter>();
        counter._sectors = sectors;
        counter._ingredientAmount = row.Checklist.Count;
        counter._requiredItemSize = row.RequiredItemSize;
        state.Counter = counter;

        var placerView = Logic("ItemPlacerView").AddComponent<ItemPlacerView>();
        placerView._sectors = sectors;
        placerView._requiredIngredients = new List<RequiredIngredientImage>(ui.ChecklistEntries);
        state.Checklist = placerView;

        var ender = Logic("LevelEnder").AddComponent<LevelEnder>();
        var done = Logic("Done").AddComponent<Done>();
        done._placer = placerView;
        done._ingredientCounter = counter;
        done._ender = ender;
        done._sectors = sectors;
        done._button = ui.Done.GameObject;
        done._sectorCount = row.DoneCount;
        state.Done = done;

        ender._chose = chose;
        ender._tray = tray.Transform;
        ender._characterTransform = customer.Root.Transform;
        ender._characterHand = customer.Hands.Transform;
        ender._trayPosition = Vector3.Zero;
        ender._spawner = spawner;
        ender._sectors = sectors;
        ender._camera = cameraAnimator;
        ender._character = customer.Animator;
        ender._scaler = platesScaler;
        ender._counter = counter;
        ender._boxAnimations = boxAnimations;
        ender._endPanel = ui.EndPanel;
        state.Ender = ender;
        ui.EndView.Ender = ender;

        var rating = Logic("LevelStars").AddComponent<LevelStars>();
        rating._ender = ender;
        state.Stars = rating;
        ui.EndView.Rating = rating;

        var particles = Logic("MainParticles").AddComponent<MainParticles>();
        particles._sectors = sectors;
        particles._levelEnder = ender;
        particles._stars = stars;
        particles._confetti = confetti;

        Logic("LevelView").AddComponent<LevelView>()._level = ui.LevelText;

        var resetter = Logic("Resetter").AddComponent<Resetter>();
        resetter._done = done;
        resetter._sectors = sectors;
        resetter._images = new List<RequiredIngredientImage>(ui.ChecklistEntries);
        resetter._counter = counter;

        var entryScaler = Logic("EntryScaler").AddComponent<ObjectScaler>();
        entryScaler._objectsToScale.Add(ui.ChooseBox);
        var entryObject = Logic("Entry");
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
        state.Entry = entry;

        var boxTests = Logic("UIBoxTestChose").AddComponent<UIBoxTestChose>();
        boxTests._entry = entry;
        boxTests._testManager = variant;
        boxTests._chose = chose;
        foreach (var (contentType, set) in ui.ButtonSets) boxTests._bundle.Add(new UIBoxesTest(set.Transform, contentType));

        var next = Logic("NextLevelManager").AddComponent<NextLevelManager>();
        next._testManager = variant;
        next._loader = loader;
        next._defaultLevel = row.NextLevel;
        next._bonusLevel = row.BonusLevel ?? row.NextLevel;
        state.NextLevel = next;

        // The skewer bonus: its own drag controller takes over from the food's when the box closes.
        var skewersMover = Logic("SkewersMover").AddComponent<SkewersMover>();
        skewersMover._camera = camera;
        skewersMover._table = 1 << Prefab.TableLayer;
        skewersMover._flyingHeight = FlyingHeight;
        skewersMover.Enabled = false;
        FoodKeeperRig.Build(scene, camera, foodMover, skewersMover);
        var skewerPlacer = Logic("SkewersPlacer").AddComponent<SkewersPlacer>();
        skewerPlacer._mover = skewersMover;
        skewerPlacer._doneButton = ui.SkewersDone.GameObject;
        skewerPlacer._startSkewersAmount = row.Skewers;
        var skewers = Logic("SkewersOffer").AddComponent<Skewers>();
        skewers._testManager = variant;
        skewers._ender = ender;
        skewers._scaler = platesScaler;
        skewers._done = done;
        skewers._sectors = sectors;
        skewers._skewerPlacer = skewerPlacer;
        skewers._skewersMover = skewersMover;
        skewers._foodMover = foodMover;
        skewers._skewersPanel = ui.SkewersPanel.Transform;
        skewers._noThanksButton = ui.SkewersNoThanks.Transform;
        skewers._skewers = skewersRoot;
        state.Skewers = skewers;
        state.SkewersPlacer = skewerPlacer;

        // Closing the box: Done, or the last ingredient in.
        var banner = Logic("PackedBanner").AddComponent<PackedBanner>();
        banner.Banner = ui.Packed;
        done.OnDone.Add(banner, b => b.BoxClosed(), "PackedBanner.BoxClosed");
        done.OnDone.Add(skewers, s => s.BoxClosed(), "Skewers.BoxClosed");
        counter.OnAllIngredientsAdded.Add(banner, b => b.BoxClosed(), "PackedBanner.BoxClosed");
        counter.OnAllIngredientsAdded.Add(skewers, s => s.BoxClosed(), "Skewers.BoxClosed");

        // Buttons.
        for (int i = 0; i < ui.BoxButtonsInOrder.Count; i++)
        {
            var (button, index) = ui.BoxButtonsInOrder[i];
            button.OnClick.Add(chose, c => c.Click(index), $"BoxChose.Click({index})");
        }
        ui.Confirm.OnClick.Add(chose, c => c.BoxChosen(), "BoxChose.BoxChosen");
        ui.Done.OnClick.Add(done, d => d.DoneClick(), "Done.DoneClick");
        ui.NextLevel.OnClick.Add(next, n => n.NextLevelClick(), "NextLevelManager.NextLevelClick");
        ui.SkewersPlay.OnClick.Add(skewers, s => s.SkewersRewardedClick(), "Skewers.SkewersRewardedClick");
        ui.SkewersNoThanks.OnClick.Add(skewers, s => s.NoThanksClick(), "Skewers.NoThanksClick");
        ui.SkewersDone.OnClick.Add(skewers, s => s.EndRound(), "Skewers.EndRound");

        if (row.Bonus) WireBonus(row, ui, entry, levelStart, customer, loader);

        // Feedback: sounds, vibration and shake on the compartments' events, clicks, the ambient track.
        var soundsObject = Logic("Sounds");
        var soundSource = soundsObject.AddComponent<AudioSource>();
        soundSource.Volume = 0.8f;
        var soundComponent = soundsObject.AddComponent<Sounds>();
        soundComponent._sounds = sounds.Bundle();
        soundComponent._main = soundSource;
        soundComponent._sectors = sectors;
        Logic("Vibrations").AddComponent<Vibrations>()._sectors = sectors;
        var shake = Logic("CameraShake").AddComponent<CameraShake>();
        shake._sectors = sectors;
        shake._camera = camera.Transform;
        var clickObject = Logic("ButtonSounds");
        var clickSource = clickObject.AddComponent<AudioSource>();
        clickSource.Clip = sounds.Click;
        clickSource.Volume = 0.7f;
        clickObject.AddComponent<ButtonSounds>()._audioSource = clickSource;
        var ambientObject = Logic("Ambient");
        var ambient = ambientObject.AddComponent<Ambient>();
        var ambientSource = ambientObject.AddComponent<AudioSource>();
        ambientSource.Clip = sounds.Ambient;
        ambientSource.Loop = true;
        ambientSource.Volume = 0.3f;
        ambientSource.PlayOnAwake = true;
        ambient._source = ambientSource;

        // Dishes cooked in a mini-game: their stations on the table and the trip to the mini-game.
        CookingStations.Build(scene, row, state, platesScaler, loader);
    }

    // ----- the table -------------------------------------------------------------------------

    /// <summary>Plate centres for a number of plates: one row for up to three, two rows beyond.</summary>
    public static List<Vector3> PlatePositions(int count)
    {
        const float far = -0.95f, near = -1.95f, single = -1.45f;
        static IEnumerable<Vector3> RowOf(int n, float z, float spacing) =>
            Enumerable.Range(0, n).Select(i => new Vector3((i - (n - 1) / 2f) * spacing, 0, z));
        return count switch
        {
            <= 3 => RowOf(count, single, 1.3f).ToList(),
            4 => RowOf(2, far, 1.5f).Concat(RowOf(2, near, 1.5f)).ToList(),
            5 => RowOf(3, far, 1.3f).Concat(RowOf(2, near, 1.4f)).ToList(),
            _ => RowOf(3, far, 1.3f).Concat(RowOf(count - 3, near, 1.3f)).ToList(),
        };
    }

    private static Vector3[] SpotsOnPlate(int count) => count switch
    {
        1 => [Vector3.Zero],
        2 => [new(-0.16f, 0, 0.02f), new(0.16f, 0, -0.02f)],
        3 => [new(-0.17f, 0, -0.09f), new(0.17f, 0, -0.09f), new(0, 0, 0.15f)],
        _ => Enumerable.Range(0, count).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / count), 0, MathF.Sin(i * MathF.Tau / count)) * 0.2f).ToArray(),
    };

    private void BuildTable(LevelState state, ObjectScaler scaler)
    {
        var row = _row;
        var plates = PlatePositions(row.Table.Count);
        var plateMesh = Kitchen.PlateMesh();
        var counts = new Dictionary<string, int>();
        for (int g = 0; g < row.Table.Count; g++)
        {
            var entry = row.Table[g];
            var plate = Prefab.Model(_scene, $"Plate_{g + 1}", null, plateMesh, Prefab.Surface(0.4f), plates[g]);
            plate.Layer = Prefab.PropsLayer;
            Prefab.Solid(plate, new Vector3(0, 0.02f, 0), new Vector3(0.84f, 0.04f, 0.84f));
            if (row.FreezingPlates) plate.AddComponent<RigidbodyFreezer>();
            plate.SetActive(false);
            scaler._objectsToScale.Add(plate);

            var traits = FoodCatalog.Get(entry.Type);
            var size = (entry.Size ?? traits.Size) == "Huge" ? FoodSize.Huge : FoodSize.Small;
            int space = entry.Space ?? traits.Space;
            var spots = SpotsOnPlate(entry.Count);
            var mesh = FoodModels.For(entry.Type);
            for (int k = 0; k < entry.Count; k++)
            {
                int n = counts[entry.Type] = counts.GetValueOrDefault(entry.Type) + 1;
                var at = plates[g] + spots[k] + new Vector3(0, 0.045f + mesh.Bounds.Size.Y / 2 + 0.002f, 0);
                float yaw = ((g * 3 + k) * 47 % 50) - 25;
                var item = FoodItem.Create(_scene, $"Food_{entry.Type}_{n}", null, entry.Type, size, space, at, yaw);
                if (row.FallPrediction) FoodItem.AddFallPrediction(item);
                item.SetActive(false);
                scaler._objectsToScale.Add(item);
                state.TableFood.Add(item.GetComponent<PlacableItem>()!);
            }
        }
    }

    private static ParticleEffect BuildStars(Scene scene)
    {
        var go = Prefab.Empty(scene, "Stars", null, new Vector3(0, 0.6f, BoxRig.BoxZ));
        var p = go.AddComponent<ParticleEffect>();
        p.Shape = ParticleShape.Star;
        p.StartColor = Color.FromHex("#FFD54A");
        p.Burst = 14;
        p.SpeedMin = 1.2f; p.SpeedMax = 2.6f;
        p.SizeMin = 0.08f; p.SizeMax = 0.16f;
        p.LifetimeMin = 0.4f; p.LifetimeMax = 0.8f;
        p.GravityScale = 0.4f;
        p.SpreadDegrees = 70f;
        return p;
    }

    private static ParticleEffect BuildConfetti(Scene scene) =>
        Prefab.Confetti(scene, null, new Vector3(0, 2.2f, BoxRig.BoxZ), burst: 140, speedMax: 5.5f, lifetimeMin: 1.6f, lifetimeMax: 2.6f, spreadDegrees: 55f);

    // ----- variants --------------------------------------------------------------------------

    public static TestBundle Variants(LevelRow row) => new(row.Tests
        .Select(t => new Test(Enum.Parse<TestType>(t.Type), t.Attributes.Select(Enum.Parse<ContentType>).ToArray()))
        .ToArray());

    // ----- bonus -----------------------------------------------------------------------------

    private static void WireBonus(LevelRow row, InterfaceParts ui, Entry entry, LevelStart levelStart, CustomerParts customer, LevelLoader loader)
    {
        var scene = entry.GameObject.Scene!;
        var noThanks = scene.CreateObject("NoThanks").AddComponent<NoThanks>();
        noThanks._text = ui.Skip!.Transform;
        noThanks._animator = customer.Animator;
        noThanks._loader = loader;
        noThanks._delayToShow = Customer.WalkSeconds + row.SkipDelay;
        noThanks._nextLevel = row.SkipTo ?? row.NextLevel;

        // The play button carries its own handler, as buttons do.
        var ads = ui.BonusPlay!.GameObject.AddComponent<AdsClick>();
        ads._loader = loader;
        ads._entry = entry;
        ads._noThanks = noThanks;

        var bonus = scene.CreateObject("BonusLevelClick").AddComponent<BonusLevelClick>();
        bonus._entry = entry;
        bonus._noThanks = noThanks;
        bonus._levelStart = levelStart;
        bonus._hide.Add(ui.BonusOffer!.Transform);
        bonus._hide.Add(ui.Skip.Transform);
        bonus._show.Add(ui.Checklist.Transform);

        var popIn = scene.CreateObject("BonusOfferPopIn").AddComponent<DelayedPopIn>();
        popIn.Target = ui.BonusOffer;
        popIn.Delay = Customer.WalkSeconds;

        ui.BonusPlay.OnClick.Add(ads, a => a.PlayBonus(), "AdsClick.PlayBonus");
        // The offer is taken once; its button stays pressed until the offer leaves.
        var play = ui.BonusPlay;
        play.OnClick.Add(() => play.Interactable = false, "disable the play button");
        ui.Skip.GetComponent<Button>()!.OnClick.Add(noThanks, n => n.SkipLevel(), "NoThanks.SkipLevel");
    }

    // ----- interface -------------------------------------------------------------------------

    private sealed class InterfaceParts
    {
        public required Text LevelText;
        public required GameObject Checklist;
        public required List<RequiredIngredientImage> ChecklistEntries;
        public required Image FirstPrompt;
        public required GameObject ChooseBox, TapToOpen, HoldToMove;
        public required Image NoRoom;
        public required List<(ContentType, GameObject)> ButtonSets;
        public required Dictionary<string, List<Button>> BoxButtons;
        public required List<(Button, int)> BoxButtonsInOrder;
        public required Button Confirm, Done, NextLevel;
        public required GameObject Packed, EndPanel;
        public required EndPanelView EndView;
        public required GameObject SkewersPanel;
        public required Button SkewersPlay, SkewersNoThanks, SkewersDone;
        public GameObject? BonusOffer;
        public Button? BonusPlay;
        public GameObject? Skip;
        public required Image Fade;
    }

    private InterfaceParts BuildInterface(Scene scene, LevelRow row, Dictionary<string, GameObject> iconModels, SoundLibrary sounds)
    {
        var canvas = Ui.Canvas(scene, "Canvas", 0).Transform;

        // The level number at the top.
        var pill = Ui.Panel(scene, "LevelLabel", canvas, Ui.At(540, 1830), new Vector2(380, 110), Color.White.WithAlpha(0.92f), new Sprite(SpriteShape.RoundedRectangle, "", 0.5f));
        var levelText = Ui.Label(scene, "LevelText", pill.Transform, Vector3.Zero, "LEVEL 1", Ui.LabelSize, Palette.Ink, new Vector2(360, 100));

        // The order: a row of food icons; a tick comes up on each when it is complete.
        var entries = new List<RequiredIngredientImage>();
        const float slot = 180f;
        var panel = Ui.Panel(scene, "Checklist", canvas, Ui.At(540, 1650), new Vector2(row.Checklist.Count * slot + 50, 210), Color.White.WithAlpha(0.95f));
        for (int i = 0; i < row.Checklist.Count; i++)
        {
            var type = row.Checklist[i];
            float x = (i - (row.Checklist.Count - 1) / 2f) * slot;
            var icon = Ui.Panel(scene, $"Check_{type}", panel.Transform, new Vector3(x, 12, 0), new Vector2(150, 150), Color.White,
                Sprite.FromModel(iconModels[type], type), shadow: false);
            int per = PiecesFor(row, type);
            if (per > 1)
                Ui.Label(scene, "Count", icon.Transform, new Vector3(48, -70, 0), $"×{per}", 44, Palette.Ink, new Vector2(100, 56));
            var tick = Ui.TickBadge(scene, "Tick", icon.Transform, new Vector3(52, 52, 0), 64);
            tick.SetActive(false);
            var entry = icon.GameObject.AddComponent<RequiredIngredientImage>();
            entry._check = tick;
            entry._foodType = Enum.Parse<FoodType>(type);
            entries.Add(entry);
        }
        if (row.Bonus) panel.GameObject.SetActive(false);

        // Prompts, in the order of the first moves.
        var first = Ui.Prompt(scene, "Prompt_Start", canvas, Ui.At(540, 1000), "Tap anywhere to start");
        var choose = Ui.Prompt(scene, "Prompt_ChooseBox", canvas, Ui.At(540, 1000), "Choose a lunch box", visible: true);
        choose.GameObject.SetActive(false);
        var tapToOpen = Ui.Prompt(scene, "Prompt_TapToOpen", canvas, Ui.At(540, 1000), "Tap to open the box");
        tapToOpen.GameObject.SetActive(false);
        var hold = Ui.Prompt(scene, "Prompt_HoldToMove", canvas, Ui.At(540, 1000), "Hold food and drag it into the box");
        hold.GameObject.SetActive(false);
        var noRoom = Ui.Prompt(scene, "Prompt_NoRoom", canvas, Ui.At(540, 1190), "No room there!", color: Palette.Warning, textColor: Color.White);

        // Box-choice buttons under each box, one set per content switch.
        var sets = new List<(ContentType, GameObject)>();
        var byKey = new Dictionary<string, List<Button>>();
        var inOrder = new List<(Button, int)>();
        var homes = BoxRig.HomeX(row.Boxes.Count);
        foreach (var set in row.ButtonSets)
        {
            var container = scene.CreateObject($"BoxButtons_{set.ContentType}", canvas);
            var list = new List<Button>();
            foreach (int index in set.Boxes)
            {
                var front = Framing.InView(new Vector3(homes[index - 1], 0, BoxRig.BoxZ - LunchBoxModel.Depth / 2));
                var color = Palette.BoxColor(row.Boxes[index - 1].Color);
                var button = Ui.ActionButton(scene, $"Button_Box_{index}", container.Transform,
                    new Vector3(front.X - 540, front.Y - 960 - 80, 0), "PICK", new Vector2(230, 110), Palette.Shade(color, 0.8f));
                list.Add(button);
                inOrder.Add((button, index));
            }
            container.SetActive(false);
            sets.Add((Enum.Parse<ContentType>(set.ContentType), container));
            byKey[set.ContentType] = list;
        }

        var confirm = Ui.ActionButton(scene, "Button_Confirm", canvas, Ui.At(540, 330), "PACK THIS BOX", new Vector2(600, 150));
        confirm.GameObject.SetActive(false);
        var done = Ui.ActionButton(scene, "Button_Done", canvas, Ui.At(540, 150), "DONE", new Vector2(420, 150));
        done.GameObject.SetActive(false);

        var packed = Ui.Panel(scene, "Banner_Packed", canvas, Ui.At(540, 1060), new Vector2(520, 150), Palette.Tick, new Sprite(SpriteShape.RoundedRectangle, "", 0.5f));
        Ui.Label(scene, "Text", packed.Transform, Vector3.Zero, "Packed!", 80, Color.White, new Vector2(500, 130));
        Sound(packed.GameObject, sounds.Whoosh, 0.6f);
        packed.GameObject.SetActive(false);

        // Skewer bonus offer.
        var skewersPanel = Ui.Panel(scene, "SkewersPanel", canvas, Ui.At(540, 1000), new Vector2(880, 560), Color.White);
        Ui.Label(scene, "Title", skewersPanel.Transform, new Vector3(0, 170, 0), "SKEWER BONUS!", 76, Palette.Action, new Vector2(840, 100));
        Ui.Label(scene, "Text", skewersPanel.Transform, new Vector3(0, 40, 0), "Stick skewers into the packed food", 46, Palette.Ink, new Vector2(840, 80));
        var skewersPlay = Ui.ActionButton(scene, "Button_SkewersPlay", skewersPanel.Transform, new Vector3(0, -150, 0), "PLAY", new Vector2(440, 150));
        Sound(skewersPanel.GameObject, sounds.Whoosh, 0.6f);
        skewersPanel.GameObject.SetActive(false);
        var skewersNoThanks = Ui.ActionButton(scene, "Button_SkewersNoThanks", canvas, Ui.At(540, 640), "No, thanks", new Vector2(380, 110), Color.White);
        skewersNoThanks.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        skewersNoThanks.GameObject.SetActive(false);
        var skewersDone = Ui.ActionButton(scene, "Button_SkewersDone", canvas, Ui.At(540, 150), "DONE", new Vector2(420, 150));
        skewersDone.GameObject.SetActive(false);

        // The end of the level.
        var end = Ui.Panel(scene, "EndPanel", canvas, Ui.At(540, 1000), new Vector2(880, 900), Color.White);
        var title = Ui.Label(scene, "Title", end.Transform, new Vector3(0, 320, 0), EndPanelView.WinTitle, 84, Palette.Action, new Vector2(840, 110));
        var subtitle = Ui.Label(scene, "Subtitle", end.Transform, new Vector3(0, -40, 0), "", 46, Palette.Ink, new Vector2(840, 80));
        var view = end.GameObject.AddComponent<EndPanelView>();
        view.Title = title;
        view.Subtitle = subtitle;
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 190 : 150;
            var star = Ui.Panel(scene, $"Star_{i + 1}", end.Transform, new Vector3((i - 1) * 200, i == 1 ? 150 : 120, 0), new Vector2(size, size), Color.FromHex("#FFC83D"), Sprite.Star);
            view.Stars.Add(star);
        }
        var nextLevel = Ui.ActionButton(scene, "Button_NextLevel", end.Transform, new Vector3(0, -270, 0), "NEXT LEVEL", new Vector2(600, 160));
        Sound(end.GameObject, sounds.Fanfare, 0.8f);
        end.GameObject.SetActive(false);

        var parts = new InterfaceParts
        {
            LevelText = levelText, Checklist = panel.GameObject, ChecklistEntries = entries, FirstPrompt = first,
            ChooseBox = choose.GameObject, TapToOpen = tapToOpen.GameObject, HoldToMove = hold.GameObject, NoRoom = noRoom,
            ButtonSets = sets, BoxButtons = byKey, BoxButtonsInOrder = inOrder,
            Confirm = confirm, Done = done, NextLevel = nextLevel, Packed = packed.GameObject, EndPanel = end.GameObject, EndView = view,
            SkewersPanel = skewersPanel.GameObject, SkewersPlay = skewersPlay, SkewersNoThanks = skewersNoThanks, SkewersDone = skewersDone,
            Fade = null!,
        };

        if (row.Bonus)
        {
            var offer = Ui.Panel(scene, "BonusOffer", canvas, Ui.At(540, 900), new Vector2(880, 620), Color.White);
            Ui.Label(scene, "Title", offer.Transform, new Vector3(0, 200, 0), "BONUS LEVEL!", 84, Palette.Action, new Vector2(840, 110));
            Ui.Label(scene, "Text", offer.Transform, new Vector3(0, 60, 0), "A sweet treat box, just for fun", 46, Palette.Ink, new Vector2(840, 80));
            parts.BonusPlay = Ui.ActionButton(scene, "Button_BonusPlay", offer.Transform, new Vector3(0, -160, 0), "PLAY", new Vector2(440, 160));
            Sound(offer.GameObject, sounds.Whoosh, 0.6f);
            offer.GameObject.SetActive(false);
            parts.BonusOffer = offer.GameObject;
            var skip = Ui.ActionButton(scene, "Button_Skip", canvas, Ui.At(540, 330), "No, thanks", new Vector2(380, 110), Color.White);
            skip.GetComponentInChildren<Text>()!.Color = Palette.Ink;
            skip.GameObject.SetActive(false);
            parts.Skip = skip.GameObject;
        }

        // A see-through overlay over everything, for fades between scenes.
        var fade = Ui.Panel(scene, "Fade", canvas, Vector3.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), Palette.Wall.WithAlpha(0f), Sprite.Rectangle, shadow: false);
        parts.Fade = fade;
        return parts;
    }

    // A sound that plays each time its panel comes up.
    private static void Sound(GameObject panel, AudioClip clip, float volume)
    {
        var source = panel.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.PlayOnAwake = true;
    }

    /// <summary>How many pieces of a type make the required amount (shown as "×n" on its checklist icon).</summary>
    public static int PiecesFor(LevelRow row, string type)
    {
        var first = row.Table.FirstOrDefault(t => t.Type == type);
        if (first == null) return 1;
        int space = first.Space ?? FoodCatalog.Get(type).Space;
        return space > 0 && row.RequiredItemSize % space == 0 ? row.RequiredItemSize / space : 1;
    }
}
