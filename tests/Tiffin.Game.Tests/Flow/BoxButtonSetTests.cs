/*
 * Follows the box buttons from the choice of a set to its disappearance. `UIBoxTestChose` picks
 * one set from its bundle by the attributes of the current test variant, shows it once `Entry` has
 * gone through its opening and the player has tapped, and hides it after `BoxChose` reports a
 * chosen box. The steps must run in this order, because each waits for the one before.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Flow;

public sealed class BoxButtonSetTests
{
    private static readonly Vector2 Centre = new(270, 480);

    [Theory]
    [InlineData(new[] { ContentType.Bonus, ContentType.Skewers }, "SkewerBoxes")] // the bundle's order decides
    [InlineData(new[] { ContentType.Bonus }, "BonusBoxes")]
    [InlineData(new ContentType[0], "SkewerBoxes")] // no set matches: the first set, so there is a box to choose
    public void TheVariantsButtonsPopInWhenPlayStartsAndLeaveOnceABoxIsConfirmed(ContentType[] attributes, string expected)
    {
        UIBoxTestChose sets = null!;
        BoxChose chose = null!;
        var f = new Fixture(s =>
        {
            var manager = s.CreateObject("Tests").AddComponent<TestVersionManager>();
            manager._tests = new TestBundle(new Test(TestType.Control, attributes));
            var entry = s.CreateObject("Entry").AddComponent<Entry>();
            // Short durations keep the waits below small; each wait of 0.3 s outlasts one 0.2 s
            // phase.
            entry._characterWalkingDuration = 0.2f;
            entry._cameraAnimationDuration = 0.2f;
            chose = s.CreateObject("BoxChose").AddComponent<BoxChose>();
            sets = s.CreateObject("BoxSets").AddComponent<UIBoxTestChose>();
            sets._testManager = manager;
            sets._entry = entry;
            sets._chose = chose;
            // The order of this list is the order of the bundle, on which the first and third case
            // depend: SkewerBoxes has to come first.
            foreach (var (name, type) in new[] { ("SkewerBoxes", ContentType.Skewers), ("BonusBoxes", ContentType.Bonus) })
            {
                var buttons = s.CreateObject(name);
                buttons.SetActive(false);
                sets._bundle.Add(new UIBoxesTest(buttons.Transform, type));
            }
        });
        f.Frame();
        var shown = sets.CurrentBoxes!;
        Assert.Equal(expected, shown.GameObject.Name);
        // The set is already chosen after one frame but has to stay hidden until play starts.
        Assert.False(shown.GameObject.ActiveSelf);

        f.Seconds(0.3f);
        f.Tap(Centre);
        f.Seconds(0.3f);
        Assert.True(shown.GameObject.ActiveSelf);
        // The buttons are active before they are full size, so the scale is checked only after the
        // pop-in has had time to end.
        f.Seconds(0.6f);
        Assert.True(MathX.Approximately(Vector3.One, shown.LocalScale));
        // The sets that were not chosen must have stayed hidden all along the way.
        Assert.All(sets._bundle.Where(b => b.Boxes != shown), b => Assert.False(b.Boxes!.GameObject.ActiveSelf));

        chose.BoxChosen();
        // Hiding also takes time, so the set is checked 0.6 s after the choice and not at once.
        f.Seconds(0.6f);
        Assert.False(shown.GameObject.ActiveSelf);
    }
}
