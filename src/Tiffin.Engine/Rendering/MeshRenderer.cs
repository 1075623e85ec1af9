using System.Numerics;

namespace Tiffin.Engine;

/// <summary>Holds the mesh of an object.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }

    internal override void EngineCopyFrom(Component source, CloneMap map) => SharedMesh = ((MeshFilter)source).SharedMesh;
}

/// <summary>Draws the object's mesh filter with a material.</summary>
public sealed class MeshRenderer : Component
{
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>World bounds of the drawn mesh (a point at the object's position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh == null || mesh.VertexCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            return mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (MeshRenderer)source;
        Material = s.Material; CastShadows = s.CastShadows; ReceiveShadows = s.ReceiveShadows;
    }
}

/// <summary>A flat quad in the world facing its transform's -z (up when laid flat), for glows and decals.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;
    /// <summary>Draws on top of everything in its scene.</summary>
    public bool Overlay { get; set; }

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (SpriteRenderer)source;
        Sprite = s.Sprite; Color = s.Color; Size = s.Size; Overlay = s.Overlay;
    }
}

/// <summary>The key light of a scene: a direction (the transform's forward), a colour and an ambient level.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.FromHex("#FFF1DC");
    public float Intensity { get; set; } = 1f;
    public float Ambient { get; set; } = 0.45f;
    public bool Shadows { get; set; } = true;

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (Light)source;
        Color = s.Color; Intensity = s.Intensity; Ambient = s.Ambient; Shadows = s.Shadows;
    }
}
