using System.Numerics;
using Tiffin.Engine;
using Mesh = Tiffin.Engine.Mesh;

namespace Tiffin.Backend.Raylib.Rendering;

/// <summary>
/// Which version of a mesh to draw: the coarsest of its <see cref="Mesh.Lods"/> that is good enough
/// for how large it appears in the view, else the mesh itself. Software rendering does the vertex
/// work of every triangle on the drawing thread, so a fruit a few dozen pixels across should not
/// pay for the triangles of one filling the screen.
/// </summary>
public static class LevelOfDetail
{
    /// <summary>
    /// A coarser version is taken only once the mesh is this share of its threshold, and given up as
    /// soon as the mesh reaches the threshold again, so a mesh hovering at a threshold keeps its
    /// choice (and a coarse version is never drawn larger than it was made for).
    /// </summary>
    public const float Hysteresis = 0.9f;

    /// <summary>
    /// The diagonal of <paramref name="worldBounds"/> in pixels of a viewport
    /// <paramref name="viewportHeight"/> high, seen through <paramref name="viewProj"/> (perspective
    /// or orthographic); infinite when the bounds reach the eye or lie behind it.
    /// </summary>
    public static float PixelSize(in Bounds worldBounds, in Matrix4x4 viewProj, int viewportHeight)
    {
        float radius = worldBounds.Extents.Length();
        var clip = Vector4.Transform(new Vector4(worldBounds.Center, 1f), viewProj);
        // Clip y per world unit: the projection's vertical scale (the view only turns and moves).
        float scale = new Vector3(viewProj.M12, viewProj.M22, viewProj.M32).Length();
        bool perspective = viewProj.M14 != 0f || viewProj.M24 != 0f || viewProj.M34 != 0f;
        if (clip.W <= 1e-6f || (perspective && clip.W <= radius)) return float.PositiveInfinity;
        return radius * scale * viewportHeight / clip.W;
    }

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> at <paramref name="worldBounds"/>;
    /// <paramref name="previous"/> is what was drawn for the same object last frame (null when it
    /// was not drawn, when every threshold counts as it stands).
    /// </summary>
    public static Mesh Choose(Mesh mesh, in Bounds worldBounds, in Matrix4x4 viewProj, int viewportHeight, Mesh? previous)
    {
        var lods = mesh.Lods;
        if (lods.Count == 0 || viewportHeight <= 0) return mesh;
        float size = PixelSize(worldBounds, viewProj, viewportHeight);
        // Nothing drawn before: nothing to hold on to, every threshold counts as it stands.
        int drawn = previous == null ? lods.Count : -1;
        for (int i = 0; i < lods.Count && previous != null; i++)
            if (ReferenceEquals(lods[i].Mesh, previous)) { drawn = i; break; }
        var chosen = mesh;
        for (int i = 0; i < lods.Count; i++)
        {
            // Versions up to the one drawn last frame are kept up to their threshold; coarser ones
            // are taken only well below theirs.
            float limit = i <= drawn ? lods[i].BelowPixels : lods[i].BelowPixels * Hysteresis;
            if (!(size < limit)) break;
            chosen = lods[i].Mesh;
        }
        return chosen;
    }
}
