/*
 * Checks how a mesh is cut into chunks that stay within a vertex limit, and how winding and packed
 * colours are worked out. The splitting tests generate strips of separate quads and compare the
 * chunks with the source mesh by position, because indices may be renumbered inside a chunk. The
 * others use small meshes or colours whose answer is known beforehand.
 */
using System.Numerics;
using Tiffin.Backend.Raylib.Rendering;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib.Tests;

public class MeshChunkTests
{
    /// <summary>A strip of quads with a distinct position per vertex.</summary>
    private static Mesh Strip(int quads)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i < quads; i++)
        {
            // Each quad adds four vertices of its own, shared with no neighbour, so 16,500 quads
            // make exactly 66,000 vertices.
            int b = verts.Count;
            verts.Add(new Vector3(i, 0, 0)); verts.Add(new Vector3(i + 1, 0, 0));
            verts.Add(new Vector3(i + 1, 0, 1)); verts.Add(new Vector3(i, 0, 1));
            // Offsets 0, 2, 1 and 0, 3, 2 turn both triangles so that their cross product points
            // along +Y, which the normals test relies on.
            tris.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        return new Mesh("strip") { Vertices = verts.ToArray(), Triangles = tris.ToArray() };
    }

    /// <summary>
    /// Resolves each chunk's indices against its own positions, giving one flat list of corners
    /// that can be compared across any split.
    /// </summary>
    private static IEnumerable<Vector3> Triangles(IEnumerable<MeshChunk> chunks) =>
        chunks.SelectMany(c => c.Indices.Select(i => c.Positions[i]));

    [Theory]
    [InlineData(10, 4)]         // small limit: many chunks
    [InlineData(65535, 16500)]  // 66,000 vertices: past what 16-bit indices reach
    [InlineData(65535, 100)]    // fits: one chunk, indices kept
    public void Splitting_keeps_every_triangle_in_order_within_the_limit(int limit, int quads)
    {
        var mesh = Strip(quads);
        var chunks = MeshChunks.Split(mesh, limit);
        Assert.All(chunks, c =>
        {
            Assert.InRange(c.Positions.Length, 1, limit);
            Assert.All(c.Indices, i => Assert.InRange(i, 0, c.Positions.Length - 1));
            Assert.Equal(c.Positions.Length, c.Normals.Length);
            Assert.Equal(c.Positions.Length, c.Colors.Length);
        });
        // Comparing corner by corner in sequence catches a lost, repeated or reordered triangle as
        // well as a wrongly renumbered index.
        Assert.Equal(mesh.Triangles.Select(i => mesh.Vertices[i]), Triangles(chunks));
        if (mesh.Vertices.Length <= limit) Assert.Single(chunks);
        else Assert.True(chunks.Count >= 2);
    }

    [Fact]
    public void Missing_normals_are_computed_and_missing_colours_are_white()
    {
        var chunk = Assert.Single(MeshChunks.Split(Strip(2)));
        Assert.All(chunk.Colors, c => Assert.Equal(0xFFFFFFFFu, c));
        // The strip's triangles turn so that their normals point up.
        Assert.All(chunk.Normals, n => Assert.Equal(1f, n.Y, 4));
    }

    [Fact]
    public void A_bad_index_is_reported_with_the_mesh_name()
    {
        // Only indices 0 to 2 exist here, so 7 points past the vertices.
        var mesh = new Mesh("broken") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 7] };
        var e = Assert.Throws<InvalidDataException>(() => MeshChunks.Split(mesh));
        Assert.Contains("broken", e.Message);
    }

    [Fact]
    public void Winding_is_read_from_the_normals()
    {
        Assert.Equal(Winding.Outward, MeshChunks.DetectWinding(Primitives.Sphere()));
        Assert.Equal(Winding.Outward, MeshChunks.DetectWinding(Primitives.RoundedBox(Vector3.One, 0.1f)));
        var inside = Primitives.Box(1, 1, 1);
        var t = inside.Triangles;
        // Swapping two corners flips each triangle while the mesh's normals stay as they were, so
        // the two now disagree.
        for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        Assert.Equal(Winding.Inward, MeshChunks.DetectWinding(inside));
    }

    [Fact]
    public void Colours_pack_as_rgba_bytes()
    {
        // Red sits in the lowest byte and alpha in the highest; alpha 0.5 becomes 127.5, rounded
        // up to 0x80.
        Assert.Equal(0x80FF0000u, MeshChunks.Pack(new Color(0, 0, 1, 0.5f)));
        Assert.Equal(0xFF0000FFu, MeshChunks.Pack(new Color(1, 0, 0, 1)));
    }
}
