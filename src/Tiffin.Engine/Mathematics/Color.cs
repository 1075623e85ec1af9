/*
 * Holds an immutable colour of four floats and builds new ones by parsing, blending and
 * multiplying. Lerp limits t and leaves the arithmetic to LerpUnclamped, which blends alpha like
 * the other components. Results are not clamped, so a product or an unclamped blend can leave the
 * 0 to 1 range.
 */
using System.Globalization;
using System.Numerics;

namespace Tiffin.Engine;

/// <summary>A linear RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the hash is optional).</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8)
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        // Reads the two digits starting at i, and throws FormatException when they are not hex.
        // "FF8000" gives 255, 128 and 0, so about (1, 0.502, 0) with alpha 1.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, s.Length == 8 ? P(6) / 255f : 1f);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is kept here, unlike in the colour product, so halving a colour darkens it without
    /// making it more transparent.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);
}
