/*
 * Runs every registered scene with several seeds, first under random gestures and then under the
 * autoplay player, to show that careless input can't leave a scene stuck. Both phases go through
 * one local frame function, which feeds the driver, ticks, lets the content react and then checks
 * the counters. Between the phases the queue is emptied and the finger lifted. Levels and
 * minigames must then be finished within a budget; other scenes only have to keep running with
 * possible counts.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Minigames;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>
/// A careless player first: random presses, drags, taps and button taps over a scene for a while,
/// then the autoplay player takes over in the same run and must still finish it. Throughout, the
/// counters the report shows must stay possible: no negative or overfull compartment, no count
/// past what the order asks, no level won with its order unmet.
/// </summary>
[Collection("Statics")]
public sealed class SoakTests : IDisposable
{
    private const int ChaosFrames = 600;     // ten seconds of nonsense
    private const int FinishFrames = 9_000;  // two and a half minutes for the player to finish after it
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-soak-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A throwaway runtime is set up just to list the scene names, so a newly registered scene is
    /// covered without a change here. Each name is paired with three seeds: 10 scenes would give 30
    /// cases.
    /// </summary>
    public static TheoryData<string, int> ScenesAndSeeds()
    {
        var runtime = new Runtime(new RuntimeOptions());
        GameContent.Setup(runtime, new ContentSettings { Headless = true });
        var data = new TheoryData<string, int>();
        foreach (var name in runtime.Scenes.RegisteredNames)
            foreach (var seed in new[] { 11, 12, 13 })
                data.Add(name, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSeeds))]
    public void After_random_input_the_player_still_finishes_and_the_counts_stay_possible(string sceneName, int seed)
    {
        // One seed feeds both the engine and the gestures, so a failing case can be played again
        // from its scene name and seed.
        var runtime = new Runtime(new RuntimeOptions { Strict = true, Seed = seed, DataDirectory = _dir });
        var content = GameContent.Setup(runtime, new ContentSettings { Headless = true, Scene = sceneName });
        runtime.Scenes.LoadScene(content.StartScene);
        var session = content.Session!;
        var driver = session.Driver;
        var observer = new LevelObserver(runtime);
        var random = new Random(seed);

        // Keeps the order input, tick, content, check: the counts are read only after the content
        // has handled the frame.
        void Frame()
        {
            driver.BeforeFrame();
            runtime.Tick(1f / 60f);
            content.AfterFrame();
            CheckCounts(runtime, observer);
        }

        for (int i = 0; i < ChaosFrames; i++)
        {
            // A new gesture is drawn only when the last one is over, so a long drag takes up
            // several frames and there may be far fewer gestures than frames.
            if (driver.IsIdle) driver.Enqueue(RandomStep(runtime, random));
            Frame();
        }
        // A random press may have left the finger down and a gesture may be half done. Both are
        // ended so that the player starts from a clear queue and a lifted finger.
        driver.Clear();
        driver.Enqueue(AutomationStep.Release(new Vector2(540, 100)));

        bool isLevel = LevelTable.Shipped.Find(sceneName) != null;
        bool isMinigame = MinigameModules.All.Any(m => m.Scenes.Contains(sceneName));
        // The random input may already have finished a level. Counting from here makes the player
        // finish one more: with 1 recorded, it takes 2.
        int levelsBefore = session.Levels.Count;
        bool Finished() => isLevel ? session.Levels.Count > levelsBefore : observer.StandaloneDishReturned;

        var player = new LevelAutoplayer(runtime);
        int frames = 0;
        // Scenes that are neither level nor minigame have nothing to finish, so they run for 300
        // frames, or 5 s, just for the count checks.
        int budget = isLevel || isMinigame ? FinishFrames : 300;
        while (frames < budget && !((isLevel || isMinigame) && Finished()))
        {
            // The player thinks before the frame, so the steps it queues can start in that same
            // frame.
            player.Think(driver);
            Frame();
            frames++;
        }
        if (isLevel || isMinigame)
            Assert.True(Finished(), $"{sceneName} (seed {seed}) was not finished {budget} frames after the random input; scenes: {string.Join(", ", runtime.Scenes.LoadedScenes.Select(s => s.Name))} (active {runtime.Scenes.ActiveScene?.Name}); events: {string.Join(" | ", observer.Events.TakeLast(12))}; player: {string.Join(" | ", player.Log.TakeLast(8))}");
        foreach (var level in session.Levels)
            Assert.InRange(level.Level, 1, int.MaxValue);
    }

    /// <summary>One random gesture: a press-move-release, a tap or a drag anywhere on the screen,
    /// or a tap on one of the buttons showing.</summary>
    private static AutomationStep RandomStep(Runtime runtime, Random random)
    {
        // The upper bound of Next is exclusive, so points run from 0 to 1080 and from 0 to 1920,
        // with the edges included.
        Vector2 Anywhere() => new(random.Next(0, 1081), random.Next(0, 1921));
        // Press and release are drawn independently, so a finger may stay down through later
        // gestures or be lifted without a press.
        switch (random.Next(5))
        {
            case 0: return AutomationStep.Press(Anywhere());
            case 1: return AutomationStep.Release(Anywhere());
            case 2: return AutomationStep.TapAt(Anywhere());
            case 3: return AutomationStep.DragPoints(Anywhere(), Anywhere(), (float)random.NextDouble());
            default:
                var buttons = runtime.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
                // With no button showing, a move takes the place of the tap, as there would be
                // nothing to index in the empty list.
                if (buttons.Count == 0) return AutomationStep.Move(Anywhere());
                var b = buttons[random.Next(buttons.Count)];
                return AutomationStep.TapAt(b.CanvasPosition);
        }
    }

    private static void CheckCounts(Runtime runtime, LevelObserver observer)
    {
        // Checks every 15th frame, four times per second of game time, because each check builds
        // the full state as JSON.
        if (runtime.Time.FrameCount % 15 != 0) return;
        foreach (var scene in runtime.Scenes.LoadedScenes)
        {
            if (!observer.IsLevelScene(scene)) continue;
            var state = observer.SceneState(scene);
            // Built before the assertions so that any failing one reports the scene, the frame and
            // the whole state.
            var where = $"{scene.Name} at frame {runtime.Time.FrameCount}: {state.ToJsonString()}";
            var compartments = state["compartments"]!.AsArray();
            int packed = 0;
            foreach (var c in compartments)
            {
                int amount = (int)c!["amount"]!;
                Assert.True(amount >= 0 && amount <= (int)c["max"]!, where);
                packed += amount;
            }
            if (state["ingredients"] is JsonObject ingredients)
            {
                int complete = (int)ingredients["complete"]!, required = (int)ingredients["required"]!;
                Assert.True(complete >= 0 && complete <= required, where);
                // What the order counts as packed lies in the compartments: never more.
                var totals = ingredients["totals"]!.AsObject().Select(t => (int)t.Value!).ToList();
                // Each listed total must be positive. Totals of 2 and 1 with 3 packed pass; 2 and
                // 2 with 3 packed fail.
                Assert.True(totals.All(t => t > 0) && totals.Sum() <= packed, where);
            }
            if (state["done"] is JsonObject done)
                Assert.True((int)done["filled"]! >= 0 && (int)done["filled"]! <= compartments.Count, where);
            // The result is nullable: comparing with true leaves out rounds that are lost or still
            // undecided.
            if (observer.CurrentResult(scene) == true)
                Assert.True(state["checklist"]!.AsArray().All(e => (bool)e!["ticked"]!), $"won with the order unmet: {where}");
        }
    }
}
