/*
 * Checks the animator's state machine: transitions and their conditions, clip events, direct play,
 * speed, blending and cloning. Make builds a runtime, a controller filled by the test's callback
 * and an animator, and returns a log of every pose sampled by the clips. Tests set parameters,
 * which take effect at the next tick, then compare the current state, its time and the log. Time
 * moves in steps of a sixtieth of a second unless a test passes its own.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Models;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Keeps the function names in the order they arrive, so both missing and repeated deliveries
    /// show.
    /// </summary>
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<string> Calls = new();
        public bool OnAnimationEvent(string function) { Calls.Add(function); return true; }
    }

    /// <summary>
    /// The callback gets the controller and a clip factory, and fills the controller before the
    /// animator receives it. It must add a state named like defaultState, which is "Idle" unless
    /// the caller says otherwise.
    /// </summary>
    private static (Runtime, Animator, List<(string Clip, float T)>) Make(Action<AnimatorController, Func<string, float, bool, AnimationClip>> build, string defaultState = "Idle")
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var poses = new List<(string, float)>();
        var controller = new AnimatorController(defaultState);
        AnimationClip Clip(string name, float length, bool loop) =>
            new(name, length, (go, t) => { poses.Add((name, t)); go.Transform.LocalPosition = new Vector3(t, 0, 0); }, loop);
        build(controller, Clip);
        var go = runtime.CreateObject("chef");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (runtime, animator, poses);
    }

    [Fact]
    public void Trigger_moves_to_a_clip_that_returns_at_its_end_and_is_consumed()
    {
        var (runtime, animator, poses) = Make((c, clip) =>
        {
            c.AddState(clip("Idle", 1f, true)).AddState(clip("Wave", 0.5f, false));
            c.AddParameter("Wave", ParameterKind.Trigger);
            c.AddTransition("Idle", "Wave", Condition.If("Wave"));
            // This transition has no condition; it is taken when the Wave clip has played out.
            c.AddExitTransition("Wave", "Idle");
        });
        runtime.Run(10);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(10 * Frame, animator.StateTime, 4);
        Assert.Equal("Idle", poses[^1].Clip);
        // The looping clip is sampled at the state's own time, ten frames in, so the log and
        // StateTime agree.
        Assert.Equal(10 * Frame, poses[^1].T, 4);

        // Set by hash here and read by name below: both address the same parameter.
        animator.SetTrigger(Animator.StringToHash("Wave"));
        runtime.Tick(Frame);
        Assert.Equal("Wave", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Wave"));
        // The tick that takes the transition samples the new clip at 0, not one frame in, and it
        // has used up the trigger by then.
        Assert.Equal(("Wave", 0f), poses[^1]);

        // The clamped clip holds its last pose, then leaves at its end.
        int framesInWave = 0;
        // The cap of 100 frames ends the loop if the state is never left. Half a second is 30
        // frames, and one either way is allowed for rounding.
        while (animator.CurrentState == "Wave" && framesInWave < 100) { runtime.Tick(Frame); framesInWave++; }
        Assert.InRange(framesInWave, 29, 31);
        Assert.Equal("Idle", animator.CurrentState);
        // The sample time never runs beyond the clip's half second, even in the frame that leaves
        // it.
        Assert.DoesNotContain(poses, p => p.Clip == "Wave" && p.T > 0.5f);
        runtime.Run(5);
        Assert.Equal("Idle", animator.CurrentState); // the trigger did not fire twice
    }

    /// <summary>
    /// The columns are parameter kind, mode, threshold, value set and whether the state should
    /// change. Greater is strict: 3 against a threshold of 3 stays, 4 moves.
    /// </summary>
    public static TheoryData<ParameterKind, ConditionMode, float, float, bool> ConditionCases => new()
    {
        { ParameterKind.Bool, ConditionMode.If, 0, 1, true },
        { ParameterKind.Bool, ConditionMode.If, 0, 0, false },
        { ParameterKind.Bool, ConditionMode.IfNot, 0, 0, true },
        { ParameterKind.Int, ConditionMode.Equals, 3, 3, true },
        { ParameterKind.Int, ConditionMode.Equals, 3, 2, false },
        { ParameterKind.Int, ConditionMode.NotEqual, 3, 2, true },
        { ParameterKind.Int, ConditionMode.Greater, 3, 3, false },
        { ParameterKind.Int, ConditionMode.Greater, 3, 4, true },
        { ParameterKind.Float, ConditionMode.Less, 0.5f, 0.25f, true },
        { ParameterKind.Float, ConditionMode.Less, 0.5f, 0.75f, false },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Conditions_on_bools_ints_and_floats(ParameterKind kind, ConditionMode mode, float threshold, float value, bool moves)
    {
        var (runtime, animator, _) = Make((c, clip) =>
        {
            c.AddState(clip("Idle", 1f, true)).AddState(clip("Happy", 1f, true));
            c.AddParameter("p", kind);
            // The transition is built directly because the mode comes from the test data.
            c.Transitions.Add(new Transition("Idle", "Happy", [new Condition("p", mode, threshold)]));
        });
        // The table carries every value as a float, so it is turned into the parameter's own type
        // here: non-zero means true for a bool, and ints are cast.
        switch (kind)
        {
            case ParameterKind.Bool: animator.SetBool("p", value != 0); break;
            case ParameterKind.Int: animator.SetInteger("p", (int)value); break;
            default: animator.SetFloat("p", value); break;
        }
        // One tick is enough for a met condition to change the state, so a state that is still
        // Idle means the condition failed.
        runtime.Tick(Frame);
        Assert.Equal(moves ? "Happy" : "Idle", animator.CurrentState);
    }

    [Fact]
    public void Any_state_transitions_apply_everywhere_but_do_not_restart_on_a_held_bool()
    {
        var (runtime, animator, _) = Make((c, clip) =>
        {
            c.AddState(clip("Idle", 1f, true)).AddState(clip("Walk", 1f, true)).AddState(clip("Sad", 1f, true)).AddState(clip("Jump", 0.3f, false));
            c.AddParameter("walk", ParameterKind.Bool).AddParameter("sad", ParameterKind.Bool).AddParameter("jump", ParameterKind.Trigger);
            c.AddTransition("Idle", "Walk", Condition.If("walk"));
            c.AddTransition(Transition.AnyState, "Sad", Condition.If("sad"));
            // Listed after the Sad transition, so Sad is looked at first whenever both conditions
            // hold.
            c.AddTransition(Transition.AnyState, "Jump", Condition.If("jump"));
        });
        animator.SetBool("walk", true);
        runtime.Run(2);
        Assert.Equal("Walk", animator.CurrentState);
        animator.SetBool("sad", true);
        runtime.Run(20);
        Assert.Equal("Sad", animator.CurrentState);
        // The tick that enters the state leaves its time at 0, so 20 ticks give about 19 frames.
        // Restarting on the held bool would keep it near 0.
        Assert.True(animator.StateTime > 18 * Frame, "a held bool must not restart the state every frame");

        animator.SetTrigger("jump");
        runtime.Tick(Frame);
        // The sad bool is still true, but its target is the state already playing, so it doesn't
        // stand in the way of the jump.
        Assert.Equal("Jump", animator.CurrentState);
        runtime.Run(5);
        animator.SetTrigger("jump"); // a trigger may restart its own state from any state
        runtime.Tick(Frame);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void Events_are_delivered_once_per_pass_to_receivers_and_the_event()
    {
        var (runtime, animator, _) = Make((c, clip) =>
        {
            c.AddState(clip("Idle", 0.5f, true).WithEvent(0f, "Start").WithEvent(0.25f, "Blink"));
            // The second event sits exactly at the clip's end, the place where a clip that doesn't
            // loop could miss it or repeat it.
            c.AddState(clip("Throw", 0.4f, false).WithEvent(0.2f, "Release").WithEvent(0.4f, "Done"));
        });
        var receiver = animator.GameObject.AddComponent<EventLog>();
        var heard = new List<string>();
        // Events go out two ways, to receiver components on the object and to this handler. The
        // lists are compared to show that both get the same calls in the same order.
        animator.AnimationEvent += heard.Add;

        runtime.Run(60); // one second: two passes of the idle loop
        // Each pass yields its event at 0 and the one at 0.25. The second pass ends at one second,
        // and the list stops before a third Start.
        Assert.Equal(["Start", "Blink", "Start", "Blink"], receiver.Calls);
        Assert.Equal(receiver.Calls, heard);

        receiver.Calls.Clear();
        animator.Play("Throw");
        runtime.Run(60);
        // The clip is over after 24 of the 60 frames. With no exit transition the state holds at
        // the end, and Done must not come again while it does.
        Assert.Equal(["Release", "Done"], receiver.Calls);
        Assert.Equal("Throw", animator.CurrentState);
    }

    [Fact]
    public void A_long_frame_still_delivers_each_pass()
    {
        var (runtime, animator, _) = Make((c, clip) => c.AddState(clip("Idle", 0.1f, true).WithEvent(0.05f, "Tick")));
        var receiver = animator.GameObject.AddComponent<EventLog>();
        // A tick as long as the clip brings the looped time back to where it was. Comparing only
        // the wrapped times before and after would miss the event at 0.05.
        runtime.Tick(0.1f); // 0 → 0.1 s: one pass
        runtime.Tick(0.1f); // 0.1 → 0.2 s: another
        Assert.Equal(2, receiver.Calls.Count);
    }

    [Fact]
    public void Play_jumps_now_and_unknown_names_and_ids_are_ignored()
    {
        var (runtime, animator, poses) = Make((c, clip) =>
        {
            c.AddState(clip("Idle", 1f, true)).AddState(clip("Cheer", 1f, false));
            c.AddParameter("mood", ParameterKind.Int);
        });
        runtime.Run(3);
        animator.Play("Cheer");
        // No tick runs between Play and these checks: the state, its time and the first pose are
        // all set inside the call.
        Assert.Equal("Cheer", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(("Cheer", 0f), poses[^1]);

        animator.SetTrigger("nothing");
        // An id that no parameter has is neither stored nor an error, which is why reading it back
        // below gives 0.
        animator.SetInteger(12345, 7);
        animator.SetInteger("mood", 4);
        Assert.Equal(4, animator.GetInteger("mood"));
        Assert.Equal(0, animator.GetInteger(12345));
        // The earlier SetTrigger with this name must not have created the parameter.
        Assert.False(animator.HasParameter(Animator.StringToHash("nothing")));

        animator.Play("Nowhere");
        // Playing an unknown state leaves the current one in place.
        Assert.Equal("Cheer", animator.CurrentState);
    }

    [Fact]
    public void Speed_scales_time_and_disabled_animators_stand_still()
    {
        var (runtime, animator, _) = Make((c, clip) => c.AddState(clip("Idle", 1f, true)));
        animator.Speed = 2f;
        runtime.Run(30);
        // Thirty frames at double speed add up to one second of state time. That equals the length
        // of the looping clip, yet StateTime reads 1 and not 0.
        Assert.Equal(1f, animator.StateTime, 3);
        animator.Enabled = false;
        runtime.Run(30);
        // Disabling keeps the time where it stood, so the animator neither advances nor resets.
        Assert.Equal(1f, animator.StateTime, 3);
    }

    [Fact]
    public void Blend_cross_fades_the_pose_between_states()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var c = new AnimatorController("Low");
        // Both clips set a constant pose, Low at height 0 and High at height 1, so the object's
        // height is itself the blend weight.
        c.AddState(new AnimationClip("Low", 1f, (go, _) => go.Transform.LocalPosition = Vector3.Zero, loop: true));
        c.AddState(new AnimationClip("High", 1f, (go, _) => go.Transform.LocalPosition = new Vector3(0, 1, 0), loop: true));
        c.AddParameter("up", ParameterKind.Trigger);
        c.Transitions.Add(new Transition("Low", "High", [Condition.If("up")], BlendSeconds: 0.2f));
        var animator = runtime.CreateObject("x").AddComponent<Animator>();
        animator.Controller = c;
        runtime.Run(2);
        animator.SetTrigger("up");
        runtime.Run(6); // 0.1 s into a 0.2 s fade
        float y = animator.Transform.LocalPosition.Y;
        // About half of the fade has passed. The range leaves room for the frame that starts the
        // transition while ruling out a jump straight to either pose.
        Assert.InRange(y, 0.2f, 0.8f);
        runtime.Run(12);
        // Eighteen frames are 0.3 seconds, past the fade's 0.2. The height is compared exactly, so
        // nothing of the old pose may remain.
        Assert.Equal(1f, animator.Transform.LocalPosition.Y);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void Clones_carry_state_and_parameters()
    {
        var (runtime, animator, _) = Make((c, clip) =>
        {
            c.AddState(clip("Idle", 1f, true)).AddState(clip("Walk", 1f, true));
            c.AddParameter("walk", ParameterKind.Bool);
            c.AddTransition("Idle", "Walk", Condition.If("walk"));
        });
        animator.SetBool("walk", true);
        runtime.Run(10);
        // The copy is taken in the middle of Walk, so a clone that began afresh would be in Idle
        // with the bool unset.
        var copy = runtime.Instantiate(animator);
        Assert.Equal("Walk", copy.CurrentState);
        Assert.True(copy.GetBool("walk"));
        runtime.Run(10);
        // Both ran the same ten frames after the cloning, so equal times mean the copy began at
        // the source's time and not at 0.
        Assert.Equal(animator.StateTime, copy.StateTime, 4);
    }
}
