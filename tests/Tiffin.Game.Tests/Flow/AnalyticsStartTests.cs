/*
 * Checks that analytics is initialised once per `Runtime`, although its keeper `GAStart` is held
 * in a static field that outlives a runtime. Scenes are loaded and ticked as in a game, then the
 * initialise count and the keeper are read.
 */
using Tiffin.Engine;

namespace Tiffin.Game.Tests.Flow;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because
/// `GAStart.instance` is shared by the whole process.
/// </summary>
[Collection("Statics")]
public sealed class AnalyticsStartTests
{
    [Fact]
    public void LoadingTheStartSceneAgainStartsAnalyticsOnceAndKeepsOneKeeper()
    {
        var runtime = LevelTestKit.NewRuntime();
        runtime.Scenes.Register("start", s => s.CreateObject("Analytics").AddComponent<GAStart>());
        runtime.Scenes.Register("lvl 2", s => s.CreateObject("Marker"));

        runtime.Scenes.LoadSceneNow("start");
        var keeper = GAStart.instance;
        runtime.Tick(1f / 60);
        runtime.Scenes.LoadScene("lvl 2");
        runtime.Tick(1f / 60);
        // Loading the start scene again builds a second `GAStart`, which has to give way to the
        // kept one without initialising.
        runtime.Scenes.LoadScene("start");
        runtime.Run(2);

        Assert.Equal(1, runtime.Analytics.InitializeCount);
        Assert.Same(keeper, GAStart.instance);
        Assert.True(keeper.IsAlive());
        Assert.Single(runtime.FindObjectsOfType<GAStart>(includeInactive: true));
    }

    [Fact]
    public void ANewRunStartsItsOwnAnalytics()
    {
        var first = LevelTestKit.NewRuntime();
        first.CreateObject("Analytics").AddComponent<GAStart>();
        // The static field still holds the first runtime's keeper here. The new one must not take
        // itself for a duplicate, since it belongs to another runtime.
        var second = LevelTestKit.NewRuntime();
        second.CreateObject("Analytics").AddComponent<GAStart>();

        Assert.Equal(1, first.Analytics.InitializeCount);
        Assert.Equal(1, second.Analytics.InitializeCount);
        Assert.Equal(second, GAStart.instance!.Runtime);
    }

    [Fact]
    public void TheDesktopInitialisesAtOnceBeforeTheFirstFrame()
    {
        var runtime = LevelTestKit.NewRuntime();
        runtime.CreateObject("Init").AddComponent<GAInitialising>();
        // Adding the component alone does nothing yet; the first tick initialises.
        Assert.False(runtime.Analytics.IsInitialized);
        runtime.Tick(1f / 60);
        Assert.True(runtime.Analytics.IsInitialized);
    }
}
