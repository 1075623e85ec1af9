/*
 * Checks that loading a level takes customer and box meshes from a store that outlives the scene.
 * One test loads a level twice and compares the mesh objects under a root pair by pair; the other
 * counts MeshMemo's entries around a load of the whole level table. That count is static, so the
 * class sits in the "Statics" collection, where parallel tests can't change it.
 */
using Tiffin.Content.Levels;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.Prefabs;

[Collection("Statics")]
public sealed class MeshReuseTests
{
    private static List<Mesh> MeshesUnder(Scene scene, string root)
    {
        var go = scene.FindDeep(root) ?? throw new InvalidOperationException($"{root} is missing");
        var meshes = new List<Mesh>();
        // Parent first, then children in order, so two equal hierarchies give lists that match
        // index by index.
        void Walk(Transform t)
        {
            if (t.GameObject.GetComponent<MeshFilter>()?.SharedMesh is { } m) meshes.Add(m);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(go.Transform);
        return meshes;
    }

    [Theory]
    [InlineData("Customer")]
    [InlineData("LunchBox_1")]
    public void A_level_loaded_again_reuses_the_meshes_it_made(string root)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        var first = MeshesUnder(runtime.Scenes.LoadSceneNow("lvl 2"), root);
        var second = MeshesUnder(runtime.Scenes.LoadSceneNow("lvl 2"), root);
        Assert.NotEmpty(first);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++) Assert.Same(first[i], second[i]);
    }

    [Fact]
    public void After_the_warm_up_loading_every_level_makes_no_customer_or_box_mesh()
    {
        var table = LevelTable.Shipped;
        LevelWarmUp.Meshes(table);
        // Read after the warm-up: a load that still had to make a mesh would raise it.
        int kept = MeshMemo.Count;
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        foreach (var row in table.Levels) runtime.Scenes.LoadSceneNow(row.Scene);
        Assert.Equal(kept, MeshMemo.Count);
    }
}
