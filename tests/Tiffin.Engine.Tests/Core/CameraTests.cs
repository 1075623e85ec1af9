/*
 * Pins the camera's conversions between world points, screen points and rays. MakeCamera places a
 * camera with its other settings left at their defaults in a fresh scene. The expected numbers
 * rest on a screen 540 by 960 with its origin at the bottom left, so (270, 480) is the middle, and
 * on a screen Z that holds depth along the forward axis.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var kit = new EngineKit();
        var go = kit.Scene.CreateObject("Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void ScreenPointsFollowTheWorldsRightAndUp()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Level with the camera, so Y stays on the middle row. Z is 5, the depth, and not the
        // distance to the point, which is about 5.1.
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        Assert.True(right.X > 270f);
        Assert.Equal(480f, right.Y, 1e-3f);
        Assert.Equal(5f, right.Z, 1e-4f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 5)).Y > 480f);

        var top = cam.ScreenPointToRay(new Vector3(270, 960, 0));
        Assert.True(top.Direction.Y > 0.1f);
        Assert.Equal(0f, top.Direction.X, 1e-5f);
        Assert.True(top.Direction.Z > 0f);
        // Rays start on the near plane, not at the camera's position.
        Assert.Equal(cam.NearClipPlane, top.Origin.Z, 1e-4f);
        // The top of the view is half the field of view above the forward axis.
        Assert.Equal(30f, MathX.Angle(Vector3.UnitZ, top.Direction), 1e-2f);
    }

    public static TheoryData<float, float, float> Points() => new()
    {
        { 270, 480, 1 }, { 0, 0, 10 }, { 540, 960, 3 }, { 100, 800, 7.5f }, { 512, 33, 0.5f },
    };

    [Theory, MemberData(nameof(Points))]
    public void ScreenAndWorldPointsConvertBothWays(float x, float y, float depth)
    {
        var cam = MakeCamera(new Vector3(1, 6, -7), new Vector3(50, 15, 0));
        var screen = new Vector3(x, y, depth);
        var world = cam.ScreenToWorldPoint(screen);
        Near(screen, cam.WorldToScreenPoint(world));

        var ray = cam.ScreenPointToRay(screen);
        var toPoint = Vector3.Normalize(world - ray.Origin);
        // Close to the ray's origin the direction is mostly rounding error, and at zero distance
        // Normalize gives NaN, which fails the first comparison; the distance check accepts those
        // points.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.9999f || Vector3.Distance(world, ray.Origin) < 1e-3f);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
