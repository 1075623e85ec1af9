using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// Collects vertices and triangles for procedural meshes. Triangles are wound to agree with their
/// vertex normals, so builders only have to get the normals right; triangles whose corners sit on
/// the same point (the poles of a lathe) are skipped.
/// </summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> UVs = new();
    public readonly List<int> Indices = new();

    public int Count => Positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        UVs.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = Positions[a]; var pb = Positions[b]; var pc = Positions[c];
        if (pa == pb || pb == pc || pa == pc) return;
        var face = Vector3.Cross(pb - pa, pc - pa);
        if (face.LengthSquared() == 0f) return;
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>A quad from four corners in order around its edge.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// A surface of revolution about the y axis: each profile point (radius, height) with its
    /// outward normal in the (radius, height) plane and its v texture coordinate. Consecutive
    /// points are joined; the seam vertices are doubled so u runs 0 to 1 around.
    /// </summary>
    public void Lathe(IReadOnlyList<(float R, float Y, Vector2 N, float V)> profile, int segments)
    {
        int cols = segments + 1;
        int start = Count;
        for (int i = 0; i < profile.Count; i++)
        {
            var (r, y, n, v) = profile[i];
            for (int j = 0; j <= segments; j++)
            {
                float u = j / (float)segments;
                float a = u * MathF.Tau;
                float cos = j == segments ? 1f : MathF.Cos(a), sin = j == segments ? 0f : MathF.Sin(a);
                var pos = r == 0f ? new Vector3(0f, y, 0f) : new Vector3(r * cos, y, r * sin);
                var nrm = Vector3.Normalize(new Vector3(n.X * cos, n.Y, n.X * sin));
                // A pole has one vertex per column so each fan triangle gets its own u.
                float uu = r == 0f ? (j + 0.5f) / segments : u;
                Add(pos, nrm, new Vector2(uu, v));
            }
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * cols + j, b = a + 1, c = a + cols + 1, d = a + cols;
                Quad(a, b, c, d);
            }
        }
    }

    /// <summary>A flat disc in the xz plane at height y facing up or down, with planar texture coordinates.</summary>
    public void Disc(float radius, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = Count;
        for (int j = 0; j < segments; j++)
        {
            float a = j / (float)segments * MathF.Tau;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            Add(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }
        for (int j = 0; j < segments; j++)
            Triangle(centre, first + j, first + (j + 1) % segments);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set(Positions.ToArray(), Indices.ToArray(), Normals.ToArray(), UVs.ToArray());
        return mesh;
    }
}
