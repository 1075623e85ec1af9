using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sandwich;

/// <summary>
/// The sandwich board, a mini-game loaded over a level: a chopping board on the kitchen table with
/// bread and fillings around it and two squeeze bottles behind it. The player drags the recipe's
/// pieces onto the board and, holding a bottle, squeezes its sauce over the bread; the checklist
/// ticks each part, faces pop up over the board, and once everything is in the dish goes back to
/// the level. The board stands far from the level's table, under its own camera and interface,
/// drawn over the level's.
/// </summary>
public static class SandwichScene
{
    /// <summary>Where the board's kitchen stands in the world, well away from a level's.</summary>
    public static readonly Vector3 Origin = new(30f, 0f, 0f);
    public static readonly Vector3 BoardAt = new(0f, 0f, 0.58f);
    public const float BoardTop = 0.08f;
    /// <summary>The board's width (x) and depth (z).</summary>
    public static readonly Vector2 BoardSize = new(1.7f, 1.15f);
    /// <summary>The height at which carried food crosses the board.</summary>
    public const float FlyingHeight = 1.1f;
    /// <summary>The height a held bottle lifts to (its middle).</summary>
    public const float BottleLift = 1.2f;
    /// <summary>Seconds of squeezing over bread that finish a sauce line.</summary>
    public const float SauceSeconds = 1.4f;
    /// <summary>Seconds between two drops of a held bottle.</summary>
    public const float DropInterval = 0.02f;
    public const float CameraDepth = 10f;
    public const int CanvasOrder = 10;

    public static readonly Vector3 CameraPosition = new(0f, 5.4f, -3.9f);
    public static readonly Vector3 CameraLooksAt = new(0f, 0f, -0.05f);
    public const float FieldOfView = 46f;

    /// <summary>Registers a board scene for every recipe (names already taken are left alone).</summary>
    public static void Register(Runtime runtime)
    {
        foreach (var r in SandwichRecipes.All)
        {
            var recipe = r;
            if (!runtime.Scenes.IsRegistered(recipe.Scene)) runtime.Scenes.Register(recipe.Scene, s => Build(s, recipe));
        }
    }

    private static Vector3 W(Vector3 local) => Origin + local;

    public static void Build(Scene scene, SandwichRecipe recipe)
    {
        var state = scene.CreateObject(SandwichState.ObjectName).AddComponent<SandwichState>();
        state.Recipe = recipe;

        var kitchen = Kitchen.Build(scene);
        kitchen.Transform.Position = Origin;

        var camera = Prefab.Empty(scene, "SandwichCamera", null, W(CameraPosition)).AddComponent<Camera>();
        camera.Transform.LookAt(W(CameraLooksAt));
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 40f;
        camera.Depth = CameraDepth;
        camera.BackgroundColor = Palette.Wall;
        state.Camera = camera;

        // The board and the volume above it where the sandwich is built.
        var board = Prefab.Model(scene, "Board", null, SandwichModels.Board(), Prefab.Surface(0.2f), W(BoardAt));
        board.Layer = Prefab.PropsLayer;
        Prefab.Solid(board, new Vector3(0, BoardTop / 2, 0), new Vector3(BoardSize.X, BoardTop, BoardSize.Y));
        state.Board = board.Transform;
        var volume = Prefab.Empty(scene, "BoardVolume", null, W(BoardAt));
        volume.Layer = 2; // never in the way of a ray
        Prefab.Solid(volume, new Vector3(0, 0.9f, 0), new Vector3(BoardSize.X, 1.8f, BoardSize.Y), trigger: true);

        var moverObject = scene.CreateObject("FoodMover");
        var mover = moverObject.AddComponent<FoodMover>();
        mover._camera = camera;
        mover._table = 1 << Prefab.TableLayer;
        mover._flyingHeight = FlyingHeight;
        state.Mover = mover;

        BuildPantry(scene, state);
        var breads = state.Ingredients.Where(i => i.Type == FoodType.Bread).Select(i => i.GameObject).ToList();

        // Sauce bottles behind the board; each lays its drops into its own line.
        var templates = scene.CreateObject("Templates");
        var mustard = BuildBottle(scene, state, FoodType.Mustard, new Vector3(-0.45f, 0, 1.58f), camera, breads, templates.Transform);
        var ketchup = BuildBottle(scene, state, FoodType.Ketchup, new Vector3(0.45f, 0, 1.58f), camera, breads, templates.Transform);
        templates.SetActive(false);

        var reactions = BuildReactions(scene);
        var ui = BuildInterface(scene, state, recipe);

        // ----- the game's components, in creation order ------------------------------------------
        var transitions = scene.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
        transitions._transition = ui.Fade;

        var trigger = volume.AddComponent<AdditionalTrigger>();
        trigger._mover = mover;
        trigger._parentToIngredients = board.Transform;
        trigger._mustard = mustard;
        trigger._ketchup = ketchup;
        trigger._requiredIngredients = recipe.Ingredients.ToList();
        trigger._coockingFoodType = FoodType.Sandwich;
        state.Trigger = trigger;

        var back = scene.CreateObject("ReturnToMain").AddComponent<ReturnToMain>();
        back._transitions = transitions;
        back._trigger = trigger;
        back._requiredAmountIngredients = recipe.Ingredients.Count;
        back._requiredMinimumAmount = Math.Min(3, recipe.Ingredients.Count);
        back._returnButton = ui.Return.GameObject;
        back._delayToReturn = 1.5f;
        state.Return = back;

        var hints = scene.CreateObject("Hints").AddComponent<SandwichHints>();
        hints._trigger = trigger;
        hints._sprays = [mustard, ketchup];
        hints._text = ui.Hint;

        var checklist = scene.CreateObject("ItemPlacerView").AddComponent<AdditionalItemPlacerView>();
        checklist._trigger = trigger;
        checklist._requiredIngredients = new List<RequiredIngredientImage>(state.ChecklistEntries);

        var faces = scene.CreateObject("Emodgies").AddComponent<AdditionalEmodgies>();
        faces._trigger = trigger;
        faces._returnToMain = back;
        faces._happyEmodgies = reactions.Happy;
        faces._sadEmodgies = reactions.Sad;
        faces._final = reactions.Final;

        var soundsObject = scene.CreateObject("Sounds");
        var source = soundsObject.AddComponent<AudioSource>();
        source.Volume = 0.8f;
        var sounds = soundsObject.AddComponent<AdditionalSounds>();
        sounds._source = source;
        var clips = SandwichSounds.Shared;
        sounds._sounds = new SoundBundle(clips.TaDa, SoundLibrary.Shared.Refuse, clips.Plop);
        sounds._trigger = trigger;
        sounds._return = back;

        // The board's own buttons click (the level's click sounds know only the level's buttons).
        var clickSource = scene.CreateObject("ButtonSounds").AddComponent<AudioSource>();
        clickSource.Clip = SoundLibrary.Shared.Click;
        clickSource.Volume = 0.7f;
        ui.Return.OnClick.Add(clickSource.Play, "click sound");
        ui.Leave.OnClick.Add(clickSource.Play, "click sound");
        ui.LeaveYes.OnClick.Add(clickSource.Play, "click sound");
        ui.LeaveNo.OnClick.Add(clickSource.Play, "click sound");

        ui.Return.OnClick.Add(back, b => b.InvokeReturn(), "ReturnToMain.InvokeReturn");
        // BACK throws the sandwich away, so it asks first.
        var confirm = ui.LeaveConfirm;
        ui.Leave.OnClick.Add(() => confirm.SetActive(true), "ask before leaving");
        ui.LeaveNo.OnClick.Add(() => confirm.SetActive(false), "stay on the board");
        ui.LeaveYes.OnClick.Add(back, b => b.ReturnWithoutCoocking(), "ReturnToMain.ReturnWithoutCoocking");
        // Each way back is taken once: the first press starts it.
        ui.Return.OnClick.Add(() => { ui.Return.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
        ui.LeaveYes.OnClick.Add(() => { ui.Return.Interactable = false; ui.Leave.Interactable = false; ui.LeaveYes.Interactable = false; }, "lock the buttons");
    }

    // ----- the table --------------------------------------------------------------------------

    /// <summary>Where the pantry lies: rows of three in front of the board, left to right (a short last row centred).</summary>
    public static Vector3 PantrySpot(int index)
    {
        const int perRow = 3;
        int row = index / perRow, col = index % perRow;
        int inRow = Math.Min(perRow, SandwichRecipes.Pantry.Count - row * perRow);
        float x = (col - (inRow - 1) / 2f) * 0.72f;
        return new Vector3(x, 0f, -0.52f - row * 0.64f);
    }

    private static void BuildPantry(Scene scene, SandwichState state)
    {
        var counts = new Dictionary<FoodType, int>();
        var pantry = SandwichRecipes.Pantry;
        for (int i = 0; i < pantry.Count; i++)
        {
            var type = pantry[i];
            int n = counts[type] = counts.GetValueOrDefault(type) + 1;
            var at = W(PantrySpot(i)) + new Vector3(0, 0.002f, 0);
            var item = FoodItem.Create(scene, $"Ingredient_{type}_{n}", null, SandwichModels.For(type), type, FoodSize.Small, 1, at, 0f);
            state.Ingredients.Add(item.GetComponent<PlacableItem>()!);
        }
    }

    // ----- bottles ----------------------------------------------------------------------------

    private static SauceSpray BuildBottle(Scene scene, SandwichState state, FoodType sauce, Vector3 local, Camera camera,
        List<GameObject> breads, Transform templates)
    {
        float half = SandwichModels.BottleHeight / 2;
        var root = Prefab.Empty(scene, $"Bottle_{sauce}", null, W(local) + new Vector3(0, half, 0));
        root.Layer = Prefab.PropsLayer;
        Prefab.Solid(root, Vector3.Zero, new Vector3(SandwichModels.BottleRadius * 2.2f, SandwichModels.BottleHeight, SandwichModels.BottleRadius * 2.2f));
        // The tilt turns about the bottle's middle; the nozzle sits just past the cap's tip.
        var tilt = Prefab.Empty(scene, "Tilt", root.Transform, Vector3.Zero);
        Prefab.Model(scene, "Model", tilt.Transform, SandwichModels.Bottle(sauce), Prefab.Surface(0.45f), new Vector3(0, -half, 0));
        var nozzle = Prefab.Empty(scene, "Nozzle", tilt.Transform, new Vector3(0, half + 0.04f, 0));
        var animator = root.AddComponent<Animator>();
        animator.Controller = BottleController();

        // The line the drops are merged into: it stands at the world's origin, so merged drops stay where they fell.
        var line = scene.CreateObject($"SauceLine_{sauce}");
        line.AddComponent<MeshRenderer>().Material = Prefab.Surface(0.6f);
        var combiner = line.AddComponent<MeshCombiner>();
        combiner._placingPosition = Vector3.Zero;

        var drop = Prefab.Model(scene, $"Drop_{sauce}", templates, SandwichModels.Drop(sauce), Prefab.Surface(0.6f), Vector3.Zero);
        drop.GetComponent<MeshRenderer>()!.CastShadows = false;

        var spray = root.AddComponent<SauceSpray>();
        spray._combiner = combiner;
        spray._sauceTransform = nozzle.Transform;
        spray._breads = breads;
        spray._parent = line.Transform;
        spray._prefab = drop;
        spray._delayToSpawn = DropInterval;
        spray._requiredTime = SauceSeconds;

        var picker = root.AddComponent<SaucePicker>();
        picker._camera = camera;
        picker._animator = animator;
        picker._spray = spray;
        picker._timeToFlyUp = 0.35f;
        picker._flyingHeight = BottleLift;
        picker._table = 1 << Prefab.TableLayer;

        var squirt = root.AddComponent<AudioSource>();
        squirt.Clip = SandwichSounds.Shared.Squirt;
        squirt.Loop = true;
        squirt.Volume = 0.5f;
        root.AddComponent<BottleSquirt>().Source = squirt;

        state.Bottles[sauce] = picker;
        state.Sprays[sauce] = spray;
        state.SauceLines[sauce] = combiner;
        return spray;
    }

    private static AnimatorController? _bottleController;

    /// <summary>States "Rest", "In" (turned nozzle down to squeeze) and "Out" (back upright); triggers "In" and "Out".</summary>
    public static AnimatorController BottleController() => _bottleController ??= MakeBottleController();

    public const float TiltSeconds = 0.25f;

    private static AnimatorController MakeBottleController()
    {
        var c = new AnimatorController("Rest");
        c.States["Rest"] = new AnimationClip("Rest", 1f, (go, _) => Tilt(go, 0f), loop: true);
        c.States["In"] = new AnimationClip("In", TiltSeconds, (go, t) => Tilt(go, Smooth(t / TiltSeconds)));
        c.States["Out"] = new AnimationClip("Out", TiltSeconds, (go, t) => Tilt(go, 1f - Smooth(t / TiltSeconds)));
        c.Parameters["In"] = ParameterKind.Trigger;
        c.Parameters["Out"] = ParameterKind.Trigger;
        c.Transitions.Add(new Transition(Transition.AnyState, "In", [Condition.If("In")], BlendSeconds: 0f));
        c.Transitions.Add(new Transition(Transition.AnyState, "Out", [Condition.If("Out")], BlendSeconds: 0f));
        return c;
    }

    private static float Smooth(float v) => Easing.SmoothStep(v);

    // k = 0 upright, 1 nozzle straight down.
    private static void Tilt(GameObject bottle, float k)
    {
        if (bottle.Transform.ChildCount == 0) return;
        bottle.Transform.GetChild(0).LocalRotation = MathX.Euler(180f * k, 0, 0);
    }

    // ----- reactions --------------------------------------------------------------------------

    private sealed class Reactions
    {
        public required List<ParticleEffect> Happy, Sad;
        public required ParticleEffect Final;
    }

    private static Reactions BuildReactions(Scene scene)
    {
        var root = Prefab.Empty(scene, "Reactions", null, W(BoardAt + new Vector3(0, 0.55f, -0.1f)));
        ParticleEffect Face(string name, string icon, Vector3 at) => EmojiFace.Create(scene, name, root.Transform, icon, at);
        var happy = new List<ParticleEffect> { Face("Emoji_Happy", "emoji happy", new(-0.75f, 0, 0)),
            Face("Emoji_Love", "emoji love", new(0.75f, 0, 0)), Face("Emoji_Star", "emoji star", new(0, 0.3f, 0.55f)) };
        var sad = new List<ParticleEffect> { Face("Emoji_Sad", "emoji sad", new(0.75f, 0, 0)) };

        var final = Prefab.Confetti(scene, root.Transform, new Vector3(0, 0.6f, 0), burst: 120, speedMax: 5f, lifetimeMin: 1.4f, lifetimeMax: 2.2f, spreadDegrees: 60f);
        return new Reactions { Happy = happy, Sad = sad, Final = final };
    }

    // ----- interface --------------------------------------------------------------------------

    private sealed class Interface
    {
        public required Button Return, Leave, LeaveYes, LeaveNo;
        public required GameObject LeaveConfirm;
        public required Image Fade;
        public required Text Hint;
    }

    private static Interface BuildInterface(Scene scene, SandwichState state, SandwichRecipe recipe)
    {
        var canvas = Ui.Canvas(scene, "SandwichCanvas", CanvasOrder).Transform;

        // The recipe: one icon per part, a tick on each once it is in.
        var icons = scene.CreateObject("Icons");
        const float slot = 140f;
        int n = recipe.Ingredients.Count;
        var panel = Ui.Panel(scene, "Checklist", canvas, Ui.At(540, 1690), new Vector2(n * slot + 50, 250), Color.White.WithAlpha(0.95f));
        Ui.Label(scene, "Title", panel.Transform, new Vector3(0, 82, 0), recipe.Title, 46, Palette.Ink, new Vector2(n * slot, 60));
        for (int i = 0; i < n; i++)
        {
            var type = recipe.Ingredients[i];
            float x = (i - (n - 1) / 2f) * slot;
            var model = IconModel(scene, icons.Transform, type);
            var icon = Ui.Panel(scene, $"Check_{type}", panel.Transform, new Vector3(x, -22, 0), new Vector2(120, 120), Color.White,
                Sprite.FromModel(model, $"sandwich {type}"), shadow: false);
            var tick = Ui.TickBadge(scene, "Tick", icon.Transform, new Vector3(44, 44, 0), 54);
            tick.SetActive(false);
            var entry = icon.GameObject.AddComponent<RequiredIngredientImage>();
            entry._check = tick;
            entry._foodType = type;
            state.ChecklistEntries.Add(entry);
        }
        icons.SetActive(false);

        var hint = Ui.Label(scene, "Hint", canvas, Ui.At(540, 1515), SandwichHints.LayText, 40, Palette.Ink, new Vector2(1000, 60));

        var leave = Ui.ActionButton(scene, "Button_Leave", canvas, Ui.At(150, 1845), "BACK", new Vector2(220, 100), Color.White);
        leave.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        var back = Ui.ActionButton(scene, "Button_Return", canvas, Ui.At(540, 150), "SERVE!", new Vector2(460, 150));
        back.GameObject.SetActive(false);
        state.ReturnButton = back;
        state.LeaveButton = leave;

        // Asked when BACK is pressed: leaving throws the sandwich away.
        var confirm = Ui.Panel(scene, "LeaveConfirm", canvas, Ui.At(540, 1000), new Vector2(860, 520), Color.White);
        Ui.Label(scene, "Title", confirm.Transform, new Vector3(0, 150, 0), "Leave the board?", 68, Palette.Action, new Vector2(820, 90));
        Ui.Label(scene, "Text", confirm.Transform, new Vector3(0, 50, 0), "Your sandwich will be thrown away.", 42, Palette.Ink, new Vector2(820, 70));
        var yes = Ui.ActionButton(scene, "Button_LeaveYes", confirm.Transform, new Vector3(-190, -130, 0), "LEAVE", new Vector2(320, 140), Palette.Warning);
        var no = Ui.ActionButton(scene, "Button_LeaveNo", confirm.Transform, new Vector3(190, -130, 0), "STAY", new Vector2(320, 140));
        confirm.GameObject.SetActive(false);
        state.LeaveYesButton = yes;

        // The overlay the board fades in from, and out to before it hands the dish back; over everything.
        var fade = Ui.Panel(scene, "Fade", canvas, Vector3.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), Palette.Wall, Sprite.Rectangle, shadow: false);
        state.Fade = fade;
        return new Interface { Return = back, Leave = leave, LeaveYes = yes, LeaveNo = no, LeaveConfirm = confirm.GameObject, Fade = fade, Hint = hint };
    }

    /// <summary>An inactive model of a recipe part, turned to show its top, for checklist icons.</summary>
    private static GameObject IconModel(Scene scene, Transform parent, FoodType type)
    {
        var root = Prefab.Empty(scene, $"Icon_{type}", parent, Vector3.Zero);
        var euler = SandwichRecipes.IsSauce(type) ? new Vector3(-12, 0, -18) : new Vector3(-48, 25, 0);
        Prefab.Model(scene, "Model", root.Transform, SandwichModels.For(type), Prefab.Surface(0.35f), Vector3.Zero, euler);
        return root;
    }
}

/// <summary>The squirt of a bottle: its sound loops while the bottle is held and has sauce to give.</summary>
public sealed class BottleSquirt : Behaviour
{
    internal AudioSource? Source;
    private SaucePicker? _picker;
    private SauceSpray? _spray;

    protected override void Awake()
    {
        _picker = GetComponent<SaucePicker>();
        _spray = GetComponent<SauceSpray>();
    }

    protected override void Update()
    {
        if (Source == null) return;
        bool squeezing = _picker is { _isSpraing: true } && _spray is { IsFinishedDrawing: false, _isStartedDrawing: true };
        if (squeezing && !Source.IsPlaying) Source.Play();
        else if (!squeezing && Source.IsPlaying) Source.Stop();
    }
}
