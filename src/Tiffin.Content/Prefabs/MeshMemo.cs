using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>
/// Generated meshes kept for the whole run under a key of everything they are made from, so a
/// scene loaded again (or the next level with the same customer or box) reuses them instead of
/// modelling them anew and uploading them again. Only for meshes nobody edits afterwards.
/// </summary>
public static class MeshMemo
{
    private static readonly Dictionary<object, Mesh> Meshes = new();
    private static readonly object Gate = new();

    /// <summary>How many meshes are kept.</summary>
    public static int Count
    {
        get { lock (Gate) return Meshes.Count; }
    }

    /// <summary>The mesh made for <paramref name="key"/> (a value: a tuple or a string), made now if new.</summary>
    public static Mesh Get(object key, Func<Mesh> make)
    {
        lock (Gate)
        {
            if (Meshes.TryGetValue(key, out var mesh)) return mesh;
            mesh = make();
            Meshes[key] = mesh;
            return mesh;
        }
    }
}
