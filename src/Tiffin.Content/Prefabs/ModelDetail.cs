using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// Coarser versions of a built model for when it is drawn small: the same shapes made again with
/// fewer segments, each for a size on screen below which its facets stay within a pixel of the
/// true curves. Most of the food and the customer cover a hundred pixels or less, where the full
/// models spend many of their triangles on detail nobody can see.
/// </summary>
public static class ModelDetail
{
    /// <summary>The sizes on screen (the diagonal of the model's bounds, in pixels) a version is made for.</summary>
    public static readonly float[] Sizes = [640, 452, 320, 226, 160, 113, 80, 57, 40, 28, 20];

    /// <summary>How many pixels a coarse version's surface may fall inside the full shape's.</summary>
    public const float PixelError = 1f;

    /// <summary>A version is kept only when it has at most this share of the triangles of the next finer one.</summary>
    public const float KeepShare = 0.85f;

    /// <summary>
    /// Builds the model in full with <paramref name="model"/>, then its coarser versions through the
    /// same method, and hangs them on the full mesh (<see cref="Mesh.Lods"/>).
    /// </summary>
    public static Mesh Build(Func<ModelBuilder, Mesh> model)
    {
        var full = model(new ModelBuilder());
        AddLods(full, tolerance => model(new ModelBuilder { Tolerance = tolerance }));
        return full;
    }

    /// <summary>Hangs on <paramref name="full"/> the versions <paramref name="coarse"/> builds for a
    /// tolerance in model units (see <see cref="ModelBuilder.Tolerance"/>), those that save enough.</summary>
    public static void AddLods(Mesh full, Func<float, Mesh> coarse)
    {
        float diagonal = full.Bounds.Size.Length();
        if (diagonal <= 0f) return;
        var lods = new List<MeshLod>();
        int finer = full.TriangleCount;
        foreach (float size in Sizes)
        {
            var mesh = coarse(PixelError * diagonal / size);
            if (mesh.TriangleCount > finer * KeepShare) continue;
            mesh.Name = $"{full.Name} below {size:0}px";
            lods.Add(new MeshLod(mesh, size));
            finer = mesh.TriangleCount;
        }
        full.Lods = lods;
    }
}
