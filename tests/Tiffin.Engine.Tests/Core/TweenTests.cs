/*
 * Checks tweens over whole frames: reaching the target, delay, looping, killing, restarting and
 * the loss of their object. Rig supplies a kit and one transform; tests start a tween on it, or a
 * plain float tween on the runtime, and then run frames of a sixtieth of a second. Frame counts
 * are chosen just short of or just past the tween's length. The easing curves are also checked
 * directly, without a runtime.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

public class TweenTests
{
    private static (EngineKit, Transform) Rig()
    {
        var kit = new EngineKit();
        return (kit, kit.Scene.CreateObject("Mover").Transform);
    }

    [Fact]
    public void ATweenReachesItsTargetAndCompletesOnce()
    {
        var (kit, t) = Rig();
        int completions = 0;
        var tween = t.TweenPosition(new Vector3(1, 2, 3), 0.5f).OnComplete(() => completions++);
        kit.Frames(15);
        Assert.True(tween.IsPlaying);
        // Fifteen of 30 frames have run. The range is wide so that it holds without tying the test
        // to a particular default ease.
        Assert.InRange(t.Position.X, 0.1f, 0.99f);
        kit.Frames(16);
        Assert.False(tween.IsPlaying);
        // The comparison has no tolerance, so the last step must set the target itself. The five
        // frames after it would expose a second completion.
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        kit.Frames(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AKilledTweenStaysWhereItStandsWithoutCompletingUnlessAskedTo()
    {
        var (kit, t) = Rig();
        bool done = false;
        var tween = t.TweenScale(3f, 1f).OnComplete(() => done = true);
        kit.Frames(20);
        tween.Kill();
        // Read after the kill, 20 frames into a 60-frame tween. The next 60 would have carried it
        // past its end.
        var where = t.LocalScale;
        kit.Frames(60);
        Assert.Equal(where, t.LocalScale);
        Assert.False(done);
        Assert.False(tween.IsPlaying);

        var finishing = t.TweenLocalPosition(new Vector3(0, 5, 0), 1f).OnComplete(() => done = true);
        kit.Frame();
        // Completing on kill jumps to the end value and calls the handler at once, with no further
        // frame.
        finishing.Kill(complete: true);
        Assert.True(done);
        Assert.Equal(new Vector3(0, 5, 0), t.LocalPosition);
    }

    [Fact]
    public void ADelayedTweenIsRunningWhileItWaitsAndKillByTargetEndsIt()
    {
        var (kit, t) = Rig();
        var tween = t.TweenPosition(Vector3.One, 0.2f).SetDelay(0.5f);
        // Twenty frames are a third of a second, still inside the half-second delay. The tween
        // counts as playing although it hasn't moved anything.
        kit.Frames(20);
        Assert.True(tween.IsPlaying);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.True(kit.Runtime.Tweens.IsTweening(t.GameObject));
        Assert.Equal(1, t.KillTweens());
        Assert.False(kit.Runtime.Tweens.IsTweening(t.GameObject));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    public void Smoothstep_is_slow_at_both_ends_and_holds_outside_them(float t, float expected)
    {
        // The curve is 3t² - 2t³ on a clamped t: for 0.25 that is 0.1875 - 0.03125 = 0.15625,
        // while -0.5 is held at 0 and 1.5 at 1.
        Assert.Equal(expected, Easing.SmoothStep(t), 1e-5f);
    }

    public static TheoryData<Ease> Eases() => new(Enum.GetValues<Ease>());

    [Theory, MemberData(nameof(Eases))]
    public void EveryEaseStartsAtTheStartAndEndsExactlyAtTheTarget(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
        var (kit, t) = Rig();
        var to = new Vector3(0.3f, -7.1f, 2.9f);
        t.TweenPosition(to, 0.3f).SetEase(ease);
        float value = float.NaN;
        kit.Runtime.Tweens.Float(0.1f, 0.7f, 0.3f, v => value = v).SetEase(ease);
        kit.Frames(20);
        Assert.Equal(to, t.Position);
        // Twenty frames outlast the 18 needed. Exact equality matters, since interpolating from
        // 0.1 to 0.7 could leave a rounding error at the end.
        Assert.Equal(0.7f, value);
    }

    [Theory]
    [InlineData(2, false, 1f)]
    [InlineData(2, true, 0f)]
    [InlineData(3, true, 1f)]
    public void LoopsRepeatAndEndWhereTheLastLoopEnds(int loops, bool yoyo, float end)
    {
        var (kit, _) = Rig();
        float value = -1f;
        bool done = false;
        kit.Runtime.Tweens.Float(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, yoyo).OnComplete(() => done = true);
        // Each loop lasts 30 frames. Two loops are still unfinished at 57 and done by 62; with
        // yoyo the second runs back, so the value ends at 0, and a third brings it to 1 again.
        kit.Frames(30 * loops - 3);
        Assert.False(done);
        kit.Frames(5);
        Assert.True(done);
        Assert.Equal(end, value);
    }

    [Fact]
    public void AnEndlessLoopNeverCompletes()
    {
        var (kit, _) = Rig();
        bool done = false;
        var tween = kit.Runtime.Tweens.Float(0f, 1f, 0.1f, _ => { }).SetLoops(-1).OnComplete(() => done = true);
        // Five seconds make about 50 passes of this tenth-of-a-second tween.
        kit.Frames(300);
        Assert.True(tween.IsPlaying);
        Assert.False(done);
    }

    [Fact]
    public void ATweenRestartedRightAfterAKillRunsAtItsOwnPace()
    {
        var (kit, t) = Rig();
        var tween = kit.Runtime.Tweens.Float(0f, 1f, 1f, v => t.LocalPosition = new Vector3(v, 0, 0), t.GameObject).SetEase(Ease.Linear);
        kit.Frame();
        tween.Kill();
        tween.Restart();
        kit.Frames(30);
        // Thirty of 60 frames give one half. A tween advanced twice per frame after the restart
        // would be near 1 instead.
        Assert.Equal(0.5f, t.LocalPosition.X, 0.02f);
    }

    [Fact]
    public void ATweenStopsQuietlyWhenItsObjectIsDestroyed()
    {
        var (kit, t) = Rig();
        bool done = false;
        var tween = t.TweenPosition(Vector3.One, 0.5f).OnComplete(() => done = true);
        kit.Frame();
        kit.Runtime.DestroyImmediate(t.GameObject);
        // The tween had at most 30 frames to go, so 40 would have shown a completion if the
        // destroy had not ended it.
        kit.Frames(40);
        Assert.False(tween.IsPlaying);
        Assert.False(done);
    }
}
