namespace Tiffin.Engine;

/// <summary>How a surface is drawn.</summary>
public sealed class Material
{
    public Material(Color color, string name = "material") { Color = color; Name = name; }

    public string Name { get; set; }
    public Color Color { get; set; }
    /// <summary>Drawn with alpha blending after opaque surfaces.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores lights (glows, overlays).</summary>
    public bool Unlit { get; set; }
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Specular strength in [0, 1] (0 matte, 1 glossy plastic).</summary>
    public float Glossiness { get; set; } = 0.3f;
    public bool CastShadows { get; set; } = true;

    public Material Clone() => (Material)MemberwiseClone();
}
