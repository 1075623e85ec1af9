namespace Tiffin.Engine;

/// <summary>Tweens of interface elements: colour, alpha and fill. Their target is the element's
/// object, so they stop with it and <c>Tweens.Kill(go)</c> ends them.</summary>
public static class UITweens
{
    public static ValueTween<Color> TweenColor(this Image image, Color to, float duration) =>
        Make(image, new ValueTween<Color>(image.Color, to, c => image.Color = c, Lerps.Color), duration);

    /// <summary>Tweens only the alpha, so a colour change of the same image is not undone.</summary>
    public static ValueTween<float> TweenAlpha(this Image image, float to, float duration) =>
        Make(image, new ValueTween<float>(image.Alpha, to, a => image.Alpha = a, Lerps.Float), duration);

    public static ValueTween<float> TweenFill(this Image image, float to, float duration) =>
        Make(image, new ValueTween<float>(image.FillAmount, to, f => image.FillAmount = f, Lerps.Float), duration);

    public static ValueTween<Color> TweenColor(this Text text, Color to, float duration) =>
        Make(text, new ValueTween<Color>(text.Color, to, c => text.Color = c, Lerps.Color), duration);

    public static ValueTween<float> TweenAlpha(this Text text, float to, float duration) =>
        Make(text, new ValueTween<float>(text.Alpha, to, a => text.Alpha = a, Lerps.Float), duration);

    private static ValueTween<T> Make<T>(UIElement element, ValueTween<T> tween, float duration) =>
        element.Runtime.Tweens.Make(tween, duration, element.GameObject);
}
