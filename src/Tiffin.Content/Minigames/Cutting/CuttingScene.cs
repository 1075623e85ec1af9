using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>
/// The cutting board, a mini-game loaded over a level: fruit is tossed up from below the view in
/// front of a kitchen wall and the player cuts it in the air by holding a finger down and sweeping
/// it across. A whole fruit falls apart in two halves, a half in two quarters, each showing its
/// inside; a blade trail follows the finger and juice bursts where it cuts. After the first cut
/// NEXT takes the cut fruit back to the level. The board stands far from the level's table, under
/// its own camera and interface, drawn over the level's.
/// </summary>
public static class CuttingScene
{
    /// <summary>Where the board's kitchen stands in the world, well away from a level's and the other boards'.</summary>
    public static readonly Vector3 Origin = new(-45f, 20f, 45f);
    public static readonly Vector3 CameraPosition = new(0f, 1.3f, -7f);
    public const float FieldOfView = 50f;
    public const float CameraDepth = 10f;
    public const int CanvasOrder = 10;
    /// <summary>How far in front of the camera the blade's trail is drawn (in front of everything).</summary>
    public const float BladeDistance = 1.5f;

    /// <summary>The launch line, below the bottom of the view.</summary>
    public const float LaunchY = -3.2f;
    public const float LaunchHalfWidth = 1.15f;
    /// <summary>The upward push of a toss: with a mass of 1 a fruit leaves at 11 m/s and rises about 6 m, to just under the title.</summary>
    public const float TossForce = 550f;
    public const float TossInterval = 0.85f;
    /// <summary>The sideways push that sends the halves (and the quarters) of a cut apart.</summary>
    public const float HalvesPush = 2.2f;
    public const float QuartersPush = 1.8f;
    public const float Spin = 220f;
    public const float JuiceSeconds = 1.1f;
    /// <summary>Idle seconds after which the hold-to-cut hint comes back.</summary>
    public const float HintDelay = 2.5f;

    public const string HintText = "Hold your finger down to cut";

    /// <summary>Registers a board scene for every fruit (names already taken are left alone).</summary>
    public static void Register(Runtime runtime)
    {
        foreach (var f in CuttingFruits.All)
        {
            var fruit = f;
            if (!runtime.Scenes.IsRegistered(fruit.Scene)) runtime.Scenes.Register(fruit.Scene, s => Build(s, fruit));
        }
    }

    private static Vector3 W(Vector3 local) => Origin + local;

    public static void Build(Scene scene, CuttingFruit fruit)
    {
        var state = scene.CreateObject(CuttingState.ObjectName).AddComponent<CuttingState>();
        state.Fruit = fruit;

        var camera = BuildCamera(scene, out var bladeCamera);
        state.Camera = camera;
        BuildKitchen(scene);

        var templates = scene.CreateObject("Templates");
        var whole = WholeFruit(scene, fruit, templates.Transform);
        var tossedHalf = HalfPiece(scene, fruit, CuttingModels.Slices.LeftHalf, $"Half_{fruit.Kind}", templates.Transform, Vector3.Zero, withBody: false);
        tossedHalf.Transform.LocalPosition = Vector3.Zero;
        var fullCut = Juice(scene, "Juice_Full", templates.Transform, splash: false);
        var halfCut = Juice(scene, "Juice_Half", templates.Transform, splash: true);
        var blade = Blade(scene, templates.Transform);
        templates.SetActive(false);

        var deadZone = Prefab.Empty(scene, "DeadZone", null, W(new Vector3(0, -8.5f, 0)));
        deadZone.Layer = PhysicsWorld.IgnoreRaycastLayer;
        Prefab.Solid(deadZone, Vector3.Zero, new Vector3(30f, 2f, 14f), trigger: true);
        var left = Prefab.Empty(scene, "LaunchLeft", null, W(new Vector3(-LaunchHalfWidth, LaunchY, 0)));
        var right = Prefab.Empty(scene, "LaunchRight", null, W(new Vector3(LaunchHalfWidth, LaunchY, 0)));

        var ui = BuildInterface(scene, state, fruit);
        var celebration = Prefab.Confetti(scene, null, W(new Vector3(0, 5.8f, -1f)), burst: 140, speedMax: 4f, lifetimeMin: 1.6f, lifetimeMax: 2.4f, spreadDegrees: 80f);
        celebration.Transform.LocalRotation = MathX.Euler(180, 0, 0);

        // ----- the game's components, in creation order ------------------------------------------
        var transitions = scene.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
        transitions._transition = ui.Fade;

        var cutter = scene.CreateObject("Cutter").AddComponent<Cutter>();
        cutter._camera = camera;
        cutter._requiredAmount = 4 * fruit.Count;
        state.Cutter = cutter;

        var dead = deadZone.AddComponent<DeadZone>();
        var thrower = scene.CreateObject("Thrower").AddComponent<AppleThrower>();
        thrower._deadZone = dead;
        thrower._cutter = cutter;
        thrower._applePrefab = whole;
        thrower._halfesPrefab = tossedHalf;
        thrower._appleStartAmount = fruit.Count;
        thrower._delayToThrow = TossInterval;
        thrower._force = TossForce;
        thrower._leftBorder = left.Transform;
        thrower._rightBorder = right.Transform;
        state.Thrower = thrower;

        var juice = scene.CreateObject("FruitNinjaParticles").AddComponent<FruitNinjaParticles>();
        juice._cutter = cutter;
        juice._fullCut = fullCut;
        juice._halfCut = halfCut;
        juice._particles = CuttingFruits.All.Select(f => new FruitNinjaParticle(f.Kind, f.Juice)).ToList();
        juice._lifeTime = JuiceSeconds;

        var trail = scene.CreateObject("Trail").AddComponent<Trail>();
        trail._camera = bladeCamera;
        trail._blade = blade;
        state.Trail = trail;

        var tutorial = scene.CreateObject("CuttingTutorial").AddComponent<CuttingTutorial>();
        tutorial._thrower = thrower;
        tutorial._holdToCut = ui.Hint;
        tutorial._delayToReShow = HintDelay;
        state.Tutorial = tutorial;

        var back = scene.CreateObject("ReturnToMainFromNinja").AddComponent<ReturnToMainFromNinja>();
        back._transitions = transitions;
        back._readyFoodType = fruit.Dish;
        back._cutter = cutter;
        back._nextButton = ui.Next.GameObject;
        state.Return = back;

        var progress = scene.CreateObject("Progress").AddComponent<CutProgress>();
        progress.Cutter = cutter;
        progress.Fill = ui.ProgressFill;
        progress.Label = ui.ProgressLabel;

        var soundsObject = scene.CreateObject("Sounds");
        var slice = soundsObject.AddComponent<AudioSource>();
        slice.Clip = CuttingSounds.Shared.Slice;
        slice.Volume = 0.8f;
        var sounds = soundsObject.AddComponent<CutSounds>();
        sounds.Cutter = cutter;
        sounds.Source = slice;
        var fanfare = soundsObject.AddComponent<AudioSource>();
        fanfare.Clip = SoundLibrary.Shared.Fanfare;
        fanfare.Volume = 0.7f;

        // Everything cut: confetti, a cheer and the hint packed away; NEXT waits for the player.
        cutter.OnAllCutted.Add(celebration.Play, "confetti");
        cutter.OnAllCutted.Add(fanfare.Play, "fanfare");
        var hint = ui.Hint.GameObject;
        cutter.OnAllCutted.Add(() => hint.Transform.TweenScale(Vector3.Zero, 0.3f), "put the hint away");
        var done = ui.AllCut.GameObject;
        cutter.OnAllCutted.Add(() => done.Transform.ScaleIn(0.5f), "all cut");

        var clickSource = scene.CreateObject("ButtonSounds").AddComponent<AudioSource>();
        clickSource.Clip = SoundLibrary.Shared.Click;
        clickSource.Volume = 0.7f;
        foreach (var button in new[] { ui.Next, ui.Leave })
        {
            button.OnClick.Add(clickSource.Play, "click sound");
            // The first press starts the way back; neither button answers after it.
            button.OnClick.Add(() => { ui.Next.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
        }
        ui.Next.OnClick.Add(back, b => b.NextClick(), "ReturnToMainFromNinja.NextClick");
        ui.Leave.OnClick.Add(back, b => b.ReturnWithoutCoockingClick(), "ReturnToMainFromNinja.ReturnWithoutCoockingClick");
    }

    // ----- camera and kitchen -------------------------------------------------------------------

    private static Camera BuildCamera(Scene scene, out Camera bladeCamera)
    {
        var camera = Prefab.Empty(scene, "CuttingCamera", null, W(CameraPosition)).AddComponent<Camera>();
        camera.Transform.LookAt(W(CameraPosition with { Z = 0f }));
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 40f;
        camera.Depth = CameraDepth;
        camera.BackgroundColor = Palette.Wall;
        // The blade maps the finger a little way in front of the view (the same view, a farther near
        // plane), so its trail lies over the fruit without touching the clipping plane. It draws nothing.
        bladeCamera = Prefab.Empty(scene, "BladeCamera", camera.Transform, Vector3.Zero).AddComponent<Camera>();
        bladeCamera.FieldOfView = FieldOfView;
        bladeCamera.NearClipPlane = BladeDistance;
        bladeCamera.FarClipPlane = 40f;
        bladeCamera.Enabled = false;
        return camera;
    }

    private static void BuildKitchen(Scene scene)
    {
        var root = Prefab.Empty(scene, "Kitchen", null, Origin);
        var wall = Prefab.Model(scene, "Wall", root.Transform, CuttingModels.Wall(9f, 12f), Prefab.Surface(0.15f), new Vector3(0, -4.5f, 4.5f));
        wall.GetComponent<MeshRenderer>()!.CastShadows = false;
        Prefab.Model(scene, "Window", root.Transform, CuttingModels.Window(), Prefab.Surface(0.2f), new Vector3(0, 3.2f, 4.3f))
            .GetComponent<MeshRenderer>()!.CastShadows = false;
        Prefab.Model(scene, "Cloth", root.Transform, CuttingModels.Cloth(8f, 4f), Prefab.Surface(0.1f), new Vector3(0, -0.9f, 2.6f))
            .GetComponent<MeshRenderer>()!.CastShadows = false;

        var sun = Prefab.Empty(scene, "Key Light", root.Transform, new Vector3(-4, 9, -6), new Vector3(40, 30, 0));
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF1DC");
        light.Ambient = 0.5f;
        light.Intensity = 1f;
        // Nothing on the board casts a shadow (the fruit flies far in front of the wall): skip the shadow pass.
        light.Shadows = false;
    }

    // ----- fruit templates ----------------------------------------------------------------------

    private static Material? _fruitMaterial;
    // Lit a little from within, so a cut face turned away from the light still reads as fresh fruit;
    // the pieces cast no shadows on the wall far behind them.
    private static Material FruitMaterial => _fruitMaterial ??= new Material(Color.White, Prefab.VertexColoured)
    {
        Glossiness = 0.55f,
        Emission = new Color(0.09f, 0.085f, 0.075f, 1f),
        CastShadows = false,
    };

    /// <summary>A whole fruit with its two halves inside it, each with its two quarters (all inactive until cut).</summary>
    private static GameObject WholeFruit(Scene scene, CuttingFruit fruit, Transform parent)
    {
        var (mesh, centre) = CuttingModels.Piece(fruit, CuttingModels.Slices.Whole);
        var go = Prefab.Model(scene, $"Fruit_{fruit.Kind}", parent, mesh, FruitMaterial, Vector3.Zero);
        Fit(go, mesh, 0.92f);
        go.AddComponent<Apple>();
        var cut = go.AddComponent<Cuttable>();
        cut._part = Parts.Full;
        cut._type = fruit.Kind;
        cut._rotationRange = Spin;
        cut._force = HalvesPush;
        cut._part1 = HalfPiece(scene, fruit, CuttingModels.Slices.LeftHalf, "Half_1", go.Transform, centre, withBody: true);
        cut._part2 = HalfPiece(scene, fruit, CuttingModels.Slices.RightHalf, "Half_2", go.Transform, centre, withBody: true);
        cut._part1.SetActive(false);
        cut._part2.SetActive(false);
        return go;
    }

    private static GameObject HalfPiece(Scene scene, CuttingFruit fruit, (float From, float To) slice, string name, Transform parent, Vector3 parentCentre, bool withBody)
    {
        var (mesh, centre) = CuttingModels.Piece(fruit, slice);
        var go = Prefab.Model(scene, name, parent, mesh, FruitMaterial, centre - parentCentre);
        if (withBody) go.AddComponent<RigidBody>();
        Fit(go, mesh, 1f);
        var cut = go.AddComponent<Cuttable>();
        cut._part = Parts.Half;
        cut._type = fruit.Kind;
        cut._rotationRange = Spin;
        cut._force = QuartersPush;
        var quarters = CuttingModels.Slices.QuartersOf(slice);
        cut._part1 = Quarter(scene, fruit, quarters[0], "Quarter_1", go.Transform, centre);
        cut._part2 = Quarter(scene, fruit, quarters[1], "Quarter_2", go.Transform, centre);
        return go;
    }

    private static GameObject Quarter(Scene scene, CuttingFruit fruit, (float From, float To) slice, string name, Transform parent, Vector3 parentCentre)
    {
        var (mesh, centre) = CuttingModels.Piece(fruit, slice);
        var go = Prefab.Model(scene, name, parent, mesh, FruitMaterial, centre - parentCentre);
        go.AddComponent<RigidBody>();
        Fit(go, mesh, 1f);
        var cut = go.AddComponent<Cuttable>();
        cut._part = Parts.Quad;
        cut._type = fruit.Kind;
        cut._rotationRange = Spin;
        go.SetActive(false);
        return go;
    }

    // A box collider around the piece's model (the blade's ray meets it).
    private static void Fit(GameObject go, Mesh mesh, float k) =>
        Prefab.Solid(go, mesh.Bounds.Center, Vector3.Max(mesh.Bounds.Size * k, new Vector3(0.05f)));

    // ----- effects ------------------------------------------------------------------------------

    /// <summary>A burst of juice: a round splash for a whole fruit, a spray across the swipe for a half.</summary>
    private static GameObject Juice(Scene scene, string name, Transform parent, bool splash)
    {
        // The spray's template is turned a quarter about y, so the swipe angle (about x) swings it in the view's plane.
        var root = Prefab.Empty(scene, name, parent, Vector3.Zero, splash ? new Vector3(0, 90, 0) : null);
        var drops = root.AddComponent<ParticleEffect>();
        drops.PlayOnAwake = true;
        drops.Shape = ParticleShape.Circle;
        drops.Burst = splash ? 30 : 44;
        drops.SpreadDegrees = splash ? 28f : 180f;
        drops.SpeedMin = splash ? 3f : 2f; drops.SpeedMax = splash ? 6.5f : 5f;
        drops.SizeMin = 0.06f; drops.SizeMax = 0.15f;
        drops.LifetimeMin = 0.45f; drops.LifetimeMax = 0.85f;
        drops.GravityScale = 1.2f;
        drops.ShrinkOverLife = 0.6f;
        drops.FadeStart = 0.5f;
        drops.Drag = 0.6f;
        drops.EmitRadius = 0.08f;
        drops.SpinMax = 0f;

        var blobs = Prefab.Empty(scene, "Blobs", root.Transform, Vector3.Zero).AddComponent<ParticleEffect>();
        blobs.PlayOnAwake = true;
        blobs.Shape = ParticleShape.Circle;
        blobs.Burst = splash ? 10 : 14;
        blobs.SpreadDegrees = splash ? 60f : 180f;
        blobs.SpeedMin = 0.8f; blobs.SpeedMax = 2.4f;
        blobs.SizeMin = 0.18f; blobs.SizeMax = 0.3f;
        blobs.LifetimeMin = 0.35f; blobs.LifetimeMax = 0.6f;
        blobs.GravityScale = 0.8f;
        blobs.ShrinkOverLife = 0.8f;
        blobs.FadeStart = 0.3f;
        blobs.EmitRadius = 0.1f;
        blobs.SpinMax = 0f;
        return root;
    }

    /// <summary>The blade's ribbon: white at the finger, fading to clear pale blue along the stroke.</summary>
    private static GameObject Blade(Scene scene, Transform parent)
    {
        var go = Prefab.Empty(scene, "Blade", parent, Vector3.Zero);
        var ribbon = go.AddComponent<TrailRenderer>();
        ribbon.Lifetime = 0.22f;
        ribbon.StartWidth = 0.05f;
        ribbon.EndWidth = 0.004f;
        ribbon.StartColor = Color.White.WithAlpha(0.95f);
        ribbon.EndColor = Color.FromHex("#BFE3FF").WithAlpha(0f);
        ribbon.MinVertexDistance = 0.0015f;
        ribbon.MaxPoints = 64;
        return go;
    }

    // ----- interface ----------------------------------------------------------------------------

    private sealed class Interface
    {
        public required Button Next, Leave;
        public required Image Fade, Hint, ProgressFill;
        public required Text ProgressLabel, AllCut;
    }

    private static Interface BuildInterface(Scene scene, CuttingState state, CuttingFruit fruit)
    {
        var canvas = Ui.Canvas(scene, "CuttingCanvas", CanvasOrder).Transform;

        // The title with the round's progress under it.
        var panel = Ui.Panel(scene, "Title", canvas, Ui.At(600, 1730), new Vector2(600, 210), Color.White.WithAlpha(0.95f));
        Ui.Label(scene, "Text", panel.Transform, new Vector3(0, 45, 0), fruit.Title, 56, Palette.Ink, new Vector2(560, 80));
        var track = Ui.Panel(scene, "Progress", panel.Transform, new Vector3(-40, -45, 0), new Vector2(400, 44), Palette.Shade(Palette.Wall, 0.92f),
            new Sprite(SpriteShape.RoundedRectangle, "", 0.5f), shadow: false);
        var fill = Ui.Panel(scene, "Fill", track.Transform, Vector3.Zero, new Vector2(400, 44), Palette.Tick, new Sprite(SpriteShape.RoundedRectangle, "", 0.5f), shadow: false);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var count = Ui.Label(scene, "Count", panel.Transform, new Vector3(215, -45, 0), $"0/{4 * fruit.Count}", 44, Palette.Ink, new Vector2(130, 60));

        var allCut = Ui.Label(scene, "AllCut", canvas, Ui.At(540, 1150), "All cut!", 110, Color.White, new Vector2(900, 150), outline: true);
        allCut.GameObject.SetActive(false);

        var hint = Ui.Prompt(scene, "Hint_HoldToCut", canvas, Ui.At(540, 620), HintText, visible: true);
        state.Hint = hint;

        var leave = Ui.ActionButton(scene, "Button_Leave", canvas, Ui.At(150, 1845), "BACK", new Vector2(220, 100), Color.White);
        leave.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        var next = Ui.ActionButton(scene, "Button_Next", canvas, Ui.At(540, 160), "NEXT", new Vector2(460, 150));
        next.GameObject.SetActive(false);
        state.NextButton = next;
        state.LeaveButton = leave;

        // The overlay the board fades in from, and out to before it hands the fruit back; over everything.
        var fade = Ui.Panel(scene, "Fade", canvas, Vector3.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), Palette.Wall, Sprite.Rectangle, shadow: false);
        state.Fade = fade;
        return new Interface { Next = next, Leave = leave, Fade = fade, Hint = hint, ProgressFill = fill, ProgressLabel = count, AllCut = allCut };
    }
}
