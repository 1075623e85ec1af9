namespace Tiffin.Engine;

/// <summary>Plain defaults of the interface factory, for elements built without their own look:
/// white panels, dark buttons with white text, black text, and the usual label and prompt heights.
/// A game gives its elements its own colours.</summary>
public static class UIStyle
{
    public static readonly Color Panel = Color.White;
    public static readonly Color Action = Color.FromHex("#3A3A3A");
    public static readonly Color Ink = Color.Black;
    public static readonly Color ButtonText = Color.White;

    public const float LabelSize = 72f;
    public const float PromptSize = 54f;
}
