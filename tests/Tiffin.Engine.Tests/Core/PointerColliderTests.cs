/*
 * Drives presses, moves and releases through the runtime's input source and checks which box hears
 * of them. Build loads a scene with a camera and two boxes in line, the nearer one in front of a
 * wider one, and each box logs its pointer calls by object name. Every input is followed by a
 * tick, since the calls are delivered there.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

/// <summary>Presses go to the collider under the pointer, seen through the top camera first;
/// the release goes to the collider that took the press, wherever the pointer is then.</summary>
public class PointerColliderTests
{
    private sealed class Pressable : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnPointerDown() => Calls.Add($"down {Name}");
        protected internal override void OnPointerUp() => Calls.Add($"up {Name}");
    }

    /// <summary>
    /// The scene callback assigns the captured locals while LoadSceneNow runs, which is why they
    /// can be returned as non-null afterwards.
    /// </summary>
    private static (Runtime, Pressable Near, Pressable Far, Camera Cam) Build()
    {
        var rt = new Runtime(new RuntimeOptions { Strict = true });
        Pressable? near = null, far = null;
        Camera? cam = null;
        rt.Scenes.Register("s", s =>
        {
            cam = s.CreateObject("Camera").AddComponent<Camera>();
            var a = s.CreateObject("Near");
            a.Transform.Position = new Vector3(0, 0, 5);
            a.AddComponent<BoxCollider>();
            near = a.AddComponent<Pressable>();
            var b = s.CreateObject("Far");
            b.Transform.Position = new Vector3(0, 0, 9);
            // Four units wide, the far box reaches from -2 to 2 in x, so it sticks out beside the
            // near one.
            b.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
            far = b.AddComponent<Pressable>();
        });
        rt.Scenes.LoadSceneNow("s");
        rt.Tick(1f / 60f);
        return (rt, near!, far!, cam!);
    }

    [Fact]
    public void The_release_goes_to_the_collider_that_took_the_press()
    {
        var (rt, near, far, _) = Build();
        var centre = new Vector2(270, 480);
        rt.Input.Source.Press(centre);
        rt.Tick(1f / 60f);
        // The pointer leaves the box before the release, so a fresh hit test at (10, 10) could not
        // be what brings the up call to Near.
        rt.Input.Source.Move(new Vector2(10, 10));
        rt.Tick(1f / 60f);
        rt.Input.Source.Release(new Vector2(10, 10));
        rt.Tick(1f / 60f);
        Assert.Equal(["down Near", "up Near"], near.Calls);
        Assert.Empty(far.Calls);
    }

    [Fact]
    public void A_press_beside_the_near_box_reaches_the_one_behind_it()
    {
        var (rt, near, far, cam) = Build();
        // x = 1.5 is within the far box's half-width of 2. Projecting it through the camera gives
        // the screen point without assuming a screen size or field of view.
        var s = cam.WorldToScreenPoint(new Vector3(1.5f, 0, 9));
        rt.Input.Source.Press(new Vector2(s.X, s.Y));
        rt.Tick(1f / 60f);
        rt.Input.Source.Release(new Vector2(s.X, s.Y));
        rt.Tick(1f / 60f);
        Assert.Empty(near.Calls);
        Assert.Equal(["down Far", "up Far"], far.Calls);
    }
}
