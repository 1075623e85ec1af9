/*
 * Checks how a level begins: the customer walks in, the next press moves the camera, and when the
 * camera arrives OnEntry is raised and the scaler brings out the plate. A bonus level adds a gate,
 * as AllowBonus must be called before a press counts. Build leaves the durations unset, so the
 * waits in the tests depend on Entry's own defaults, and changing those means changing the waits.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Level;

public sealed class EntryTests
{
    private static readonly Vector2 Centre = new(270, 480);

    private sealed class Level
    {
        public Entry Entry = null!;
        public Image Prompt = null!;
        public GameObject Plate = null!;
        /// <summary>
        /// Counts OnEntry, so that a second entry shows up as 2.
        /// </summary>
        public int Entries;
    }

    private static (Fixture, Level) Build(bool bonus = false)
    {
        var level = new Level();
        var fixture = new Fixture(s =>
        {
            var prompt = s.CreateObject("FirstPrompt").AddComponent<Image>();
            prompt.Color = Color.White.WithAlpha(0f);
            var plate = s.CreateObject("Plate");
            // A size other than one shows that the plate grows back to its own scale.
            plate.Transform.LocalScale = new Vector3(2f);
            plate.SetActive(false);
            var scaler = s.CreateObject("Scaler").AddComponent<ObjectScaler>();
            scaler._objectsToScale.Add(plate);
            var entry = s.CreateObject("Entry").AddComponent<Entry>();
            entry._firstTutorial = prompt;
            entry._scaler = scaler;
            entry._isBonus = bonus;
            level.Entry = entry;
            level.Prompt = prompt;
            level.Plate = plate;
        });
        // Subscribing after the scene is built is early enough, since entering needs a walk-in and
        // a press first.
        level.Entry.OnEntry += () => level.Entries++;
        return (fixture, level);
    }

    [Fact]
    public void TheFirstPressAfterTheWalkInMovesTheCameraInAndStartsPlay()
    {
        var (f, level) = Build();

        f.Seconds(1f);
        f.Tap(Centre); // before the customer has arrived: ignored and not remembered
        f.Seconds(1.7f);
        Assert.False(level.Entry.IsAllowedToTouch);

        // The walk-in ends between 2.7 s and 3.2 s; from then on a press is accepted.
        f.Seconds(0.5f);
        Assert.True(level.Entry.IsAllowedToTouch);
        // Leaves time for the prompt to fade in. Neither its appearance nor the end of the walk-in
        // starts play.
        f.Seconds(0.6f);
        Assert.Equal(1f, level.Prompt.Color.A, 3);
        Assert.Equal(0, level.Entries);
        Assert.False(level.Plate.ActiveSelf);

        f.Tap(Centre);
        f.Seconds(0.8f);
        Assert.Equal(0, level.Entries); // the camera is still moving
        Assert.False(level.Prompt.GameObject.ActiveSelf);

        // Brings the time since the tap to 1.1 s. The camera move ends after the 0.8 s check and
        // before this point, raising the event and switching the plate on.
        f.Seconds(0.3f);
        Assert.Equal(1, level.Entries);
        Assert.True(level.Plate.ActiveSelf);
        f.Seconds(0.6f);
        Assert.True(MathX.Approximately(new Vector3(2f), level.Plate.Transform.LocalScale));

        // Play has begun, so a further press must not raise the event again.
        f.Tap(Centre);
        f.Seconds(2f);
        Assert.Equal(1, level.Entries);
    }

    [Fact]
    public void ABonusLevelWaitsForAllowBonusBeforeThePressCounts()
    {
        var (f, level) = Build(bonus: true);

        // Longer than the walk-in of a normal level, so the press is still refused because of the
        // bonus gate and not because the customer is on the way.
        f.Seconds(4f);
        Assert.False(level.Entry.IsAllowedToTouch);
        Assert.Equal(0f, level.Prompt.Color.A);
        f.Tap(Centre);
        f.Seconds(2f);
        Assert.Equal(0, level.Entries);

        level.Entry.AllowBonus();
        // Once allowed, the prompt fades in and the usual press and camera move follow.
        f.Seconds(0.6f);
        Assert.Equal(1f, level.Prompt.Color.A, 3);
        f.Tap(Centre);
        f.Seconds(1.2f);
        Assert.Equal(1, level.Entries);
    }

    [Fact]
    public void PressingBonusPlayAgainAfterTheEntryDoesNotEnterTwice()
    {
        var (f, level) = Build(bonus: true);
        f.Seconds(4f);
        level.Entry.AllowBonus();
        // Tapped straight after AllowBonus: the press counts at once and need not wait for the
        // prompt to fade in.
        f.Tap(Centre);
        f.Seconds(1.2f);
        Assert.Equal(1, level.Entries);

        level.Entry.AllowBonus();
        // After an entry AllowBonus does not open the gate again, so the tap below has nothing to
        // start.
        Assert.False(level.Entry.IsAllowedToTouch);
        f.Tap(Centre);
        f.Seconds(1.2f);
        Assert.Equal(1, level.Entries);
    }
}
