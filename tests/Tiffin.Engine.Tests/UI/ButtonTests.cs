/*
 * Checks how buttons turn mouse presses into clicks, and what blocks, cancels or outlives a press.
 * Rig puts two buttons on a canvas and counts their clicks; tests that need other layouts build an
 * EngineKit directly. Points are given in screen coordinates, with (540, 960) as the middle of the
 * canvas, and the kit's PressAt, MoveTo and ReleaseAt play the gesture. A press binds to the
 * button under it, and the click comes on release if the pointer is then over that same button and
 * the button can still be used.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// With buttons of 300 × 200, A spans x = 390 to 690 and y = 300 to 500, and B the same width
    /// from y = 1300 to 1500. Outside touches neither.
    /// </summary>
    private static readonly Vector2 ACentre = new(540, 400), BCentre = new(540, 1400), Outside = new(100, 1800);

    /// <summary>Two 300 × 200 buttons on one canvas, each counting its clicks.</summary>
    private sealed class Rig
    {
        public readonly EngineKit Kit;
        /// <summary>
        /// Filled in by the callback given to EngineKit, which has to have run by the time the
        /// tests read them.
        /// </summary>
        public Button A = null!, B = null!;
        public int ClicksA, ClicksB;

        public Rig()
        {
            Kit = new EngineKit(s =>
            {
                var canvas = UIFactory.CreateCanvas(s, "Canvas");
                A = UIFactory.CreateButton(canvas, "A", UIFactory.ToCanvasLocal(ACentre), new Vector2(300, 200), "A", () => ClicksA++);
                B = UIFactory.CreateButton(canvas, "B", UIFactory.ToCanvasLocal(BCentre), new Vector2(300, 200), "B", () => ClicksB++);
            });
        }
    }

    /// <summary>
    /// The strings are names that Point turns into positions; any name but "A" and "B" means
    /// Outside.
    /// </summary>
    public static TheoryData<string, string, int, int> Gestures() => new()
    {
        // press at, release at, clicks of A, clicks of B
        { "A", "A", 1, 0 },
        { "A", "out", 0, 0 },
        { "out", "A", 0, 0 },
        { "A", "B", 0, 0 },
        { "B", "B", 0, 1 },
    };

    private static Vector2 Point(string where) => where switch { "A" => ACentre, "B" => BCentre, _ => Outside };

    [Theory, MemberData(nameof(Gestures))]
    public void AButtonClicksOnlyWhenReleasedOverTheButtonThatTookThePress(string press, string release, int clicksA, int clicksB)
    {
        var rig = new Rig();
        rig.Kit.PressAt(Point(press));
        rig.Kit.MoveTo(Point(release));
        rig.Kit.ReleaseAt(Point(release));
        rig.Kit.Frames(2);
        // Both counts are compared at once, so a click that lands on the wrong button fails as
        // well.
        Assert.Equal((clicksA, clicksB), (rig.ClicksA, rig.ClicksB));
    }

    [Fact]
    public void TheClickHappensOnReleaseAndThePressIsHeldUntilThen()
    {
        var rig = new Rig();
        rig.Kit.PressAt(ACentre);
        // Checked with no frame in between: PressAt and ReleaseAt have to take effect before they
        // return.
        Assert.True(rig.A.IsPressed);
        Assert.Equal(0, rig.ClicksA);
        rig.Kit.Frames(3);
        Assert.True(rig.A.IsPressed);
        rig.Kit.ReleaseAt(ACentre);
        Assert.False(rig.A.IsPressed);
        Assert.Equal(1, rig.ClicksA);
    }

    [Fact]
    public void LeavingAndComingBackBeforeTheReleaseStillClicks()
    {
        var rig = new Rig();
        rig.Kit.PressAt(ACentre);
        rig.Kit.MoveTo(Outside);
        // Half of A is 150 × 100, so an offset of (100, 50) is still on it. The release need not
        // be where the press was, just on the same button.
        rig.Kit.MoveTo(ACentre + new Vector2(100, 50));
        rig.Kit.ReleaseAt(ACentre + new Vector2(100, 50));
        Assert.Equal(1, rig.ClicksA);
    }

    private sealed class PressWatcher : Behaviour
    {
        /// <summary>
        /// Count the frames in which the edge was seen, not the time for which the button was held.
        /// </summary>
        public int Downs, Ups;
        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Downs++;
            if (Input.GetMouseButtonUp(0)) Ups++;
        }
    }

    [Fact]
    public void AClickDoesNotHideThePressFromOtherComponents()
    {
        var rig = new Rig();
        var watcher = rig.Kit.Scene.CreateObject("Watcher").AddComponent<PressWatcher>();
        // Gets the watcher running before the press, so that its Update is there to see the edge.
        rig.Kit.Frame();
        rig.Kit.PressAt(ACentre);
        rig.Kit.ReleaseAt(ACentre);
        Assert.Equal(1, rig.ClicksA);
        // Exactly one each: a button that used up the input would give 0, and an edge that lasted
        // two frames would give 2.
        Assert.Equal((1, 1), (watcher.Downs, watcher.Ups));
    }

    /// <summary>A way to make a button unusable.</summary>
    public sealed record Disabling(string Why, Action<Button> Do)
    {
        /// <summary>
        /// Gives each theory case a readable name in the test results.
        /// </summary>
        public override string ToString() => Why;
    }

    /// <summary>
    /// Covers the button's own flag, its object, its component, and the canvas above it. The same
    /// four are applied both before and during a press.
    /// </summary>
    public static TheoryData<Disabling> Disablings() => new()
    {
        new("not interactable", b => b.Interactable = false),
        new("inactive", b => b.GameObject.SetActive(false)),
        new("disabled", b => b.Enabled = false),
        new("parent inactive", b => b.Transform.Parent!.GameObject.SetActive(false)),
    };

    [Theory, MemberData(nameof(Disablings))]
    public void AButtonThatCannotBeUsedTakesNoPress(Disabling how)
    {
        var rig = new Rig();
        how.Do(rig.A);
        rig.Kit.PressAt(ACentre);
        Assert.False(rig.A.IsPressed);
        rig.Kit.ReleaseAt(ACentre);
        Assert.Equal(0, rig.ClicksA);
    }

    [Theory, MemberData(nameof(Disablings))]
    public void AButtonThatStopsBeingUsableDuringThePressDoesNotClick(Disabling how)
    {
        var rig = new Rig();
        rig.Kit.PressAt(ACentre);
        // The press has already been taken here, so whether the button can be used has to be
        // checked again on release.
        how.Do(rig.A);
        rig.Kit.ReleaseAt(ACentre);
        Assert.Equal(0, rig.ClicksA);
        Assert.False(rig.A.IsPressed);
    }

    [Fact]
    public void ADestroyedButtonDoesNotClick()
    {
        var rig = new Rig();
        rig.Kit.PressAt(ACentre);
        rig.Kit.Runtime.Destroy(rig.A.GameObject);
        // Lets the destruction take effect before the release arrives.
        rig.Kit.Frame();
        rig.Kit.ReleaseAt(ACentre);
        Assert.Equal(0, rig.ClicksA);
        // The UI must also let go of the destroyed button, or it would go on holding a press that
        // nothing can end.
        Assert.Null(rig.Kit.Runtime.UI.PressedButton);
    }

    [Fact]
    public void APanelOverAButtonTakesItsPressButALabelOrAFadedOverlayDoesNot()
    {
        var rig = new Rig();
        var canvas = rig.Kit.Scene.Find("Canvas")!;
        // A label from another object over A, and a fully faded overlay over A: neither blocks.
        UIFactory.CreateText(canvas, "Caption", UIFactory.ToCanvasLocal(ACentre), new Vector2(400, 100), "caption");
        var overlay = UIFactory.CreateImage(canvas, "Overlay", Vector2.Zero, new Vector2(1080, 1920), color: Color.Black.WithAlpha(0f));
        rig.Kit.PressAt(ACentre);
        rig.Kit.ReleaseAt(ACentre);
        Assert.Equal(1, rig.ClicksA);

        // The same overlay blocks once it can be seen, so it is the alpha and not the mere
        // presence of an image that decides.
        overlay.Alpha = 0.5f;
        rig.Kit.PressAt(ACentre);
        rig.Kit.ReleaseAt(ACentre);
        // Still the one click from before: the overlay took this press.
        Assert.Equal(1, rig.ClicksA);
        Assert.Same(overlay, rig.Kit.Runtime.UI.HitTest(ACentre));
    }

    [Fact]
    public void AButtonOnAHigherCanvasWinsOverOneBelow()
    {
        int top = 0, bottom = 0;
        var kit = new EngineKit(s =>
        {
            // The higher canvas is built first, so build order alone would pick the other one.
            var high = UIFactory.CreateCanvas(s, "High", sortOrder: 5);
            UIFactory.CreateButton(high, "Top", Vector2.Zero, new Vector2(200, 200), onClick: () => top++);
            var low = UIFactory.CreateCanvas(s, "Low", sortOrder: 1);
            UIFactory.CreateButton(low, "Bottom", Vector2.Zero, new Vector2(600, 600), onClick: () => bottom++);
        });
        // Both buttons are centred here, so the sort order decides and "Top" gets the click.
        kit.PressAt(new Vector2(540, 960));
        kit.ReleaseAt(new Vector2(540, 960));
        // 250 from the middle is beyond Top's half width of 100 but within Bottom's 300, so the
        // lower canvas still gets presses that the higher one leaves free.
        kit.PressAt(new Vector2(540 + 250, 960));
        kit.ReleaseAt(new Vector2(540 + 250, 960));
        Assert.Equal((1, 1), (top, bottom));
    }

    private sealed class Thrower : Behaviour
    {
        public void Fail() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AThrowingListenerIsReportedAndTheGameGoesOn()
    {
        // The sink drops the output, and the test reads the message from log.Recent instead.
        var log = new Log { Sink = (_, _) => { } };
        Button button = null!;
        int later = 0;
        var kit = new EngineKit(s =>
        {
            var canvas = UIFactory.CreateCanvas(s, "Canvas");
            button = UIFactory.CreateButton(canvas, "Boom", Vector2.Zero, new Vector2(200, 200));
            var thrower = s.CreateObject("Thrower").AddComponent<Thrower>();
            button.OnClick.Add(thrower, t => t.Fail());
        }, new RuntimeOptions { Log = log });
        // Tells whether the click is carried through after a listener has thrown; a count of 1
        // means that the exception did not cut it short.
        kit.Runtime.UI.Clicked += _ => later++;
        kit.PressAt(new Vector2(540, 960));
        kit.ReleaseAt(new Vector2(540, 960));
        kit.Frame();
        Assert.Contains(log.Recent, l => l.Contains("boom"));
        Assert.Equal(1, later);
    }

    [Fact]
    public void AButtonWithoutItsOwnSizeTakesItsImageSize()
    {
        var kit = new EngineKit();
        var canvas = UIFactory.CreateCanvas(kit.Scene, "Canvas");
        var image = UIFactory.CreateImage(canvas, "Wide", Vector2.Zero, new Vector2(800, 100));
        var button = image.GameObject.AddComponent<Button>();
        // No Size has been set on the button yet, so it follows the image on its object. Once set,
        // its own value wins.
        Assert.Equal(new Vector2(800, 100), button.Size);
        button.Size = new Vector2(50, 50);
        Assert.Equal(new Vector2(50, 50), button.Size);
    }

    [Fact]
    public void AClonedButtonCallsItsOwnCopy()
    {
        var kit = new EngineKit();
        var canvas = UIFactory.CreateCanvas(kit.Scene, "Canvas");
        var original = UIFactory.CreateButton(canvas, "Counter", new Vector2(-300, 0), new Vector2(200, 200), "0");
        var counter = original.GameObject.AddComponent<ClickCounter>();
        // The counter is passed as the target and handed back to the lambda as c, so a clone can
        // be given its own counter. A lambda that captured the counter directly would go on
        // counting on the original.
        original.OnClick.Add(counter, c => c.Count++);
        original.Interactable = false;

        // Parented to the canvas, and then moved to the right so that it does not overlap the
        // original at x = -300.
        var copy = kit.Runtime.Instantiate(original, canvas.Transform);
        copy.Transform.LocalPosition = new Vector3(300, 0, 0);
        // The original stays switched off; the copy is switched on by itself.
        copy.Interactable = true;
        kit.Frame();

        kit.PressAt(new Vector2(540 + 300, 960));
        kit.ReleaseAt(new Vector2(540 + 300, 960));
        // The original's count must stay 0: the copy's click goes to the counter cloned along with
        // it.
        Assert.Equal(0, counter.Count);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(new Vector2(200, 200), copy.Size);
        Assert.Equal("0", copy.GetComponentInChildren<Text>()!.Value);
    }

    private sealed class ClickCounter : Behaviour
    {
        public int Count;
    }
}
