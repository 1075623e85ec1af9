using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sandwich;

/// <summary>
/// The board's one line of guidance: how to lay the sandwich until the first piece is down, then how
/// to squeeze a sauce until the first line is done, then nothing.
/// </summary>
public sealed class SandwichHints : Behaviour
{
    public const string LayText = "Drag food onto the board";
    public const string SqueezeText = "Hold a bottle over the bread to squeeze";

    internal AdditionalTrigger? _trigger;
    internal List<SauceSpray> _sprays = new();
    internal Text? _text;
    private bool _done;

    protected override void Awake()
    {
        if (_text != null) _text.Value = LayText;
        if (_trigger != null) _trigger.OnFirstItemAdded += ShowSqueeze;
        foreach (var spray in _sprays) spray.OnFinishedDrawing += Hide;
    }

    private void ShowSqueeze()
    {
        if (_done || _text == null) return;
        _text.Value = SqueezeText;
    }

    private void Hide()
    {
        if (_done || _text == null) return;
        _done = true;
        var text = _text;
        Tweens.Float(text.Color.A, 0f, 0.4f, a => text.Color = text.Color.WithAlpha(a), text.GameObject)
            .OnComplete(() => text.GameObject.SetActive(false));
    }
}
