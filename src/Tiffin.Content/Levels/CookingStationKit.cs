using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Levels;

/// <summary>
/// What a mini-game module needs to build its cooking station in a level that is being built: the
/// level's parts, and the two pieces every station is made of (the raw ingredients on the dish's
/// plate and the COOK button that opens the mini-game). <see cref="PreBuiltDish"/> builds a whole
/// station whose finished dish already waits hidden on its plate; <see cref="CopiedDish"/> one
/// whose dish is copied out of the mini-game when it comes back; <see cref="PiecesDish"/> one whose
/// dish comes back in several pieces.
/// Stable names: "CookingStation_{Dish}", "Button_Cook_{Dish}".
/// </summary>
public sealed class CookingStationKit
{
    /// <summary>Seconds of a station's pop-in.</summary>
    public const float Pop = 0.5f;
    /// <summary>Height of a plate's top, where raw ingredients lie.</summary>
    public const float PlateTop = TableRig.PlateTop;
    /// <summary>How far below the plate (reference pixels) the COOK button sits.</summary>
    private const float ButtonBelowPlate = 70f;
    private static readonly Vector2 ButtonSize = new(210, 96);

    private readonly List<CoockingFoodIngredients> _preBuilt = new();
    private readonly HashSet<GameObject> _dishes = new();

    internal CookingStationKit(Scene scene, LevelRow row, LevelState state, ObjectScaler tableScaler, SceneTransition transition, Transform canvas)
    {
        Scene = scene;
        Row = row;
        State = state;
        TableScaler = tableScaler;
        Transition = transition;
        Canvas = canvas;
    }

    public Scene Scene { get; }
    public LevelRow Row { get; }
    public LevelState State { get; }
    /// <summary>Pops the table's objects in when the level opens.</summary>
    public ObjectScaler TableScaler { get; }
    public SceneTransition Transition { get; }
    public Transform Canvas { get; }

    /// <summary>The pre-built dishes the level's <see cref="CoockingFood"/> swaps in.</summary>
    internal IReadOnlyList<CoockingFoodIngredients> PreBuilt => _preBuilt;

    /// <summary>Whether the object is a dish a station shows and hides (it stays on while cooking).</summary>
    internal bool IsDish(GameObject go) => _dishes.Contains(go);

    /// <summary>The table's item of the dish (every cooked dish is listed on the table, which gives it its plate).</summary>
    public PlacableItem TableDish(CookingRow cooking)
    {
        var type = Enum.Parse<FoodType>(cooking.Dish);
        return State.TableFood.First(f => f.Type == type);
    }

    /// <summary>The raw ingredients on the dish's plate and the COOK button under it, both hidden
    /// until the table pops in, at the dish's place on the table unless <paramref name="at"/> says where.
    /// The button opens the mini-game of <paramref name="cooking"/>.</summary>
    public (GameObject Station, Button Button) Station(CookingRow cooking, Mesh rawIngredients, Vector3? at = null)
    {
        var plateTop = (at ?? TableDish(cooking).Transform.Position) with { Y = PlateTop };
        var station = Prefab.Model(Scene, $"CookingStation_{cooking.Dish}", null, rawIngredients, Prefab.Surface(0.3f), plateTop);
        station.SetActive(false);
        TableScaler._objectsToScale.Add(station);

        var screen = Framing.PackView(plateTop);
        var button = Ui.ActionButton(Scene, $"Button_Cook_{cooking.Dish}", Canvas,
            new Vector3(screen.X - 540, screen.Y - 960 - ButtonBelowPlate, 0), "COOK", ButtonSize);
        button.GameObject.SetActive(false);
        TableScaler._objectsToScale.Add(button.GameObject);
        var miniGame = cooking.Scene;
        button.OnClick.Add(Transition, t => t.ChangeScene(miniGame), $"SceneTransition.ChangeScene({miniGame})");
        return (station, button);
    }

    /// <summary>A station whose finished dish already lies on the plate, hidden: when the mini-game
    /// hands the dish back the raw ingredients and the button leave and the dish pops in.</summary>
    public CoockingFoodIngredients PreBuiltDish(CookingRow cooking, Mesh rawIngredients)
    {
        var dish = HideUntilCooked(cooking);
        var (station, button) = Station(cooking, rawIngredients);
        dish.AddComponent<PopInWhenShown>().Duration = Pop;

        var entry = Scene.CreateObject($"Cooking_{cooking.Dish}").AddComponent<CoockingFoodIngredients>();
        entry._readyFoodType = Enum.Parse<FoodType>(cooking.Dish);
        entry._coockingButton = button.GameObject;
        entry._coockedFood = dish;
        entry._ingredients = [station];
        _preBuilt.Add(entry);
        return entry;
    }

    /// <summary>A station whose dish is copied out of the mini-game when it comes back, and dropped
    /// onto the plate as a new item of the same type, size and space as the table lists it.</summary>
    public UserItemCoocker CopiedDish(CookingRow cooking, Mesh rawIngredients, float scale = 1f)
    {
        var listed = TableDish(cooking);
        var placeholder = HideUntilCooked(cooking);
        var (station, button) = Station(cooking, rawIngredients);

        var pivot = Scene.CreateObject($"CookingPivot_{cooking.Dish}").Transform;
        pivot.Position = placeholder.Transform.Position with { Y = placeholder.Transform.Position.Y + 0.35f };
        var coocker = Scene.CreateObject($"Cooking_{cooking.Dish}").AddComponent<UserItemCoocker>();
        coocker._readyType = listed.Type;
        coocker._readyFoodSize = listed.Size;
        coocker._readyFoodSpace = listed.Space;
        coocker._ingredients = [station];
        coocker._button = button.GameObject;
        coocker._pivot = pivot;
        coocker._mainScale = scale;
        coocker._resetter = Scene.Find("Resetter")?.GetComponent<Resetter>();
        return coocker;
    }

    /// <summary>A station whose dish comes back in pieces (every piece listed on the table): each
    /// piece is copied out of the mini-game and dropped onto the plate where the table lists one, as
    /// a small item of the dish's type and space.</summary>
    public MacaronCoocker PiecesDish(CookingRow cooking, Mesh rawIngredients, float scale = 1f)
    {
        var type = Enum.Parse<FoodType>(cooking.Dish);
        var pieces = State.TableFood.Where(f => f.Type == type).ToList();
        foreach (var piece in pieces)
        {
            TableScaler._objectsToScale.Remove(piece.GameObject);
            _dishes.Add(piece.GameObject);
        }
        var middle = pieces.Aggregate(Vector3.Zero, (sum, p) => sum + p.Transform.Position) / pieces.Count;
        var (station, button) = Station(cooking, rawIngredients, middle);

        var pivot = Scene.CreateObject($"CookingPivot_{cooking.Dish}").Transform;
        pivot.Position = middle with { Y = 0f };
        var coocker = Scene.CreateObject($"Cooking_{cooking.Dish}").AddComponent<MacaronCoocker>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var at = Scene.CreateObject($"CookingPivot_{cooking.Dish}_{i + 1}").Transform;
            at.Position = pieces[i].Transform.Position with { Y = pieces[i].Transform.Position.Y + 0.3f };
            coocker._pivots.Add(at);
        }
        coocker._sceneName = cooking.Scene;
        coocker._readyType = type;
        coocker._readyFoodSpace = pieces[0].Space;
        coocker._ingredients = [station];
        coocker._button = button.GameObject;
        coocker._pivot = pivot;
        coocker._mainScale = scale;
        coocker._resetter = Scene.Find("Resetter")?.GetComponent<Resetter>();
        var names = coocker.GameObject.AddComponent<NumberedPieces>();
        names._pivot = pivot;
        names._dish = cooking.Dish;
        return coocker;
    }

    // The table's dish stays hidden until it is cooked; it does not pop in with the table.
    private GameObject HideUntilCooked(CookingRow cooking)
    {
        var dish = TableDish(cooking).GameObject;
        TableScaler._objectsToScale.Remove(dish);
        _dishes.Add(dish);
        return dish;
    }

    private static readonly Dictionary<Color, Mesh> Bowls = new();

    /// <summary>A mixing bowl of batter: the raw look of a dish that has no look of its own.</summary>
    public static Mesh MixingBowl(Color batter)
    {
        lock (Bowls)
        {
            if (Bowls.TryGetValue(batter, out var m)) return m;
            var b = new ModelBuilder();
            b.With(Color.FromHex("#F2F2F2"), new Vector3(0, 0.08f, 0)).Cylinder(0.12f, 0.22f, 0.16f, 20);
            b.With(batter, new Vector3(0, 0.15f, 0)).Sphere(new Vector3(0.18f, 0.04f, 0.18f));
            return Bowls[batter] = b.Build("mixing bowl");
        }
    }
}
