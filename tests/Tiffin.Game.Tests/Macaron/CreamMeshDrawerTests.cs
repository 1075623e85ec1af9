/*
 * Checks the strand mesh that CreamMeshDrawer builds under a moving finger: its starting box, the
 * wait before it grows, the triangles of one section and the vertex limit. Each test builds a Rig,
 * which lays out the scene, places the pointer and runs one frame, so the strand already exists at
 * the first assertion. MoveOver then turns a world point into a screen point and moves the finger
 * there, which is what makes the strand grow.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Macaron;

public sealed class CreamMeshDrawerTests
{
    private sealed class Rig
    {
        public Rig(Vector3 fingerOver, int maxVertices = CreamMeshDrawer.MaxVertices)
        {
            Fixture = new Fixture(s =>
            {
                Camera = s.AddTopCamera();
                s.AddTable(size: 8f);
                var go = s.CreateObject("Strand");
                var filter = go.AddMesh(new Mesh("strand"));
                Drawer = go.AddComponent<CreamMeshDrawer>();
                Drawer._filter = filter;
                Drawer._camera = Camera;
                Drawer._table = TestScenes.TableMask;
                Drawer._maxVertices = maxVertices;
            });
            // The pointer is placed before the first frame because the strand starts wherever the
            // finger is then.
            Fixture.Pointer.Move(Fixture.ScreenOf(Camera, fingerOver));
            Fixture.Frame();
        }

        public Fixture Fixture { get; }
        public Camera Camera { get; private set; } = null!;
        public CreamMeshDrawer Drawer { get; private set; } = null!;
        public Mesh Mesh => Drawer._filter!.SharedMesh!;

        public void MoveOver(Vector3 world) => Fixture.Move(Fixture.ScreenOf(Camera, world));
    }

    [Fact]
    public void The_strand_starts_as_a_small_box_under_the_finger()
    {
        var rig = new Rig(new Vector3(1f, 0f, 2f));
        Assert.Equal(8, rig.Mesh.VertexCount);
        Assert.Equal(12, rig.Mesh.TriangleCount);
        var b = rig.Mesh.Bounds;
        CookingKit.Near(new Vector3(0.1f, 0.5f, 0.1f), b.Size, 1e-3f);
        // Centre minus extents is the box's lowest corner, so the finger's point is a corner of
        // the box and not its middle.
        CookingKit.Near(new Vector3(1f, 0f, 2f), b.Center - b.Extents, 2e-2f);
        Assert.True(rig.Mesh.HasNormals);
    }

    [Fact]
    public void After_a_second_each_frame_the_finger_moves_over_the_table_adds_one_section()
    {
        var rig = new Rig(new Vector3(1f, 0f, 0f));
        rig.MoveOver(new Vector3(1.5f, 0f, 0f));
        Assert.Equal(8, rig.Drawer.VertexCount);

        // Once it runs, the point the finger moved to meanwhile is the first section.
        rig.Fixture.Seconds(1.1f);
        Assert.Equal(12, rig.Drawer.VertexCount);
        for (int i = 1; i <= 3; i++) rig.MoveOver(new Vector3(1.5f, 0f, 0.2f * i));
        // One section from the wait and three from the moves give 8 + 16 = 24 vertices and 12 + 48
        // = 60 triangles; 20 is where the last four vertices begin.
        Assert.Equal(8 + 4 * 4, rig.Drawer.VertexCount);
        Assert.Equal(12 + 4 * 12, rig.Mesh.TriangleCount);
        Assert.Equal(20, rig.Drawer._index);

        // A still finger, or one off the table, adds nothing.
        rig.Fixture.Frames(5);
        Assert.Equal(24, rig.Drawer.VertexCount);
        rig.MoveOver(new Vector3(0f, 0f, 4.4f));
        Assert.Equal(24, rig.Drawer.VertexCount);
    }

    [Fact]
    public void A_section_joins_the_four_corners_before_it_to_its_own_four()
    {
        var rig = new Rig(new Vector3(0f, 0f, 0f));
        rig.Fixture.Seconds(1.1f);
        rig.MoveOver(new Vector3(1f, 0f, 1f));
        // The starting box takes the first 36 indices (12 triangles of 3). The finger was still
        // during the wait, so just one section follows.
        var tris = rig.Drawer._triangles.Skip(36).ToArray();
        Assert.Equal(new[] { 7, 5, 6, 7, 4, 5, 5, 4, 8, 5, 8, 9, 6, 5, 9, 6, 9, 10, 7, 11, 8, 7, 8, 4, 7, 10, 11, 7, 6, 10, 9, 8, 11, 9, 11, 10 }, tris);
        // The new corners stand 5 up from the table point, facing along the last point from the origin.
        CookingKit.Near(new Vector3(1f, 5f, 1f), rig.Drawer._vertices[8], 2e-2f);
    }

    [Fact]
    public void The_strand_stops_growing_before_it_passes_its_vertex_limit()
    {
        // Room for the box and five sections, 28 vertices; the twelve moves below would otherwise
        // reach 56.
        var rig = new Rig(new Vector3(0f, 0f, 0f), maxVertices: 8 + 5 * 4);
        rig.Fixture.Seconds(1.1f);
        for (int i = 1; i <= 12; i++) rig.MoveOver(new Vector3(0.1f * i, 0f, 0f));
        Assert.Equal(28, rig.Drawer.VertexCount);
        Assert.Equal(28, rig.Mesh.VertexCount);
        Assert.All(rig.Drawer._triangles, t => Assert.InRange(t, 0, 27));
        // A section has 36 indices for 4 vertices, which is 9 per vertex, so at this limit the
        // index count still fits an int.
        Assert.True(CreamMeshDrawer.MaxVertices <= int.MaxValue / 9);
    }
}
