using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Merges the meshes below it (the sauce drops) into its own mesh, in world space, with 32-bit
/// indices, so a finished sauce line is one object however many drops it took. Drops announced
/// while spraying are merged ahead in small batches, so the final merge only joins the batches
/// (and whatever moved or was not announced) and never stalls a frame on thousands of drops.
/// </summary>
public class MeshCombiner : Behaviour
{
    /// <summary>Drops merged ahead together.</summary>
    internal const int BatchSize = 32;

    internal Vector3 _placingPosition;

    private readonly List<MeshFilter> _pending = new();
    private readonly List<Batch> _batches = new();

    /// <summary>One run of drops merged ahead, with the poses and meshes it was merged from.</summary>
    private sealed class Batch(List<(MeshFilter Filter, Mesh Mesh, int Version, Matrix4x4 Matrix)> members, Mesh merged)
    {
        public readonly List<(MeshFilter Filter, Mesh Mesh, int Version, Matrix4x4 Matrix)> Members = members;
        public readonly Mesh Merged = merged;

        /// <summary>True when the filters from <paramref name="start"/> on are this batch's drops, unmoved and unchanged.</summary>
        public bool StandsAt(List<MeshFilter> filters, int start)
        {
            if (start + Members.Count > filters.Count) return false;
            for (int k = 0; k < Members.Count; k++)
            {
                var (filter, mesh, version, matrix) = Members[k];
                if (filters[start + k] != filter || filter.SharedMesh != mesh || mesh.Version != version
                    || filter.Transform.LocalToWorldMatrix != matrix) return false;
            }
            return true;
        }
    }

    /// <summary>Announces a drop spawned below the combiner, to be merged ahead.</summary>
    internal void Track(GameObject drop)
    {
        foreach (var filter in drop.GetComponentsInChildren<MeshFilter>())
            if (filter.SharedMesh != null) _pending.Add(filter);
        if (_pending.Count >= BatchSize) MergeAhead();
    }

    private void MergeAhead()
    {
        var members = new List<(MeshFilter, Mesh, int, Matrix4x4)>(_pending.Count);
        var parts = new List<CombineInstance>(_pending.Count);
        foreach (var filter in _pending)
        {
            if (!filter.IsAlive() || filter.SharedMesh == null) continue;
            var matrix = filter.Transform.LocalToWorldMatrix;
            members.Add((filter, filter.SharedMesh, filter.SharedMesh.Version, matrix));
            parts.Add(new CombineInstance(filter.SharedMesh, matrix));
        }
        _pending.Clear();
        if (members.Count > 0) _batches.Add(new Batch(members, Mesh.Combine("sauce batch", parts)));
    }

    public void CombineAllInChildren()
    {
        var filters = GameObject.GetComponentsInChildren<MeshFilter>();

        var batchAt = new Dictionary<MeshFilter, Batch>(_batches.Count);
        foreach (var batch in _batches) batchAt[batch.Members[0].Filter] = batch;

        // Each entry is already in world space: a batch merged ahead, or a mesh merged now with its matrix.
        var parts = new List<Mesh>();
        var loose = new List<CombineInstance>();
        for (int i = 0; i < filters.Count;)
        {
            if (batchAt.TryGetValue(filters[i], out var batch) && batch.StandsAt(filters, i))
            {
                FlushLoose(loose, parts);
                parts.Add(batch.Merged);
                i += batch.Members.Count;
                continue;
            }
            var mesh = filters[i].SharedMesh;
            if (mesh != null) loose.Add(new CombineInstance(mesh, filters[i].Transform.LocalToWorldMatrix));
            i++;
        }
        FlushLoose(loose, parts);
        foreach (var filter in filters) filter.GameObject.SetActive(false);

        var own = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        own.SharedMesh = Join(parts);
        _batches.Clear();
        _pending.Clear();

        Transform.LocalPosition = _placingPosition;
        GameObject.SetActive(true);
    }

    private static void FlushLoose(List<CombineInstance> loose, List<Mesh> parts)
    {
        if (loose.Count == 0) return;
        parts.Add(Mesh.Combine("sauce part", loose));
        loose.Clear();
    }

    /// <summary>Joins meshes that are already in world space: arrays are copied, indices shifted.</summary>
    private static Mesh Join(List<Mesh> parts)
    {
        var merged = new Mesh("sauce");
        if (parts.Count == 1)
        {
            merged.Set(parts[0].Vertices, parts[0].Triangles, parts[0].Normals, parts[0].UV, parts[0].Colors);
            return merged;
        }
        int vCount = 0, iCount = 0;
        bool anyN = false, anyC = false, anyU = false;
        foreach (var p in parts)
        {
            vCount += p.VertexCount;
            iCount += p.Triangles.Length;
            anyN |= p.HasNormals; anyC |= p.HasColors; anyU |= p.HasUV;
        }
        var verts = new Vector3[vCount];
        var tris = new int[iCount];
        var normals = anyN ? new Vector3[vCount] : [];
        var colors = anyC ? new Color[vCount] : [];
        var uv = anyU ? new Vector2[vCount] : [];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            int n = p.VertexCount;
            Array.Copy(p.Vertices, 0, verts, vo, n);
            if (anyN) { if (p.HasNormals) Array.Copy(p.Normals, 0, normals, vo, n); else Array.Fill(normals, Vector3.UnitY, vo, n); }
            if (anyC) { if (p.HasColors) Array.Copy(p.Colors, 0, colors, vo, n); else Array.Fill(colors, Color.White, vo, n); }
            if (anyU && p.HasUV) Array.Copy(p.UV, 0, uv, vo, n);
            var src = p.Triangles;
            for (int i = 0; i < src.Length; i++) tris[io + i] = src[i] + vo;
            vo += n;
            io += src.Length;
        }
        merged.Set(verts, tris, normals, uv, colors);
        return merged;
    }
}
