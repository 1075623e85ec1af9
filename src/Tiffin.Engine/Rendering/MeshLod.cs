namespace Tiffin.Engine;

/// <summary>
/// A coarser version of a mesh, good enough while the mesh is drawn smaller than
/// <see cref="BelowPixels"/>: the diagonal of its bounds, in pixels of the viewport.
/// </summary>
/// <remarks>Made from the same shapes as the full mesh with fewer segments, so it keeps its
/// colours, normals and pivot; its silhouette differs from the full one by about a pixel at most.</remarks>
public sealed record MeshLod(Mesh Mesh, float BelowPixels);
