namespace Tiffin.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines, split at '\n') of text centred vertically in its rectangle. Labels do
/// not take presses unless <see cref="UIElement.RaycastTarget"/> is set: a label on a button
/// leaves the press to the button.</summary>
public sealed class Text : UIElement
{
    public Text() { RaycastTarget = false; }

    public string Value { get; set; } = "";
    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize { get; set; } = 54f;
    public Color Color { get; set; } = Color.Black;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
    /// <summary>Dark outline for text over the 3D view.</summary>
    public bool Outline { get; set; }

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        base.EngineCopyFrom(source, map);
        var s = (Text)source;
        Value = s.Value;
        FontSize = s.FontSize;
        Color = s.Color;
        Align = s.Align;
        Bold = s.Bold;
        Outline = s.Outline;
    }
}
