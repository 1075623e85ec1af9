/*
 * Decides whether two solver shapes overlap, using the current poses of their bodies. Test drops
 * pairs with disjoint world bounding boxes, then has Describe classify each shape and picks a
 * sphere distance check, SphereBox, BoxBox or General. The closed-form tests count exact touching
 * as overlap. No state is kept between calls.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiffin.Engine;

/// <summary>
/// Overlap tests for trigger pairs. Boxes and spheres (the usual trigger shapes) are tested in
/// closed form; anything else goes through the solver's general convex test.
/// </summary>
internal static class TriggerOverlap
{
    private enum Kind { Other, Box, Sphere }

    public static bool Test(RigidBodyShape a, RigidBodyShape b)
    {
        var boxA = a.WorldBoundingBox;
        var boxB = b.WorldBoundingBox;
        if (JBoundingBox.Disjoint(boxA, boxB)) return false;
        var ka = Describe(a, out var ca, out var ra, out var ha);
        var kb = Describe(b, out var cb, out var rb, out var hb);
        if (ka == Kind.Sphere && kb == Kind.Sphere)
        {
            // Squared values avoid a square root: radii 1 and 2 at distance 3 compare 9 <= 9, an
            // overlap.
            float r = ha.X + hb.X;
            return Vector3.DistanceSquared(ca, cb) <= r * r;
        }
        if (ka == Kind.Sphere && kb == Kind.Box) return SphereBox(ca, ha.X, cb, rb, hb);
        if (ka == Kind.Box && kb == Kind.Sphere) return SphereBox(cb, hb.X, ca, ra, ha);
        if (ka == Kind.Box && kb == Kind.Box) return BoxBox(ca, ra, ha, cb, rb, hb);
        // Reached when either shape is of another kind, even if its partner is a box or sphere.
        return General(a, b);
    }

    /// <summary>The world centre, rotation and half extents (radius in x for spheres) of a box or sphere shape.</summary>
    private static Kind Describe(RigidBodyShape s, out Vector3 center, out Quaternion rotation, out Vector3 half)
    {
        // The shape must belong to a body, because its world pose starts from the body's.
        var body = s.RigidBody;
        Quaternion q = body.Orientation;
        Vector3 p = body.Position;
        RigidBodyShape inner = s;
        Quaternion local = Quaternion.Identity;
        Vector3 offset = Vector3.Zero;
        // Unwraps an offset shape so the switch below sees the real box or sphere, keeping the
        // wrapper's local pose to combine with the body's.
        if (s is ColliderTransformedShape t)
        {
            inner = t.OriginalShape;
            local = t.LocalRotation;
            offset = t.Translation;
        }
        center = p + Vector3.Transform(offset, q);
        // The right-hand factor applies first: local rotation, then the body's.
        rotation = q * local;
        switch (inner)
        {
            case BoxShape box:
                half = (Vector3)box.Size * 0.5f;
                return Kind.Box;
            case SphereShape sphere:
                half = new Vector3(sphere.Radius);
                return Kind.Sphere;
            default:
                half = default;
                return Kind.Other;
        }
    }

    private static bool SphereBox(Vector3 sc, float r, Vector3 bc, Quaternion br, Vector3 half)
    {
        // Moves the sphere centre into the box's frame, where clamping finds the nearest box
        // point. With half extents of 1, a centre at (3, 0, 0) clamps to (1, 0, 0), so r must be
        // at least 2. A centre inside clamps to itself, giving distance zero.
        var local = Vector3.Transform(sc - bc, Quaternion.Conjugate(br));
        var nearest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, nearest) <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes of both, then the nine edge cross products).</summary>
    private static bool BoxBox(Vector3 ca, Quaternion qa, Vector3 ea, Vector3 cb, Quaternion qb, Vector3 eb)
    {
        var ma = Matrix4x4.CreateFromQuaternion(qa);
        var mb = Matrix4x4.CreateFromQuaternion(qb);
        // System.Numerics uses row vectors, so the matrix rows are the box's rotated unit axes.
        Span<Vector3> a = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> b = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        Span<float> eA = [ea.X, ea.Y, ea.Z];
        Span<float> eB = [eb.X, eb.Y, eb.Z];
        // Near-parallel edges have a cross product close to zero, where rounding could fake a
        // separation. This margin tips such cases towards overlap.
        const float eps = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a[i], b[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = cb - ca;
        Span<float> t = [Vector3.Dot(d, a[0]), Vector3.Dot(d, a[1]), Vector3.Dot(d, a[2])];

        for (int i = 0; i < 3; i++)
        {
            // Half the extent of b along a's axis i. Two unrotated boxes with half extents 1 and
            // centres 3 apart on x give 3 > 1 + 1, so they are separate.
            float rb = eB[0] * absR[i * 3] + eB[1] * absR[i * 3 + 1] + eB[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > eA[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = eA[0] * absR[j] + eA[1] * absR[3 + j] + eA[2] * absR[6 + j];
            // The offset is held in a's frame, so column j of r projects it onto b's axis j.
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eB[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The axis is a[i] x b[j], to which a's own axis i adds nothing, leaving i1 and i2;
            // likewise for b. It is not normalised, since its length scales both sides of the
            // comparison equally.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = eA[i1] * absR[i2 * 3 + j] + eA[i2] * absR[i1 * 3 + j];
                float rb = eB[j1] * absR[i * 3 + j2] + eB[j2] * absR[i * 3 + j1];
                float tt = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (tt > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Passes the shapes still wrapped with only their bodies' poses, so a local offset is not
    /// applied twice.
    /// </summary>
    private static bool General(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        JQuaternion qa = ja.Orientation, qb = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }
}
