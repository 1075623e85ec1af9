/*
 * Checks the rotation helpers of MathX against rotations built by hand with System.Numerics, and
 * then LookAt on a live transform. Two data tables feed the theories: angle triples for the Euler
 * conversions and forward/up pairs for LookRotation. Vectors are compared by distance through
 * Near, whose tolerance callers widen to a hundredth of a degree when they compare angles.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

public class MathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The pitches keep off 90 and 270 and within 90 degrees of level, and all values lie from 0 up
    /// to 360. That leaves one triple per rotation, so the read-back can be compared number by
    /// number.
    /// </summary>
    public static TheoryData<float, float, float> Angles() => new()
    {
        { 0, 0, 0 }, { 30, 45, 60 }, { 10, 200, 350 }, { 80, 0, 0 }, { 300, 90, 0 },
        { 0, 0, 180 }, { 45, 270, 15 }, { 359, 1, 123 }, { 0, 180, 0 },
    };

    [Theory, MemberData(nameof(Angles))]
    public void EulerAnglesReadBackAsTheyWereSet(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(270, 200, 40)]
    [InlineData(-90, 10, 10)]
    public void EulerAnglesAtTheStraightUpOrDownPitchGiveBackTheSameRotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var again = MathX.Euler(MathX.ToEuler(q));
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped. The angles themselves can't be compared here, because at this pitch yaw and
        // roll turn about the same axis.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.9999f);
    }

    [Theory, MemberData(nameof(Angles))]
    public void EulerAnglesApplyAboutZThenXThenY(float x, float y, float z)
    {
        // Three unequal, non-zero components make a swapped order or axis show in the result.
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        var byHand = Vector3.Transform(Vector3.Transform(Vector3.Transform(v,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathX.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathX.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathX.Deg2Rad));
        Near(byHand, Vector3.Transform(v, MathX.Euler(x, y, z)));
    }

    [Fact]
    public void PositiveAnglesTurnAsInALeftHandedYUpWorld()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0)));   // yaw right
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.Euler(90, 0, 0)));  // pitch down
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathX.Euler(0, 0, 90)));   // roll counter-clockwise
    }

    public static TheoryData<Vector3, Vector3> Looks() => new()
    {
        { new Vector3(0, 0, 1), Vector3.UnitY },
        { new Vector3(1, 0, 0), Vector3.UnitY },
        { new Vector3(0, -1, 1), Vector3.UnitY },
        { new Vector3(-2, 3, -1), Vector3.UnitY },
        { new Vector3(0, -1, 0), Vector3.UnitY },   // up parallel to forward
        { new Vector3(0, 0, 1), Vector3.UnitX },
    };

    [Theory, MemberData(nameof(Looks))]
    public void ALookRotationFacesForwardWithItsUpAsNearTheGivenUpAsItCanBe(Vector3 forward, Vector3 up)
    {
        var q = MathX.LookRotation(forward, up);
        var f = Vector3.Normalize(forward);
        Near(f, Vector3.Transform(Vector3.UnitZ, q));
        var u = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(MathF.Abs(Vector3.Dot(u, f)) < 1e-4f);
        // Up cross forward is the expected right-hand axis. For forward (0, -1, 0) and up (0, 1,
        // 0) it is zero, so no single right axis is demanded there.
        var cross = Vector3.Cross(up, f);
        if (cross.LengthSquared() > 1e-6f)
        {
            Near(Vector3.Normalize(cross), Vector3.Transform(Vector3.UnitX, q));
            Assert.True(Vector3.Dot(u, up) > 0f);
        }
    }

    [Fact]
    public void LookAtTurnsATransformTowardsItsTarget()
    {
        var kit = new EngineKit();
        var t = kit.Scene.CreateObject("Eye").Transform;
        t.Position = new Vector3(0, 5, -5);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 5)), t.Forward);
        // The target lies 5 below and 5 ahead, which is 45 degrees down, and downward pitch is
        // positive.
        Near(new Vector3(45, 0, 0), t.EulerAngles, 1e-2f);
    }
}
