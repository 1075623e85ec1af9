using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Fills the end panel when it comes up: the result in big letters, the level's stars
/// filling one after another with a bell each, what earned them — three for the whole order packed
/// with no wrong drop, two when wrong drops came first, one for a box closed with something
/// missing — and, when something was missing, the pictures of the missing order entries.</summary>
public sealed class EndPanelView : Behaviour
{
    public LevelEnder? Ender { get; set; }
    public LevelStars? Rating { get; set; }
    public Text? Title { get; set; }
    public Text? Subtitle { get; set; }
    public List<Image> Stars { get; } = new();
    /// <summary>Plays a bell as each lit star fills (one clip per star, in order).</summary>
    public AudioSource? StarSound { get; set; }
    public List<AudioClip> StarClips { get; } = new();
    /// <summary>The order's entries, to tell which were missing.</summary>
    public List<RequiredIngredientImage> Order { get; } = new();
    /// <summary>Shown when something was missing; holds <see cref="MissingSlots"/>.</summary>
    public GameObject? Missing { get; set; }
    /// <summary>One picture slot per order entry; the missing entries' pictures go into the first ones.</summary>
    public List<Image> MissingSlots { get; } = new();

    /// <summary>True until the last star has come up (the panel is still celebrating).</summary>
    public bool IsCelebrating => Time.Elapsed < _celebratedAt;

    private float _celebratedAt;

    /// <summary>The order entries that were not complete when the panel came up.</summary>
    public List<FoodType> MissingTypes { get; } = new();

    private const float FirstStar = 0.45f, BetweenStars = 0.3f;
    /// <summary>Reference pixels between the centres of the missing entries' pictures.</summary>
    public const float MissingSpacing = 150f;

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
            var image = Stars[i];
            float delay = FirstStar + i * BetweenStars;
            // Every star comes up grey; the earned ones then fill with gold, one after another.
            image.Color = Unlit;
            var star = image.Transform;
            star.LocalScale = Vector3.Zero;
            star.TweenScale(Vector3.One, 0.3f).SetDelay(delay).SetEase(Ease.OutBack);
            if (!lit) continue;
            var clip = i < StarClips.Count ? StarClips[i] : null;
            Runtime.Tweens.Delay(delay + 0.15f, () =>
            {
                image.Color = Lit;
                star.TweenScale(Vector3.One * 1.25f, 0.12f).SetLoops(2, yoyo: true);
                if (clip != null) StarSound?.PlayOneShot(clip);
            }, GameObject);
        }
        _celebratedAt = Time.Elapsed + FirstStar + Stars.Count * BetweenStars + 0.3f;
        ShowMissing();
    }

    private void ShowMissing()
    {
        MissingTypes.Clear();
        foreach (var entry in Order)
        {
            if (!entry.IsAlive()) continue;
            // An entry of several pieces is complete only when all of them are in.
            var progress = entry.GetComponent<ChecklistProgress>();
            bool complete = progress != null ? progress.IsComplete : entry.IsReady;
            if (!complete) MissingTypes.Add(entry._foodType);
        }
        for (int i = 0; i < MissingSlots.Count; i++)
        {
            var slot = MissingSlots[i];
            bool used = i < MissingTypes.Count;
            slot.GameObject.SetActive(used);
            if (!used) continue;
            slot.Transform.LocalPosition = new Vector3((i - (MissingTypes.Count - 1) / 2f) * MissingSpacing, 0, 0);
            var entryImage = Order.First(e => e._foodType == MissingTypes[i]).GetComponent<Image>();
            if (entryImage?.Sprite is { } picture) slot.Sprite = picture;
        }
        Missing?.SetActive(MissingTypes.Count > 0);
    }

    /// <summary>What the stars mean, in one line.</summary>
    public static string Explain(int stars, int wrongDrops) => stars switch
    {
        >= 3 => "Everything packed, no wrong moves!",
        2 => wrongDrops == 1 ? "Everything packed, after 1 wrong drop." : $"Everything packed, after {wrongDrops} wrong drops.",
        _ => "Something on the list was missing.",
    };
}
