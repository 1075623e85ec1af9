/*
 * Checks how the variant picked from a test bundle reaches the next-level button and the flag that
 * allows inters. Build puts a TestVersionManager, a NextLevelManager and an InputInter into one
 * scene, registers the loadable scenes and runs one frame, after which the receivers already hold
 * the choice. The tests read them through Level, or click and run frames until the scene has
 * changed.
 */
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Flow;

public sealed class VariantTests
{
    private sealed class Level
    {
        public TestVersionManager Manager = null!;
        public NextLevelManager Next = null!;
        public InputInter Inter = null!;
    }

    /// <summary>The manager is built before its receivers, so it would announce first if it announced at creation.</summary>
    private static (Fixture, Level) Build(TestBundle bundle, string bonus = "bonus", string next = "lvl 2")
    {
        var level = new Level();
        var fixture = new Fixture(s =>
        {
            level.Manager = s.CreateObject("Tests").AddComponent<TestVersionManager>();
            level.Manager._tests = bundle;
            var loader = s.CreateObject("Loader").AddComponent<LevelLoader>();
            level.Next = s.CreateObject("Next").AddComponent<NextLevelManager>();
            level.Next._testManager = level.Manager;
            level.Next._loader = loader;
            level.Next._bonusLevel = bonus;
            level.Next._defaultLevel = next;
            level.Inter = s.CreateObject("Inter").AddComponent<InputInter>();
            level.Inter._testManager = level.Manager;
        });
        // Registering the start scene too makes its load possible, so a test that ends elsewhere
        // shows a refusal and not a missing scene.
        foreach (var name in new[] { "bonus", "lvl 2", ProgressLoader.StartScene })
            fixture.Runtime.Scenes.Register(name, s => s.CreateObject("Marker"));
        fixture.Frame();
        return (fixture, level);
    }

    /// <summary>
    /// Bonus decides the level and either ReleaseInter attribute decides the inters, independently:
    /// the row holding all three gives both "bonus" and true. Skewers touches neither, so its row
    /// expects the same as the empty one.
    /// </summary>
    public static TheoryData<ContentType[], string, bool> Switches => new()
    {
        { [], "lvl 2", false },
        { [ContentType.Bonus], "bonus", false },
        { [ContentType.ReleaseInter20], "lvl 2", true },
        { [ContentType.ReleaseInter25], "lvl 2", true },
        { [ContentType.ReleaseInter20, ContentType.ReleaseInter25, ContentType.Bonus], "bonus", true },
        { [ContentType.Skewers], "lvl 2", false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void ReceiversSwitchTheirContentToTheAnnouncedVariant(ContentType[] attributes, string nextScene, bool inters)
    {
        var (f, level) = Build(new TestBundle(new Test(TestType.Control, attributes)));

        Assert.Equal(nextScene, level.Next.NextLevel);
        Assert.Equal(inters, level.Inter.IsAllowedToShowInters);

        level.Next.NextLevelClick();
        f.Frame();
        Assert.Equal(nextScene, f.Runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void OnlyTheFirstControlVariantIsPlayed()
    {
        // Index 2 is the first Control entry and has no attributes. Every other entry carries
        // Bonus, so choosing a different one would turn the level into "bonus".
        var (_, level) = Build(new TestBundle(
            new Test(TestType.Skewers, ContentType.Bonus),
            new Test(TestType.ReleaseInter25, ContentType.Bonus, ContentType.ReleaseInter25),
            new Test(TestType.Control),
            new Test(TestType.Control, ContentType.Bonus)));

        Assert.Same(level.Manager.Chosen, level.Manager._tests!.Tests[2]);
        Assert.Equal("lvl 2", level.Next.NextLevel);
        Assert.False(level.Inter.IsAllowedToShowInters);
    }

    [Fact]
    public void ABundleWithoutAControlVariantPlaysThePlainLevel()
    {
        // With no Control entry the manager supplies one without attributes instead of taking the
        // Skewers entry, whose Bonus must not reach the level.
        var (f, level) = Build(new TestBundle(new Test(TestType.Skewers, ContentType.Bonus)));

        Assert.Equal(TestType.Control, level.Manager.Chosen!.TestType);
        Assert.Empty(level.Manager.Chosen.Attributes);
        Assert.Equal("lvl 2", level.Next.NextLevel);
        Assert.Contains(f.LogLines, l => l.Contains("no Control variant"));
    }

    [Fact]
    public void TheStartSceneIsNeverLoadedAsTheNextLevel()
    {
        // Bonus makes the start scene the announced level, so the click has to fall back to the
        // default "lvl 2".
        var (f, level) = Build(new TestBundle(new Test(TestType.Control, ContentType.Bonus)), bonus: ProgressLoader.StartScene);

        level.Next.NextLevelClick();
        f.Frame();

        Assert.Equal("lvl 2", f.Runtime.Scenes.ActiveScene!.Name);
        Assert.Contains(f.LogLines, l => l.Contains(ProgressLoader.StartScene) && l.Contains("going to \"lvl 2\""));
    }

    [Fact]
    public void WithoutAnyLevelToGoOnToTheButtonStaysPut()
    {
        // Without Bonus the default is the only candidate, and it is the start scene; the
        // registered "bonus" scene is not used as a substitute.
        var (f, level) = Build(new TestBundle(new Test(TestType.Control)), next: ProgressLoader.StartScene);

        level.Next.NextLevelClick();
        f.Frames(2);

        Assert.Equal(Fixture.SceneName, f.Runtime.Scenes.ActiveScene!.Name);
        Assert.Contains(f.LogLines, l => l.Contains("no other"));
    }

    [Fact]
    public void TheBreakClockTicksTwentySeconds()
    {
        var (f, level) = Build(new TestBundle(new Test(TestType.Control)));

        // Build has already run one frame, so the clock stands near 19.52 s here and near 20.12 s
        // after the next step, on either side of twenty.
        f.Seconds(19.5f);
        Assert.False(level.Inter.IsTimeToShow);
        f.Seconds(0.6f);
        Assert.True(level.Inter.IsTimeToShow);
    }
}
