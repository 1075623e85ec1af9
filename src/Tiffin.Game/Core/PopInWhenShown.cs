using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Pops a hidden object in when it is first shown (a cooked dish arriving on its plate).</summary>
public sealed class PopInWhenShown : Behaviour
{
    /// <summary>How long the pop takes.</summary>
    public float Duration { get; set; } = 0.5f;

    private bool _shown;

    protected override void OnEnable()
    {
        if (_shown) return;
        _shown = true;
        Transform.ScaleIn(Duration);
    }
}
