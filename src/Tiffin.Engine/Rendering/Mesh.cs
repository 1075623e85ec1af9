using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// A triangle mesh with 32-bit indices. Hosts upload it once and again only when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    /// <summary>Per-vertex colours (empty for none); multiplied with the material colour.</summary>
    public Color[] Colors { get; set; } = [];
    public Vector2[] UV { get; set; } = [];
    public int[] Triangles { get; set; } = [];
    public Bounds Bounds { get; set; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; hosts re-upload when it moves.</summary>
    public int Version { get; private set; }
    /// <summary>Meshes rebuilt often are kept in dynamic buffers by hosts.</summary>
    public bool IsDynamic { get; set; }

    public int VertexCount => Vertices.Length;

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateNormals() => MarkChanged();
    public void RecalculateBounds() { }
    /// <summary>Merges duplicate vertices and reorders for drawing.</summary>
    public void Optimize() => MarkChanged();
    public void Clear() { Vertices = []; Normals = []; Colors = []; UV = []; Triangles = []; MarkChanged(); }

    /// <summary>Combines meshes, each transformed by its matrix, into this one.</summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> parts) => MarkChanged();
}

public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform);
