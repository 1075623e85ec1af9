using System.Numerics;

namespace Tiffin.Backend.Raylib;

/// <summary>
/// The game viewport inside the window: the largest 9:16 rectangle, centred, in window pixels
/// (top-left origin, y down, as the window reports them).
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const float Aspect = 9f / 16f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / Aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(windowHeight * Aspect));
        }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (top-left origin, y down) to viewport pixels (bottom-left origin, y up).</summary>
    public Vector2 WindowToViewport(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>A viewport point (bottom-left origin, y up) to window pixels (top-left origin, y down).</summary>
    public Vector2 ViewportToWindow(Vector2 viewport) => new(X + viewport.X, Y + Height - viewport.Y);

    /// <summary>Window pixels per reference pixel (the canvas is 1080 × 1920).</summary>
    public float ReferenceScale => Width / Engine.Screen.ReferenceWidth;

    /// <summary>A reference point (1080 × 1920, bottom-left origin, y up) to window pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) =>
        new(X + reference.X * ReferenceScale, Y + (Engine.Screen.ReferenceHeight - reference.Y) * ReferenceScale);

    /// <summary>The GL viewport rectangle (bottom-left origin) for a framebuffer of that height.</summary>
    public (int X, int Y, int W, int H) GlViewport(int framebufferHeight) => (X, framebufferHeight - Y - Height, Width, Height);
}
