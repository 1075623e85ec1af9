using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Rice;

/// <summary>
/// The rice table, a mini-game loaded over a level: the player picks a form, and a heap of cooked
/// rice appears in it; holding the heap and spreading the finger out lays grains in the form, each
/// lying flat and pointing at the form's middle, while a layer of rice rises inside the rim.
/// Reaching the rim ends a spray. At the full mark the SERVE button grows in and happy faces pop
/// up; a little more rice and the form goes back to the level by itself, grains and all. The table
/// stands far from the level's, under its own camera and interface, drawn over the level's.
/// </summary>
public static class RiceScene
{
    public const string Name = "Rice";

    /// <summary>Where the rice kitchen stands in the world, well away from a level's.</summary>
    public static readonly Vector3 Origin = new(-30f, 0f, 0f);
    /// <summary>The middle of the form on the table (local to the kitchen).</summary>
    public static readonly Vector3 FormAt = new(0f, 0f, 0.3f);
    /// <summary>The layer of the heap of rice (a touch must begin on it).</summary>
    public const int RiceLayer = 10;
    /// <summary>Grains counted when the form is full, and when it goes back by itself.</summary>
    public const int FullGrains = 100;
    public const int ReturnGrains = 130;
    /// <summary>Seconds of pause after each grain (a grain every other frame at 60 frames a second).</summary>
    public const float GrainPause = 0f;
    /// <summary>The height at which grains are laid, just over the mould's floor.</summary>
    public const float GrainHeight = RiceModels.FloorTop + 0.05f;
    public const float CameraDepth = 10f;
    public const int CanvasOrder = 10;

    public static readonly Vector3 CameraPosition = new(0f, 4.0f, -2.75f);
    public static readonly Vector3 CameraLooksAt = new(0f, 0f, 0.2f);
    public const float FieldOfView = 44f;

    /// <summary>Registers the rice table (a name already taken is left alone).</summary>
    public static void Register(Runtime runtime)
    {
        if (!runtime.Scenes.IsRegistered(Name)) runtime.Scenes.Register(Name, Build);
    }

    private static Vector3 W(Vector3 local) => Origin + local;

    public static void Build(Scene scene)
    {
        var state = scene.CreateObject(RiceState.ObjectName).AddComponent<RiceState>();

        var kitchen = Kitchen.Build(scene);
        kitchen.Transform.Position = Origin;
        BuildProps(scene);

        var camera = Prefab.Empty(scene, "RiceCamera", null, W(CameraPosition)).AddComponent<Camera>();
        camera.Transform.LookAt(W(CameraLooksAt));
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 40f;
        camera.Depth = CameraDepth;
        camera.BackgroundColor = Palette.Wall;
        state.Camera = camera;

        var forms = BuildForms(scene, state);
        var heap = Prefab.Model(scene, "RiceHeap", null, RiceModels.Heap(), Prefab.Surface(0.2f), W(FormAt) + new Vector3(0, RiceModels.FloorTop, 0));
        heap.Layer = RiceLayer;
        Prefab.Solid(heap, new Vector3(0, RiceModels.HeapHeight / 2, 0), new Vector3(RiceModels.HeapRadius * 1.9f, RiceModels.HeapHeight, RiceModels.HeapRadius * 1.9f));
        heap.SetActive(false);
        state.Heap = heap;

        var center = Prefab.Empty(scene, "FormCenter", null, W(FormAt));
        var grains = scene.CreateObject("Grains");
        state.Grains = grains.Transform;
        var templates = scene.CreateObject("Templates");
        var grain = Prefab.Model(scene, "Grain", templates.Transform, RiceModels.Grain(), Prefab.Surface(0.3f), new Vector3(0, GrainHeight, 0));
        grain.GetComponent<MeshRenderer>()!.CastShadows = false;
        templates.SetActive(false);

        var faces = BuildFaces(scene);
        var ui = BuildInterface(scene, state);

        // ----- the game's components, in creation order ------------------------------------------
        var transitions = scene.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
        transitions._transition = ui.Fade;

        var choice = scene.CreateObject("RiceBoxChoose").AddComponent<RiceBoxChoose>();
        choice._boxes = forms.Select(f => f.Root).ToList();
        choice._rice = heap;
        choice._panel = ui.Panel;
        choice._tutorial = ui.ChooseHint;
        state.Choice = choice;

        var spray = scene.CreateObject("RiceSpray").AddComponent<RiceSpray>();
        spray._riceChoose = choice;
        spray._parent = grains.Transform;
        spray._prefab = grain;
        spray._center = center.Transform;
        spray._camera = camera;
        spray._riceLayer = RiceLayer;
        spray._delayToDraw = GrainPause;
        state.Spray = spray;

        var back = scene.CreateObject("ReturnToMainFromRice").AddComponent<ReturnToMainFromRice>();
        back._transitions = transitions;
        back._readyForms = forms.Select(f => f.Root).ToList();
        back._spray = spray;
        back._riceBoxChoose = choice;
        back._button = ui.Return.GameObject;
        back._requiredAmount = FullGrains;
        back._requiredAmountToTransition = ReturnGrains;
        state.Return = back;

        var tutorial = scene.CreateObject("RiceTutorial").AddComponent<RiceTutorial>();
        tutorial._chose = choice;
        tutorial._holdToFill = ui.HoldToFill;
        tutorial._animationDuration = 0.5f;

        var particles = scene.CreateObject("RiceParticles").AddComponent<RiceParticles>();
        particles._rice = back;
        particles._happyEmodgies = faces;

        var view = scene.CreateObject("RiceFillView").AddComponent<RiceFillView>();
        view.Choice = choice;
        view.Return = back;
        view.Spray = spray;
        view.Grains = grains.Transform;
        view.Layers = forms.Select(f => f.Layer).ToList();
        view.Heap = heap.Transform;
        view.Bar = ui.Bar;
        view.BarPanel = ui.BarPanel;

        var soundsObject = scene.CreateObject("RiceSounds");
        var loop = soundsObject.AddComponent<AudioSource>();
        loop.Clip = RiceSounds.Shared.Patter;
        loop.Loop = true;
        loop.Volume = 0.45f;
        var chime = scene.CreateObject("RiceChime").AddComponent<AudioSource>();
        chime.Clip = RiceSounds.Shared.Full;
        chime.Volume = 0.8f;
        var patter = soundsObject.AddComponent<RicePatter>();
        patter.Spray = spray;
        patter.Return = back;
        patter.Loop = loop;
        patter.Chime = chime;

        // The table's own buttons click (the level's click sounds know only the level's buttons).
        var clickSource = scene.CreateObject("ButtonSounds").AddComponent<AudioSource>();
        clickSource.Clip = SoundLibrary.Shared.Click;
        clickSource.Volume = 0.7f;
        for (int i = 0; i < ui.FormButtons.Count; i++)
        {
            int number = i + 1;
            var button = ui.FormButtons[i];
            button.OnClick.Add(clickSource.Play, "click sound");
            button.OnClick.Add(choice, c => c.Click(number), $"RiceBoxChoose.Click({number})");
            // One form per visit: the first press takes it.
            button.OnClick.Add(() => { foreach (var b in ui.FormButtons) b.Interactable = false; }, "lock the form buttons");
        }
        ui.Return.OnClick.Add(clickSource.Play, "click sound");
        ui.Leave.OnClick.Add(clickSource.Play, "click sound");
        ui.Return.OnClick.Add(back, b => b.CoockedClick(), "ReturnToMainFromRice.CoockedClick");
        ui.Leave.OnClick.Add(back, b => b.UncoockedClick(), "ReturnToMainFromRice.UncoockedClick");
        ui.Return.OnClick.Add(() => { ui.Return.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
        ui.Leave.OnClick.Add(() => { ui.Return.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
    }

    // ----- the forms --------------------------------------------------------------------------

    private sealed record FormParts(GameObject Root, Transform Layer);

    /// <summary>Every form stands at the same spot, hidden until it is chosen. The form's own
    /// collider is the band over its rim (it ends a spray); the floor inside takes the grains.</summary>
    private static List<FormParts> BuildForms(Scene scene, RiceState state)
    {
        var parts = new List<FormParts>();
        foreach (var form in RiceForms.All)
        {
            var root = Prefab.Model(scene, $"Form_{form.Name}", null, RiceModels.Form(form), Prefab.Surface(0.45f), W(FormAt));
            root.Layer = Prefab.PropsLayer;
            root.AddComponent<MeshCollider>().SharedMesh = RiceModels.Edge(form);
            var floor = Prefab.Empty(scene, "FillArea", root.Transform, Vector3.Zero);
            floor.Layer = Prefab.PropsLayer;
            floor.AddComponent<MeshCollider>().SharedMesh = RiceModels.Floor(form);
            var layer = Prefab.Model(scene, "RiceLayer", root.Transform, RiceModels.Layer(form), Prefab.Surface(0.2f), new Vector3(0, RiceModels.FloorTop - 0.002f, 0));
            root.SetActive(false);
            state.Forms.Add(root);
            parts.Add(new FormParts(root, layer.Transform));
        }
        return parts;
    }

    private static void BuildProps(Scene scene)
    {
        var cooker = Prefab.Model(scene, "RiceCooker", null, RiceModels.Cooker(), Prefab.Surface(0.5f), W(new Vector3(-0.95f, 0, 1.6f)), new Vector3(0, 20, 0));
        cooker.Layer = Prefab.PropsLayer;
        Prefab.Model(scene, "RicePaddle", null, RiceModels.Paddle(), Prefab.Surface(0.3f), W(new Vector3(0.95f, 0, 1.45f)), new Vector3(0, -35, 0));
    }

    // ----- reactions --------------------------------------------------------------------------

    private static List<ParticleEffect> BuildFaces(Scene scene)
    {
        var root = Prefab.Empty(scene, "Reactions", null, W(FormAt + new Vector3(0, 0.6f, -0.1f)));
        return
        [
            EmojiFace.Create(scene, "Emoji_Happy", root.Transform, "emoji happy", new Vector3(-0.7f, 0, 0)),
            EmojiFace.Create(scene, "Emoji_Love", root.Transform, "emoji love", new Vector3(0.7f, 0, 0)),
            EmojiFace.Create(scene, "Emoji_Star", root.Transform, "emoji star", new Vector3(0, 0.3f, 0.5f)),
        ];
    }

    // ----- interface --------------------------------------------------------------------------

    private sealed class Interface
    {
        public required GameObject Panel, BarPanel;
        public required List<Button> FormButtons;
        public required Image ChooseHint, HoldToFill, Fade, Bar;
        public required Button Return, Leave;
    }

    public const string ChooseText = "Pick a form for the rice";
    public const string HoldText = "Hold the rice and spread it out";

    private static Interface BuildInterface(Scene scene, RiceState state)
    {
        var canvas = Ui.Canvas(scene, "RiceCanvas", CanvasOrder).Transform;

        // The choice of form: a white panel with one button per form, each showing its mould.
        var icons = scene.CreateObject("Icons");
        const float slot = 290f;
        int n = RiceForms.All.Count;
        var panel = Ui.Panel(scene, "FormPanel", canvas, Ui.At(540, 330), new Vector2(n * slot + 60, 400), Color.White.WithAlpha(0.96f));
        Ui.Label(scene, "Title", panel.Transform, new Vector3(0, 140, 0), "Choose a form", 54, Palette.Ink, new Vector2(n * slot, 70));
        var buttons = new List<Button>();
        for (int i = 0; i < n; i++)
        {
            var form = RiceForms.All[i];
            float x = (i - (n - 1) / 2f) * slot;
            var model = Prefab.Empty(scene, $"Icon_{form.Name}", icons.Transform, Vector3.Zero);
            Prefab.Model(scene, "Model", model.Transform, RiceModels.Form(form), Prefab.Surface(0.4f), Vector3.Zero, new Vector3(-55, 0, 0));
            var button = UIFactory.CreateButton(panel.GameObject, $"Button_Form_{i + 1}", new Vector2(x, -30), new Vector2(250, 250), color: Palette.Shade(form.Color, 1.7f));
            button.GetComponent<Image>()!.Sprite = new Sprite(SpriteShape.RoundedRectangle, "", 0.2f);
            Ui.Panel(scene, "Icon", button.Transform, new Vector3(0, 10, 0), new Vector2(210, 210), Color.White, Sprite.FromModel(model, $"rice form {form.Name}"), shadow: false);
            Ui.Label(scene, "Caption", button.Transform, new Vector3(0, -100, 0), form.Title, 40, Palette.Ink, new Vector2(240, 50));
            buttons.Add(button);
            state.FormButtons.Add(button);
        }
        icons.SetActive(false);
        var choose = Ui.Prompt(scene, "ChooseHint", canvas, Ui.At(540, 1700), ChooseText, visible: true);
        var hold = Ui.Prompt(scene, "HoldToFill", canvas, Ui.At(540, 1540), HoldText);
        hold.GameObject.SetActive(false);
        state.HoldToFill = hold;

        // How full the form is: a bar that fills up to the full mark.
        var (barPanel, bar) = Ui.ProgressBar(scene, "RiceBar", canvas, Ui.At(540, 1700), "RICE", Palette.Shade(RiceModels.RiceCream, 0.9f));
        barPanel.GameObject.SetActive(false);

        var leave = Ui.ActionButton(scene, "Button_Leave", canvas, Ui.At(150, 1845), "BACK", new Vector2(220, 100), Color.White);
        leave.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        var serve = Ui.ActionButton(scene, "Button_Return", canvas, Ui.At(540, 150), "SERVE!", new Vector2(460, 150));
        serve.GameObject.SetActive(false);
        state.ReturnButton = serve;
        state.LeaveButton = leave;

        // The overlay the table fades in from, and out to before it hands the rice back; over everything.
        var fade = Ui.Panel(scene, "Fade", canvas, Vector3.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), Palette.Wall, Sprite.Rectangle, shadow: false);
        state.Fade = fade;
        return new Interface
        {
            Panel = panel.GameObject, BarPanel = barPanel.GameObject, FormButtons = buttons, ChooseHint = choose, HoldToFill = hold,
            Fade = fade, Bar = bar, Return = serve, Leave = leave,
        };
    }
}
