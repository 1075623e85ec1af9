/*
 * Checks the basic life of a dynamic body: falling, resting, reporting contacts and answering
 * forces. Scenes come from PhysicsFixture, and ReportLog records contact messages so that a test
 * can compare the whole sequence after a number of frames.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_falling_box_comes_to_rest_on_a_static_table()
    {
        var f = new PhysicsFixture();
        f.Box("table", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        var box = f.Box("box", new Vector3(0.3f, 3, -0.2f), new Vector3(0.5f), body: true);
        var rb = box.GetComponent<RigidBody>()!;
        Assert.Equal(1f, rb.Mass);

        f.Steps(240);

        // The top face is at 0.5 and the box's half height is 0.25, so the ideal rest height is
        // 0.75.
        Assert.InRange(box.Transform.Position.Y, 0.73f, 0.76f);   // resting on the top face at 0.5, within the solver slop
        Assert.Equal(0.3f, box.Transform.Position.X, 2);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.Equal(box.Transform.Position, rb.Position);
    }

    [Fact]
    public void Contacts_start_and_end_once_also_against_static_bodies()
    {
        var f = new PhysicsFixture();
        var table = f.Box("table", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        var tableLog = table.AddComponent<ReportLog>();
        var box = f.Box("box", new Vector3(0, 2, 0), new Vector3(0.5f), body: true);
        var boxLog = box.AddComponent<ReportLog>();

        f.Steps(120);
        // Comparing the whole list also catches a contact that is reported again while the box
        // merely rests.
        Assert.Equal(["hit:table"], boxLog.Lines);
        Assert.Equal(["hit:box"], tableLog.Lines);
        Assert.Equal(0.5f, boxLog.Collisions[0].Point.Y, 1);

        // Throws the box upwards to break the contact; the later 120 frames let it fall back and
        // start a second one.
        box.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 6, 0);
        f.Steps(10);
        Assert.Equal(["hit:table", "part:table"], boxLog.Lines);
        Assert.Equal(["hit:box", "part:box"], tableLog.Lines);
        f.Steps(120);
        Assert.Equal(["hit:table", "part:table", "hit:table"], boxLog.Lines);
    }

    [Fact]
    public void Bodies_fall_only_with_gravity_and_drag_slows_them()
    {
        var f = new PhysicsFixture();
        var floating = f.Sphere("floating", new Vector3(0, 5, 0), 0.5f, body: true);
        floating.GetComponent<RigidBody>()!.UseGravity = false;
        var dragged = f.Sphere("dragged", new Vector3(5, 5, 0), 0.5f, body: true);
        dragged.GetComponent<RigidBody>()!.Drag = 5f;
        var free = f.Sphere("free", new Vector3(10, 5, 0), 0.5f, body: true);

        f.Steps(30);

        Assert.Equal(5f, floating.Transform.Position.Y, 4);
        // The two spheres start at the same height, so the gap in height is due to drag alone.
        Assert.True(dragged.Transform.Position.Y > free.Transform.Position.Y + 0.5f);
    }

    /// <summary>
    /// An impulse is divided by mass, 2 / 2 = 1, while a velocity change ignores mass and gives 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void Instant_forces_change_velocity_by_mass(ForceMode mode, float mass, float expectedSpeed)
    {
        var f = new PhysicsFixture();
        var go = f.Sphere("ball", Vector3.Zero, 0.5f, body: true);
        var rb = go.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Mass = mass;

        rb.AddForce(new Vector3(2, 0, 0), mode);

        // Read without a step in between, so an instant force must show in the velocity straight
        // away.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_continuous_force_accelerates_by_mass()
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere("ball", Vector3.Zero, 0.5f, body: true).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Mass = 2f;
        for (int i = 0; i < 50; i++)
        {
            // The force is added anew before each tick and acts for that tick only: 4 / 2 = 2 m/s²
            // over 50 × 0.02 s gives about 2 m/s. Forces that piled up would go far beyond the
            // range.
            rb.AddForce(new Vector3(4, 0, 0));
            f.Runtime.Tick(0.02f);
        }
        // 2 m/s² for about a second (one step of lag in the solver).
        Assert.InRange(rb.Velocity.X, 1.85f, 2.05f);
    }
}
