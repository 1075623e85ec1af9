using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Keeps a caption as transparent as the image it sits on, so a prompt or button that fades
/// by its image takes its text along.</summary>
public sealed class AlphaFollower : Behaviour
{
    /// <summary>The image's alpha is multiplied by this (and clamped to 1).</summary>
    public float Scale { get; set; } = 1f;

    private Text? _text;
    private Image? _image;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _image = Transform.Parent?.GameObject.GetComponent<Image>();
    }

    protected override void LateUpdate()
    {
        if (_text == null || _image == null) return;
        float a = MathF.Min(1f, _image.Color.A * Scale);
        if (_text.Color.A != a) _text.Alpha = a;
    }
}
