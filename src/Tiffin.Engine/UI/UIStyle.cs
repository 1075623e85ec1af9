namespace Tiffin.Engine;

/// <summary>The look of the game's interface: white rounded panels, orange action buttons with bold
/// white text, green ticks, red warnings, labels about 72 px and prompts about 54 px high.</summary>
public static class UIStyle
{
    public static readonly Color Panel = Color.White;
    public static readonly Color Action = Color.FromHex("#FF8A3D");
    public static readonly Color Tick = Color.FromHex("#4CC36B");
    public static readonly Color Warning = Color.FromHex("#E5484D");
    public static readonly Color Ink = Color.FromHex("#4A3426");
    public static readonly Color ButtonText = Color.White;

    public const float LabelSize = 72f;
    public const float PromptSize = 54f;
}
