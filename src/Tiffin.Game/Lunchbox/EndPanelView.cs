using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Fills the end panel when it comes up: the level's stars and what earned them — three
/// for the whole order packed with no wrong drop, two when wrong drops came first, one for a box
/// closed with something missing.</summary>
public sealed class EndPanelView : Behaviour
{
    public LevelEnder? Ender { get; set; }
    public LevelStars? Rating { get; set; }
    public Text? Title { get; set; }
    public Text? Subtitle { get; set; }
    public List<Image> Stars { get; } = new();

    public static readonly Color Lit = Color.FromHex("#FFC83D");
    public static readonly Color Unlit = Color.FromHex("#E8DCCB");

    public const string WinTitle = "Lunch served!";
    public const string LossTitle = "Not quite…";

    protected override void OnEnable()
    {
        bool win = Ender?.Result ?? true;
        int stars = Rating?.Stars ?? LevelStars.Rate(win, 0);
        if (Title != null) Title.Value = win ? WinTitle : LossTitle;
        if (Subtitle != null) Subtitle.Value = Explain(stars, Rating?.WrongDrops ?? 0);
        for (int i = 0; i < Stars.Count; i++)
        {
            bool lit = i < stars;
            Stars[i].Color = lit ? Lit : Unlit;
            var star = Stars[i].Transform;
            star.LocalScale = Vector3.Zero;
            star.TweenScale(Vector3.One, 0.35f).SetDelay(0.45f + i * 0.15f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>What the stars mean, in one line.</summary>
    public static string Explain(int stars, int wrongDrops) => stars switch
    {
        >= 3 => "Everything packed, no wrong moves!",
        2 => wrongDrops == 1 ? "Everything packed, after 1 wrong drop." : $"Everything packed, after {wrongDrops} wrong drops.",
        _ => "Something on the list was missing.",
    };
}
