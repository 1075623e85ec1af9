/*
 * Checks what Runtime.Paused holds back and what it lets through. Each test builds a Rig, a small
 * scene with a falling ball, an update counter, an object to tween and a button, then sets or
 * provokes the pause and runs frames. Physics, updates and tweens must stand still, while button
 * clicks and the back key must still be handled.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests;

/// <summary>A paused game stands still, but its buttons and the back key still answer.</summary>
public class PauseTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// The scene callback given to EngineKit fills these fields, so they are usable once the
    /// constructor has returned. Clicks is raised by the button's own handler.
    /// </summary>
    private sealed class Rig
    {
        public readonly EngineKit Kit;
        public RigidBody Body = null!;
        public Counter Counter = null!;
        public GameObject Tweened = null!;
        public int Clicks;

        public Rig()
        {
            Kit = new EngineKit(s =>
            {
                var ball = s.CreateObject("Ball");
                ball.Transform.Position = new Vector3(0, 10, 0);
                Body = ball.AddComponent<RigidBody>();
                ball.AddComponent<SphereCollider>();
                Counter = s.CreateObject("Counter").AddComponent<Counter>();
                Tweened = s.CreateObject("Tweened");
                var canvas = UIFactory.CreateCanvas(s, "Canvas");
                // The button is centred on the point (540, 960), where the click test presses and
                // releases.
                UIFactory.CreateButton(canvas, "Resume", UIFactory.ToCanvasLocal(new Vector2(540, 960)), new Vector2(300, 200), "Resume", () => Clicks++);
            });
        }
    }

    [Fact]
    public void While_paused_nothing_moves_or_steps_and_afterwards_the_game_goes_on()
    {
        var rig = new Rig();
        rig.Kit.Frames(2);
        rig.Tweened.Transform.TweenPosition(new Vector3(5, 0, 0), 1f);
        rig.Kit.Runtime.Paused = true;
        // The baselines are read after the pause is set and with no frame in between, so the later
        // equality covers the whole paused stretch.
        var y = rig.Body.Transform.Position.Y;
        int updates = rig.Counter.Updates;
        rig.Kit.Frames(30);
        Assert.Equal(y, rig.Body.Transform.Position.Y);
        Assert.Equal(updates, rig.Counter.Updates);
        // The tween was started before the pause but had no frame to run in, so it must still be
        // at its start.
        Assert.Equal(Vector3.Zero, rig.Tweened.Transform.Position);

        rig.Kit.Runtime.Paused = false;
        rig.Kit.Frames(30);
        Assert.True(rig.Body.Transform.Position.Y < y, "the ball falls again");
        Assert.True(rig.Counter.Updates > updates);
        Assert.True(rig.Tweened.Transform.Position.X > 0f);
    }

    [Fact]
    public void A_paused_game_still_clicks_its_buttons()
    {
        var rig = new Rig();
        rig.Kit.Runtime.Paused = true;
        rig.Kit.PressAt(new Vector2(540, 960));
        rig.Kit.ReleaseAt(new Vector2(540, 960));
        Assert.Equal(1, rig.Clicks);
    }

    [Fact]
    public void The_back_key_goes_to_its_listener_also_while_paused_and_pauses_by_itself_without_one()
    {
        var rig = new Rig();
        var runtime = rig.Kit.Runtime;
        runtime.Input.Source.Back();
        // The back key is only noted by the source; the frame that follows acts on it. Without a
        // listener the first press pauses and the second resumes.
        rig.Kit.Frame();
        Assert.True(runtime.Paused);
        runtime.Input.Source.Back();
        rig.Kit.Frame();
        Assert.False(runtime.Paused);

        int backs = 0;
        runtime.Input.Back += () => backs++;
        runtime.Paused = true;
        runtime.Input.Source.Back();
        rig.Kit.Frame();
        Assert.Equal(1, backs);
        // With a listener attached the built-in toggle is skipped, otherwise this press would have
        // resumed the game.
        Assert.True(runtime.Paused, "a listener decides what the back key does");
    }
}
