using System.Numerics;
using Tiffin.Backend.Raylib.Rendering;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib.Tests;

public class ShadowProxyTests
{
    private static Vector3 Normal(Vector3[] p, ushort[] idx, int t) =>
        Vector3.Cross(p[idx[t * 3 + 1]] - p[idx[t * 3]], p[idx[t * 3 + 2]] - p[idx[t * 3]]);

    [Fact]
    public void A_detailed_sphere_casts_from_far_fewer_triangles_that_still_face_outwards()
    {
        var sphere = Primitives.Sphere(0.5f, 32, 24);
        var proxy = ShadowProxy.Build(sphere.Vertices, sphere.Triangles);
        Assert.NotNull(proxy);
        var (pos, idx) = proxy.Value;
        Assert.InRange(idx.Length, 3, sphere.Triangles.Length / 2);
        Assert.All(idx, i => Assert.InRange(i, 0, pos.Length - 1));
        // Close to the surface (within a cell) and inside the original bounds.
        Assert.All(pos, p => Assert.InRange(p.Length(), 0.5f - 0.1f, 0.5f + 1e-4f));
        // Each triangle keeps the turn of the faces it replaces: its normal points away from the centre.
        int outward = 0, total = idx.Length / 3;
        for (int t = 0; t < total; t++)
        {
            var c = (pos[idx[t * 3]] + pos[idx[t * 3 + 1]] + pos[idx[t * 3 + 2]]) / 3;
            if (Vector3.Dot(Normal(pos, idx, t), c) > 0) outward++;
        }
        Assert.True(outward >= total * 0.95, $"{outward} of {total} face outwards");
        // The silhouette the light sees keeps its size: the proxy spans nearly the sphere's width.
        float width = pos.Max(p => p.X) - pos.Min(p => p.X);
        Assert.InRange(width, 0.9f, 1.0001f);
    }

    [Fact]
    public void A_thin_plate_keeps_its_top_and_its_bottom()
    {
        // A flat, finely cut disc 2 cm thick and a metre across.
        var plate = Primitives.Cylinder(0.5f, 0.02f, 96);
        var proxy = ShadowProxy.Build(plate.Vertices, plate.Triangles);
        Assert.NotNull(proxy);
        var (pos, idx) = proxy.Value;
        int up = 0, down = 0;
        for (int t = 0; t < idx.Length / 3; t++)
        {
            var n = Normal(pos, idx, t);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            if (n.Y > 0.9f) up++;
            if (n.Y < -0.9f) down++;
        }
        Assert.True(up > 0 && down > 0, $"{up} faces up, {down} down");
        Assert.InRange(pos.Max(p => p.Y) - pos.Min(p => p.Y), 0.015f, 0.0201f);
    }

    [Fact]
    public void Small_meshes_and_meshes_that_would_not_shrink_are_cast_as_they_are()
    {
        var cube = Primitives.Box(1, 1, 1);
        Assert.Null(ShadowProxy.Build(cube.Vertices, cube.Triangles));
        // A long strip of separate quads, each in its own cell column: nothing to merge.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            int b = verts.Count;
            float x = i * 10f;
            verts.AddRange([new(x, 0, 0), new(x + 5, 0, 0), new(x + 5, 0, 1), new(x, 0, 1)]);
            tris.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        Assert.Null(ShadowProxy.Build(verts.ToArray(), tris.ToArray(), cells: 1000));
    }
}
