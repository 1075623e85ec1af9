/*
 * Plays touches through a `Fixture` and follows the trail object that `Trail` copies from its
 * blade template. `Rig` builds the camera, the template and the component; the test then presses,
 * rests, moves, releases and presses again, checking after each step whether the copy exists, is
 * active and lies under the finger. The steps depend on each other, since each one starts from the
 * state the last one left.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Cutting;

public class TrailTests
{
    private sealed class Rig
    {
        public Rig()
        {
            Fixture = new Fixture(s =>
            {
                Camera = s.AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
                var templates = s.CreateObject("Templates");
                var blade = s.CreateObject("Blade");
                blade.Transform.SetParent(templates.Transform, false);
                blade.AddComponent<TrailRenderer>();
                // The template is inactive through its parent, so a trail seen in the test is the
                // copy and not the blade itself.
                templates.SetActive(false);
                Trail = s.CreateObject("Trail").AddComponent<Trail>();
                Trail._camera = Camera;
                Trail._blade = blade;
            });
        }

        /// <summary>
        /// The camera and trail are set by the scene builder while the fixture is being
        /// constructed, so they are ready once `Rig` exists.
        /// </summary>
        public Fixture Fixture { get; }
        public Camera Camera { get; private set; } = null!;
        public Trail Trail { get; private set; } = null!;
    }

    [Fact]
    public void The_trail_is_made_under_the_finger_shows_while_it_moves_hides_while_it_rests_and_goes_on_release()
    {
        var rig = new Rig();
        var f = rig.Fixture;
        f.Press(new Vector2(100, 300));
        // The reference is kept so that the same object can be checked for destruction after the
        // release.
        var trail = rig.Trail.CurrentTrail!;
        Assert.NotNull(trail);
        Assert.Same(rig.Trail.Transform, trail.Transform.Parent);
        // The screen point is projected at the near clip plane, and it is the component's own
        // transform that moves there. The copy follows as its child.
        var nearPoint = rig.Camera.ScreenToWorldPoint(new Vector3(100, 300, rig.Camera.NearClipPlane));
        CookingKit.Near(nearPoint, rig.Trail.Transform.Position);

        // A frame without a move counts as resting, and hides the trail without destroying it.
        f.Frame();
        Assert.False(trail.ActiveSelf);
        f.Move(new Vector2(140, 320));
        Assert.True(trail.ActiveSelf);
        f.Frame();
        f.Frame();
        Assert.False(trail.ActiveSelf);
        f.Move(new Vector2(200, 360));
        Assert.True(trail.ActiveSelf);
        CookingKit.Near(rig.Camera.ScreenToWorldPoint(new Vector3(200, 360, rig.Camera.NearClipPlane)), rig.Trail.Transform.Position);

        f.Release(new Vector2(200, 360));
        Assert.True(trail.IsDestroyed);

        // A new touch makes a new trail.
        f.Press(new Vector2(300, 300));
        Assert.NotSame(trail, rig.Trail.CurrentTrail);
        Assert.False(rig.Trail.CurrentTrail!.IsDestroyed);
    }
}
