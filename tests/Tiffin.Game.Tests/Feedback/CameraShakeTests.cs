/*
 * Runs `CameraShake` on a camera at a known rest position and compares the camera with it frame by
 * frame. The swing is along x, starts with an amplitude of at most 0.08 and shrinks by 0.3 a
 * second, so it ends after 0.08 / 0.3 = 0.27 s, or 16 frames at 60 a second.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Feedback;

public class CameraShakeTests
{
    private static (Fixture, CameraShake, Transform) Build(Vector3 rest)
    {
        CameraShake shake = null!;
        Transform camera = null!;
        var f = new Fixture(s =>
        {
            camera = s.AddCamera(rest, rest + new Vector3(0, -1, 1)).Transform;
            shake = s.CreateObject("Shake").AddComponent<CameraShake>();
            shake._camera = camera;
        });
        return (f, shake, camera);
    }

    [Fact]
    public void A_shake_swings_sideways_within_a_shrinking_amplitude_and_returns_to_rest()
    {
        var rest = new Vector3(0, 5, -6);
        var (f, shake, camera) = Build(rest);

        shake.StartShaking();
        float biggest = 0f;
        var offsets = new List<float>();
        for (int i = 0; i < 15; i++)
        {
            // The offset is read before the frame runs, so `offsets[i]` is the swing after i
            // frames.
            offsets.Add(MathF.Abs(camera.Position.X - rest.X));
            Assert.Equal(rest.Y, camera.Position.Y);
            Assert.Equal(rest.Z, camera.Position.Z);
            biggest = MathF.Max(biggest, offsets[^1]);
            f.Frame();
        }
        // The lower bound proves that the camera moved at all.
        Assert.InRange(biggest, 1e-4f, 0.08f);
        // After ten frames the amplitude is at most 0.08 - 10 * 0.3 / 60 = 0.03. Later offsets
        // must be smaller still; 1e-4 allows for rounding.
        Assert.All(offsets.Skip(10), o => Assert.True(o <= 0.08f - 10 * 0.3f / 60f + 1e-4f));
        f.Frames(4); // about 0.27 s in all
        Assert.Equal(rest, camera.Position);
    }

    [Fact]
    public void Overlapping_shakes_do_not_drift_the_camera()
    {
        var rest = new Vector3(1.5f, 5, -6); // not at x = 0: the swing is around the rest position
        var (f, shake, camera) = Build(rest);

        shake.StartShaking();
        f.Frames(5);
        // The second shake starts while the camera is off its rest position. Taking that position
        // as the new rest would leave the camera displaced at the end.
        shake.StartShaking();
        f.Frames(8);
        Assert.InRange(camera.Position.X, rest.X - 0.08f, rest.X + 0.08f);
        Assert.NotEqual(rest, camera.Position); // the second shake started a full swing again
        // 20 frames have now passed since the second start, beyond the 16 it needs.
        f.Frames(12);

        Assert.Equal(rest, camera.Position);
    }
}
