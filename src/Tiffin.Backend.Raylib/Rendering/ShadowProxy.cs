using System.Numerics;

namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>
/// A coarse copy of a mesh for the shadow map. A shadow is a soft silhouette a few map texels
/// across, so a fruit or a head needs a fraction of the triangles it is drawn with. The vertices
/// are gathered into a grid laid over the mesh's bounds (the same number of cells along every
/// axis, so thin parts such as plates and walls keep both faces); each cell's vertices become
/// their average, and triangles that fold up into a line or a point are dropped.
/// </summary>
public static class ShadowProxy
{
    /// <summary>Cells along each axis of the mesh's bounds.</summary>
    public const int Cells = 10;

    /// <summary>Meshes with fewer triangles than this are cast as they are.</summary>
    public const int MinTriangles = 192;

    /// <summary>The coarse positions and triangles, or null when the mesh is small already or would
    /// not get much smaller.</summary>
    public static (Vector3[] Positions, ushort[] Indices)? Build(Vector3[] vertices, int[] triangles, int cells = Cells)
    {
        int triCount = triangles.Length / 3;
        if (vertices.Length == 0 || triCount < MinTriangles) return null;
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var size = max - min;
        var scale = new Vector3(Inv(size.X), Inv(size.Y), Inv(size.Z)) * cells;
        int Axis(float t) => Math.Clamp((int)t, 0, cells - 1);

        // Cell of every vertex, and the sum of the positions per cell.
        var cellOf = new int[vertices.Length];
        var index = new Dictionary<int, int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        for (int i = 0; i < vertices.Length; i++)
        {
            var g = (vertices[i] - min) * scale;
            int key = (Axis(g.X) * cells + Axis(g.Y)) * cells + Axis(g.Z);
            if (!index.TryGetValue(key, out int slot))
            {
                slot = sums.Count;
                index[key] = slot;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            cellOf[i] = slot;
            sums[slot] += vertices[i];
            counts[slot]++;
        }

        var kept = new List<ushort>(triangles.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t < triCount; t++)
        {
            int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            int ca = cellOf[a], cb = cellOf[b], cc = cellOf[c];
            if (ca == cb || cb == cc || ca == cc) continue;
            // The same turn of the same three cells is one triangle (the reverse turn is the other face).
            var key = ca < cb && ca < cc ? (ca, cb, cc) : cb < cc ? (cb, cc, ca) : (cc, ca, cb);
            if (!seen.Add(key)) continue;
            kept.Add((ushort)ca); kept.Add((ushort)cb); kept.Add((ushort)cc);
        }
        // Not worth a second copy unless it is much lighter; a mesh that folds up completely keeps its own shape.
        if (kept.Count == 0 || kept.Count > triangles.Length * 6 / 10 || sums.Count > ushort.MaxValue) return null;

        var positions = new Vector3[sums.Count];
        for (int i = 0; i < positions.Length; i++) positions[i] = sums[i] / counts[i];
        return (positions, kept.ToArray());
    }

    private static float Inv(float extent) => extent > 1e-6f ? 1f / extent : 0f;
}
