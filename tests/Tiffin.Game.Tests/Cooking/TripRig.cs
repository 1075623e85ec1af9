/*
 * Builds the scenes for the trip tests and keeps references to the objects those tests inspect.
 * The constructor registers a builder for each scene name and then loads the first level; a
 * builder runs again whenever its scene is loaded and overwrites the references from the previous
 * build. Tests call Enter to go into a mini-game, Raise to come back, and step World in between.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Cooking;

/// <summary>
/// A level scene with its mini-game side (loader, transition, overlay, objects hidden while a
/// mini-game runs, a sandwich receiver) and two mini-game scenes, "mini A" and "mini B", each with
/// its overlay and a dish; A can switch to B.
/// </summary>
internal sealed class TripRig
{
    public const string Level = "level";
    public const string NextLevel = "level 2";
    public const string MiniA = "mini A";
    public const string MiniB = "mini B";

    public TripRig()
    {
        World.Register(Level, s => BuildLevel(s, allReceivers: true));
        World.Register(NextLevel, s => BuildLevel(s, allReceivers: false));
        // Counting inside the builder lets a test tell one load from two, even when the scene has
        // been unloaded since.
        World.Register(MiniA, s => { Builds[MiniA]++; BuildMini(s, MiniA); });
        World.Register(MiniB, s => { Builds[MiniB]++; BuildMini(s, MiniB); });
        // Static, so it outlives a rig; it is reset before the level loads to keep an earlier
        // test's mini-game out of this one.
        SceneTransition.AdditiveScene = "";
        // Must come last: it runs the registered builder, which fills the properties declared as
        // null! below.
        LoadLevel(Level);
    }

    public CookingWorld World { get; } = new();
    public Dictionary<string, int> Builds { get; } = new() { [MiniA] = 0, [MiniB] = 0 };

    public Scene Main { get; private set; } = null!;
    public SceneTransition Transition { get; private set; } = null!;
    public Image MainOverlay { get; private set; } = null!;
    public List<GameObject> Hidden { get; private set; } = null!;
    public UserItemCoocker Coocker { get; private set; } = null!;
    public Dictionary<string, GameObject> Dishes { get; } = new();
    public Dictionary<string, Image> MiniOverlays { get; } = new();
    public AdditionalSceneSwitcher? Switcher { get; private set; }

    public Scene? Active => World.Scenes.ActiveScene;

    public void LoadLevel(string name)
    {
        // Single mode replaces whatever is loaded, and the frame after it lets the load finish
        // before the scene is looked up. The name must be one registered in the constructor.
        World.Scenes.LoadScene(name, LoadSceneMode.Single);
        World.Frame();
        Main = World.Scenes.GetScene(name)!;
    }

    private void BuildLevel(Scene s, bool allReceivers)
    {
        var loader = s.CreateObject("LevelLoader").AddComponent<LevelLoader>();
        MainOverlay = s.AddOverlay("Fade", 0f);
        Hidden = [s.AddMarker("Table"), s.AddMarker("Customer")];
        Transition = s.CreateObject("SceneTransition").AddComponent<SceneTransition>();
        Transition._levelLoader = loader;
        Transition._transition = MainOverlay;
        // The same list instance is given to the transition and exposed to the tests, so both look
        // at the same objects.
        Transition._objectsToDisableOnMain = Hidden;

        var pivot = s.CreateObject("Pivot");
        pivot.Transform.Position = new Vector3(0f, 2f, 0f);
        Coocker = s.CreateObject("SandwichCoocker").AddComponent<UserItemCoocker>();
        Coocker._readyType = FoodType.Sandwich;
        Coocker._pivot = pivot.Transform;
        Coocker._button = s.AddMarker("SandwichButton");

        // Without the extra receivers only the UserItemCoocker is left to listen for cooked items,
        // which is how the second level differs from the first.
        if (!allReceivers) return;
        var macaronPivot = s.CreateObject("MacaronPivot");
        var macarons = s.CreateObject("MacaronCoocker").AddComponent<MacaronCoocker>();
        macarons._pivot = macaronPivot.Transform;
        macarons._pivots = [macaronPivot.Transform];
        var entry = s.CreateObject("Salad").AddComponent<CoockingFoodIngredients>();
        entry._readyFoodType = FoodType.Salad;
        s.CreateObject("CoockingFood").AddComponent<CoockingFood>()._coockingList = [entry];
    }

    private void BuildMini(Scene s, string name)
    {
        // Starts opaque, unlike the level's overlay, because the mini-game takes over while the
        // screen is covered and fades itself in.
        MiniOverlays[name] = s.AddOverlay("MiniFade", 1f);
        var transitions = s.CreateObject("Transitions").AddComponent<AdditionalTransitions>();
        transitions._transition = MiniOverlays[name];
        var dish = s.CreateObject("Sandwich");
        dish.AddComponent<BoxCollider>();
        dish.CreateChild("Macaron").AddComponent<SphereCollider>();
        Dishes[name] = dish;
        // Only A can switch, so Switcher is null until A has been built and keeps pointing at A's
        // object after A is unloaded.
        if (name != MiniA) return;
        Switcher = s.CreateObject("Switcher").AddComponent<AdditionalSceneSwitcher>();
        Switcher._transitions = transitions;
        Switcher._loader = s.CreateObject("Loader").AddComponent<LevelLoader>();
        Switcher._currentScene = MiniA;
        Switcher._loadingScene = MiniB;
    }

    /// <summary>Asks for a mini-game and runs until it is the active scene.</summary>
    public void Enter(string mini)
    {
        // The request is ignored while another mini-game is entering or running, and the wait
        // would then not be met. Hand the dish back and step a frame before entering again.
        Transition.ChangeScene(mini);
        World.FramesUntil(() => Active?.Name == mini);
    }

    /// <summary>Raises one of the four cooked-item events as that mini-game's return would.</summary>
    public static void Raise(int which, GameObject? dish, bool cooked)
    {
        // Index 0 carries only a food type. Indexes 1 and 2 pass null when nothing was cooked,
        // while the last passes the dish either way, so its receiver has to go by the flag and not
        // by a missing dish.
        switch (which)
        {
            case 0: CoockingFood.InvokeFoodCoocked(FoodType.Salad, cooked); break;
            case 1: UserItemCoocker.InvokeFoodCoocked(cooked ? dish : null, cooked); break;
            case 2: MacaronCoocker.InvokeFoodCoocked(cooked ? dish : null, cooked); break;
            default: UserItemCoocker.InvokeMultipleFoodCoocked(dish, FoodType.Sandwich, cooked); break;
        }
    }
}
