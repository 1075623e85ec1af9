using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>Which way a mesh's triangles turn relative to its normals.</summary>
public enum Winding
{
    /// <summary>The cross product of the edges points along the normal (the usual case).</summary>
    Outward,
    /// <summary>Reversed triangles.</summary>
    Inward,
    /// <summary>Neither dominates (flat decals, double-sided sheets): drawn without culling.</summary>
    Mixed,
}

/// <summary>A piece of a mesh small enough for 16-bit indices.</summary>
public sealed class MeshChunk
{
    public Vector3[] Positions = [];
    public Vector3[] Normals = [];
    /// <summary>RGBA bytes packed little-endian (r in the lowest byte).</summary>
    public uint[] Colors = [];
    public ushort[] Indices = [];
}

/// <summary>Turns an engine mesh (32-bit indices, optional normals and colours) into drawable chunks.</summary>
public static class MeshChunks
{
    public const int MaxVertices = 65535;

    /// <summary>Splits a mesh into chunks of at most <paramref name="maxVertices"/> vertices each.
    /// Triangles are kept whole and in order; missing normals are computed, missing colours are white.</summary>
    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : ComputeNormals(verts, tris);
        var colors = mesh.Colors.Length == verts.Length ? mesh.Colors : null;
        var chunks = new List<MeshChunk>();
        int triCount = tris.Length / 3;
        if (verts.Length == 0 || triCount == 0) return chunks;

        if (verts.Length <= maxVertices)
        {
            var c = new MeshChunk
            {
                Positions = (Vector3[])verts.Clone(),
                Normals = (Vector3[])normals.Clone(),
                Colors = new uint[verts.Length],
                Indices = new ushort[triCount * 3],
            };
            for (int i = 0; i < verts.Length; i++) c.Colors[i] = colors == null ? 0xFFFFFFFFu : Pack(colors[i]);
            for (int i = 0; i < triCount * 3; i++)
            {
                int v = tris[i];
                if ((uint)v >= (uint)verts.Length) throw new InvalidDataException($"mesh '{mesh.Name}' has triangle index {v} past its {verts.Length} vertices");
                c.Indices[i] = (ushort)v;
            }
            chunks.Add(c);
            return chunks;
        }

        // Greedy: fill a chunk with whole triangles until one more could overflow it.
        var remap = new Dictionary<int, ushort>();
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<uint>(); var idx = new List<ushort>();
        void Flush()
        {
            if (idx.Count == 0) return;
            chunks.Add(new MeshChunk { Positions = pos.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray(), Indices = idx.ToArray() });
            remap.Clear(); pos.Clear(); nrm.Clear(); col.Clear(); idx.Clear();
        }
        for (int t = 0; t < triCount; t++)
        {
            if (pos.Count + 3 > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t * 3 + k];
                if ((uint)v >= (uint)verts.Length) throw new InvalidDataException($"mesh '{mesh.Name}' has triangle index {v} past its {verts.Length} vertices");
                if (!remap.TryGetValue(v, out var local))
                {
                    local = (ushort)pos.Count;
                    remap[v] = local;
                    pos.Add(verts[v]); nrm.Add(normals[v]); col.Add(colors == null ? 0xFFFFFFFFu : Pack(colors[v]));
                }
                idx.Add(local);
            }
        }
        Flush();
        return chunks;
    }

    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | B(c.G) << 8 | B(c.B) << 16 | B(c.A) << 24;
    }

    /// <summary>Area-weighted vertex normals.</summary>
    public static Vector3[] ComputeNormals(Vector3[] verts, int[] tris)
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            var f = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>Compares each triangle's turning with its vertex normals.</summary>
    public static Winding DetectWinding(Mesh mesh)
    {
        var verts = mesh.Vertices; var tris = mesh.Triangles; var normals = mesh.Normals;
        if (normals.Length != verts.Length) return Winding.Outward; // computed normals follow the winding
        int outward = 0, inward = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            var f = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            float d = Vector3.Dot(f, normals[a] + normals[b] + normals[c]);
            if (d > 0) outward++; else if (d < 0) inward++;
        }
        int total = outward + inward;
        if (total == 0) return Winding.Mixed;
        if (outward >= total * 0.98) return Winding.Outward;
        if (inward >= total * 0.98) return Winding.Inward;
        return Winding.Mixed;
    }

    /// <summary>The local bounds of the vertices.</summary>
    public static Bounds LocalBounds(Vector3[] verts)
    {
        if (verts.Length == 0) return default;
        Vector3 min = verts[0], max = verts[0];
        for (int i = 1; i < verts.Length; i++) { min = Vector3.Min(min, verts[i]); max = Vector3.Max(max, verts[i]); }
        return Bounds.FromMinMax(min, max);
    }
}
