using System.Numerics;

namespace Tiffin.Engine;

/// <summary>The game viewport in pixels, y up from its bottom-left corner.</summary>
public sealed class Screen
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Screen pixels to the 1080 × 1920 reference screen.</summary>
    public Vector2 ToReference(Vector2 screen) => new(screen.X / Width * ReferenceWidth, screen.Y / Height * ReferenceHeight);

    public Vector2 FromReference(Vector2 reference) => new(reference.X / ReferenceWidth * Width, reference.Y / ReferenceHeight * Height);
}
