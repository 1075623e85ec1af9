/*
 * Builds the ice-cream table in code. Register ties each recipe's scene name to Build, which first
 * makes the objects through the helper methods, then creates the game's components and wires them
 * to those objects and to each other through fields and button events. IceCreamState gathers the
 * references on the way, so helpers that fill its lists must run before the lines that read them.
 * The jars' leaning comes from JarController, whose controllers are kept by angle and shared
 * between builds.
 */
using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>
/// The ice-cream table, a mini-game loaded over a level: pick a container, drop scoops into it from
/// the tray, then take each topping jar in turn and hold it over the ice cream while it pours,
/// watching the bar fill; a straw goes into the nearest scoop, and SERVE sends the filled container
/// back to the level as a new piece of food. The table stands far from the level's, under its own
/// camera and interface, drawn over the level's.
/// </summary>
public static class IceCreamScene
{
    /// <summary>Where the table's kitchen stands in the world, away from a level's and the other tables'.</summary>
    public static readonly Vector3 Origin = new(-30f, 0f, -30f);
    /// <summary>Where the container stands.</summary>
    public static readonly Vector3 ContainerAt = new(0f, 0f, 0.3f);
    /// <summary>Where poured pieces leave a jar at work: above the container.</summary>
    public static readonly Vector3 PourFrom = ContainerAt + new Vector3(0f, 1.2f, 0f);
    /// <summary>
    /// Handed to the FoodMover for carried food; the tallest container's top is at 0.56, well below
    /// it.
    /// </summary>
    public const float FlyingHeight = 1.2f;
    /// <summary>Seconds of pouring one topping needs.</summary>
    public const float PourSeconds = 3f;
    /// <summary>Seconds after each piece before the next.</summary>
    public const float PieceInterval = 0.01f;
    /// <summary>
    /// More than 90, so a leaning jar's mouth points downwards. BuildJar gives it a sign: -125 for
    /// the left jar, +125 for the right one.
    /// </summary>
    public const float TiltDegrees = 125f;
    public const float CameraDepth = 10f;
    public const int CanvasOrder = 10;

    /// <summary>
    /// Both camera points are relative to Origin. The view drops 4.8 over 3.6 of depth, so it looks
    /// down at about 53 degrees from 6 units away.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 5.1f, -3.7f);
    public static readonly Vector3 CameraLooksAt = new(0f, 0.3f, -0.1f);
    public const float FieldOfView = 46f;

    /// <summary>
    /// Index 0 is the Beams jar on the left, index 1 the Marmelade jar on the right; BuildJars and
    /// the animations' start positions both rely on that order. The jar mesh is centred, so half
    /// its height stands it on the table.
    /// </summary>
    private static readonly Vector3[] JarHomes = [new(-0.95f, IceCreamModels.JarHeight / 2, 1.35f), new(0.95f, IceCreamModels.JarHeight / 2, 1.35f)];

    /// <summary>Registers a table for every recipe (names already taken are left alone).</summary>
    public static void Register(Runtime runtime)
    {
        foreach (var r in IceCreamRecipes.All)
        {
            var recipe = r;
            // Only the builder is stored here; nothing of the table exists until the scene is
            // built, and each lambda holds its own recipe.
            if (!runtime.Scenes.IsRegistered(recipe.Scene)) runtime.Scenes.Register(recipe.Scene, s => Build(s, recipe));
        }
    }

    /// <summary>
    /// Turns a position on the table into a world position. Use it for objects without a parent;
    /// children take plain offsets, or Origin would be added twice.
    /// </summary>
    private static Vector3 W(Vector3 local) => Origin + local;

    /// <summary>
    /// Fills an empty scene with one recipe's table. Objects come first, then components, because
    /// each component is given references to things that must already exist.
    /// </summary>
    public static void Build(Scene scene, IceCreamRecipe recipe)
    {
        var state = scene.CreateObject(IceCreamState.ObjectName).AddComponent<IceCreamState>();
        state.Recipe = recipe;

        Kitchen.Build(scene).Transform.Position = Origin;
        var camera = BuildCamera(scene);
        state.Camera = camera;

        var mover = scene.CreateObject("FoodMover").AddComponent<FoodMover>();
        mover._camera = camera;
        // A layer mask with the table layer's bit alone set, not a layer number.
        mover._table = 1 << Prefab.TableLayer;
        mover._flyingHeight = FlyingHeight;
        state.Mover = mover;

        // The tray must be built before the ScoopsIn step below, since BuildTray fills
        // state.Scoops and that step copies the list.
        var containers = BuildContainers(scene, recipe);
        var tray = BuildTray(scene, state, recipe);
        var jars = BuildJars(scene, state, recipe);
        var straw = BuildStraw(scene, state);
        var ui = BuildInterface(scene, state, recipe);

        // ----- the game's components, in creation order ------------------------------------------
        var transitions = scene.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
        transitions._transition = ui.Fade;

        var jarMover = scene.CreateObject("JarMover").AddComponent<IceCreamMover>();
        jarMover._camera = camera;
        jarMover._jars = [jars.Beams.Jar, jars.Marmelade.Jar];
        state.JarMover = jarMover;

        var drawer = scene.CreateObject("Drawer").AddComponent<IceCreamDrawer>();
        drawer._foodMover = mover;
        drawer._mover = jarMover;
        // The drawer gets the spout triggers and not the jars' boxes: a spout turns with the lean
        // and so follows the mouth, while the box stays upright.
        drawer._firstCollider = jars.Beams.Spout;
        drawer._secondCollider = jars.Marmelade.Spout;
        drawer._beamBundleParent = jars.Beams.Templates;
        drawer._marmeladesBundleParent = jars.Marmelade.Templates;
        drawer._delayToSpawn = PieceInterval;
        drawer._requiredTime = PourSeconds;
        state.Drawer = drawer;

        var decorations = scene.CreateObject("Decorations").AddComponent<Decorations>();
        decorations._foodMover = mover;
        decorations._mover = jarMover;
        decorations._drawer = drawer;
        decorations._camera = camera;
        decorations._beams = jars.Beams.Spot;
        decorations._marmelades = jars.Marmelade.Spot;
        state.Decorations = decorations;

        var bar = scene.CreateObject("ProgressBar").AddComponent<ProgressBar>();
        bar._emodgies = ui.Emodgies;
        bar._decorations = decorations;
        bar._drawer = drawer;
        bar._mover = mover;
        bar._slider = ui.Fill;
        state.Bar = bar;

        var volume = Prefab.Empty(scene, "ContainerVolume", null, W(ContainerAt));
        volume.Layer = 2; // never in the way of a ray
        // Reaches from 0.25 to 1.45 above the table, so it takes in the pouring point at 1.2. As a
        // trigger it notices scoops and pieces without stopping them.
        Prefab.Solid(volume, new Vector3(0, 0.85f, 0), new Vector3(0.9f, 1.2f, 0.9f), trigger: true);
        // Stands where the container holder stands but is a separate object. The trigger, the
        // state and ReturnToMain are all given this same transform, and must keep sharing it.
        var iceCream = Prefab.Empty(scene, "IceCream", null, W(ContainerAt));
        state.IceCream = iceCream.Transform;
        var trigger = volume.AddComponent<IceCreamTrigger>();
        trigger._mover = mover;
        trigger._drawer = drawer;
        trigger._parentToIngredients = iceCream.Transform;
        trigger._requiredIngredients = [FoodType.IceCream];
        trigger._coockingFoodType = FoodType.IceCream;
        state.Trigger = trigger;

        var animations = scene.CreateObject("JarAnimations").AddComponent<IceCreamAnimations>();
        animations._foodMover = mover;
        animations._beamsAnimator = jars.Beams.Animator;
        animations._marmeladesAnimator = jars.Marmelade.Animator;
        animations._beams = jars.Beams.Jar;
        animations._marmelades = jars.Marmelade.Jar;
        animations._decorations = decorations;
        animations._mover = jarMover;
        animations._drawer = drawer;
        // Start and end are both world positions. The ends differ per jar because BuildJar works
        // each one out from that jar's lean, so that either mouth arrives at the same pouring
        // point.
        animations._beamStartPos = W(JarHomes[0]);
        animations._marmStartPos = W(JarHomes[1]);
        animations._beamEndPos = jars.Beams.WorkingPosition;
        animations._marmEndPos = jars.Marmelade.WorkingPosition;
        state.Animations = animations;

        var choice = ui.Choice.AddComponent<IceCreamBoxChoose>();
        choice._boxes = containers.Models;
        choice._panel = ui.Choice;
        choice._boxWithIceCream = containers.Holder;
        choice._iceCreamMainBoxSize = 1f;
        state.Choice = choice;

        // Steps of the table: the tray comes with the container, the jars and the straw after NEXT.
        var scoopsIn = scene.CreateObject("ScoopsIn").AddComponent<IceCreamTransitions>();
        // The scoops are copied into the list now, so one added to the state later would not
        // appear with the tray.
        scoopsIn._show = [tray.Transform, .. state.Scoops.Select(s => s.Transform)];
        choice.OnBoxChosen += _ => scoopsIn.Exchange();
        var decorate = scene.CreateObject("Decorate").AddComponent<IceCreamTransitions>();
        // All of these were switched off when built. The progress fill is a child of the track but
        // has its own switch, so showing the track does not show the fill.
        decorate._show = [jars.Beams.Jar.Transform, jars.Marmelade.Jar.Transform, jars.Beams.Spot.Transform, jars.Marmelade.Spot.Transform,
            straw.Transform, ui.Track.Transform];
        // Just a starting value: the first NEXT listener below replaces it with the tray and the
        // unused scoops.
        decorate._hide = [tray.Transform];

        var back = scene.CreateObject("ReturnToMain").AddComponent<ReturnToMainFromIceCream>();
        back._transitions = transitions;
        back._trigger = trigger;
        back._returnButton = ui.Return.GameObject;
        back._nextButton = ui.Next.GameObject;
        back._iceChoose = choice;
        back._iceCream = iceCream.Transform;
        back._iceBox = containers.Models[0];
        back._requiredAmountIceCream = recipe.RequiredScoops;
        // One for each jar; IceCreamHints tests ToppingsDone against the same figure, so the two
        // must change together.
        back._requiredAmountMarmelades = 2;
        back.OnMinimumReached.Add(back, b => b.ScaleButton(ui.Next.GameObject), "ScaleButton(Button_Next)");
        state.Return = back;

        // Scoops left on the tray go with it; those in the container stay.
        ui.Next.OnClick.Add(() => decorate._hide = [tray.Transform, .. state.Scoops.Where(s => !trigger.FoodList.Contains(s.GameObject)).Select(s => s.Transform)], "scoops left on the tray leave");
        // Added after the listener that rebuilds _hide, so that Exchange finds the new list. With
        // two of four scoops in the container, it hides the tray and the other two; run first, it
        // would find the tray alone.
        ui.Next.OnClick.Add(decorate, d => d.Exchange(), "IceCreamTransitions.Exchange");
        ui.Next.OnClick.Add(back, b => b.HideNextButton(), "ReturnToMainFromIceCream.HideNextButton");
        // SERVE passes true and BACK passes false; that flag is the only difference between the
        // two ways out.
        ui.Return.OnClick.Add(back, b => b.ReturnToMain(true), "ReturnToMainFromIceCream.ReturnToMain(true)");
        ui.Leave.OnClick.Add(back, b => b.ReturnToMain(false), "ReturnToMainFromIceCream.ReturnToMain(false)");
        // Either way out locks both buttons, so a second tap cannot start another return while the
        // first is under way.
        ui.Return.OnClick.Add(() => { ui.Return.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
        ui.Leave.OnClick.Add(() => { ui.Return.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
        for (int i = 0; i < ui.ContainerButtons.Count; i++)
        {
            // Made fresh on each pass because a for loop has a single i, which the lambdas would
            // all see at its final value. Click counts from one, so the first button sends 1.
            int index = i + 1;
            ui.ContainerButtons[i].OnClick.Add(choice, c => c.Click(index), $"IceCreamBoxChoose.Click({index})");
        }

        var hints = scene.CreateObject("Hints").AddComponent<IceCreamHints>();
        hints._state = state;
        hints._text = ui.Hint;

        BuildSounds(scene, state, ui);
    }

    // ----- camera and table -------------------------------------------------------------------

    private static Camera BuildCamera(Scene scene)
    {
        var camera = Prefab.Empty(scene, "IceCreamCamera", null, W(CameraPosition)).AddComponent<Camera>();
        camera.Transform.LookAt(W(CameraLooksAt));
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 40f;
        camera.Depth = CameraDepth;
        camera.BackgroundColor = Palette.Wall;
        return camera;
    }

    /// <summary>
    /// Models keeps the order of recipe.Containers, as the interface's ContainerButtons do. The
    /// button at index i sends i + 1, so the two lists must stay in step.
    /// </summary>
    private sealed record Containers(GameObject Holder, List<GameObject> Models);

    // Every offered container waits switched off in one holder; the chosen one is switched on and the holder pops in.
    private static Containers BuildContainers(Scene scene, IceCreamRecipe recipe)
    {
        var holder = Prefab.Empty(scene, "Container", null, W(ContainerAt));
        var models = new List<GameObject>();
        foreach (var kind in recipe.Containers)
        {
            var model = Prefab.Model(scene, kind.ToString(), holder.Transform, IceCreamModels.Container(kind), Prefab.Surface(0.45f), Vector3.Zero);
            model.Layer = Prefab.PropsLayer;
            float top = IceCreamModels.TopOf(kind), rim = IceCreamModels.RimOf(kind);
            // A child of the model, so the collider goes on and off with it and the containers not
            // chosen do not block anything.
            var body = Prefab.Empty(scene, "Body", model.Transform, Vector3.Zero);
            body.Layer = Prefab.PropsLayer;
            // The box is as tall as the container but narrower than its round top: a paper cup
            // gets 0.27 * 1.7 = 0.459 against a diameter of 0.54, and stands 0.4 high with its
            // centre at 0.2.
            Prefab.Solid(body, new Vector3(0, top / 2, 0), new Vector3(rim * 1.7f, top, rim * 1.7f)).Friction = 1f;
            model.SetActive(false);
            models.Add(model);
        }
        // Model and holder are each switched off, so a container shows only when both have been
        // switched on.
        holder.SetActive(false);
        return new Containers(holder, models);
    }

    /// <summary>
    /// Makes the tray and its row of scoops, all switched off until a container is chosen. The
    /// scoops are not children of the tray, so each one has to be shown and hidden by itself.
    /// </summary>
    private static GameObject BuildTray(Scene scene, IceCreamState state, IceCreamRecipe recipe)
    {
        var tray = Prefab.Model(scene, "ScoopTray", null, IceCreamModels.Tray(), Prefab.Surface(0.3f), W(new Vector3(0, 0, -1.35f)));
        tray.Layer = Prefab.PropsLayer;
        tray.GetComponent<MeshRenderer>()!.CastShadows = false;
        for (int i = 0; i < recipe.Scoops.Count; i++)
        {
            // Centres the row on the tray: four scoops stand at -0.57, -0.19, 0.19 and 0.57.
            float x = (i - (recipe.Scoops.Count - 1) / 2f) * 0.38f;
            var at = W(new Vector3(x, 0.045f + IceCreamModels.ScoopRadius * 0.92f - 0.01f + 0.085f - 0.06f, -1.35f));
            var go = FoodItem.Create(scene, $"Scoop_{i + 1}", null, IceCreamModels.Scoop(recipe.Scoops[i]), FoodType.IceCream, FoodSize.Small, 1, at);
            // A ball: its sphere is what a straw is pushed into.
            var box = go.GetComponent<BoxCollider>()!;
            // Removed at once, so the scoop does not keep its box beside the sphere added next.
            scene.Runtime.DestroyImmediate(box);
            var ball = go.AddComponent<SphereCollider>();
            ball.Radius = IceCreamModels.ScoopRadius;
            ball.Friction = 1f;
            go.SetActive(false);
            state.Scoops.Add(go.GetComponent<PlacableItem>()!);
        }
        tray.SetActive(false);
        return tray;
    }

    // ----- jars -------------------------------------------------------------------------------

    private sealed record JarRig(Collider Jar, Collider Spot, SphereCollider Spout, Animator Animator, Transform Templates, Vector3 WorkingPosition);

    private sealed record JarPair(JarRig Beams, JarRig Marmelade);

    /// <summary>
    /// Builds both jars with their coasters and pieces, and files each jar and spot in the state
    /// under its Colliders kind.
    /// </summary>
    private static JarPair BuildJars(Scene scene, IceCreamState state, IceCreamRecipe recipe)
    {
        var templates = scene.CreateObject("PieceTemplates");
        // One material for every piece: pieces of one shade share a mesh and draw together.
        var material = Prefab.Surface(0.5f);
        var beams = BuildJar(scene, Colliders.Beams, recipe.Beams, JarHomes[0], +1f, templates.Transform, material);
        var marmelade = BuildJar(scene, Colliders.Marmelade, recipe.Marmelade, JarHomes[1], -1f, templates.Transform, material);
        // Switching off the shared parent keeps both sets of template pieces out of play, while
        // each piece's own switch stays on.
        templates.SetActive(false);
        foreach (var (kind, rig) in new[] { (Colliders.Beams, beams), (Colliders.Marmelade, marmelade) })
        {
            state.Jars[kind] = rig.Jar;
            state.Spots[kind] = rig.Spot;
        }
        return new JarPair(beams, marmelade);
    }

    /// <summary>
    /// The root carries the body, box and animator; its child Tilt carries the model and the spout.
    /// Moving the root carries the whole jar, while leaning turns Tilt alone and leaves the box
    /// upright.
    /// </summary>
    private static JarRig BuildJar(Scene scene, Colliders kind, ToppingLook look, Vector3 home, float side, Transform templates, Material pieceMaterial)
    {
        // The spot a tap chooses the jar on: a coaster around the jar's resting place.
        var spot = Prefab.Model(scene, $"Spot_{kind}", null, IceCreamModels.Coaster(look.Jar), Prefab.Surface(0.2f), W(home with { Y = 0f }));
        spot.GetComponent<MeshRenderer>()!.CastShadows = false;
        // Wider and taller than the resting jar's own box (0.46 by 0.5 against 0.33 by 0.46), so a
        // tap slightly beside the jar still lands on its spot.
        var spotBox = Prefab.Solid(spot, new Vector3(0, 0.25f, 0), new Vector3(0.46f, 0.5f, 0.46f));
        spot.SetActive(false);

        var root = Prefab.Empty(scene, $"Jar_{kind}", null, W(home));
        // Kinematic, so the jar goes where code puts it and neither gravity nor a bump moves it.
        root.AddComponent<RigidBody>().IsKinematic = true;
        var jar = Prefab.Solid(root, Vector3.Zero, new Vector3(IceCreamModels.JarRadius * 2.2f, IceCreamModels.JarHeight + 0.06f, IceCreamModels.JarRadius * 2.2f));
        var tilt = Prefab.Empty(scene, "Tilt", root.Transform, Vector3.Zero);
        Prefab.Model(scene, "Model", tilt.Transform, IceCreamModels.Jar(look), Prefab.Surface(0.55f), Vector3.Zero);
        // Sits 0.3 above the jar's middle, which is 0.1 beyond the top of the body. Being under
        // Tilt, it swings round with the mouth.
        var spoutObject = Prefab.Empty(scene, "Spout", tilt.Transform, new Vector3(0, IceCreamModels.JarHeight / 2 + 0.1f, 0));
        spoutObject.Layer = 2;
        var spout = spoutObject.AddComponent<SphereCollider>();
        spout.Radius = 0.19f;
        spout.IsTrigger = true;

        // At work the jar leans over the container with its mouth above the ice cream.
        float angle = -side * TiltDegrees;
        // Where the spout ends up, relative to the root, once the jar has leaned over. Taking it
        // from the pouring point gives the root's place: at 125 degrees the spout is about 0.25 to
        // the side and 0.17 below, so the root stands 0.25 to the other side and 0.17 higher.
        var mouth = MathX.Euler(0, 0, angle).Rotate(spoutObject.Transform.LocalPosition);
        var working = W(PourFrom) - mouth;

        var animator = root.AddComponent<Animator>();
        animator.Controller = JarController(angle);

        var bundle = Prefab.Empty(scene, $"Pieces_{kind}", templates, Vector3.Zero);
        // One template for each colour of the topping; Piece picks the colour by this index.
        for (int i = 0; i < look.Pieces.Count; i++)
        {
            var piece = Prefab.Model(scene, $"Piece_{kind}_{i}", bundle.Transform, IceCreamModels.Piece(look, i), pieceMaterial, Vector3.Zero);
            piece.GetComponent<MeshRenderer>()!.CastShadows = false;
            piece.AddComponent<BoxCollider>().Friction = 1f;
            piece.AddComponent<StickyTopping>();
        }
        // The jar, like its coaster, stays hidden until the Decorate step shows it after NEXT.
        root.SetActive(false);
        return new JarRig(jar, spotBox, spout, animator, bundle.Transform, working);
    }

    /// <summary>
    /// One controller per angle, shared by all jars that lean that way and kept between builds.
    /// That works because the clips hold nothing but the angle and are handed the jar they act on.
    /// The dictionary is also its own lock.
    /// </summary>
    private static readonly Dictionary<float, AnimatorController> JarControllers = new();

    /// <summary>States "Rest", "In" (leaning over to pour), "Pour" (held there, shaking while "Shake"
    /// is on) and "Out" (back upright); triggers "In" and "Out", bool "Shake".</summary>
    public static AnimatorController JarController(float angle)
    {
        lock (JarControllers)
        {
            if (JarControllers.TryGetValue(angle, out var c)) return c;
            c = new AnimatorController("Rest");
            c.States["Rest"] = new AnimationClip("Rest", 1f, (go, _) => Lean(go, 0f), loop: true);
            // Eases from upright to the full lean in 0.3 seconds: at 0.15 seconds a jar with an
            // angle of -125 is at -62.5.
            c.States["In"] = new AnimationClip("In", 0.3f, (go, t) => Lean(go, angle * Smooth(t / 0.3f)));
            // Starts at the angle where "In" ends. The shake swings 9 degrees either way six times
            // a second, a whole number of swings per one-second loop, so the loop has no jump.
            c.States["Pour"] = new AnimationClip("Pour", 1f, (go, t) => Lean(go, angle + Wobble(go, t)), loop: true);
            // Begins at the full lean, so it follows on smoothly from a jar that has finished
            // "In".
            c.States["Out"] = new AnimationClip("Out", 0.3f, (go, t) => Lean(go, angle * (1f - Smooth(t / 0.3f))));
            c.Parameters["In"] = ParameterKind.Trigger;
            c.Parameters["Out"] = ParameterKind.Trigger;
            c.Parameters["Shake"] = ParameterKind.Bool;
            // The triggers work from any state and cut without a blend; the easing is in the clips
            // themselves.
            c.Transitions.Add(new Transition(Transition.AnyState, "In", [Condition.If("In")], BlendSeconds: 0f));
            c.Transitions.Add(new Transition(Transition.AnyState, "Out", [Condition.If("Out")], BlendSeconds: 0f));
            // "In" and "Out" play once and move on by themselves, so no trigger is needed to reach
            // "Pour" or "Rest".
            c.AddExitTransition("In", "Pour");
            c.AddExitTransition("Out", "Rest");
            return JarControllers[angle] = c;
        }
    }

    /// <summary>
    /// Eases a fraction so that it starts and stops gently: 0.25 gives about 0.16, 0.5 gives 0.5
    /// and 0.75 about 0.84. The clamp holds a time beyond the clip's end at 1.
    /// </summary>
    private static float Smooth(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v * v * (3 - 2 * v);
    }

    /// <summary>
    /// Must name the same parameter that JarController adds, or the wobble would not see the shake
    /// being switched on.
    /// </summary>
    private static readonly int ShakeId = Animator.StringToHash("Shake");

    // A held jar is shaken so the topping falls out.
    private static float Wobble(GameObject jar, float t) =>
        jar.GetComponent<Animator>() is { } a && a.GetBool(ShakeId) ? 9f * MathF.Sin(t * MathF.Tau * 6f) : 0f;

    /// <summary>
    /// Turns the jar's first child, which must therefore stay Tilt; the root's own rotation is left
    /// alone. An object without children is skipped.
    /// </summary>
    private static void Lean(GameObject jar, float degrees)
    {
        if (jar.Transform.ChildCount == 0) return;
        jar.Transform.GetChild(0).LocalRotation = MathX.Euler(0, 0, degrees);
    }

    private static GameObject BuildStraw(Scene scene, IceCreamState state)
    {
        // The straw is centred and 0.018 in radius, so once laid on its side a height of 0.025
        // leaves it just clear of the table.
        var go = FoodItem.Create(scene, "Straw", null, IceCreamModels.Straw(), FoodType.Tubules, FoodSize.Small, 1, W(new Vector3(0.8f, 0.025f, -0.95f)));
        // It lies on the table; in a scoop it stands up.
        go.Transform.Rotation = MathX.Euler(0, 20, 90);
        go.SetActive(false);
        state.Straw = go;
        return go;
    }

    // ----- interface --------------------------------------------------------------------------

    private sealed class Interface
    {
        public required Button Return, Leave, Next;
        public required Image Fade, Fill, Track;
        public required GameObject Choice;
        public required List<Button> ContainerButtons;
        public required List<ProgressBar.Emodgy> Emodgies;
        public required Text Hint;
    }

    /// <summary>
    /// Lays out the canvas and returns the parts that Build wires up. The container buttons, NEXT,
    /// SERVE, BACK and the fade also go into the state, where IceCreamHints looks at NEXT to tell
    /// which step is on.
    /// </summary>
    private static Interface BuildInterface(Scene scene, IceCreamState state, IceCreamRecipe recipe)
    {
        var canvas = Ui.Canvas(scene, "IceCreamCanvas", CanvasOrder).Transform;

        var title = Ui.Panel(scene, "Title", canvas, Ui.At(540, 1715), new Vector2(760, 190), Color.White.WithAlpha(0.95f));
        Ui.Label(scene, "Recipe", title.Transform, new Vector3(0, 40, 0), recipe.Title, 52, Palette.Ink, new Vector2(720, 70));
        var hint = Ui.Label(scene, "Hint", title.Transform, new Vector3(0, -38, 0), IceCreamHints.ChooseText, 40, Palette.Ink, new Vector2(720, 56));

        // The bar: a white track that stays, the coloured fill the topping grows, three faces along it.
        var track = Ui.Panel(scene, "ProgressTrack", canvas, Ui.At(540, 1520), new Vector2(640, 64), Color.White, new Sprite(SpriteShape.RoundedRectangle, "", 0.5f));
        track.GameObject.SetActive(false);
        var fill = Ui.Panel(scene, "ProgressFill", track.Transform, Vector3.Zero, new Vector2(610, 40), Palette.Coral, new Sprite(SpriteShape.RoundedRectangle, "", 0.5f), shadow: false);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // Empty, at zero scale and switched off, so raising the fill amount alone would not make
        // the bar appear.
        fill.Transform.LocalScale = Vector3.Zero;
        var emodgies = new List<ProgressBar.Emodgy>();
        foreach (var (at, icon) in new[] { (0.34f, "emoji happy"), (0.67f, "emoji love"), (1f, "emoji star") })
        {
            // Runs along the 610-wide fill from its left end at -305: 0.34 puts a face at about
            // -98, 0.67 at about 104 and 1 at the right end. The same fraction goes into the
            // Emodgy, so moving a face also moves its mark. The slice drops "emoji " from the
            // object's name.
            var face = Ui.Panel(scene, $"Emoji_{icon[6..]}", fill.Transform, new Vector3(-305 + 610 * at, 62, 0), new Vector2(96, 96), Color.White, Sprite.FromIcon(icon), shadow: false);
            face.GameObject.SetActive(false);
            emodgies.Add(new ProgressBar.Emodgy(at, face));
        }
        fill.GameObject.SetActive(false);

        // The container choice: one round button per container with its picture.
        var choice = Ui.Panel(scene, "ContainerChoice", canvas, Ui.At(540, 560), new Vector2(720, 330), Color.White.WithAlpha(0.95f)).GameObject;
        var icons = scene.CreateObject("ContainerIcons");
        var buttons = new List<Button>();
        for (int i = 0; i < recipe.Containers.Count; i++)
        {
            // Centres the row: two containers stand at -165 and 165, which leaves a gap of 50
            // between buttons 280 wide.
            float x = (i - (recipe.Containers.Count - 1) / 2f) * 330f;
            var button = UIFactory.CreateButton(choice, $"Button_Container_{i + 1}", new Vector2(x, -10), new Vector2(280, 280), "", color: Palette.Shade(Palette.Plate, 0.97f));
            button.GetComponent<Image>()!.Sprite = new Sprite(SpriteShape.RoundedRectangle, "", 0.2f);
            var model = ContainerIcon(scene, icons.Transform, recipe.Containers[i]);
            var picture = Ui.Panel(scene, "Picture", button.Transform, Vector3.Zero, new Vector2(250, 250), Color.White,
                Sprite.FromModel(model, $"ice cream {recipe.Containers[i]}"), shadow: false);
            // The picture covers most of the button, so it must let taps through to it.
            picture.RaycastTarget = false;
            buttons.Add(button);
            state.ContainerButtons.Add(button);
        }
        // These models serve only as the source of the buttons' pictures and are not meant to be
        // seen on the table.
        icons.SetActive(false);

        var leave = Ui.ActionButton(scene, "Button_Leave", canvas, Ui.At(150, 1845), "BACK", new Vector2(220, 100), Color.White);
        leave.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        var next = Ui.ActionButton(scene, "Button_Next", canvas, Ui.At(540, 150), "NEXT", new Vector2(400, 140));
        next.GameObject.SetActive(false);
        // Takes the same place on the screen as NEXT, so only one of the two should be showing at
        // a time.
        var serve = Ui.ActionButton(scene, "Button_Return", canvas, Ui.At(540, 150), "SERVE!", new Vector2(460, 150));
        serve.GameObject.SetActive(false);
        state.NextButton = next;
        state.ReturnButton = serve;
        state.LeaveButton = leave;

        // Covers the whole reference screen; Build hands it to AdditionalTransitions, which
        // ReturnToMain uses on the way out.
        var fade = Ui.Panel(scene, "Fade", canvas, Vector3.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), Palette.Wall, Sprite.Rectangle, shadow: false);
        state.Fade = fade;
        return new Interface
        {
            Return = serve, Leave = leave, Next = next, Fade = fade, Fill = fill, Track = track,
            Choice = choice, ContainerButtons = buttons, Emodgies = emodgies, Hint = hint,
        };
    }

    /// <summary>
    /// Container meshes stand on y = 0, so the model is lowered by half its height to centre it in
    /// the picture: a paper cup 0.4 high goes down by 0.2. The tilt is on the model, not on the
    /// root.
    /// </summary>
    private static GameObject ContainerIcon(Scene scene, Transform parent, IceCreamContainer kind)
    {
        var root = Prefab.Empty(scene, $"Icon_{kind}", parent, Vector3.Zero);
        Prefab.Model(scene, "Model", root.Transform, IceCreamModels.Container(kind), Prefab.Surface(0.4f), new Vector3(0, -IceCreamModels.TopOf(kind) / 2, 0), new Vector3(-25, 0, 0));
        return root;
    }

    /// <summary>
    /// One source plays the click for every button of the table. Build calls this last, so the
    /// sound joins the listeners already on each button.
    /// </summary>
    private static void BuildSounds(Scene scene, IceCreamState state, Interface ui)
    {
        var clickSource = scene.CreateObject("ButtonSounds").AddComponent<AudioSource>();
        clickSource.Clip = SoundLibrary.Shared.Click;
        clickSource.Volume = 0.7f;
        foreach (var button in ui.ContainerButtons.Append(ui.Next).Append(ui.Return).Append(ui.Leave))
            button.OnClick.Add(clickSource.Play, "click sound");
    }
}
