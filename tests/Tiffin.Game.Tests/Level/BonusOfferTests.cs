/*
 * Checks the choice a bonus level offers: start playing, or skip to another level. Build wires
 * Entry, NoThanks, BonusLevelClick, AdsClick and NextLevelManager into one scene and registers the
 * scenes a skip may lead to. The tests then press, let time pass and read the active scene's name
 * to learn whether a load took place. A skip stays pending for three seconds, during which
 * starting play can still cancel it.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Level;

public sealed class BonusOfferTests
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Carries the objects out of the scene-building callback; Build fills the fields before
    /// returning, which is why they may start as null!.
    /// </summary>
    private sealed class Level
    {
        public Entry Entry = null!;
        public NoThanks NoThanks = null!;
        public BonusLevelClick Bonus = null!;
        public AdsClick Play = null!;
        public GameObject SkipText = null!;
        public GameObject Offer = null!;
        public GameObject Counter = null!;
    }

    /// <summary>
    /// Builds the bonus scene. A skipTo or defaultNext that should really load must be one of the
    /// names registered at the end.
    /// </summary>
    private static (Fixture, Level) Build(string skipTo = "lvl 2", string defaultNext = "lvl 3")
    {
        var level = new Level();
        var fixture = new Fixture(s =>
        {
            var loader = s.CreateObject("Loader").AddComponent<LevelLoader>();
            var entry = s.CreateObject("Entry").AddComponent<Entry>();
            entry._isBonus = true;
            // Short times keep the waits small: with a 0.5 s camera move, 0.6 s after the tap is
            // enough for play to start.
            entry._characterWalkingDuration = 0.5f;
            entry._cameraAnimationDuration = 0.5f;

            var text = s.CreateObject("SkipText");
            text.SetActive(false);
            var noThanks = s.CreateObject("NoThanks").AddComponent<NoThanks>();
            noThanks._text = text.Transform;
            noThanks._loader = loader;
            // With two seconds of delay the text is absent at 1.9 s and fully grown at 2.6 s.
            noThanks._delayToShow = 2f;
            noThanks._nextLevel = skipTo;

            var offer = s.CreateObject("Offer");
            var counter = s.CreateObject("Counter");
            // Starts switched off, so finding it active later proves that the swap for play has
            // run.
            counter.SetActive(false);
            var bonus = s.CreateObject("Bonus").AddComponent<BonusLevelClick>();
            bonus._entry = entry;
            bonus._noThanks = noThanks;
            bonus._hide.Add(offer.Transform);
            bonus._show.Add(counter.Transform);

            var play = s.CreateObject("Play").AddComponent<AdsClick>();
            play._loader = loader;
            play._entry = entry;
            play._noThanks = noThanks;

            var next = s.CreateObject("Next").AddComponent<NextLevelManager>();
            next._defaultLevel = defaultNext;

            level.Entry = entry;
            level.NoThanks = noThanks;
            level.Bonus = bonus;
            level.Play = play;
            level.SkipText = text;
            level.Offer = offer;
            level.Counter = counter;
        });
        // The start scene is registered too, so when a skip to it is refused, that is by rule and
        // not because the scene is unknown.
        foreach (var name in new[] { "lvl 2", "lvl 3", ProgressLoader.StartScene })
            fixture.Runtime.Scenes.Register(name, s => s.CreateObject("Marker"));
        return (fixture, level);
    }

    private static string Active(Fixture f) => f.Runtime.Scenes.ActiveScene!.Name;

    [Fact]
    public void SkippingShowsTheTextLaterAndLoadsTheNextLevelThreeSecondsAfterThePress()
    {
        var (f, level) = Build();

        f.Seconds(1.9f);
        Assert.False(level.SkipText.ActiveSelf);
        f.Seconds(0.7f);
        Assert.True(level.SkipText.ActiveSelf);
        Assert.True(MathX.Approximately(Vector3.One, level.SkipText.Transform.LocalScale));

        level.NoThanks.SkipLevel();
        f.Seconds(0.6f);
        Assert.False(level.SkipText.ActiveSelf);
        // Now 2.8 s after the press, just short of the three-second wait; the next 0.4 s makes it
        // 3.2 s.
        f.Seconds(2.2f);
        Assert.Equal(Fixture.SceneName, Active(f));
        f.Seconds(0.4f);
        Assert.Equal("lvl 2", Active(f));
    }

    [Fact]
    public void StartingPlayCancelsAPendingSkipAndSwapsTheOfferForTheLevel()
    {
        var (f, level) = Build();
        f.Seconds(2.5f);
        level.NoThanks.SkipLevel();
        f.Seconds(1f);

        // A bonus entry ignores presses until this call, so the tap below would otherwise do
        // nothing.
        level.Entry.AllowBonus();
        f.Tap(Centre);
        f.Seconds(0.6f); // OnEntry → RewardedClick
        // By now about 4.6 s have passed since the skip was pressed, well beyond its three
        // seconds, so staying in this scene shows that it was cancelled.
        f.Seconds(3f);

        Assert.Equal(Fixture.SceneName, Active(f));
        Assert.False(level.Offer.ActiveSelf);
        Assert.True(level.Counter.ActiveSelf);
        Assert.True(MathX.Approximately(Vector3.One, level.Counter.Transform.LocalScale));
    }

    [Fact]
    public void ThePlayButtonStartsPlayAtOnceAndWithdrawsTheSkipOffer()
    {
        var (f, level) = Build();
        f.Seconds(1f);

        // Pressed at 1 s, before the skip text is due at 2 s. The check at 4 s therefore proves
        // that the text was withdrawn and not merely late.
        level.Play.PlayBonus();
        f.Seconds(3f);

        // The press on the play button was the level's first press: no second tap is wanted.
        Assert.False(level.Entry.IsAllowedToTouch);
        Assert.False(level.Offer.ActiveSelf);
        Assert.True(level.Counter.ActiveSelf);
        Assert.False(level.SkipText.ActiveSelf);
        Assert.Empty(f.Runtime.Analytics.Calls);
    }

    [Fact]
    public void DenieShowKeepsTheSkipTextAway()
    {
        var (f, level) = Build();
        f.Seconds(1f);
        level.NoThanks.DenieShow();
        // Four seconds in total is twice the delay, so the text is missing because it was denied.
        f.Seconds(3f);
        Assert.False(level.SkipText.ActiveSelf);
    }

    [Theory]
    [InlineData(ProgressLoader.StartScene)]
    [InlineData("")]
    public void ASkipTargetThatIsNoLevelFallsBackToTheDefaultNextLevel(string skipTo)
    {
        var (f, level) = Build(skipTo: skipTo);
        f.Seconds(2.5f);

        level.NoThanks.SkipLevel();
        // The fallback keeps the three-second wait, so 3.2 s is enough to see the default level
        // loaded.
        f.Seconds(3.2f);

        Assert.Equal("lvl 3", Active(f));
        Assert.Contains(f.LogLines, l => l.Contains("skip target") && l.Contains("going to \"lvl 3\""));
    }

    [Fact]
    public void TheBonusButtonLoadsItsSceneDirectly()
    {
        var (f, level) = Build();
        level.Play.LoadNextLevel("lvl 2");
        // One frame is enough here: this path does not have the three-second wait of a skip.
        f.Frame();
        Assert.Equal("lvl 2", Active(f));
    }
}
