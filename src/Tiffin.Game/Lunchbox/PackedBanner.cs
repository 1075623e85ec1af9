using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// What closing the box shows: the box stops taking food and a "Packed!" banner pops up for a
/// moment. The lid stays open until the round ends (after the skewer bonus, when there is one),
/// so the skewers go into food the player can see; the end of the round closes it.
/// </summary>
public sealed class PackedBanner : Behaviour
{
    public GameObject? Banner { get; set; }
    public float ShowSeconds { get; set; } = 1.3f;

    private bool _shown;

    /// <summary>Bound with the skewer offer's close handling to Done and to "every ingredient in".</summary>
    public void BoxClosed()
    {
        if (_shown || Banner == null) return;
        _shown = true;
        var banner = Banner;
        banner.Transform.ScaleIn(0.35f);
        Invoke(() =>
        {
            if (banner.IsAlive()) banner.Transform.TweenScale(0f, 0.3f).OnComplete(() => banner.SetActive(false));
        }, ShowSeconds);
    }
}
