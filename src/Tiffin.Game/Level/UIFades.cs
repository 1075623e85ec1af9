using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Fades of UI images by their colour's alpha. A new fade of an image replaces the one running on it.</summary>
internal static class UIFades
{
    public static Color GetColorAlpha(Color color, float alpha) => color.WithAlpha(alpha);

    /// <summary>Tweens the image's colour from where it stands to the same colour with <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(Image image, float alpha, float duration)
    {
        var runtime = image.Runtime;
        runtime.Tweens.Kill(image);
        var tween = runtime.Tweens.Color(image.Color, GetColorAlpha(image.Color, alpha), duration, c => image.Color = c, image.GameObject);
        tween.SetId(image);
        return tween;
    }
}
