using Tiffin.Engine;

namespace Tiffin.Content;

/// <summary>The kitchen's colours: warm wood, a cream wall, pastel boxes, saturated food.</summary>
public static class Palette
{
    public static readonly Color Table = Color.FromHex("#C8946A");
    public static readonly Color TableDark = Color.FromHex("#A8744F");
    public static readonly Color Wall = Color.FromHex("#F6E7D0");
    public static readonly Color WallTrim = Color.FromHex("#E9D3B4");

    public static readonly Color Mint = Color.FromHex("#7FD1B9");
    public static readonly Color Coral = Color.FromHex("#F28C8C");
    public static readonly Color Sky = Color.FromHex("#7FB8F2");
    public static readonly Color Lemon = Color.FromHex("#F7D774");

    public static readonly Color Action = Color.FromHex("#FF8A3D");
    public static readonly Color Tick = Color.FromHex("#4CC36B");
    public static readonly Color Warning = Color.FromHex("#E5484D");
    public static readonly Color Panel = Color.White;
    public static readonly Color Ink = Color.FromHex("#4A3426");
    public static readonly Color Plate = Color.FromHex("#FBF8F2");

    /// <summary>A box colour by its name in the level table ("mint", "coral", "sky", "lemon").</summary>
    public static Color BoxColor(string name) => name.ToLowerInvariant() switch
    {
        "mint" => Mint,
        "coral" => Coral,
        "sky" => Sky,
        "lemon" => Lemon,
        _ => throw new ArgumentException($"unknown box colour '{name}'"),
    };

    public static bool IsBoxColor(string name) => name.ToLowerInvariant() is "mint" or "coral" or "sky" or "lemon";

    /// <summary>A lighter or darker shade (k above 1 lightens towards white).</summary>
    public static Color Shade(Color c, float k) => k >= 1f
        ? Color.Lerp(c, Color.White, k - 1f).WithAlpha(c.A)
        : new Color(c.R * k, c.G * k, c.B * k, c.A);
}
