/*
 * Checks that the engine warm-up does real physics work and leaves a running game alone. The
 * second test plays one scene twice, once with a warm-up on another thread, and compares the
 * results.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

public class EngineWarmUpTests
{
    [Fact]
    public void The_warm_up_plays_contacts_and_triggers_of_its_own()
    {
        // Run returns a count, and a value above 20 is taken as proof that contacts and triggers
        // really happened.
        Assert.True(EngineWarmUp.Run() > 20);
    }

    [Fact]
    public void A_warm_up_beside_a_game_leaves_the_games_physics_as_it_would_have_been()
    {
        static (Vector3[] Poses, int Bodies) Play(bool warmUpBeside)
        {
            var f = new PhysicsFixture();
            f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var bodies = new List<GameObject>();
            for (int i = 0; i < 10; i++)
                bodies.Add(i % 2 == 0
                    ? f.Box("b" + i, new Vector3(i % 3 * 0.3f, 1 + i * 0.6f, 0), new Vector3(0.4f), body: true)
                    : f.Sphere("s" + i, new Vector3(i % 3 * 0.3f, 1 + i * 0.6f, 0.1f), 0.25f, body: true));
            f.Steps(20);
            // Starts on a thread pool thread while this thread goes on stepping the game's world.
            var warm = warmUpBeside ? Task.Run(EngineWarmUp.Run) : Task.FromResult(0);
            for (int i = 0; i < 100; i++)
            {
                // New bodies while the warm-up makes its own.
                if (i % 25 == 0) bodies.Add(f.Sphere("late" + i, new Vector3(0.2f, 3, 0), 0.2f, body: true));
                f.Steps(1);
            }
            // Waits so that a failure in the warm-up surfaces here and its work doesn't run on
            // past this play.
            warm.Wait();
            return (bodies.Select(b => b.Transform.Position).ToArray(), f.Physics.BodyCount);
        }

        var alone = Play(false);
        var beside = Play(true);
        Assert.Equal(alone.Bodies, beside.Bodies);
        // An exact comparison, since even a slight change in solver order or state would shift
        // some pose.
        Assert.Equal(alone.Poses, beside.Poses);
    }
}
