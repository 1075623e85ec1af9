namespace Tiffin.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured shape or icon. A fully transparent image does not take presses, so a faded
/// overlay never blocks the buttons under it.</summary>
public sealed class Image : UIElement
{
    private float _fill = 1f;

    public Sprite Sprite { get; set; } = Sprite.Rounded;
    public Color Color { get; set; } = Color.White;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }
    /// <summary>How a partial fill is drawn: from the left, from the bottom, or clockwise from the top.</summary>
    public FillMethod FillMethod { get; set; }
    /// <summary>Clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    /// <summary>A soft drop shadow under the shape.</summary>
    public bool Shadow { get; set; }

    internal override bool TakesPresses => RaycastTarget && Color.A > 0f;

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        base.EngineCopyFrom(source, map);
        var s = (Image)source;
        Sprite = s.Sprite.Model is { } model && map.Remap(model) != model ? s.Sprite with { Model = map.Remap(model) } : s.Sprite;
        Color = s.Color;
        FillMethod = s.FillMethod;
        _fill = s._fill;
        Shadow = s.Shadow;
    }
}
