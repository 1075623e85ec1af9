/*
 * Checks that the pictures LevelIconsAhead asks for cover the icons on the order cards of the
 * shipped levels. The test first steps through the requests and takes each model from the UI, then
 * loads the levels one after another and compares their icon models with the collected ones by the
 * text Look builds. The collected models are held to the end, to show that they survive the scene
 * loads.
 */
using System.Numerics;
using Tiffin.Content.Levels;
using Tiffin.Engine;
using Image = Tiffin.Engine.Image;

namespace Tiffin.Content.Tests.Levels;

[Collection("Statics")]
public sealed class LevelIconsAheadTests
{
    // What the picture cache compares: each mesh drawn (the same object), its material's look and
    // its pose relative to the model.
    private static string Look(GameObject model)
    {
        // Poses are taken relative to the model's root, so copies standing in different places
        // give the same text.
        Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var toModel);
        var parts = new List<string>();
        void Walk(Transform t)
        {
            if (t.GameObject.GetComponent<MeshFilter>()?.SharedMesh is { } mesh && t.GameObject.GetComponent<MeshRenderer>()?.Material is { } m)
            {
                var pose = t.LocalToWorldMatrix * toModel;
                // The mesh enters by object identity, so two meshes with equal contents still give
                // different texts.
                parts.Add($"{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh)} {m.Color} {m.Glossiness} {pose}");
            }
            // An inactive child is left out with everything below it, while the root is walked
            // whether active or not.
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).GameObject.ActiveSelf) Walk(t.GetChild(i));
        }
        Walk(model.Transform);
        return string.Join(" | ", parts);
    }

    [Fact]
    public void Every_picture_a_levels_order_card_shows_was_asked_for_ahead_and_its_model_outlives_loads()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        var ahead = new LevelIconsAhead(runtime, LevelTable.Shipped);
        ahead.Step(); // no scene yet: nothing is made
        Assert.Equal(0, ahead.Asked);

        runtime.Scenes.LoadSceneNow(LevelTable.StartScene);
        var asked = new List<GameObject>();
        // One picture is taken after each step, so a step that asks for none fails the assert and
        // cannot loop forever.
        while (ahead.Asked < ahead.Count)
        {
            ahead.Step();
            Assert.True(runtime.UI.TryTakePictureAhead(out var model));
            asked.Add(model);
        }
        var looks = asked.Select(Look).ToHashSet();

        foreach (var row in LevelTable.Shipped.Levels)
        {
            var scene = runtime.Scenes.LoadSceneNow(row.Scene);
            var card = scene.FindDeep("Checklist") ?? throw new InvalidOperationException($"{row.Scene} has no order card");
            // Hidden images count too, and OfType drops those without a sprite or a model.
            var shown = card.GetComponentsInChildren<Image>(includeInactive: true)
                .Select(i => i.Sprite?.Model).OfType<GameObject>().ToList();
            Assert.NotEmpty(shown);
            foreach (var model in shown)
                Assert.True(looks.Contains(Look(model)), $"{row.Scene}: the icon of '{model.Name}' was not drawn ahead");
        }
        Assert.All(asked, m => Assert.False(m.IsDestroyed));
        Assert.Equal(asked.Count, asked.Select(Look).Distinct().Count()); // each picture asked for once
    }
}
