using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Macaron;

/// <summary>
/// The macaron table, a mini-game loaded over a level: a cake board on the kitchen table with
/// three paper doilies. The player lays three shells on the board, pipes cream onto each from
/// bags of blue, yellow and lilac cream, puts a top on each, and pours two toppings from four
/// jars over them; then the macarons go back to the level. Each step brings its own things out
/// onto the table and a button for moving on by hand. The table stands far from the level's,
/// under its own camera and interface, drawn over the level's.
/// </summary>
public static class MacaronScene
{
    public const string Name = "Macaron";

    /// <summary>Where the table stands in the world, well away from a level's.</summary>
    public static readonly Vector3 Origin = new(60f, 0f, 0f);
    public static readonly Vector3 BoardAt = new(0f, 0f, 0.45f);
    public static readonly float[] SpotX = [-0.56f, 0f, 0.56f];
    /// <summary>The height at which carried shells and tops cross the board.</summary>
    public const float FlyingHeight = 1.1f;
    public const float CameraDepth = 10f;
    public const int CanvasOrder = 10;
    // Steep, so that a bag held high above the board still shows near the finger.
    public static readonly Vector3 CameraPosition = new(0f, 4.9f, -2.35f);
    public static readonly Vector3 CameraLooksAt = new(0f, 0f, 0.3f);
    public const float FieldOfView = 38f;

    /// <summary>A jar's working place over the middle of the board.</summary>
    public static readonly Vector3 JarAtWork = new(0.08f, 0.78f, 0.38f);
    public const float PieceInterval = 0.04f;
    public static readonly Color ShellColor = Color.FromHex("#F4A7C3");
    public static readonly Colliders[] JarKinds = [Colliders.Beams, Colliders.Marmelade, Colliders.Candy, Colliders.Flowers];

    /// <summary>The cream of each bag.</summary>
    public static readonly (CreamColor Color, Color Cream)[] Creams =
    [
        (CreamColor.Blue, Color.FromHex("#9ED2F5")),
        (CreamColor.Yellow, Color.FromHex("#FBE38E")),
        (CreamColor.Purple, Color.FromHex("#CDB0EE")),
    ];

    public static void Register(Runtime runtime)
    {
        if (!runtime.Scenes.IsRegistered(Name)) runtime.Scenes.Register(Name, Build);
    }

    private static Vector3 W(Vector3 local) => Origin + local;

    /// <summary>The table's groups of things, each shown for its own steps; they stand at the
    /// table's origin, so their children's places are the table's own.</summary>
    private sealed class Steps
    {
        public required Transform Shells, Bags, Tops, Jars;
    }

    public static void Build(Scene scene)
    {
        var state = scene.CreateObject(MacaronState.ObjectName).AddComponent<MacaronState>();
        var kitchen = Kitchen.Build(scene);
        kitchen.Transform.Position = Origin;

        var camera = Prefab.Empty(scene, "MacaronCamera", null, W(CameraPosition)).AddComponent<Camera>();
        camera.Transform.LookAt(W(CameraLooksAt));
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 40f;
        camera.Depth = CameraDepth;
        camera.BackgroundColor = Palette.Wall;
        state.Camera = camera;

        var board = Prefab.Model(scene, "Board", null, MacaronModels.Board(SpotX), Prefab.Surface(0.2f), W(BoardAt));
        board.Layer = Prefab.PropsLayer;
        Prefab.Solid(board, new Vector3(0, MacaronModels.BoardTop / 2, 0), MacaronModels.BoardSize);

        var steps = new Steps
        {
            Shells = Prefab.Empty(scene, "ShellsOnTable", null, W(Vector3.Zero)).Transform,
            Bags = Prefab.Empty(scene, "Bags", null, W(Vector3.Zero)).Transform,
            Tops = Prefab.Empty(scene, "TopsOnTable", null, W(Vector3.Zero)).Transform,
            Jars = Prefab.Empty(scene, "Jars", null, W(Vector3.Zero)).Transform,
        };
        BuildHalves(scene, state, steps);
        var templates = scene.CreateObject("Templates");

        var mover = scene.CreateObject("FoodMover").AddComponent<FoodMover>();
        mover._camera = camera;
        mover._table = 1 << Prefab.TableLayer;
        mover._flyingHeight = FlyingHeight;
        state.Mover = mover;

        var creamMover = scene.CreateObject("CreamMover").AddComponent<CreamMover>();
        creamMover._camera = camera;
        creamMover._mask = 1 << Prefab.TableLayer;
        state.CreamMover = creamMover;
        for (int i = 0; i < Creams.Length; i++) BuildBag(scene, state, steps.Bags, templates.Transform, i);

        steps.Bags.GameObject.SetActive(false);
        var jars = BuildJars(scene, state, steps.Jars, templates.Transform);
        templates.SetActive(false);
        var ui = BuildInterface(scene, state);

        // ----- the game's components, in creation order ------------------------------------------
        var jarMover = scene.CreateObject("JarMover").AddComponent<IceCreamMover>();
        jarMover._camera = camera;
        jarMover._jars = JarKinds.Select(k => jars[k].Jar).ToList();
        // The finger's movement is read in reference pixels; this makes the jar keep up with it.
        jarMover._speed = 0.2f;
        state.JarMover = jarMover;

        var drawer = scene.CreateObject("Drawer").AddComponent<MacaronDrawer>();
        drawer._foodMover = mover;
        drawer._mover = jarMover;
        drawer._firstCollider = jars[Colliders.Beams].Spout;
        drawer._secondCollider = jars[Colliders.Marmelade].Spout;
        drawer._thirdCollider = jars[Colliders.Candy].Spout;
        drawer._fourthCollider = jars[Colliders.Flowers].Spout;
        drawer._beamBundleParent = jars[Colliders.Beams].Templates;
        drawer._marmeladesBundleParent = jars[Colliders.Marmelade].Templates;
        drawer._candyBundleParent = jars[Colliders.Candy].Templates;
        drawer._flowerssBundleParent = jars[Colliders.Flowers].Templates;
        drawer._delayToSpawn = PieceInterval;
        drawer._delayToDraw = 0.6f;
        drawer._objectsScale = 1f;
        state.Drawer = drawer;

        var decorations = scene.CreateObject("Decorations").AddComponent<MacaronDecorations>();
        decorations._foodMover = mover;
        decorations._mover = jarMover;
        decorations._drawer = drawer;
        decorations._camera = camera;
        decorations._beams = jars[Colliders.Beams].Spot;
        decorations._marmelades = jars[Colliders.Marmelade].Spot;
        decorations._candy = jars[Colliders.Candy].Spot;
        decorations._flowers = jars[Colliders.Flowers].Spot;
        state.Decorations = decorations;

        var bar = scene.CreateObject("ProgressBar").AddComponent<MacaronProgressBar>();
        bar._emodgies = ui.Emoji;
        bar._decorations = decorations;
        bar._drawer = drawer;
        bar._mover = mover;
        bar._slider = ui.Fill;

        var animations = scene.CreateObject("JarAnimations").AddComponent<MacaronAnimations>();
        animations._foodMover = mover;
        animations._decorations = decorations;
        animations._mover = jarMover;
        animations._drawer = drawer;
        animations._beams = jars[Colliders.Beams].Jar;
        animations._marmelades = jars[Colliders.Marmelade].Jar;
        animations._candy = jars[Colliders.Candy].Jar;
        animations._flowers = jars[Colliders.Flowers].Jar;
        animations._beamsAnimator = jars[Colliders.Beams].Animator;
        animations._marmeladesAnimator = jars[Colliders.Marmelade].Animator;
        animations._candyAnimator = jars[Colliders.Candy].Animator;
        animations._flowersAnimator = jars[Colliders.Flowers].Animator;
        animations._beamStartPos = jars[Colliders.Beams].Home;
        animations._marmStartPos = jars[Colliders.Marmelade].Home;
        animations._candyStartPos = jars[Colliders.Candy].Home;
        animations._flowersStartPos = jars[Colliders.Flowers].Home;
        animations._beamEndPos = animations._marmEndPos = animations._candyEndPos = animations._flowersEndPos = JarAtWork;
        state.Animations = animations;

        // The tray's volume: it takes what is let go over the board. The spots are not under it, since
        // it is put away while cream is piped.
        var volume = Prefab.Empty(scene, "BoardVolume", null, W(BoardAt));
        volume.Layer = 2; // never in the way of a ray
        Prefab.Solid(volume, new Vector3(0, 1.1f, 0), new Vector3(MacaronModels.BoardSize.X + 0.1f, 2.2f, MacaronModels.BoardSize.Z + 0.2f), trigger: true);
        var trigger = volume.AddComponent<MacaronTrigger>();
        trigger._mover = mover;
        trigger._coockingFoodType = FoodType.Macaron;
        trigger._scale = Vector3.One;
        state.Trigger = trigger;

        var macarons = Prefab.Empty(scene, "Macarons", null, W(BoardAt));
        for (int i = 0; i < SpotX.Length; i++)
        {
            // A base's dome hangs the cream's room below its middle: it rests on the doily.
            var spot = Prefab.Empty(scene, $"Spot_{i + 1}", macarons.Transform, new Vector3(SpotX[i], MacaronModels.BoardTop + MacaronModels.CreamGap, 0));
            state.Spots.Add(spot.Transform);
            var catcher = Prefab.Empty(scene, "Toppings", spot.Transform, new Vector3(0, 0.22f, 0));
            catcher.Layer = 2;
            Prefab.Solid(catcher, Vector3.Zero, new Vector3(0.46f, 0.42f, 0.46f), trigger: true);
            var single = catcher.AddComponent<SingleTrigger>();
            single._trigger = trigger;
        }
        trigger._spawnPoints = state.Spots;

        var back = scene.CreateObject("ReturnToMain").AddComponent<ReturnToMainFromMacaron>();
        back._spawnPoints = state.Spots;
        state.Return = back;

        var transitions = scene.CreateObject("Transitions").AddComponent<MacaronTransitions>();
        transitions._hide = [steps.Shells, ui.Next[0].Transform, ui.Hints[0].Transform];
        transitions._show = [steps.Bags, ui.Hints[1].Transform];
        transitions._secondPhaseHide = [steps.Bags, ui.Next[1].Transform, ui.Hints[1].Transform];
        transitions._secondPhaseShow = [steps.Tops, ui.Hints[2].Transform];
        transitions._thirdPhaseShow = [steps.Jars, ui.Hints[3].Transform, ui.Track.Transform];
        transitions._return = back;
        transitions._trigger = trigger;
        transitions._drawer = drawer;
        transitions._mover = creamMover;
        transitions._firstButton = ui.Next[0].GameObject;
        transitions._secondButton = ui.Next[1].GameObject;
        transitions._thirdButton = ui.Next[2].GameObject;
        transitions._fourthButton = ui.Serve.GameObject;
        state.Transitions = transitions;

        var fade = scene.CreateObject("Fade").AddComponent<AdditionalTransitions>();
        fade._transition = ui.Fade;

        // With every top on, the shells, tops and toppings are one macaron each; the jars take over
        // the finger from the food, so a press on a jar never picks up a fallen sprinkle instead.
        trigger.OnTopFull += mover.PreventDrag;
        trigger.OnTopFull += () => FitMacarons(state);

        Bind(ui, transitions, back, mover, state);
    }

    // ----- shells and tops --------------------------------------------------------------------

    /// <summary>Where a half lies on the table in front of the board, left to right.</summary>
    public static Vector3 HalfSpot(int index, int count) => new((index - (count - 1) / 2f) * 0.5f, 0f, -0.62f);

    private static void BuildHalves(Scene scene, MacaronState state, Steps steps)
    {
        const int count = 4;
        var baseMesh = MacaronModels.Shell(ShellColor, top: false);
        var topMesh = MacaronModels.Shell(ShellColor, top: true);
        for (int i = 0; i < count; i++)
        {
            var at = HalfSpot(i, count);
            // A base lies on its dome, whose lowest point is the cream's room below its middle.
            var shell = FoodItem.Create(scene, $"Shell_{i + 1}", steps.Shells, baseMesh, FoodType.MacaronBottom, FoodSize.Small, 1, at + new Vector3(0, MacaronModels.CreamGap + 0.002f, 0));
            state.Shells.Add(shell.GetComponent<PlacableItem>()!);
            var top = FoodItem.Create(scene, $"Top_{i + 1}", steps.Tops, topMesh, FoodType.MacaronTop, FoodSize.Small, 1, at + new Vector3(0, 0.002f, 0));
            state.Tops.Add(top.GetComponent<PlacableItem>()!);
        }
        steps.Tops.GameObject.SetActive(false);
    }

    /// <summary>Once its top is on, a macaron's shell stands for the whole of it: its box reaches
    /// from the base's dome to the top's, so the macaron packs as one piece in the level.</summary>
    private static void FitMacarons(MacaronState state)
    {
        foreach (var receiver in state.PlacedShells)
        {
            if (receiver.GetComponent<BoxCollider>() is not { } box) continue;
            float bottom = box.Center.Y - box.Size.Y / 2;
            float top = MacaronModels.HalfHeight + MacaronModels.HalfHeight;
            box.Center = box.Center with { Y = (bottom + top) / 2 };
            box.Size = box.Size with { Y = top - bottom };
        }
    }

    // ----- piping bags ------------------------------------------------------------------------

    private static void BuildBag(Scene scene, MacaronState state, Transform bags, Transform templates, int index)
    {
        var (color, cream) = Creams[index];
        // Bags lie on their sides in front of the board, nozzles to the right.
        var at = new Vector3((index - 1) * 0.62f, 0.15f, -0.66f);
        var root = Prefab.Empty(scene, $"Bag_{color}", bags, at, new Vector3(0, 0, -90));
        root.Layer = Prefab.PropsLayer;
        root.AddComponent<RigidBody>().IsKinematic = true;
        var collider = Prefab.Solid(root, new Vector3(0, 0.02f, 0), new Vector3(0.3f, 0.72f, 0.3f));
        Prefab.Model(scene, "Model", root.Transform, MacaronModels.Bag(cream), Prefab.Surface(0.5f), Vector3.Zero);
        var nozzle = Prefab.Empty(scene, "Nozzle", root.Transform, new Vector3(0, -MacaronModels.NozzleBelow, 0));
        state.CreamMover!._creams.Add(collider);

        var blob = Prefab.Model(scene, $"Cream_{color}", templates, MacaronModels.Blob(cream), Prefab.Surface(0.55f), Vector3.Zero);
        blob.GetComponent<MeshRenderer>()!.CastShadows = false;
        // A small ball, so blobs pile on blobs but a pile stays inside the room under a top.
        blob.AddComponent<SphereCollider>().Radius = 0.008f;

        var drawer = root.AddComponent<CreamDrawer>();
        drawer._creamColor = color;
        drawer._mover = state.CreamMover;
        drawer._sauceTransform = nozzle.Transform;
        drawer._prefab = blob;
        state.Bags.Add(drawer);
    }

    // ----- topping jars -----------------------------------------------------------------------

    private sealed record JarParts(Collider Jar, Collider Spot, SphereCollider Spout, Animator Animator, Transform Templates, Vector3 Home);

    private static Dictionary<Colliders, JarParts> BuildJars(Scene scene, MacaronState state, Transform group, Transform templates)
    {
        var parts = new Dictionary<Colliders, JarParts>();
        for (int i = 0; i < JarKinds.Length; i++)
        {
            var kind = JarKinds[i];
            var home = new Vector3(-0.78f + i * 0.52f, 0f, -0.68f);
            var root = Prefab.Empty(scene, $"Jar_{kind}", group, home);
            root.Layer = Prefab.PropsLayer;
            var jar = Prefab.Solid(root, new Vector3(0, MacaronModels.JarHeight / 2 + 0.02f, 0), new Vector3(MacaronModels.JarRadius * 2.1f, MacaronModels.JarHeight + 0.06f, MacaronModels.JarRadius * 2.1f));
            // The jar tips over about its middle to pour; the spout is where its mouth then points.
            var tilt = Prefab.Empty(scene, "Tilt", root.Transform, new Vector3(0, MacaronModels.JarHeight / 2, 0));
            Prefab.Model(scene, "Model", tilt.Transform, MacaronModels.Jar(kind), Prefab.Surface(0.6f), new Vector3(0, -MacaronModels.JarHeight / 2, 0));
            var spoutObject = Prefab.Empty(scene, "Spout", root.Transform, new Vector3(0.1f, 0.02f, 0));
            spoutObject.Layer = 2;
            var spout = spoutObject.AddComponent<SphereCollider>();
            spout.Radius = 0.06f;
            spout.IsTrigger = true;
            var animator = root.AddComponent<Animator>();
            animator.Controller = JarController();

            // A tap anywhere on a resting jar chooses it; the box stays where the jar rests.
            var spotObject = Prefab.Empty(scene, $"JarSpot_{kind}", group, home);
            var spot = Prefab.Solid(spotObject, new Vector3(0, MacaronModels.JarHeight / 2 + 0.03f, 0), new Vector3(0.34f, MacaronModels.JarHeight + 0.12f, 0.34f));

            var bundle = Prefab.Empty(scene, $"Toppings_{kind}", templates, Vector3.Zero);
            var colours = MacaronModels.PieceColours(kind);
            for (int c = 0; c < colours.Length; c++)
            {
                var mesh = MacaronModels.Piece(kind, colours[c]);
                var piece = Prefab.Model(scene, $"{kind}_{c + 1}", bundle.Transform, mesh, Prefab.Surface(0.5f), Vector3.Zero);
                piece.GetComponent<MeshRenderer>()!.CastShadows = false;
                var box = piece.AddComponent<BoxCollider>();
                box.Center = mesh.Bounds.Center;
                box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.012f));
            }
            parts[kind] = new JarParts(jar, spot, spout, animator, bundle.Transform, home);
            state.Jars[kind] = (jar, spot);
        }
        group.GameObject.SetActive(false);
        return parts;
    }

    private static AnimatorController? _jarController;

    /// <summary>States "Rest", "In" (tipped over to pour, shaking a little) and "Out" (upright again);
    /// triggers "In" and "Out", and "Shake" while the jar is held.</summary>
    public static AnimatorController JarController() => _jarController ??= MakeJarController();

    public const float TipSeconds = 0.3f;

    private static AnimatorController MakeJarController()
    {
        var c = new AnimatorController("Rest");
        c.States["Rest"] = new AnimationClip("Rest", 1f, (go, _) => Tip(go, 0f, 0f), loop: true);
        c.States["In"] = new AnimationClip("In", 1f, (go, t) => Tip(go, Smooth(t / TipSeconds), t), loop: true);
        c.States["Out"] = new AnimationClip("Out", TipSeconds, (go, t) => Tip(go, 1f - Smooth(t / TipSeconds), 0f));
        c.Parameters["In"] = ParameterKind.Trigger;
        c.Parameters["Out"] = ParameterKind.Trigger;
        c.Parameters["Shake"] = ParameterKind.Bool;
        c.Transitions.Add(new Transition(Transition.AnyState, "In", [Condition.If("In")], BlendSeconds: 0f));
        c.Transitions.Add(new Transition(Transition.AnyState, "Out", [Condition.If("Out")], BlendSeconds: 0f));
        return c;
    }

    private static float Smooth(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v * v * (3 - 2 * v);
    }

    // k = 0 upright, 1 tipped over its spout; the jar shakes while it pours.
    private static void Tip(GameObject jar, float k, float t)
    {
        var tilt = jar.Transform.Find("Tilt");
        if (tilt == null) return;
        float shake = k >= 1f ? MathF.Sin(t * 38f) * 6f : 0f;
        tilt.LocalRotation = MathX.Euler(0, 0, -125f * k + shake);
    }

    // ----- interface --------------------------------------------------------------------------

    public static readonly string[] HintTexts =
    [
        "Drag three shells onto the board",
        "Take a bag and pipe cream on each shell",
        "Put a top on each macaron",
        "Tap a jar, then pour over the macarons",
    ];

    private sealed class Interface
    {
        public required Button[] Next;
        public required Button Serve, Leave;
        public required Image[] Hints;
        public required Image Fade, Fill, Track;
        public required List<ProgressBar.Emodgy> Emoji;
    }

    private static Interface BuildInterface(Scene scene, MacaronState state)
    {
        var canvas = Ui.Canvas(scene, "MacaronCanvas", CanvasOrder).Transform;

        var hints = new Image[HintTexts.Length];
        for (int i = 0; i < hints.Length; i++)
        {
            float width = 120f + HintTexts[i].Length * 22f;
            // Low on the screen: the top is where a held bag or jar hangs.
            hints[i] = Ui.Panel(scene, $"Hint_{i + 1}", canvas, Ui.At(540, 340), new Vector2(width, 96), Color.White.WithAlpha(0.9f), new Sprite(SpriteShape.RoundedRectangle, "", 0.5f));
            Ui.Label(scene, "Text", hints[i].Transform, Vector3.Zero, HintTexts[i], 42, Palette.Ink, new Vector2(width - 40, 70));
            if (i > 0) hints[i].GameObject.SetActive(false);
        }

        // The topping bar: a track that comes with the jars, its fill popping in as a topping pours.
        var track = Ui.Panel(scene, "ToppingBar", canvas, Ui.At(600, 1840), new Vector2(620, 74), Color.White.WithAlpha(0.95f));
        var fill = Ui.Panel(scene, "Fill", track.Transform, Vector3.Zero, new Vector2(580, 44), Palette.Action, shadow: false);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var emoji = new List<ProgressBar.Emodgy>();
        (float at, string icon)[] faces = [(0.35f, "emoji happy"), (0.7f, "emoji star"), (1f, "emoji love")];
        foreach (var (at, icon) in faces)
        {
            var face = Ui.Panel(scene, $"Emoji_{icon.Split(' ')[1]}", fill.Transform, new Vector3(-290 + 580 * at, -66, 0), new Vector2(84, 84), Color.White, Sprite.FromIcon(icon), shadow: false);
            face.GameObject.SetActive(false);
            emoji.Add(new ProgressBar.Emodgy(at, face));
        }
        fill.Transform.LocalScale = Vector3.Zero;
        fill.GameObject.SetActive(false);
        track.GameObject.SetActive(false);

        var next = new Button[3];
        for (int i = 0; i < next.Length; i++)
        {
            next[i] = Ui.ActionButton(scene, $"Button_Next_{i + 1}", canvas, Ui.At(540, 150), "NEXT", new Vector2(400, 140));
            next[i].GameObject.SetActive(false);
            state.NextButtons.Add(next[i]);
        }
        var serve = Ui.ActionButton(scene, "Button_Serve", canvas, Ui.At(540, 150), "SERVE!", new Vector2(460, 150));
        serve.GameObject.SetActive(false);
        var leave = Ui.ActionButton(scene, "Button_Leave", canvas, Ui.At(150, 1845), "BACK", new Vector2(220, 100), Color.White);
        leave.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        state.ServeButton = serve;
        state.LeaveButton = leave;

        // The overlay the table fades in from; over everything.
        var fade = Ui.Panel(scene, "Fade", canvas, Vector3.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), Palette.Wall, Sprite.Rectangle, shadow: false);
        state.Fade = fade;
        return new Interface { Next = next, Serve = serve, Leave = leave, Hints = hints, Fade = fade, Fill = fill, Track = track, Emoji = emoji };
    }

    private static void Bind(Interface ui, MacaronTransitions transitions, ReturnToMainFromMacaron back, FoodMover mover, MacaronState state)
    {
        var clicks = state.GameObject.AddComponent<AudioSource>();
        clicks.Clip = SoundLibrary.Shared.Click;
        clicks.Volume = 0.7f;
        foreach (var b in ui.Next.Append(ui.Serve).Append(ui.Leave)) b.OnClick.Add(clicks.Play, "click sound");

        ui.Next[0].OnClick.Add(transitions, t => t.FirstExchange(), "MacaronTransitions.FirstExchange");
        ui.Next[1].OnClick.Add(transitions, t => t.SecondExchange(), "MacaronTransitions.SecondExchange");
        ui.Next[2].OnClick.Add(transitions, t => t.ThirdExchange(), "MacaronTransitions.ThirdExchange");
        ui.Next[2].OnClick.Add(mover, m => m.PreventDrag(), "FoodMover.PreventDrag");
        ui.Next[2].OnClick.Add(() => FitMacarons(state), "fit the macarons");
        ui.Serve.OnClick.Add(back, b => b.ReturnToMain(), "ReturnToMainFromMacaron.ReturnToMain");
        ui.Leave.OnClick.Add(back, b => b.ReturnWithoutCoocking(), "ReturnToMainFromMacaron.ReturnWithoutCoocking");
        // Each of these is pressed once.
        foreach (var b in ui.Next)
        {
            var button = b;
            button.OnClick.Add(() => button.Interactable = false, "press once");
        }
        ui.Serve.OnClick.Add(() => { ui.Serve.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
        ui.Leave.OnClick.Add(() => { ui.Serve.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
    }
}
