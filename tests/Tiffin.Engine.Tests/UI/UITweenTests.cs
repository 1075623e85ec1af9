/*
 * Checks tweens on Image and Text by starting them, stepping frames and reading the values back.
 * The frame counts matter: some stop partway through a tween, others run past its end.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.UI;

public class UITweenTests
{
    [Fact]
    public void ImageTweensReachTheirEndValuesAndAlphaLeavesTheColourAlone()
    {
        var kit = new EngineKit();
        var image = kit.Scene.CreateObject("Bar").AddComponent<Image>();
        image.FillAmount = 0f;
        image.TweenFill(1f, 0.5f);
        image.TweenAlpha(0f, 0.5f);
        kit.Frames(10);
        Assert.InRange(image.FillAmount, 0.05f, 0.95f);
        // Writes a new colour with the current alpha. Ending at red with alpha 0 shows that the
        // fade writes alpha alone and doesn't restore the colour it started from.
        image.Color = Color.Red.WithAlpha(image.Alpha); // a colour change while the fade runs
        kit.Frames(30);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(Color.Red.WithAlpha(0f), image.Color);

        image.TweenColor(Color.FromHex("#4CC36B"), 0.2f).SetEase(Ease.Linear);
        kit.Frames(20);
        Assert.Equal(Color.FromHex("#4CC36B"), image.Color);
    }

    [Fact]
    public void TextTweensAndAKillLeavesTheValueWhereItStands()
    {
        var kit = new EngineKit();
        var text = kit.Scene.CreateObject("Label").AddComponent<Text>();
        text.Color = Color.Black;
        text.TweenColor(Color.White, 0.2f);
        kit.Frames(15);
        Assert.Equal(Color.White, text.Color);

        bool done = false;
        var fade = text.TweenAlpha(0f, 1f).OnComplete(() => done = true);
        kit.Frames(30);
        // Without the kill, the 60 frames that follow would carry the fade on. The value must stay
        // put, and the completion callback must not run.
        fade.Kill();
        float where = text.Alpha;
        kit.Frames(60);
        Assert.InRange(where, 0.01f, 0.99f);
        Assert.Equal(where, text.Alpha);
        Assert.False(done);
    }

    [Fact]
    public void UITweensEndWithTheirObject()
    {
        var kit = new EngineKit();
        var image = kit.Scene.CreateObject("Bar").AddComponent<Image>();
        var tween = image.TweenAlpha(0f, 1f);
        Assert.True(kit.Runtime.Tweens.IsTweening(image.GameObject));
        kit.Runtime.DestroyImmediate(image.GameObject);
        // The tween is checked after one more frame, once the tweens have been stepped with their
        // target gone.
        kit.Frame();
        Assert.False(tween.IsPlaying);
    }
}
