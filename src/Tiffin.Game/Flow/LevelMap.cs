using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The map of the campaign's levels, in the order they are played: every level reached shows its
/// best stars and can be played again; the level the player has got to is marked. Replaying a
/// level stores nothing, so the stored progress never moves back (<see cref="ProgressLoader.IsReplaying"/>).
/// </summary>
public class LevelMap : Behaviour
{
    internal LevelLoader? _loader;
    /// <summary>One per level of the campaign, in play order.</summary>
    internal List<LevelMapEntry> _entries = new();

    public IReadOnlyList<LevelMapEntry> Entries => _entries;

    /// <summary>The level the player has got to: the stored scene, else the first level.</summary>
    public int CurrentIndex { get; private set; }

    protected override void Start() => Refresh();

    /// <summary>Reads the stored progress and best stars and shows them on the entries.</summary>
    public void Refresh()
    {
        var best = BestStars.All(Store);
        string stored = Store.GetString(ProgressLoader.SceneKey, ProgressLoader.UndefinedScene);
        CurrentIndex = Math.Max(0, _entries.FindIndex(e => e._scene == stored));
        for (int i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            int stars = best.GetValueOrDefault(entry._scene);
            // A bonus level is reached only by playing it: the road can pass it by.
            bool passed = i <= CurrentIndex && !entry._isBonus;
            entry.Show(reached: passed || stars > 0 || i == CurrentIndex, current: i == CurrentIndex, stars);
        }
    }

    /// <summary>Bound to each entry's button: plays that level. The current level is simply resumed;
    /// an earlier one is replayed.</summary>
    public void Open(int index)
    {
        if (index < 0 || index >= _entries.Count || !_entries[index].IsReached) return;
        if (index == CurrentIndex)
        {
            ProgressLoader.EndReplay();
            _loader?.LoadScene(ProgressLoader.StartScene);
            return;
        }
        ProgressLoader.BeginReplay(_entries[index]._number);
        _loader?.LoadScene(_entries[index]._scene);
    }

    /// <summary>Bound to the back button: back to where the player had got to.</summary>
    public void Back()
    {
        ProgressLoader.EndReplay();
        _loader?.LoadScene(ProgressLoader.StartScene);
    }
}
