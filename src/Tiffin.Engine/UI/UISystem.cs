using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// The user interface: canvases laid out in reference pixels (1080 × 1920, origin bottom-left,
/// y up) and letterboxed into the window. A button clicks when the pointer is released over the
/// button that took the press; a click does not hide the press from other components.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime _runtime;

    internal UISystem(Runtime runtime) { _runtime = runtime; }

    /// <summary>Enabled canvases of loaded scenes in draw order (ascending sort order).</summary>
    public IReadOnlyList<Canvas> Canvases => [];

    /// <summary>The screen point (pixels) in reference pixels.</summary>
    public Vector2 ScreenToReference(Vector2 screen) => _runtime.Screen.ToReference(screen);

    /// <summary>The topmost raycast-target element under a reference point, if any.</summary>
    public UIElement? HitTest(Vector2 referencePoint) => null;

    internal void ProcessPointer() { }
}

/// <summary>The root of a user interface. Its children's transforms are in reference pixels:
/// local position is the centre of an element relative to its parent's centre (the canvas centre
/// is at (540, 960)), scale multiplies the size.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order, over every 3D camera.</summary>
    public int SortOrder { get; set; }
}

/// <summary>A rectangle of the user interface. Its centre is the transform's position.</summary>
public abstract class UIElement : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Takes pointer presses (buttons need it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The centre in reference pixels (canvas space).</summary>
    public Vector2 CanvasPosition => default;
    /// <summary>The reference-pixel rectangle as drawn, scale included: (min x, min y, width, height).</summary>
    public Vector4 CanvasRect => default;
    public bool Contains(Vector2 referencePoint) => false;
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured shape or icon.</summary>
public sealed class Image : UIElement
{
    public Sprite Sprite { get; set; } = Sprite.Rounded;
    public Color Color { get; set; } = Color.White;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }
    public FillMethod FillMethod { get; set; }
    /// <summary>Clamped to [0, 1].</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>A soft drop shadow under the shape.</summary>
    public bool Shadow { get; set; }
}

public enum TextAlign { Left, Center, Right }

public sealed class Text : UIElement
{
    public string Value { get; set; } = "";
    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize { get; set; } = 54f;
    public Color Color { get; set; } = Color.Black;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
    /// <summary>Dark outline for text over the 3D view.</summary>
    public bool Outline { get; set; }
}

/// <summary>Clicks when released over itself after taking the press. Its look is the image on the same object.</summary>
public sealed class Button : UIElement
{
    /// <summary>The scene's bound calls, raised in order on a click.</summary>
    public EventList OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    /// <summary>True while the press it took is held.</summary>
    public bool IsPressed => false;
}
