/*
 * Builds the sorting table's scene in code and wires its parts together. Register gives Build to
 * the runtime under the scene's name; Build then makes the camera, bowls, fruit and interface
 * before the components that refer to them. SortingState collects the main objects as they appear,
 * and its lists keep the order of SortingBins, which the automatic player and the state report
 * index by. Positions are written local to the kitchen and moved into the world by W, because most
 * objects here have no parent to carry the offset.
 */
using System.Numerics;
using Tiffin.Content.Audio;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sorting;

/// <summary>
/// The sorting table, a mini-game loaded over a level: three coloured bowls stand behind a spread
/// of fruit, and the player drags each fruit into the bowl of its colour. The first fruits must be
/// different ones; after three kinds the SERVE button grows in and every fruit counts, and at six
/// the pitaya bowl goes back to the level by itself. A fruit in the wrong bowl gets a sad face and
/// counts for nothing. The table stands far from the level's, under its own camera and interface,
/// drawn over the level's.
/// </summary>
public static class SortingScene
{
    public const string Name = "Sorting";

    public static readonly Vector3 Origin = new(0f, 0f, 40f);
    public const float FlyingHeight = 1.1f;
    public const float BowlZ = 0.55f;
    /// <summary>
    /// Distance between bowl centres: three bowls stand at x = -1.08, 0 and 1.08. The trigger
    /// volumes are 0.9 wide, so a spacing below that would let one fruit lie in two bowls at once.
    /// </summary>
    public const float BowlSpacing = 1.08f;
    public const float CameraDepth = 10f;
    public const int CanvasOrder = 10;

    /// <summary>
    /// Local to the kitchen, like the point it looks at. With Origin added the camera is at z =
    /// 36.1 and faces larger z, away from the world's origin.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 5.4f, -3.9f);
    public static readonly Vector3 CameraLooksAt = new(0f, 0f, -0.1f);
    public const float FieldOfView = 46f;

    public static void Register(Runtime runtime)
    {
        // The check lets Register be called again on the same runtime without adding the name
        // twice.
        if (!runtime.Scenes.IsRegistered(Name)) runtime.Scenes.Register(Name, Build);
    }

    private static Vector3 W(Vector3 local) => Origin + local;

    /// <summary>Where bowl <paramref name="index"/> stands, left to right (local to the kitchen).</summary>
    public static Vector3 BowlAt(int index) => new((index - (SortingBins.All.Count - 1) / 2f) * BowlSpacing, 0f, BowlZ);

    /// <summary>Where fruit <paramref name="index"/> lies: rows of four in front of the bowls.</summary>
    public static Vector3 FruitSpot(int index)
    {
        const int perRow = 4;
        int row = index / perRow, col = index % perRow;
        // Odd and even rows shift opposite ways, so the rows are staggered. Index 0 gives x = -1.5
        // * 0.72 - 0.12 = -1.2 and z = -0.75; index 5 is row 1, column 1, giving x = -0.36 + 0.12
        // = -0.24 and z = -1.5.
        float x = (col - (perRow - 1) / 2f) * 0.72f + (row % 2 == 0 ? -0.12f : 0.12f);
        return new Vector3(x, 0f, -0.75f - row * 0.75f);
    }

    /// <summary>
    /// The order matters: the interface needs the placed camera, the transitions need the
    /// interface's fade, the return component needs the bowl triggers, and the progress bar,
    /// reactions, sounds and buttons need the return component.
    /// </summary>
    public static void Build(Scene scene)
    {
        var state = scene.CreateObject(SortingState.ObjectName).AddComponent<SortingState>();

        var kitchen = Kitchen.Build(scene);
        kitchen.Transform.Position = Origin;

        var camera = Prefab.Empty(scene, "SortingCamera", null, W(CameraPosition)).AddComponent<Camera>();
        camera.Transform.LookAt(W(CameraLooksAt));
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 40f;
        camera.Depth = CameraDepth;
        camera.BackgroundColor = Palette.Wall;
        state.Camera = camera;

        var mover = scene.CreateObject("FoodMover").AddComponent<FoodMover>();
        mover._camera = camera;
        // A mask with one bit set for the table's layer, not the layer number itself.
        mover._table = 1 << Prefab.TableLayer;
        mover._flyingHeight = FlyingHeight;
        state.Mover = mover;

        var bowls = new List<(SortingBin Bin, GameObject Bowl, GameObject Volume)>();
        for (int i = 0; i < SortingBins.All.Count; i++)
        {
            var bin = SortingBins.All[i];
            var bowl = Prefab.Model(scene, $"Bowl_{bin.Name}", null, SortingModels.Bowl(bin), Prefab.Surface(0.55f), W(BowlAt(i)));
            bowl.Layer = Prefab.PropsLayer;
            // Comes to 0.9, a little more than the bowl's inner width of 0.88 and less than its
            // outer width of 1. The floor and the trigger volume share it.
            float inside = SortingModels.BowlRadius * 1.8f;
            Prefab.Solid(bowl, new Vector3(0, SortingModels.FloorTop / 2, 0), new Vector3(inside, SortingModels.FloorTop, inside));
            var volume = Prefab.Empty(scene, $"BowlVolume_{bin.Name}", null, W(BowlAt(i)));
            volume.Layer = 2; // never in the way of a ray
            // The volume reaches from the bowl's foot up to 1.8, above FlyingHeight, so a fruit
            // carried over the bowl is already inside it before it is let go.
            Prefab.Solid(volume, new Vector3(0, 0.9f, 0), new Vector3(inside, 1.8f, inside), trigger: true);
            bowls.Add((bin, bowl, volume));
            state.Bowls.Add(bowl);
        }

        var counts = new Dictionary<FoodType, int>();
        for (int i = 0; i < SortingBins.Fruit.Count; i++)
        {
            var type = SortingBins.Fruit[i];
            // Numbers the fruit within its kind to keep names unique and stable: the strawberries
            // at index 0 and 6 become Fruit_Strawberry_1 and Fruit_Strawberry_2.
            int n = counts[type] = counts.GetValueOrDefault(type) + 1;
            var mesh = FoodModels.For(type.ToString());
            // Half the mesh's height plus a small gap, so a mesh centred on its origin starts just
            // clear of the table instead of sunk into it.
            var at = W(FruitSpot(i)) + new Vector3(0, mesh.Bounds.Size.Y / 2 + 0.002f, 0);
            // The last argument spreads over -30 to 29 by index rather than by chance, so each
            // load gives the same layout: index 3 gives 111 % 60 - 30 = 21.
            var item = FoodItem.Create(scene, $"Fruit_{type}_{n}", null, type.ToString(), FoodSize.Small, 1, at, (i * 37 % 60) - 30);
            state.Fruit.Add(item.GetComponent<PlacableItem>()!);
        }

        var faces = BuildFaces(scene);
        var ui = BuildInterface(scene, state, camera);

        // ----- the game's components, in creation order ------------------------------------------
        var transitions = scene.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
        transitions._transition = ui.Fade;

        // Runs in bowl order, so Bins[i], Bowls[i] and SortingBins.All[i] mean the same bowl. Code
        // that finds a bowl by index breaks if this order changes.
        foreach (var (bin, bowl, volume) in bowls)
        {
            var trigger = volume.AddComponent<AdditionalTrigger>();
            trigger._mover = mover;
            trigger._parentToIngredients = bowl.Transform;
            trigger._requiredIngredients = bin.Accepts.ToList();
            trigger._coockingFoodType = SortingBins.Dish;
            state.Bins.Add(trigger);
        }

        var back = scene.CreateObject("ReturnToMainFromSorting").AddComponent<ReturnToMainFromSorting>();
        back._transitions = transitions;
        // Leaving without the dish reports the first bowl's dish.
        back._trigger = state.Bins[0];
        back._returnButton = ui.Return.GameObject;
        back._readyFoodType = SortingBins.Dish;
        // A copy of the list as it stands now: a trigger added to state.Bins after this would not
        // reach the return component.
        back._triggers = state.Bins.ToList();
        back._requiredAmountUniqueItems = SortingBins.DistinctFirst;
        back._requiredAmountToTransit = SortingBins.Total;
        // Set once the component has its triggers and amounts, since readers take a null Return to
        // mean that the table is not ready.
        state.Return = back;

        var progress = scene.CreateObject("SortingProgress").AddComponent<SortingProgressView>();
        progress.Return = back;
        progress.Bar = ui.Bar;

        var source = scene.CreateObject("Sounds").AddComponent<AudioSource>();
        source.Volume = 0.8f;
        var library = SoundLibrary.Shared;
        // The bowls share one audio source and the same face effects; what differs is the trigger
        // each pair of components listens to.
        for (int i = 0; i < state.Bins.Count; i++)
        {
            var trigger = state.Bins[i];
            var reactions = trigger.GameObject.AddComponent<AdditionalEmodgies>();
            reactions._trigger = trigger;
            reactions._happyEmodgies = faces.Happy;
            reactions._sadEmodgies = faces.Sad;
            var sounds = trigger.GameObject.AddComponent<AdditionalSounds>();
            sounds._source = source;
            sounds._sounds = new SoundBundle(library.Fanfare, library.Refuse, library.Place);
            sounds._trigger = trigger;
            // The dish's completion is celebrated once, by the first bowl.
            if (i == 0)
            {
                reactions._returnToMain = back;
                reactions._final = faces.Final;
                sounds._return = back;
            }
        }

        // A source of its own, because the buttons call Play without naming a sound and so need
        // the clip set on it.
        var clickSource = scene.CreateObject("ButtonSounds").AddComponent<AudioSource>();
        clickSource.Clip = library.Click;
        clickSource.Volume = 0.7f;
        ui.Return.OnClick.Add(clickSource.Play, "click sound");
        ui.Leave.OnClick.Add(clickSource.Play, "click sound");
        ui.Return.OnClick.Add(back, b => b.InvokeReturn(), "ReturnToMainFromSorting.InvokeReturn");
        ui.Leave.OnClick.Add(back, b => b.ReturnWithoutCoocking(), "ReturnToMain.ReturnWithoutCoocking");
        // Either button locks both, so a second press cannot ask to leave again while the first is
        // being carried out.
        ui.Return.OnClick.Add(() => { ui.Return.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
        ui.Leave.OnClick.Add(() => { ui.Return.Interactable = false; ui.Leave.Interactable = false; }, "lock the buttons");
    }

    // ----- reactions --------------------------------------------------------------------------

    private sealed record Faces(List<ParticleEffect> Happy, List<ParticleEffect> Sad, ParticleEffect Final);

    private static Faces BuildFaces(Scene scene)
    {
        // The faces and confetti are placed relative to this root, 0.7 above the table and 0.75 in
        // front of the bowls' centres, so moving it moves them together.
        var root = Prefab.Empty(scene, "Reactions", null, W(new Vector3(0, 0.7f, BowlZ - 0.75f)));
        var happy = new List<ParticleEffect>
        {
            EmojiFace.Create(scene, "Emoji_Happy", root.Transform, "emoji happy", new Vector3(-0.8f, 0, 0)),
            EmojiFace.Create(scene, "Emoji_Love", root.Transform, "emoji love", new Vector3(0.8f, 0, 0)),
        };
        var sad = new List<ParticleEffect> { EmojiFace.Create(scene, "Emoji_Sad", root.Transform, "emoji sad", new Vector3(0f, 0.2f, 0)) };
        var final = Prefab.Confetti(scene, root.Transform, new Vector3(0, 0.4f, 0), burst: 120, speedMax: 5f, lifetimeMin: 1.4f, lifetimeMax: 2.2f, spreadDegrees: 60f);
        return new Faces(happy, sad, final);
    }

    // ----- interface --------------------------------------------------------------------------

    private sealed class Interface
    {
        public required Button Return, Leave;
        public required Image Fade, Bar;
    }

    public const string HintText = "Sort the fruit by colour";

    /// <summary>
    /// Lays out the canvas and stores both buttons and the fade in the state. The camera must
    /// already have its final position and rotation, because the tags are placed by looking through
    /// it.
    /// </summary>
    private static Interface BuildInterface(Scene scene, SortingState state, Camera camera)
    {
        var canvas = Ui.Canvas(scene, "SortingCanvas", CanvasOrder).Transform;
        var (_, bar) = Ui.ProgressBar(scene, "SortingBar", canvas, Ui.At(540, 1700), "FRUIT", Palette.Shade(Palette.Plate, 0.92f));
        Ui.Prompt(scene, "Hint", canvas, Ui.At(540, 1560), HintText, visible: true);

        // Over each bowl, the fruit it takes.
        var icons = scene.CreateObject("Icons");
        for (int i = 0; i < SortingBins.All.Count; i++)
        {
            var bin = SortingBins.All[i];
            // Turns a point behind and above the bowl into canvas coordinates. This happens once,
            // so a camera moved or zoomed later would leave the tags out of line with their bowls.
            var over = Framing.ToReference(W(BowlAt(i) + new Vector3(0, 0.2f, 0.78f)), camera.Transform.Position, camera.Transform.Rotation, FieldOfView);
            int n = bin.Accepts.Count;
            // The width follows the number of kinds: three fruits give 3 * 92 + 28 = 304, one
            // gives 120.
            var tag = Ui.Panel(scene, $"Takes_{bin.Name}", canvas, Ui.At(over.X, over.Y), new Vector2(n * 92 + 28, 110), bin.Color.WithAlpha(0.95f));
            for (int k = 0; k < n; k++)
            {
                var type = bin.Accepts[k].ToString();
                var model = FoodItem.IconModel(scene, icons.Transform, type);
                // Centres the icons on the tag: three sit at -92, 0 and 92, a single one at 0.
                Ui.Panel(scene, $"Icon_{type}", tag.Transform, new Vector3((k - (n - 1) / 2f) * 92, 0, 0), new Vector2(86, 86), Color.White,
                    Sprite.FromModel(model, $"sorting {type}"), shadow: false);
            }
        }
        // The models are only there for the sprites to be made from, so their root is switched off
        // to keep them out of the table's own view.
        icons.SetActive(false);

        var leave = Ui.ActionButton(scene, "Button_Leave", canvas, Ui.At(150, 1845), "BACK", new Vector2(220, 100), Color.White);
        leave.GetComponentInChildren<Text>()!.Color = Palette.Ink;
        var serve = Ui.ActionButton(scene, "Button_Return", canvas, Ui.At(540, 150), "SERVE!", new Vector2(460, 150));
        // Hidden at the start; the return component receives this object as its _returnButton.
        serve.GameObject.SetActive(false);
        state.ReturnButton = serve;
        state.LeaveButton = leave;

        // Covers the whole reference screen in the wall colour, which is also the camera's
        // background. SortingState.IsPlayable stays false until this image's alpha drops below
        // 0.05.
        var fade = Ui.Panel(scene, "Fade", canvas, Vector3.Zero, new Vector2(Screen.ReferenceWidth, Screen.ReferenceHeight), Palette.Wall, Sprite.Rectangle, shadow: false);
        state.Fade = fade;
        return new Interface { Return = serve, Leave = leave, Fade = fade, Bar = bar };
    }
}
