using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Rates a level when it ends: three stars for the whole order packed without a wrong drop, two for
/// the whole order packed after wrong drops, one for a box closed with something missing. The best
/// rating of each level is kept (<see cref="BestStars"/>).
/// </summary>
public class LevelStars : Behaviour
{
    internal LevelEnder? _ender;

    private readonly List<LunchSector> _sectors = new();
    private int _wrongDrops;

    /// <summary>The level's rating once it has ended, else null.</summary>
    public int? Stars { get; private set; }

    /// <summary>Wrong items dropped into the box so far.</summary>
    public int WrongDrops => _wrongDrops;

    /// <summary>Raised once, with the rating, when the level ends.</summary>
    public event Action<int>? OnRated;

    public static int Rate(bool complete, int wrongDrops) => !complete ? 1 : wrongDrops == 0 ? 3 : 2;

    protected override void Start()
    {
        foreach (var sector in FindObjectsOfType<LunchSector>(includeInactive: true))
        {
            if (sector.GameObject.Scene != GameObject.Scene) continue;
            sector.OnWrongItemAdded += CountWrongDrop;
            _sectors.Add(sector);
        }
        if (_ender != null) _ender.OnRoundEnded += Rate;
    }

    protected override void OnDestroy()
    {
        foreach (var sector in _sectors) sector.OnWrongItemAdded -= CountWrongDrop;
        if (_ender != null) _ender.OnRoundEnded -= Rate;
    }

    private void CountWrongDrop()
    {
        if (Stars == null) _wrongDrops++;
    }

    private void Rate(bool win)
    {
        if (Stars != null) return;
        int stars = Rate(win, _wrongDrops);
        Stars = stars;
        if (GameObject.Scene?.Name is { Length: > 0 } scene) BestStars.Record(Store, scene, stars);
        OnRated?.Invoke(stars);
    }
}
