/*
 * Checks the order in which scenes are loaded, swapped and unloaded, and which objects live
 * through it. Scenes are registered by name with a building callback, then loaded either at once
 * with LoadSceneNow or by a request that the next frame carries out. Probe counters show which
 * life-cycle steps an object took before its scene went. Most tests start from the kit's own
 * scene, which stays the first loaded one unless a single load replaces it.
 */
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Redirect : Behaviour
    {
        public string To = "";
        public int Starts;
        /// <summary>
        /// The request is made while the scene is still being built, which is the case the redirect
        /// test is about.
        /// </summary>
        protected internal override void Awake() => Scenes.LoadScene(To);
        protected internal override void Start() => Starts++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASingleLoadRequestedDuringCreationStepsReplacesTheSceneBeforeItsFirstFrame(bool loadNow)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        Redirect redirect = null!;
        Probe arrived = null!;
        runtime.Scenes.Register("menu", _ => { });
        runtime.Scenes.Register("gate", s =>
        {
            redirect = s.CreateObject("Gate").AddComponent<Redirect>();
            redirect.To = "level";
        });
        runtime.Scenes.Register("level", s => arrived = s.CreateObject("Level").AddComponent<Probe>());
        // Loading now runs the gate's Awake before the tick. The other branch queues the gate, so
        // its Awake asks for the next load while the tick is already handling one. Both must end
        // alike after a single tick.
        if (loadNow) runtime.Scenes.LoadSceneNow("gate");
        else
        {
            runtime.Scenes.LoadSceneNow("menu");
            runtime.Scenes.LoadScene("gate");
        }
        runtime.Tick(1f / 60f);

        // The gate object never reaches Start, so no frame is spent in a scene that is about to be
        // replaced.
        Assert.Equal(0, redirect.Starts);
        Assert.False(redirect.IsAlive());
        Assert.Equal(1, arrived.Starts);
        Assert.Equal(new[] { "level" }, runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("level", runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void AnAdditiveLoadIsThereTheNextFrameAndAnUnloadKeepsObjectsAliveToTheEndOfTheFrame()
    {
        var kit = new EngineKit();
        var scenes = kit.Runtime.Scenes;
        Probe extra = null!;
        scenes.Register("extra", s => extra = s.CreateObject("Extra").AddComponent<Probe>());

        scenes.LoadScene("extra", LoadSceneMode.Additive);
        // LoadScene only queues the load, so the scene can't be looked up until a frame has run.
        Assert.Null(scenes.GetScene("extra"));
        kit.Frame();
        Assert.NotNull(scenes.GetScene("extra"));
        // Start and the first Update both fall in the frame that loads the scene. The additive
        // load leaves the active scene alone.
        Assert.Equal((1, 1), (extra.Starts, extra.Updates));
        Assert.Same(kit.Scene, scenes.ActiveScene);

        scenes.UnloadSceneAsync("extra");
        Assert.True(extra.IsAlive());
        kit.Frame();
        Assert.Equal(2, extra.Updates); // it still took its step in the frame of the unload
        Assert.False(extra.IsAlive());
        Assert.Equal(1, extra.Destroys);
        Assert.Equal(new[] { EngineKit.SceneName }, scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void WhenTheActiveSceneGoesTheFirstLoadedSceneBecomesActive()
    {
        var kit = new EngineKit();
        var scenes = kit.Runtime.Scenes;
        scenes.Register("b", _ => { });
        scenes.Register("c", _ => { });
        var b = scenes.LoadSceneNow("b", LoadSceneMode.Additive);
        scenes.LoadSceneNow("c", LoadSceneMode.Additive);
        Assert.True(scenes.SetActiveScene(b));
        // Runtime.CreateObject places new objects in the active scene, which makes the switch
        // visible from outside.
        Assert.Same(b, kit.Runtime.CreateObject("made here").Scene);

        scenes.UnloadSceneAsync(b);
        kit.Frame();
        // Scene c was loaded last but isn't picked; the choice goes by load order, and the kit's
        // scene came first.
        Assert.Same(kit.Scene, scenes.ActiveScene);
        Assert.Same(kit.Scene, kit.Runtime.CreateObject("now here").Scene);
    }

    [Fact]
    public void AnUnknownSceneNameIsAClearError()
    {
        var kit = new EngineKit();
        // The name is checked at the call, although a valid load would wait for the next frame.
        var e = Assert.Throws<UnknownSceneException>(() => kit.Runtime.Scenes.LoadScene("lvl 999"));
        Assert.Equal("lvl 999", e.SceneName);
        Assert.Throws<UnknownSceneException>(() => kit.Runtime.Scenes.LoadSceneNow("nowhere", LoadSceneMode.Additive));
        kit.Frame();
        // Neither failed request left anything behind for the frame to load.
        Assert.Single(kit.Runtime.Scenes.LoadedScenes);
    }

    [Fact]
    public void AnObjectKeptAliveSurvivesASingleLoad()
    {
        var kit = new EngineKit();
        var kept = kit.Scene.CreateObject("Music");
        var keptProbe = kept.AddComponent<Probe>();
        kept.CreateChild("Track");
        var dropped = kit.Scene.CreateObject("Level stuff");
        kit.Runtime.Scenes.DontDestroyOnLoad(kept);
        kit.Runtime.Scenes.Register("next", _ => { });

        kit.Runtime.Scenes.LoadScene("next");
        kit.Frame();
        Assert.True(kept.IsAlive());
        // Only the root was marked, and its child is kept along with it.
        Assert.True(kept.Transform.Find("Track").IsAlive());
        Assert.False(dropped.IsAlive());
        Assert.Equal(0, keptProbe.Destroys);
        // The kept object now lives outside the unloaded scene but must still be found by type
        // searches.
        Assert.Contains(keptProbe, kit.Runtime.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void ParentingUnderAnObjectOfAnotherSceneMovesTheObjectIntoThatScene()
    {
        var kit = new EngineKit();
        kit.Runtime.Scenes.Register("mini", _ => { });
        var mini = kit.Runtime.Scenes.LoadSceneNow("mini", LoadSceneMode.Additive);
        var board = mini.CreateObject("Board");
        var item = kit.Scene.CreateObject("Item");
        var piece = item.CreateChild("Piece");

        item.Transform.SetParent(board.Transform);
        Assert.Same(mini, item.Scene);
        // The move takes the whole subtree along, not just the object that was re-parented.
        Assert.Same(mini, piece.Scene);
        Assert.DoesNotContain(item, kit.Scene.RootObjects);

        item.Transform.SetParent(null);
        // Detaching doesn't send the item back to where it was made. It becomes a root of the
        // scene it is in, so unloading that scene destroys it and its child.
        Assert.Contains(item, mini.RootObjects);
        kit.Runtime.Scenes.UnloadSceneAsync(mini);
        kit.Frame();
        Assert.False(item.IsAlive());
        Assert.False(piece.IsAlive());
    }
}
