using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>Small helpers the prefabs share: shaped objects, shared materials, layers.</summary>
public static class Prefab
{
    /// <summary>The table surface carried items follow.</summary>
    public const int TableLayer = 8;
    /// <summary>Lunch-box bodies, plates and the counter: solid but not the carry surface.</summary>
    public const int PropsLayer = 9;

    public const string VertexColoured = "vertex-coloured";

    /// <summary>A material whose colour is the mesh's vertex colours (white base).</summary>
    public static Material Surface(float gloss = 0.25f) => new(Color.White, VertexColoured) { Glossiness = gloss };

    /// <summary>A child (or root, when <paramref name="parent"/> is null) drawing a mesh.</summary>
    public static GameObject Model(Scene scene, string name, Transform? parent, Mesh mesh, Material material,
        Vector3 localPosition, Vector3? localEuler = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (localEuler is { } e) go.Transform.LocalRotation = MathX.Euler(e);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.Material = material;
        return go;
    }

    /// <summary>An empty child at a local position.</summary>
    public static GameObject Empty(Scene scene, string name, Transform? parent, Vector3 localPosition, Vector3? localEuler = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (localEuler is { } e) go.Transform.LocalRotation = MathX.Euler(e);
        return go;
    }

    /// <summary>A static box collider with an explicit centre and size (in the object's space).</summary>
    public static BoxCollider Solid(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }
}
