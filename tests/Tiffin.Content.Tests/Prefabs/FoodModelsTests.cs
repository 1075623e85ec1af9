/*
 * Checks the meshes FoodModels gives for the types in FoodCatalog: the arrays fit together, the
 * mesh is centred, and its size is near the catalogue's extent. The catalogue feeds the theory, so
 * a food added there is tested with no change here. A second test pins that a type's mesh is one
 * shared object, which a caller must therefore not alter for itself alone.
 */
using System.Numerics;
using Tiffin.Content.Prefabs;

namespace Tiffin.Content.Tests.Prefabs;

public sealed class FoodModelsTests
{
    public static TheoryData<string> Foods()
    {
        var data = new TheoryData<string>();
        foreach (var traits in FoodCatalog.All) data.Add(traits.Type);
        return data;
    }

    [Theory]
    [MemberData(nameof(Foods))]
    public void Every_food_is_one_well_formed_mesh_about_its_stated_size(string type)
    {
        var mesh = FoodModels.For(type);
        Assert.True(mesh.Triangles.Length >= 3 && mesh.Triangles.Length % 3 == 0);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        // Centred on its bounds, so an item's position is the middle of its collider.
        Assert.True(mesh.Bounds.Center.Length() < 1e-4f, $"{type} is not centred: {mesh.Bounds.Center}");
        // Close to the size the table layout and the compartments plan for.
        var stated = FoodCatalog.Get(type).Extent;
        var size = mesh.Bounds.Size;
        for (int axis = 0; axis < 3; axis++)
        {
            float s = axis == 0 ? size.X : axis == 1 ? size.Y : size.Z, e = axis == 0 ? stated.X : axis == 1 ? stated.Y : stated.Z;
            // Each axis is judged alone: a planned side of 0.1 accepts sizes between 0.06 and
            // 0.16, so a long model lying along the wrong axis can fail.
            Assert.True(s > e * 0.6f && s < e * 1.6f, $"{type} is {size} across, planned {stated}");
        }
    }

    [Fact]
    public void Each_food_mesh_is_built_once_and_shared()
    {
        Assert.Same(FoodModels.For("Apple"), FoodModels.For("Apple"));
        Assert.NotSame(FoodModels.For("Apple"), FoodModels.For("Tomato"));
    }
}
