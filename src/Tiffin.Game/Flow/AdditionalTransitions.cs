using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The fade overlay of a mini-game scene: it fades in from opaque when the scene begins and back out before the dish is handed back.</summary>
public class AdditionalTransitions : Behaviour
{
    internal Image? _transition;
    internal float _animationDuration = 0.5f;

    public float AnimationDuration => _animationDuration;

    protected override void Start() => Animate(_transition, _animationDuration, 0f);

    /// <summary>Fades the overlay to opaque over <see cref="AnimationDuration"/>.</summary>
    public void AnimateOut() => Animate(_transition, _animationDuration, 1f);

    public Tween? Animate(Image? image, float duration, float alpha) =>
        image.IsAlive() ? UIFades.FadeTo(image!, alpha, duration) : null;

    public Color GetColorAlpha(Color color, float alpha) => UIFades.GetColorAlpha(color, alpha);
}
