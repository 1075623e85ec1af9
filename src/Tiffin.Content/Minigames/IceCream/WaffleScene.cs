/*
 * Builds the waffle table in code as a scene of its own and wires its parts together. Register
 * hands Build to the runtime's scene registry; Build then lays out the room, camera, plate, iron,
 * waffle and hidden toppings, and has BuildInterface make the canvas. Only after that does it
 * create the game components, because they take references to those objects and controls. One
 * AdditionalTrigger on the plate's volume is shared by the stage change, the return to the level
 * and the checklist. WaffleState collects the main objects along the way for outside tools.
 */
using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.IceCream;

/// <summary>
/// The waffle table, a mini-game loaded over a level: a hot waffle waits on the open waffle iron.
/// Once it is on the plate the iron goes and a tray of toppings comes; berries and a swirl of cream
/// go on the waffle, the checklist ticks each, and the finished waffle goes back to the level.
/// </summary>
public static class WaffleScene
{
    public const string Name = "Waffles";
    /// <summary>
    /// World position of the table. World positions in Build go through W or use this directly, so
    /// the whole table can be moved by changing this value alone.
    /// </summary>
    public static readonly Vector3 Origin = new(30f, 0f, 30f);
    /// <summary>
    /// Relative to Origin, like the other positions handed to W. The plate and its trigger volume
    /// both use it, so they stay aligned.
    /// </summary>
    public static readonly Vector3 PlateAt = new(0f, 0f, 0.35f);
    public const float FlyingHeight = 1.1f;
    public const int CanvasOrder = 10;
    public const float CameraDepth = 10f;

    /// <summary>What makes the waffle, waffle first.</summary>
    public static readonly IReadOnlyList<FoodType> Ingredients = [FoodType.BelgianWaffle, FoodType.Strawberry, FoodType.Blueberry, FoodType.Cream];

    /// <summary>The toppings on the tray, in tray order.</summary>
    private static readonly FoodType[] Toppings = [FoodType.Strawberry, FoodType.Blueberry, FoodType.Cream, FoodType.Strawberry, FoodType.Blueberry];

    /// <summary>
    /// Does nothing when the name is already registered, so it can be called repeatedly on one
    /// runtime.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        if (!runtime.Scenes.IsRegistered(Name)) runtime.Scenes.Register(Name, Build);
    }

    /// <summary>
    /// Turns a table position into a world position. It is meant for objects created with a null
    /// parent; under a parent placed at Origin the offset would be counted twice.
    /// </summary>
    private static Vector3 W(Vector3 local) => Origin + local;

    public static void Build(Scene scene)
    {
        var state = scene.CreateObject(WaffleState.ObjectName).AddComponent<WaffleState>();
        Kitchen.Build(scene).Transform.Position = Origin;

        // The camera stands on the negative z side and looks towards positive z, so the iron and
        // tray near z = -1.4 lie between it and the plate at z = 0.35.
        var camera = Prefab.Empty(scene, "WaffleCamera", null, W(new Vector3(0f, 5.2f, -3.8f))).AddComponent<Camera>();
        camera.Transform.LookAt(W(new Vector3(0f, 0f, -0.1f)));
        camera.FieldOfView = 46f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 40f;
        camera.Depth = CameraDepth;
        camera.BackgroundColor = Palette.Wall;
        state.Camera = camera;

        var plate = Prefab.Model(scene, "Plate", null, Kitchen.PlateMesh(), Prefab.Surface(0.35f), W(PlateAt), null);
        plate.Transform.LocalScale = new Vector3(1.5f, 1f, 1.5f);
        plate.Layer = Prefab.PropsLayer;
        Prefab.Solid(plate, new Vector3(0, 0.025f, 0), new Vector3(1.1f, 0.05f, 1.1f));
        state.Plate = plate.Transform;
        // A separate trigger box over the plate, centred at 0.8 and 1.6 high. It spans heights 0
        // to 1.6 and so includes FlyingHeight, 1.1, while the plate's own solid box is only 0.05
        // high.
        var volume = Prefab.Empty(scene, "PlateVolume", null, W(PlateAt));
        volume.Layer = 2;
        Prefab.Solid(volume, new Vector3(0, 0.8f, 0), new Vector3(1.3f, 1.6f, 1.3f), trigger: true);

        var mover = scene.CreateObject("FoodMover").AddComponent<FoodMover>();
        mover._camera = camera;
        // A layer mask rather than a layer number: the shift sets the single bit of the table
        // layer.
        mover._table = 1 << Prefab.TableLayer;
        mover._flyingHeight = FlyingHeight;
        state.Mover = mover;

        var iron = Prefab.Model(scene, "WaffleIron", null, WaffleModels.Iron(), Prefab.Surface(0.5f), W(new Vector3(0f, 0f, -1.45f)));
        iron.Layer = Prefab.PropsLayer;
        Prefab.Solid(iron, new Vector3(0, 0.06f, 0), new Vector3(0.9f, 0.12f, 0.8f));
        // The iron's solid box ends at height 0.12, so 0.125 starts the waffle just clear of it.
        // It is added to the state's items before the toppings, an order WaffleState promises.
        var waffle = FoodItem.Create(scene, "Waffle", null, WaffleModels.Waffle(), FoodType.BelgianWaffle, FoodSize.Huge, 2, W(new Vector3(0f, 0.125f, -1.45f)));
        state.Items.Add(waffle.GetComponent<PlacableItem>()!);

        // The tray takes nearly the same place as the iron, so it and its toppings stay inactive
        // until the iron is gone.
        var tray = Prefab.Model(scene, "ToppingTray", null, WaffleModels.Tray(), Prefab.Surface(0.3f), W(new Vector3(0f, 0f, -1.4f)));
        tray.Layer = Prefab.PropsLayer;
        // Everything that must appear together in the second stage: the tray, then each topping.
        // Leaving an object out would keep it hidden.
        var trayItems = new List<Transform> { tray.Transform };
        var counts = new Dictionary<FoodType, int>();
        for (int i = 0; i < Toppings.Length; i++)
        {
            var type = Toppings[i];
            // Numbers each kind separately from 1, since a missing key counts as 0. The five
            // toppings become Strawberry_1, Blueberry_1, Cream_1, Strawberry_2 and Blueberry_2,
            // which keeps the object names unique.
            int n = counts[type] = counts.GetValueOrDefault(type) + 1;
            // Centres the row on the tray: with five toppings x runs -0.84, -0.42, 0, 0.42, 0.84,
            // inside the tray's half width of 1.1.
            float x = (i - (Toppings.Length - 1) / 2f) * 0.42f;
            var mesh = type == FoodType.Cream ? WaffleModels.Cream() : FoodModels.For(type.ToString());
            var item = FoodItem.Create(scene, $"Topping_{type}_{n}", null, mesh, type, FoodSize.Small, 1, W(new Vector3(x, 0.05f + mesh.Bounds.Size.Y / 2, -1.4f)));
            item.SetActive(false);
            trayItems.Add(item.Transform);
            state.Items.Add(item.GetComponent<PlacableItem>()!);
        }
        tray.SetActive(false);

        var ui = BuildInterface(scene, state);

        // ----- the game's components, in creation order ------------------------------------------
        var transitions = scene.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
        transitions._transition = ui.Fade;

        var trigger = volume.AddComponent<AdditionalTrigger>();
        trigger._mover = mover;
        trigger._parentToIngredients = plate.Transform;
        // Copied into a new collection, so the trigger does not share the public list.
        trigger._requiredIngredients = [.. Ingredients];
        trigger._coockingFoodType = FoodType.BelgianWaffle;
        state.Trigger = trigger;

        var change = scene.CreateObject("WafflesTransitions").AddComponent<WafflesTransitions>();
        change._trigger = trigger;
        // The first list belongs to the waffle stage, the second to the topping stage; each hint
        // goes with its stage's objects.
        change._hide = [iron.Transform, ui.FirstHint.Transform];
        change._show = [.. trayItems, ui.SecondHint.Transform];
        state.Transitions = change;

        var back = scene.CreateObject("ReturnToMain").AddComponent<ReturnToMain>();
        back._transitions = transitions;
        back._trigger = trigger;
        // Follows the ingredient list, now 4. The 3 below is a fixed number and has to be
        // reconsidered by hand when the list changes.
        back._requiredAmountIngredients = Ingredients.Count;
        back._requiredMinimumAmount = 3;
        back._returnButton = ui.Return.GameObject;
        back._delayToReturn = 1.5f;
        state.Return = back;

        var checklist = scene.CreateObject("ItemPlacerView").AddComponent<AdditionalItemPlacerView>();
        checklist._trigger = trigger;
        checklist._requiredIngredients = ui.Checklist;

        var clickSource = scene.CreateObject("ButtonSounds").AddComponent<AudioSource>();
        clickSource.Clip = SoundLibrary.Shared.Click;
        clickSource.Volume = 0.7f;
        ui.Return.OnClick.Add(clickSource.Play, "click sound");
        ui.Leave.OnClick.Add(clickSource.Play, "click sound");
        ui.Return.OnClick.Add(back, b => b.InvokeReturn(), "ReturnToMain.InvokeReturn");
        ui.Leave.OnClick.Add(back, b => b.ReturnWithoutCoocking(), "ReturnToMain.ReturnWithoutCoocking");
        // Either button disables both, so a serve cannot be followed by a leave, or the same
        // request made twice, while the return is under way.
        ui.Return.OnClick.Add(() => { ui.Return.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
        ui.Leave.OnClick.Add(() => { ui.Return.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
    }

    /// <summary>
    /// Carries the controls that Build still has to wire. The required members make the compiler
    /// reject an initializer that forgets one.
    /// </summary>
    private sealed class Interface
    {
        public required Button Return, Leave;
        public required Image Fade;
        public required Image FirstHint, SecondHint;
        public required List<RequiredIngredientImage> Checklist;
    }

    /// <summary>
    /// Creates the canvas, checklist, hints, buttons and fade. It stores the two buttons and the
    /// fade in the state itself and returns what the components need.
    /// </summary>
    private static Interface BuildInterface(Scene scene, WaffleState state)
    {
        var canvas = Ui.Canvas(scene, "WaffleCanvas", CanvasOrder).Transform;
        var icons = scene.CreateObject("Icons");
        const float slot = 150f;
        int n = Ingredients.Count;
        // The width follows the ingredient count: 4 slots of 150 plus 60 of margin gives 660.
        var panel = Ui.Panel(scene, "Checklist", canvas, Ui.At(540, 1690), new Vector2(n * slot + 60, 250), Color.White.WithAlpha(0.95f));
        Ui.Label(scene, "Title", panel.Transform, new Vector3(0, 82, 0), "Berry waffle", 46, Palette.Ink, new Vector2(n * slot, 60));
        var entries = new List<RequiredIngredientImage>();
        for (int i = 0; i < n; i++)
        {
            var type = Ingredients[i];
            // Centres the slots on the panel: for four ingredients x is -225, -75, 75 and 225.
            float x = (i - (n - 1) / 2f) * slot;
            // A model that exists only as the source of its checklist sprite, grouped under one
            // parent so that all can be switched off together.
            var root = Prefab.Empty(scene, $"Icon_{type}", icons.Transform, Vector3.Zero);
            var mesh = type switch
            {
                FoodType.BelgianWaffle => WaffleModels.Waffle(),
                FoodType.Cream => WaffleModels.Cream(),
                _ => FoodModels.For(type.ToString()),
            };
            Prefab.Model(scene, "Model", root.Transform, mesh, Prefab.Surface(0.35f), Vector3.Zero, new Vector3(-40, 25, 0));
            var icon = Ui.Panel(scene, $"Check_{type}", panel.Transform, new Vector3(x, -22, 0), new Vector2(120, 120), Color.White,
                Sprite.FromModel(root, $"waffle {type}"), shadow: false);
            var tick = Ui.TickBadge(scene, "Tick", icon.Transform, new Vector3(44, 44, 0), 54);
            // Ticks start hidden; the entry pairs this one with its food type for the checklist
            // component.
            tick.SetActive(false);
            var entry = icon.GameObject.AddComponent<RequiredIngredientImage>();
            entry._check = tick;
            entry._foodType = type;
            entries.Add(entry);
        }
        // Done after the loop, so each model is still active when its sprite is requested, and
        // none is left showing in the world.
        icons.SetActive(false);

        var first = Ui.Prompt(scene, "Hint", canvas, Ui.At(540, 1490), "Put the hot waffle on the plate", visible: true);
        // Both hints share one position, so the second is created visible and then deactivated;
        // activating its object is enough to show it.
        var second = Ui.Prompt(scene, "HintToppings", canvas, Ui.At(540, 1490), "Berries and cream on top!", visible: true);
        second.GameObject.SetActive(false);

        var leave = Ui.ActionButton(scene, "Button_Leave", canvas, Ui.At(150, 1845), "BACK", new Vector2(220, 100), Color.White);
        leave.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        var serve = Ui.ActionButton(scene, "Button_Return", canvas, Ui.At(540, 150), "SERVE!", new Vector2(460, 150));
        // Starts inactive; Build gives this object to ReturnToMain as its return button.
        serve.GameObject.SetActive(false);
        state.ReturnButton = serve;
        state.LeaveButton = leave;

        // Covers the full reference screen. WaffleState.IsPlayable stays false until its alpha
        // drops below 0.05, and Build passes it to AdditionalTransitions.
        var fade = Ui.Panel(scene, "Fade", canvas, Vector3.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), Palette.Wall, Sprite.Rectangle, shadow: false);
        state.Fade = fade;
        return new Interface { Return = serve, Leave = leave, Fade = fade, FirstHint = first, SecondHint = second, Checklist = entries };
    }
}
