using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>
/// Where a mesh's surface lies, finer than its bounds: the triangles sorted by their centre into a
/// grid over the mesh's bounds, each cell the box of its own triangles. A room's walls and floor, or
/// a table top seen along the light, fill a small part of their joint box; the cells say which
/// part, so the pixels a moving shadow can darken are found without taking the whole room.
/// </summary>
public static class SurfaceCells
{
    /// <summary>Cells along each axis.</summary>
    public const int Grid = 4;

    /// <summary>Meshes with fewer triangles than this keep one cell, their bounds.</summary>
    public const int MinTriangles = 48;

    /// <summary>The boxes that together hold every triangle of the mesh (empty for no triangles).</summary>
    public static Bounds[] Build(Vector3[] vertices, int[] triangles, int grid = Grid)
    {
        int count = triangles.Length / 3;
        if (count == 0 || vertices.Length == 0) return [];
        var all = MeshChunks.LocalBounds(vertices);
        if (count < MinTriangles) return [all];
        var min = all.Min; var size = all.Max - all.Min;
        var scale = new Vector3(Inv(size.X), Inv(size.Y), Inv(size.Z)) * grid;
        var lo = new Vector3[grid * grid * grid];
        var hi = new Vector3[lo.Length];
        var used = new bool[lo.Length];
        for (int t = 0; t < count; t++)
        {
            var a = vertices[triangles[t * 3]]; var b = vertices[triangles[t * 3 + 1]]; var c = vertices[triangles[t * 3 + 2]];
            var cell = ((a + b + c) / 3f - min) * scale;
            int i = Axis(cell.X, grid) + grid * (Axis(cell.Y, grid) + grid * Axis(cell.Z, grid));
            var tmin = Vector3.Min(a, Vector3.Min(b, c)); var tmax = Vector3.Max(a, Vector3.Max(b, c));
            if (!used[i]) { lo[i] = tmin; hi[i] = tmax; used[i] = true; }
            else { lo[i] = Vector3.Min(lo[i], tmin); hi[i] = Vector3.Max(hi[i], tmax); }
        }
        var cells = new List<Bounds>();
        for (int i = 0; i < lo.Length; i++)
            if (used[i]) cells.Add(Bounds.FromMinMax(lo[i], hi[i]));
        return cells.ToArray();
    }

    private static float Inv(float extent) => extent > 1e-6f ? 1f / extent : 0f;
    private static int Axis(float t, int grid) => Math.Clamp((int)t, 0, grid - 1);
}
