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
    /// <summary>A burst of confetti in the box colours, played by the celebrations at the end of a dish or a level.</summary>
    public static ParticleEffect Confetti(Scene scene, Transform? parent, Vector3 localPosition, int burst, float speedMax, float lifetimeMin, float lifetimeMax, float spreadDegrees)
    {
        var p = Empty(scene, "Confetti", parent, localPosition).AddComponent<ParticleEffect>();
        p.Shape = ParticleShape.Confetti;
        p.Palette = [Palette.Mint, Palette.Coral, Palette.Sky, Palette.Lemon, Palette.Action, Color.White];
        p.Burst = burst;
        p.SpeedMin = 2.5f; p.SpeedMax = speedMax;
        p.SizeMin = 0.06f; p.SizeMax = 0.12f;
        p.LifetimeMin = lifetimeMin; p.LifetimeMax = lifetimeMax;
        p.GravityScale = 0.35f;
        p.SpreadDegrees = spreadDegrees;
        p.MaxParticles = Math.Max(p.MaxParticles, burst + 60);
        return p;
    }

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
