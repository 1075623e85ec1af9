using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Presentation;

/// <summary>Fills the end panel when it comes up: a cheer and three stars for a packed order, a
/// kinder word and one star otherwise.</summary>
public sealed class EndPanelView : Behaviour
{
    public LevelEnder? Ender { get; set; }
    public Text? Title { get; set; }
    public Text? Subtitle { get; set; }
    public List<Image> Stars { get; } = new();

    public const string WinTitle = "Lunch served!";
    public const string LossTitle = "Not quite…";

    protected override void OnEnable()
    {
        bool win = Ender?.Result ?? true;
        if (Title != null) Title.Value = win ? WinTitle : LossTitle;
        if (Subtitle != null) Subtitle.Value = win ? "Everything on the list, packed." : "Something on the list was missing.";
        for (int i = 0; i < Stars.Count; i++)
        {
            bool lit = win || i == 0;
            Stars[i].Color = lit ? Color.FromHex("#FFC83D") : Color.FromHex("#E8DCCB");
            var star = Stars[i].Transform;
            star.LocalScale = Vector3.Zero;
            star.TweenScale(Vector3.One, 0.35f).SetDelay(0.45f + i * 0.15f).SetEase(Ease.OutBack);
        }
    }
}
