/*
 * Tests the shapes that Primitives builds: closed surfaces, outward winding, normals, sizes and
 * vertex colours. The shared theories take a shape's name and have Make build the mesh, so the
 * names in ClosedShapes and in the bounds rows must match its cases. WeldIds and SignedVolume are
 * the geometric tools: the first joins vertices by position so that edges can be matched across
 * hard corners, the second tells by its sign whether a mesh is inside out. Flat shapes are tested
 * apart, as they enclose no volume.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Models;

public class PrimitivesTests
{
    /// <summary>
    /// A new shape needs an entry here and a case in Make; a name without a case throws
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new()
    {
        "box", "rounded box", "rounded cube", "sphere", "hemisphere", "cylinder", "rounded cylinder",
        "capsule", "short capsule", "cone", "torus", "wedge", "lathe", "lathe with caps",
    };

    /// <summary>
    /// The sizes here and the rows of the bounds test must change together: the torus, for example,
    /// is 2 × (0.4 + 0.1) = 1 wide and 0.2 high. The short capsule is lower than its own diameter.
    /// The first lathe profile starts and ends at radius 0 and so closes itself, while the second
    /// ends at radius 0.3 and needs caps. The two also run in opposite directions, upwards and
    /// downwards, yet both must come out facing outwards.
    /// </summary>
    internal static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        "rounded box" => Primitives.RoundedBox(new Vector3(1, 0.6f, 0.8f), 0.1f, 4),
        "rounded cube" => Primitives.RoundedBox(new Vector3(1, 1, 1), 0.5f, 3), // all round: a sphere
        "sphere" => Primitives.Sphere(0.5f, 24, 16),
        "hemisphere" => Primitives.Hemisphere(0.5f, 24, 8),
        "cylinder" => Primitives.Cylinder(0.5f, 1.2f, 20),
        "rounded cylinder" => Primitives.RoundedCylinder(0.5f, 0.2f, 0.05f, 24, 3),
        "capsule" => Primitives.Capsule(0.25f, 1.5f, 16),
        "short capsule" => Primitives.Capsule(0.5f, 0.5f, 16),
        "cone" => Primitives.Cone(0.5f, 1f, 16),
        "torus" => Primitives.Torus(0.4f, 0.1f, 24, 12),
        "wedge" => Primitives.Wedge(new Vector3(1, 0.5f, 2)),
        "lathe" => Primitives.Lathe([new(0, -0.5f), new(0.4f, -0.4f), new(0.5f, 0), new(0.3f, 0.4f), new(0, 0.45f)]),
        "lathe with caps" => Primitives.Lathe([new(0.3f, 0.5f), new(0.4f, 0f), new(0.3f, -0.5f)]),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Shapes_are_closed_and_consistently_wound(string name)
    {
        var mesh = Make(name);
        // Weld by position: every directed edge must be matched by exactly one edge running the other way.
        var edges = new Dictionary<(int, int), int>();
        // Hard corners repeat a position with different normals, so raw indices would show false
        // holes along those edges.
        var ids = WeldIds(mesh);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // The modulo takes the third corner back to the first, closing the triangle.
                var e = (ids[t[i + k]], ids[t[i + (k + 1) % 3]]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
        {
            // Neighbours with the same winding run along their shared edge in opposite directions.
            // A flipped triangle uses an edge in the same direction as its neighbour, giving a
            // count of 2, while a missing one leaves an edge without its opposite.
            Assert.True(count == 1, $"{name}: edge {a}->{b} used {count} times");
            Assert.True(edges.ContainsKey((b, a)), $"{name}: edge {a}->{b} has no opposite (a hole)");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Shapes_face_outwards_with_normals_agreeing(string name)
    {
        var mesh = Make(name);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        Assert.True(SignedVolume(mesh) > 0, $"{name}: inside out");
        var v = mesh.Vertices; var n = mesh.Normals; var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // A triangle without area gives NaN here, and a comparison with NaN is false, so it
            // fails the test below. The limit of 0.2 lets a smooth normal lean up to about 78°
            // from its flat triangle but rejects a reversed one.
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0.2f, $"{name}: normal of vertex {t[i + k]} disagrees with its triangle");
            Assert.InRange(n[t[i]].Length(), 0.999f, 1.001f);
        }
    }

    [Theory]
    [InlineData("box", 1, 2, 3)]
    [InlineData("rounded box", 1, 0.6f, 0.8f)]
    [InlineData("sphere", 1, 1, 1)]
    [InlineData("cylinder", 1, 1.2f, 1)]
    [InlineData("capsule", 0.5f, 1.5f, 0.5f)]
    [InlineData("cone", 1, 1, 1)]
    [InlineData("torus", 1, 0.2f, 1)]
    [InlineData("wedge", 1, 0.5f, 2)]
    public void Bounds_match_size_and_are_centred(string name, float x, float y, float z)
    {
        var b = Make(name).Bounds;
        // The 1e-3 margin covers rounding, not coarse rings. A ring that starts on an axis reaches
        // its full width on both axes only if its segment count divides by 4, as the counts in
        // Make for these rows do.
        Assert.True(MathX.Approximately(b.Size, new Vector3(x, y, z)) || (b.Size - new Vector3(x, y, z)).Length() < 1e-3f, $"{name}: size {b.Size}");
        Assert.True(b.Center.Length() < 1e-4f, $"{name}: centre {b.Center}");
    }

    [Fact]
    public void Hemisphere_sits_on_its_base()
    {
        // Tested apart from the centred shapes because its flat side lies at y = 0, not at half
        // its height below.
        var b = Primitives.Hemisphere(0.5f).Bounds;
        Assert.Equal(0f, b.Min.Y, 5);
        Assert.Equal(0.5f, b.Max.Y, 5);
        Assert.Equal(1f, b.Size.X, 3);
    }

    [Fact]
    public void Sphere_normals_point_away_from_the_centre_and_vertices_lie_on_it()
    {
        var mesh = Primitives.Sphere(2f, 16, 8);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(2f, mesh.Vertices[i].Length(), 4);
            Assert.True(Vector3.Dot(Vector3.Normalize(mesh.Vertices[i]), mesh.Normals[i]) > 0.999f);
        }
    }

    [Fact]
    public void Box_keeps_hard_edges_and_rounded_box_flat_faces()
    {
        var box = Primitives.Box(Vector3.One);
        Assert.Equal(24, box.VertexCount);
        // Six faces with four corners of their own make the 24 vertices. For a unit normal, a
        // largest component of 1 means that it lies along an axis, so no corner has been smoothed.
        Assert.All(box.Normals, n => Assert.Equal(1f, MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z)))));

        // Vertices in the middle of a rounded box's top face are flat and at the full height.
        var rounded = Primitives.RoundedBox(new Vector3(2, 1, 2), 0.2f, 3);
        for (int i = 0; i < rounded.VertexCount; i++)
        {
            var p = rounded.Vertices[i];
            // The flat part ends at half the width less the radius, 1 - 0.2 = 0.8; 0.79 stays just
            // inside it, clear of the curved rim.
            if (MathF.Abs(p.X) < 0.79f && MathF.Abs(p.Z) < 0.79f && p.Y > 0)
            {
                Assert.Equal(0.5f, p.Y, 5);
                Assert.True(MathX.Approximately(rounded.Normals[i], Vector3.UnitY));
            }
        }
    }

    [Theory]
    [InlineData("plane")]
    [InlineData("disc")]
    public void Flat_shapes_face_up(string name)
    {
        var mesh = name == "plane" ? Primitives.Plane(2, 3) : Primitives.Disc(0.5f, 12);
        var v = mesh.Vertices; var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        if (name == "plane") Assert.Equal(new Vector3(2, 0, 3), mesh.Bounds.Size);
    }

    [Fact]
    public void Tint_and_gradient_paint_every_vertex()
    {
        var red = Color.FromHex("#E5484D");
        var mesh = Primitives.Tint(Primitives.Sphere(), red);
        Assert.All(mesh.Colors, c => Assert.Equal(red, c));

        var grad = Primitives.VerticalGradient(Primitives.Cylinder(), Color.Black, Color.White);
        for (int i = 0; i < grad.VertexCount; i++)
            Assert.Equal(grad.Vertices[i].Y + 0.5f, grad.Colors[i].R, 4);
    }

    /// <summary>
    /// Gives vertices with the same position the same id, numbered from 0 in order of first
    /// appearance.
    /// </summary>
    internal static int[] WeldIds(Mesh mesh)
    {
        var map = new Dictionary<(long, long, long), int>();
        var ids = new int[mesh.VertexCount];
        for (int i = 0; i < ids.Length; i++)
        {
            // Positions are rounded to a grid of 0.0001, so 0.5 and 0.50001 both give 5000 and
            // join, while 0.5002 gives 5002 and stays apart. Whole-number keys also make -0 and 0
            // equal.
            var p = mesh.Vertices[i] * 1e4f;
            var key = ((long)MathF.Round(p.X), (long)MathF.Round(p.Y), (long)MathF.Round(p.Z));
            // Count is read before the entry is added, so the first position gets id 0.
            if (!map.TryGetValue(key, out int id)) map[key] = id = map.Count;
            ids[i] = id;
        }
        return ids;
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle; (1,0,0), (0,1,0),
    /// (0,0,1) gives 1/6. For a closed mesh the parts outside cancel, so the result does not depend
    /// on where the origin lies, and it is positive when triangles wind outwards. An empty mesh
    /// gives 0.
    /// </summary>
    internal static float SignedVolume(Mesh mesh)
    {
        // Summed in double so that rounding does not build up over many small terms of mixed sign.
        double vol = 0;
        var v = mesh.Vertices; var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            vol += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        return (float)vol;
    }
}
