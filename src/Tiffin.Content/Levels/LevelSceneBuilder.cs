using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// Makes a level scene from its row of the level table, one concern after another. The order is
/// the order the creation steps must run in: every compartment (the boxes) before the set of
/// compartments (the round), the set before Done and the feedback that read it when they are
/// created. Each piece returns the parts it made, and the level's state records the ones tools use.
/// </summary>
public static class LevelSceneBuilder
{
    // Much lower than the usual 1.5, so a carried item stays close above the finger on screen; it
    // still clears the walls of the box and the food packed in it.
    public const float FlyingHeight = 0.7f;

    /// <summary>Builds the level of <paramref name="row"/> into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene, LevelRow row)
    {
        // The start scene restores progress first: a stored level scene replaces it before anything else begins.
        if (row.Scene == LevelTable.StartScene) StartServices(scene);
        var state = scene.CreateObject(LevelState.ObjectName).AddComponent<LevelState>();
        state.Row = row;

        Kitchen.Build(scene);
        var (_, camera, cameraAnimator) = CameraRig.Build(scene);
        var customer = Customer.Build(scene, row);
        var (tray, spawnPoint) = Tray(scene);
        var foodMover = DragController(scene, camera);

        var boxes = LevelBoxesRig.Build(scene, row, foodMover);
        var table = TableRig.Build(scene, row);
        var ui = LevelInterfaceRig.Build(scene, row, SoundLibrary.Shared);
        var flow = LevelFlowRig.Build(scene, row, ui, boxes, table, camera, cameraAnimator, customer, spawnPoint);
        var round = LevelRoundRig.Build(scene, row, ui, flow, table, foodMover, cameraAnimator, customer, tray);
        var skewers = LevelBonusRig.Build(scene, row, ui, flow, round, table, camera, foodMover, customer);
        LevelFeedbackRig.Build(scene, SoundLibrary.Shared, round.Sectors, round.Ender, camera);
        PauseMenuRig.Build(scene, ui.Canvas, flow.Loader);
        if (row.Scene == LevelTable.StartScene) LevelMapButton(scene, ui.Canvas, flow.Loader);

        Record(state, camera, foodMover, boxes, table, ui, flow, round, skewers);

        // Dishes cooked in a mini-game: their stations on the table and the trip to the mini-game.
        CookingStations.Build(scene, row, state, table.Scaler, flow.Loader);
    }

    private static void StartServices(Scene scene)
    {
        // A run resumes only in a level of the table, never in a mini-game or the showcase.
        scene.CreateObject("ProgressLoader").AddComponent<ProgressLoader>().LevelScenes = LevelTable.Shipped.Levels.Select(l => l.Scene).ToArray();
        var analytics = scene.CreateObject("Analytics");
        analytics.AddComponent<GAStart>();
        analytics.AddComponent<GAInitialising>();
    }

    // The start scene's way to the level map (every level has it in its pause menu too).
    private static void LevelMapButton(Scene scene, Transform canvas, LevelLoader loader)
    {
        var button = Ui.ActionButton(scene, "Button_Levels", canvas, Ui.At(985, 1700), "LEVELS", new Vector2(170, 80), Palette.Sky);
        button.OnClick.Add(loader, l => l.LoadScene(Menus.LevelMapScene.Name), "LevelLoader.LoadScene(Level Map)");
    }

    // The tray the customer carries the packed box away on: it lies where the chosen box is packed.
    private static (GameObject Tray, GameObject SpawnPoint) Tray(Scene scene)
    {
        var tray = Prefab.Model(scene, Customer.TrayName, null, Kitchen.TrayMesh(), Prefab.Surface(0.2f), Customer.TrayOnTable);
        tray.Layer = Prefab.PropsLayer;
        var spawnPoint = Prefab.Empty(scene, "SpawnPoint", tray.Transform, new Vector3(0, 0.05f + LunchBoxModel.WallHeight / 2, 0));
        tray.SetActive(false);
        return (tray, spawnPoint);
    }

    private static FoodMover DragController(Scene scene, Camera camera)
    {
        var mover = scene.CreateObject("FoodMover").AddComponent<FoodMover>();
        mover._camera = camera;
        mover._table = 1 << Prefab.TableLayer;
        mover._flyingHeight = FlyingHeight;
        return mover;
    }

    private static void Record(LevelState state, Camera camera, FoodMover foodMover, LevelBoxes boxes, TableParts table, LevelInterface ui,
        LevelFlow flow, LevelRound round, LevelSkewers skewers)
    {
        state.Camera = camera;
        state.FoodMover = foodMover;
        state.Boxes.AddRange(boxes.Boxes);
        state.TableFood.AddRange(table.Food);
        state.ChecklistEntries.AddRange(ui.ChecklistEntries);
        foreach (var (key, list) in ui.BoxButtons) state.BoxButtons[key] = list;
        state.Variant = flow.Variant;
        state.BoxChose = flow.Chose;
        state.Entry = flow.Entry;
        state.NextLevel = flow.Next;
        state.Sectors = round.Sectors;
        state.Counter = round.Counter;
        state.Checklist = round.Checklist;
        state.Done = round.Done;
        state.Ender = round.Ender;
        state.Stars = round.Stars;
        state.Skewers = skewers.Offer;
        state.SkewersPlacer = skewers.Placer;
        state.SkewerItems.AddRange(skewers.Items);
    }
}
