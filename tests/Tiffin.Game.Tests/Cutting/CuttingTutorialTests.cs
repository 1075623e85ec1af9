/*
 * Follows the hold-to-cut hint through showing, hiding on a press, returning after an idle delay,
 * and retiring once all the fruit is cut. Build adds the hint and tutorial to a CuttingRig through
 * its extra callback, which runs after the thrower exists. The retirement tests first cut the
 * apple and one half, leaving a single half, then wait for a fully opaque hint. IsShown changes
 * when a fade starts, while the image's alpha follows over later frames.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Cutting;

public class CuttingTutorialTests
{
    private const float Delay = 0.5f;
    private static readonly Vector2 Corner = new(10, 10);

    private static (CuttingRig Rig, CuttingTutorial Tutorial, Image Hint) Build(int apples = 0)
    {
        CuttingTutorial tutorial = null!;
        Image hint = null!;
        var rig = new CuttingRig(apples: apples, delay: 0.3f, extra: (r, s) =>
        {
            hint = s.CreateObject("HoldToCut").AddComponent<Image>();
            tutorial = s.CreateObject("Tutorial").AddComponent<CuttingTutorial>();
            tutorial._thrower = r.Thrower;
            tutorial._holdToCut = hint;
            tutorial._delayToReShow = Delay;
        });
        return (rig, tutorial, hint);
    }

    [Fact]
    public void The_hint_hides_while_the_finger_is_down_however_long_and_comes_back_after_the_idle_delay()
    {
        var (rig, tutorial, hint) = Build();
        var f = rig.Fixture;
        f.Frame();
        Assert.True(tutorial.IsShown);
        Assert.True(hint.GameObject.ActiveSelf);

        f.Press(Corner);
        Assert.False(tutorial.IsShown);
        // Six times the idle delay, so the hint stays hidden because of the held finger and not
        // for lack of time.
        f.Seconds(3f);
        Assert.False(tutorial.IsShown);
        Assert.False(hint.GameObject.ActiveSelf);
        Assert.Equal(0f, hint.Color.A);

        // The idle count starts at the release.
        f.Release(Corner);
        // Stops at 0.4 s of the 0.5 s delay; the next 0.15 s carries the count past it.
        f.Seconds(Delay - 0.1f);
        Assert.False(tutorial.IsShown);
        f.Seconds(0.15f);
        Assert.True(tutorial.IsShown);
        Assert.True(hint.GameObject.ActiveSelf);
        f.Seconds(0.3f);
        Assert.Equal(1f, hint.Color.A);
    }

    [Fact]
    public void All_fruit_cut_while_the_hint_fades_out_stops_the_fade_where_it_stands_and_retires_the_hint()
    {
        var (rig, tutorial, hint) = Build(apples: 1);
        var f = rig.Fixture;
        Assert.True(rig.CutOne(Parts.Full));
        Assert.True(rig.CutOne(Parts.Half));
        rig.FramesUntil(() => tutorial.IsShown && hint.Color.A == 1f, 120);

        // The finger goes down away from the fruit (the hint starts fading), then sweeps onto the last half.
        rig.FramesUntil(() => rig.InFlight(Parts.Half).Any(h => h.Transform.Position.Y > -2f), 600);
        f.Press(Corner);
        Assert.False(tutorial.IsShown);
        // Each Move runs a frame, so the aim leads the half by one step of its velocity. If no
        // half is left in flight, First throws and the test fails instead of looping on.
        while (rig.ThrowerAllCut.Count == 0)
        {
            var half = rig.InFlight(Parts.Half).First();
            var body = half.GetComponent<RigidBody>()!;
            f.Move(rig.ScreenOf(half.Transform.Position + body.Velocity * Fixture.FrameTime));
        }
        Assert.True(tutorial.IsRetired);
        float alpha = hint.Color.A;
        // An alpha strictly between the ends shows that the fade was under way when the last cut
        // came.
        Assert.InRange(alpha, 0.01f, 0.99f);

        f.Release(Corner);
        f.Seconds(Delay * 4);
        Assert.Equal(alpha, hint.Color.A);
        // The object is switched off at the end of a fade, and this one was stopped before its
        // end.
        Assert.True(hint.GameObject.ActiveSelf);
        Assert.False(tutorial.IsShown);
    }

    [Fact]
    public void Retired_while_up_the_hint_fades_away_and_stays_away()
    {
        var (rig, tutorial, hint) = Build(apples: 1);
        var f = rig.Fixture;
        Assert.True(rig.CutOne(Parts.Full));
        Assert.True(rig.CutOne(Parts.Half));
        rig.FramesUntil(() => tutorial.IsShown && hint.Color.A == 1f, 120);
        // The last half is cut the moment the finger lands on it: the hint is still up.
        Assert.True(rig.CutOne(Parts.Half));
        Assert.True(tutorial.IsRetired);
        f.Seconds(Delay * 4);
        // Here the hint was still up at retirement, so its fade runs to the end and switches the
        // object off.
        Assert.False(hint.GameObject.ActiveSelf);
        Assert.Equal(0f, hint.Color.A);
    }
}
