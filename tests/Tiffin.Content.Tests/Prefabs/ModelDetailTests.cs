/*
 * Checks geometry made coarser in two ways: shapes that ModelBuilder builds under a Tolerance, and
 * the Lods that hang on finished meshes. The shape tests measure how far triangles sink beneath an
 * exact surface given by a formula. The model tests pass a mesh to AssertGoodVersions, which walks
 * its Lods and compares them with the full mesh and with the level before. Lods are read only
 * after ModelDetail.WaitForLods has returned, so keep that call between getting a mesh and
 * checking it.
 */
using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.Prefabs;

[Collection("Statics")]
public sealed class ModelDetailTests
{
    // How far below a true surface each triangle of a mesh reaches, measured at its corners' middles
    // and its centre (where a quad of a curved shape sags the most).
    private static float DeepestSag(Mesh mesh, Func<Vector3, float> depth)
    {
        // Starting at zero ignores points outside the surface, whose depth is negative. On a
        // sphere of radius 0.2, an edge whose middle lies 0.198 from the centre counts as a sag of
        // 0.002.
        float worst = 0;
        var v = mesh.Vertices; var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            foreach (var p in new[] { (a + b) / 2, (b + c) / 2, (c + a) / 2, (a + b + c) / 3 })
                worst = MathF.Max(worst, depth(p));
        }
        return worst;
    }

    public static TheoryData<string, float> Shapes => new()
    {
        { "sphere", 0.002f }, { "sphere", 0.02f }, { "cylinder", 0.004f }, { "torus", 0.003f }, { "posed sphere", 0.01f },
    };

    /// <summary>
    /// Builds a shape and pairs it with a function giving a point's depth beneath the exact
    /// surface, positive inside. The function repeats the shape's dimensions, so a changed radius
    /// or position has to be changed in both. The tests use a tolerance of zero for the full-detail
    /// mesh.
    /// </summary>
    private static (Mesh Mesh, Func<Vector3, float> Depth) Shape(string shape, float tolerance)
    {
        var b = new ModelBuilder { Tolerance = tolerance };
        switch (shape)
        {
            case "sphere":
                b.With(Color.White, Vector3.Zero).Sphere(new Vector3(0.2f), 24, 16);
                return (b.Build(shape), p => 0.2f - p.Length());
            case "cylinder":
                b.With(Color.White, Vector3.Zero).Cylinder(0.3f, 0.3f, 0.2f, 32);
                // The flat ends lie at Y = 0.1 and -0.1 and can't sag, so points there count as
                // zero. Without this a point in the middle of an end would read as 0.3 deep.
                return (b.Build(shape), p => MathF.Abs(p.Y) > 0.0999f ? 0f : 0.3f - new Vector2(p.X, p.Z).Length());
            case "torus":
                b.With(Color.White, Vector3.Zero).Torus(0.3f, 0.05f, 32, 12);
                // Reduces the point to the tube's cross-section: its distance from the axis and
                // its height, measured against the tube's centre at (0.3, 0). The point (0.34, 0,
                // 0) is 0.04 from that centre and so 0.01 deep.
                return (b.Build(shape), p => 0.05f - Vector2.Distance(new Vector2(new Vector2(p.X, p.Z).Length(), p.Y), new Vector2(0.3f, 0f)));
            default:
                // A unit sphere scaled up by the pose: the tolerance holds in the model's units.
                b.With(Color.White, new Vector3(1, 2, 3), new Vector3(10, 20, 30), new Vector3(0.4f)).Sphere(new Vector3(1f), 24, 16);
                // Radius 1 scaled by 0.4 gives 0.4 around the pose's position; the rotation
                // doesn't change a sphere's depth.
                return (b.Build(shape), p => 0.4f - Vector3.Distance(p, new Vector3(1, 2, 3)));
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Coarse_shapes_stay_within_their_tolerance_of_the_true_surface_with_fewer_triangles(string shape, float tolerance)
    {
        var (full, _) = Shape(shape, 0f);
        var (coarse, depth) = Shape(shape, tolerance);
        Assert.True(coarse.TriangleCount < full.TriangleCount, $"{shape}: {coarse.TriangleCount} of {full.TriangleCount}");
        // Each direction of a curve sags at most the tolerance; the middle of a quad adds both.
        Assert.InRange(DeepestSag(coarse, depth), 0f, 2f * tolerance + 1e-5f);
    }

    [Fact]
    public void A_tolerance_finer_than_the_segments_asked_for_changes_nothing()
    {
        var (full, _) = Shape("sphere", 0f);
        // A circle of radius 0.2 in 24 segments sags 0.2 × (1 − cos 7.5°), about 0.0017, far more
        // than 1e-6. The tolerance alone would thus ask for more segments, and the number
        // requested has to stay the upper limit.
        var (fine, _) = Shape("sphere", 1e-6f);
        Assert.Equal(full.Vertices, fine.Vertices);
        Assert.Equal(full.Triangles, fine.Triangles);
    }

    // Every version: in the full model's place (within the tolerance it was made for), in its
    // colours, well formed, and fewer triangles at each step down.
    private static void AssertGoodVersions(Mesh full)
    {
        float diagonal = full.Bounds.Size.Length();
        var colours = full.Colors.ToHashSet();
        // Moves down the list with the loop: triangle counts are compared with the previous level,
        // bounds and colours with the full mesh. A mesh with no Lods passes without a check, so a
        // test that needs them must assert NotEmpty itself.
        Mesh finer = full;
        // Infinity lets the first level have any finite threshold; each later one must be strictly
        // smaller.
        float threshold = float.PositiveInfinity;
        foreach (var lod in full.Lods)
        {
            var m = lod.Mesh;
            Assert.True(lod.BelowPixels < threshold, $"{full.Name}: thresholds out of order");
            Assert.True(m.TriangleCount <= finer.TriangleCount * ModelDetail.KeepShare, $"{m.Name}: {m.TriangleCount} after {finer.TriangleCount}");
            // Turns the pixel error into model units at the size where the level takes over. With
            // a PixelError of 1, a diagonal of 2 and a threshold of 100 pixels, it would be 1 × 2
            // / 100 = 0.02.
            float tolerance = ModelDetail.PixelError * diagonal / lod.BelowPixels;
            // Along each axis a side may fall short by the sag of two directions of a curve.
            Assert.True(Largest(m.Bounds.Center - full.Bounds.Center) <= tolerance + 1e-5f, $"{m.Name} moved: {m.Bounds.Center} against {full.Bounds.Center}");
            Assert.True(Largest(Vector3.Max(Vector3.Abs(m.Bounds.Min - full.Bounds.Min), Vector3.Abs(m.Bounds.Max - full.Bounds.Max))) <= tolerance * 2f + 1e-5f,
                $"{m.Name} spans {m.Bounds.Min}..{m.Bounds.Max}, the full model {full.Bounds.Min}..{full.Bounds.Max}");
            Assert.Equal(m.VertexCount, m.Colors.Length);
            // Exact membership: a colour blended from two neighbours would fail.
            Assert.All(m.Colors, c => Assert.Contains(c, colours));
            Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
            Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.VertexCount - 1));
            finer = m;
            threshold = lod.BelowPixels;
        }
    }

    /// <summary>
    /// The largest single-axis difference, not the vector's length, because the limits above hold
    /// per axis.
    /// </summary>
    private static float Largest(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static TheoryData<string> Foods()
    {
        var data = new TheoryData<string>();
        // Keeps only the types for which DishModel returns null.
        foreach (var traits in FoodCatalog.All)
            if (FoodCatalog.DishModel(traits.Type) == null) data.Add(traits.Type);
        return data;
    }

    [Theory]
    [MemberData(nameof(Foods))]
    public void A_foods_coarser_versions_keep_its_place_and_colours(string type)
    {
        var mesh = FoodModels.For(type);
        ModelDetail.WaitForLods();
        AssertGoodVersions(mesh);
    }

    [Fact]
    public void The_round_food_the_customer_the_boxes_and_the_plates_get_coarser_versions()
    {
        var food = new[] { "Apple", "Tomato", "Sandwich" }.Select(FoodModels.For).ToList();
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        var scene = runtime.Scenes.LoadSceneNow("lvl 2");
        ModelDetail.WaitForLods();
        // Needed besides AssertGoodVersions, which accepts an empty list.
        Assert.All(food, m => Assert.NotEmpty(m.Lods));
        Assert.NotEmpty(Kitchen.PlateMesh().Lods);
        AssertGoodVersions(Kitchen.PlateMesh());
        var head = scene.FindDeep("Head")?.GetComponent<MeshFilter>()?.SharedMesh;
        Assert.NotNull(head);
        Assert.NotEmpty(head.Lods);
        foreach (var part in new[] { "Head", "Body", "ArmL", "LegL", "LunchBox_1" })
        {
            var go = scene.FindDeep(part);
            Assert.NotNull(go);
            foreach (var filter in go.GetComponentsInChildren<MeshFilter>())
                if (filter.SharedMesh is { } mesh) AssertGoodVersions(mesh);
        }
    }
}
