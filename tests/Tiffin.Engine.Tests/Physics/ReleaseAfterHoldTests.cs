using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

/// <summary>An item held still as a kinematic body for a while must fall as soon as it is let go.</summary>
public class ReleaseAfterHoldTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void A_body_released_after_a_long_hold_falls(float holdSeconds)
    {
        var rt = new Runtime(new RuntimeOptions { Strict = true });
        rt.Scenes.Register("s", s =>
        {
            var table = s.CreateObject("Table");
            table.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            table.Transform.Position = new Vector3(0, -0.5f, 0);
            var other = s.CreateObject("Other");
            other.Transform.Position = new Vector3(-2, 0.3f, 0);
            other.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            other.AddComponent<RigidBody>();
            var item = s.CreateObject("Item");
            item.Transform.Position = new Vector3(1, 1.5f, 0);
            item.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            item.AddComponent<RigidBody>().IsKinematic = true;
        });
        rt.Scenes.LoadSceneNow("s");
        var body = rt.Find("Item")!.GetComponent<RigidBody>()!;
        rt.Run((int)(holdSeconds * 60));
        body.IsKinematic = false;
        rt.Run(60);
        Assert.True(body.Transform.Position.Y < 0.5f, $"still at {body.Transform.Position.Y} after the release");
    }

    public enum Hold
    {
        /// <summary>Nothing touches the held item.</summary>
        Still,
        /// <summary>The carrying code writes the same pose into the item every frame.</summary>
        PoseWrittenEveryFrame,
        /// <summary>Another item is let go at the start, lands, and is frozen in place as a kinematic body.</summary>
        NeighbourLandsAndFreezes,
    }

    // A body that stays still for a second is put to sleep; a release right around that moment used to be
    // lost, leaving the item hanging in the air. Every release frame around it is tried.
    [Theory]
    [InlineData(Hold.Still)]
    [InlineData(Hold.PoseWrittenEveryFrame)]
    [InlineData(Hold.NeighbourLandsAndFreezes)]
    public void A_body_released_at_any_moment_around_its_sleep_time_falls(Hold hold)
    {
        var hanging = new List<int>();
        for (int frames = 45; frames <= 80; frames++)
        {
            var f = new PhysicsFixture();
            f.Box("Table", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var item = f.Box("Item", new Vector3(1, 1.5f, 0), new Vector3(0.3f), body: true);
            var body = item.GetComponent<RigidBody>()!;
            body.IsKinematic = true;
            var neighbour = hold == Hold.NeighbourLandsAndFreezes
                ? f.Box("Neighbour", new Vector3(-1, 0.6f, 0), new Vector3(0.3f), body: true).AddComponent<FreezeOnLanding>()
                : null;
            for (int i = 0; i < frames; i++)
            {
                if (hold == Hold.PoseWrittenEveryFrame) item.Transform.Position = new Vector3(1, 1.5f, 0);
                f.Steps(1);
            }
            if (neighbour != null) Assert.True(neighbour.Frozen, "the neighbour never landed");
            body.IsKinematic = false;
            f.Steps(60);
            if (item.Transform.Position.Y > 0.5f) hanging.Add(frames);
        }
        Assert.True(hanging.Count == 0, "hangs when let go after frames " + string.Join(", ", hanging));
    }

    public enum Nudge { LiftedByTransform, GivenVelocity, GivenImpulse, GivenForce }

    // The same moment for a body resting on the table: a push at any frame must move it.
    [Theory]
    [InlineData(Nudge.LiftedByTransform)]
    [InlineData(Nudge.GivenVelocity)]
    [InlineData(Nudge.GivenImpulse)]
    [InlineData(Nudge.GivenForce)]
    public void A_resting_body_pushed_at_any_moment_around_its_sleep_time_moves(Nudge nudge)
    {
        var stuck = new List<int>();
        for (int frames = 45; frames <= 80; frames++)
        {
            var f = new PhysicsFixture();
            f.Box("Table", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var item = f.Box("Item", new Vector3(0, 0.15f, 0), new Vector3(0.3f), body: true);
            var body = item.GetComponent<RigidBody>()!;
            f.Steps(frames);
            float rest = item.Transform.Position.Y;
            switch (nudge)
            {
                case Nudge.LiftedByTransform: item.Transform.Position += new Vector3(0, 1, 0); break;
                case Nudge.GivenVelocity: body.Velocity = new Vector3(0, 3, 0); break;
                case Nudge.GivenImpulse: body.AddForce(new Vector3(0, 3, 0), ForceMode.Impulse); break;
                case Nudge.GivenForce: body.AddForce(new Vector3(0, 300, 0)); break;
            }
            f.Steps(nudge == Nudge.LiftedByTransform ? 60 : 6);
            float y = item.Transform.Position.Y;
            bool moved = nudge == Nudge.LiftedByTransform ? y < rest + 0.5f : y > rest + 0.05f;
            if (!moved) stuck.Add(frames);
        }
        Assert.True(stuck.Count == 0, "did not move when pushed after frames " + string.Join(", ", stuck));
    }

    /// <summary>Freezes its body in place as a kinematic one on its first contact, as placed food does.</summary>
    private sealed class FreezeOnLanding : Behaviour
    {
        public bool Frozen;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (Frozen) return;
            Frozen = true;
            var body = GetComponent<RigidBody>()!;
            body.Constraints = RigidBodyConstraints.FreezeAll;
            body.IsKinematic = true;
        }
    }
}
