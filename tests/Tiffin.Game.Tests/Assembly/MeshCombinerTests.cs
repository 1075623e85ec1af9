/*
 * Checks two cooking helpers: a combiner that merges sauce drops into one mesh, and a chooser that
 * shows one of several containers. The combiner can merge drops ahead as they are announced
 * through Track, so its result is compared with a single plain combine of the same meshes, after
 * steps that would leave early work stale. The chooser test clicks once and follows the panel and
 * hint as they go away over time.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Assembly;

public sealed class MeshCombinerTests
{
    [Fact]
    public void Drops_are_merged_in_world_space_into_one_mesh_beyond_sixteen_bit_indices()
    {
        var drop = Primitives.Sphere(0.05f, 24, 16);
        MeshCombiner combiner = null!;
        var drops = new List<GameObject>();
        var fixture = new Fixture(s =>
        {
            var sauce = s.CreateObject("Sauce");
            sauce.Transform.Position = new Vector3(1f, 0f, 0f);
            sauce.AddMesh(Primitives.Box(0.1f, 0.1f, 0.1f));
            combiner = sauce.AddComponent<MeshCombiner>();
            combiner._placingPosition = new Vector3(0f, 0.01f, 0f);
        });
        var parent = combiner.GameObject.CreateChild("Drops").Transform;
        parent.LocalRotation = MathX.Euler(0f, 40f, 0f);
        // The turned and mirrored parent makes local and world space differ, so a merge that
        // ignored the parent's transform would give wrong positions and normals.
        parent.LocalScale = new Vector3(1f, 1f, -1f);

        int count = 0;
        GameObject Spawn(bool announce)
        {
            var go = fixture.Scene.CreateObject("Drop");
            // Spreads drops in rows of 20. Drop 45, for example, gets x = 5 * 0.05 = 0.25 and y =
            // 0.1 + 2 * 0.01 = 0.12, the row coming from integer division.
            go.Transform.Position = new Vector3(count % 20 * 0.05f, 0.1f + count / 20 * 0.01f, count * 0.003f);
            go.Transform.Rotation = MathX.Euler(0f, count * 7f, 0f);
            go.AddMesh(drop);
            // Keeps the world pose set above. The drop must have its mesh, pose and parent before
            // it is announced.
            go.Transform.SetParent(parent, true);
            if (announce) combiner.Track(go);
            count++;
            drops.Add(go);
            return go;
        }
        // Announced drops, a run of drops nobody announced, announced ones again, one switched off.
        for (int i = 0; i < 100; i++) Spawn(true);
        // The unannounced run sits in the middle, so the combiner has to find these drops itself
        // and still keep hierarchy order.
        for (int i = 0; i < 50; i++) Spawn(false);
        for (int i = 0; i < 70; i++) Spawn(true);
        Spawn(true).SetActive(false);
        // One announced drop is moved after it was merged ahead.
        drops[40].Transform.Position += new Vector3(0f, 0.5f, 0f);

        // Built before the combiner runs, because combining switches the drops off and moves the
        // sauce object.
        var filters = combiner.GameObject.GetComponentsInChildren<MeshFilter>();
        var expected = Mesh.Combine("expected", filters.Select(f => new CombineInstance(f.SharedMesh!, f.Transform.LocalToWorldMatrix)).ToList());
        // Guards the test itself: with 221 drops it takes roughly 297 vertices per drop to pass
        // the 16-bit limit.
        Assert.True(expected.VertexCount > 65_535);

        combiner.CombineAllInChildren();

        var merged = combiner.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(expected.VertexCount, merged.VertexCount);
        // Equal index lists mean the meshes were also joined in the same order, not merely with
        // the same totals.
        Assert.Equal(expected.Triangles, merged.Triangles);
        Assert.True(merged.Triangles.Max() > 65_535);
        for (int i = 0; i < expected.VertexCount; i++)
        {
            // The limits are squared distances: 1e-10 allows 0.00001 in position and 1e-8 allows
            // 0.0001 in a normal.
            if (Vector3.DistanceSquared(expected.Vertices[i], merged.Vertices[i]) > 1e-10f
                || Vector3.DistanceSquared(expected.Normals[i], merged.Normals[i]) > 1e-8f)
                throw new Xunit.Sdk.XunitException($"vertex {i}: expected {expected.Vertices[i]}, got {merged.Vertices[i]}");
        }

        Assert.All(drops, d => Assert.False(d.ActiveSelf));
        Assert.True(combiner.GameObject.ActiveSelf);
        CookingKit.Near(new Vector3(0f, 0.01f, 0f), combiner.Transform.LocalPosition);
    }
}

public sealed class BoxChooseTests
{
    /// <summary>
    /// Smallest concrete chooser: a click passes its index to the inherited EnableBox and then
    /// calls HideUI.
    /// </summary>
    private sealed class Chooser : BoxChoose
    {
        public override void Click(int index)
        {
            EnableBox(index);
            HideUI();
        }
    }

    [Fact]
    public void A_choice_shows_its_container_and_takes_the_panel_and_hint_away()
    {
        Chooser chooser = null!;
        var fixture = new Fixture(s =>
        {
            chooser = s.CreateObject("Chooser").AddComponent<Chooser>();
            for (int i = 0; i < 3; i++)
            {
                var box = s.AddMarker("Box" + i);
                // All boxes start hidden, so the one found active later was switched on by the
                // click.
                box.SetActive(false);
                chooser._boxes.Add(box);
            }
            chooser._panel = s.AddMarker("Panel");
            chooser._tutorial = s.AddOverlay("Hint", 1f);
        });
        fixture.Frame();

        chooser.Click(1);
        // Choices count from 1, so Click(1) shows the box at list index 0.
        Assert.Equal([true, false, false], chooser._boxes.Select(b => b.ActiveSelf));
        // The hint is still active after 0.4 s and gone by 0.55 s, so its fade must end between
        // the two.
        fixture.Seconds(0.4f);
        Assert.True(chooser._tutorial!.GameObject.ActiveSelf);
        fixture.Seconds(0.15f);
        Assert.False(chooser._tutorial.GameObject.ActiveSelf);
        Assert.Equal(0f, chooser._tutorial.Alpha, 3);
        // The panel is taken away by shrinking it to zero scale, not by switching it off, so
        // ActiveSelf stays true.
        Assert.True(chooser._panel!.ActiveSelf);
        CookingKit.Near(Vector3.Zero, chooser._panel.Transform.LocalScale);
    }
}
