/*
 * Tests Mesh: normals, bounds, welding, combining and clearing, plus the world bounds that a
 * MeshRenderer derives from one. Most tests build a small mesh by hand or from Primitives, run one
 * operation, and compare the arrays with values worked out on paper. Triangles are index triples
 * into the vertex array, and the cross product of a triangle's edges, taken in index order, gives
 * the side it faces. One check borrows SignedVolume from PrimitivesTests.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Models;

public class MeshTests
{
    [Fact]
    public void Recalculated_normals_are_area_weighted_and_keep_split_vertices_hard()
    {
        // A shared vertex between a large triangle facing +y and a small one facing +z.
        var mesh = new Mesh();
        // The cross products are (0, 100, 0) for the first triangle and (0, 0, -1) for the second.
        // Their sum, normalised, is about (0, 1, -0.01), which is what vertex 0 should get; an
        // unweighted average would give (0, 0.71, -0.71).
        mesh.Set(
            [Vector3.Zero, new(0, 0, 10), new(10, 0, 0), new(0, 1, 0), new(1, 0, 0)],
            [0, 1, 2, 0, 3, 4]);
        mesh.RecalculateNormals();
        var n0 = mesh.Normals[0];
        Assert.True(n0.Y > 0.99f, $"big face should dominate: {n0}");
        Assert.True(n0.Z < 0 && n0.Z > -0.1f);
        Assert.True(MathX.Approximately(mesh.Normals[1], Vector3.UnitY));
        Assert.True(MathX.Approximately(mesh.Normals[3], -Vector3.UnitZ));

        // Recalculating a box's normals gives back its face normals (corners are split).
        var box = Primitives.Box(Vector3.One);
        // Cloned so that the expected values survive if RecalculateNormals writes into the same
        // array.
        var expected = (Vector3[])box.Normals.Clone();
        box.RecalculateNormals();
        for (int i = 0; i < expected.Length; i++) Assert.True(MathX.Approximately(expected[i], box.Normals[i]));
    }

    [Fact]
    public void Bounds_follow_vertices_set_through_the_property_and_in_place_edits()
    {
        var mesh = new Mesh { Vertices = [new(-1, 0, 2), new(3, -2, 4)] };
        Assert.Equal(new Vector3(-1, -2, 2), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3, 0, 4), mesh.Bounds.Max);
        int version = mesh.Version;
        mesh.Vertices[0] = new Vector3(-5, 0, 0);
        // Writing to an array element bypasses the property setter, so the mesh learns of the edit
        // only through this call, which must refresh the bounds and raise Version.
        mesh.MarkChanged();
        Assert.Equal(-5f, mesh.Bounds.Min.X);
        Assert.True(mesh.Version > version);
    }

    [Fact]
    public void Optimize_welds_equal_vertices_only_and_drops_degenerate_triangles()
    {
        var mesh = new Mesh();
        var up = Vector3.UnitY;
        // Vertices 3 and 4 weld into 1 and 2, 5 and 6 stay apart because their normals differ, and
        // 7 goes as unused, which leaves five. Triangle (0, 2, 4) becomes degenerate only once 4
        // has turned into 2, so dropping must follow welding. Three triangles, nine indices,
        // remain.
        mesh.Set(
            [Vector3.Zero, new(0, 0, 1), new(1, 0, 0), /* duplicates: */ new(0, 0, 1), new(1, 0, 0), new(1, 0, 1),
             /* same position, other normal: */ new(1, 0, 1), /* unused: */ new(9, 9, 9)],
            [0, 1, 2, 3, 5, 4, 2, 6, 1, /* degenerate: */ 0, 0, 1, 0, 1, 1, 0, 2, 4],
            normals: [up, up, up, up, up, up, Vector3.UnitX, up]);
        mesh.Optimize();
        Assert.Equal(5, mesh.VertexCount); // 0, 1, 2, (1,0,1) up, (1,0,1) +x
        Assert.Equal(9, mesh.Triangles.Length);
        Assert.DoesNotContain(new Vector3(9, 9, 9), mesh.Vertices);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        // The maximum would still be (9, 9, 9) if the bounds had not followed the removal.
        Assert.Equal(new Vector3(1, 0, 1), mesh.Bounds.Max);
    }

    [Fact]
    public void Combine_transforms_positions_normals_and_keeps_colours()
    {
        var a = Primitives.Tint(Primitives.Box(Vector3.One), Color.Red);
        var b = Primitives.Box(Vector3.One); // no colours: white in the result
        // Matrices apply from left to right: scale, turn, then lift. Turning first would stretch
        // the box along the wrong axis.
        var scaleX = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 5, 0);
        var combined = Mesh.Combine("pair", [new CombineInstance(a), new CombineInstance(b, scaleX)]);

        Assert.Equal(48, combined.VertexCount);
        Assert.Equal(72, combined.Triangles.Length);
        // Each box has 24 vertices and 36 indices, so the second box's indices must be shifted by
        // 24.
        Assert.All(combined.Triangles[36..], i => Assert.InRange(i, 24, 47));
        Assert.Equal(Color.Red, combined.Colors[0]);
        Assert.Equal(Color.White, combined.Colors[30]);
        // The second box: 2 wide in x turned a quarter about y → 2 deep in z, lifted by 5.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -1f), Vector3.Round(combined.Bounds.Min * 1000) / 1000);
        Assert.Equal(5.5f, combined.Bounds.Max.Y, 4);
        for (int i = 24; i < 48; i++)
        {
            Assert.InRange(combined.Normals[i].Length(), 0.999f, 1.001f);
            // The expected normal uses the rotation alone: a box's normals lie along the axes, so
            // scaling along those axes changes only their length, which Combine must restore to 1.
            Assert.True(MathX.Approximately(Vector3.Normalize(Vector3.TransformNormal(b.Normals[i - 24], Matrix4x4.CreateRotationY(MathF.PI / 2))), combined.Normals[i]));
        }
    }

    [Fact]
    public void Combine_keeps_normals_perpendicular_under_non_uniform_scale_and_mirrored_parts_outward()
    {
        var sphere = Primitives.Sphere(1f, 12, 8);
        // Under a stretch of 3 in x, a normal at 45° has to become (0.32, 0.95), leaning away from
        // x; transforming it like a position would give (0.95, 0.32).
        var squash = Matrix4x4.CreateScale(3, 1, 1);
        // Mirroring reverses the winding, so Combine has to swap the index order or these
        // triangles would face inwards, against their normals.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(10, 0, 0);
        var mesh = Mesh.Combine("parts", [new CombineInstance(sphere, squash), new CombineInstance(sphere, mirror)]);
        var v = mesh.Vertices; var n = mesh.Normals; var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0.5f, $"triangle {i / 3} disagrees with its normals");
        }
        Assert.True(PrimitivesTests.SignedVolume(mesh) > 0);
    }

    [Fact]
    public void Meshes_above_the_16_bit_index_range_combine_and_optimize()
    {
        var sphere = Primitives.Sphere(0.5f, 64, 64); // 65 × 65 = 4225 vertices
        var parts = new List<CombineInstance>();
        for (int i = 0; i < 20; i++) parts.Add(CombineInstance.At(sphere, new Vector3(i * 2f, 0, 0)));
        var big = Mesh.Combine("big", parts);
        Assert.True(big.VertexCount > 65535);
        // 20 × 4225 = 84500 vertices. An index cut to 16 bits would wrap round and the maximum
        // could not reach 84499.
        Assert.Equal(big.VertexCount - 1, big.Triangles.Max());

        big.RecalculateNormals();
        // The second-last vertex belongs to the last sphere, centred at x = 19 × 2 = 38, so its
        // normal should point away from there.
        Assert.True(Vector3.Dot(big.Normals[^2], Vector3.Normalize(big.Vertices[^2] - new Vector3(38, 0, 0))) > 0.9f);
        big.Optimize();
        Assert.True(big.VertexCount > 65535);
        Assert.Equal(38.5f, big.Bounds.Max.X, 4);
    }

    [Fact]
    public void Clear_empties_the_mesh()
    {
        var mesh = Primitives.Sphere();
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Triangles);
        // An empty mesh must report a zero size, not the inverted extremes of a scan that met no
        // vertex.
        Assert.Equal(Vector3.Zero, mesh.Bounds.Size);
    }

    [Fact]
    public void Renderer_bounds_are_the_mesh_bounds_in_the_world()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var parent = runtime.CreateObject("parent");
        parent.Transform.Position = new Vector3(0, 1, 0);
        var go = parent.CreateChild("box");
        go.Transform.LocalPosition = new Vector3(2, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(1, 1, 1));
        var renderer = go.AddComponent<MeshRenderer>();
        var b = renderer.Bounds;
        // The centre adds the parent's height to the child's offset. The size is the x scale of 2
        // turned into z, with a tolerance because the quarter turn is not exact in floats.
        Assert.True((b.Center - new Vector3(2, 1, 0)).Length() < 1e-4f);
        Assert.True((b.Size - new Vector3(1, 1, 2)).Length() < 1e-4f);
    }
}
