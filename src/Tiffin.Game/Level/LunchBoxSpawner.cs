using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Keeps a closed copy of the chosen box on the tray; the end of the level shows it.</summary>
public class LunchBoxSpawner : Behaviour
{
    internal BoxChose? _chose;
    internal Transform? _spawnPoint;
    internal float _scale = 1f;
    internal LunchBox? _chosen;
    internal GameObject? _copy;

    private BoxChose? _subscribed;

    /// <summary>The copy on the tray (inactive until <see cref="Enable"/>).</summary>
    public GameObject? Copy => _copy;

    protected override void Awake()
    {
        if (_chose == null) return;
        _subscribed = _chose;
        _chose.OnBoxChosen += MakeCopy;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnBoxChosen -= MakeCopy;
        _subscribed = null;
    }

    private void MakeCopy()
    {
        _chosen = _chose?.ChosenBox;
        Log.Debug(_chosen?.ToString() ?? "no box chosen");
        // Confirming without a choice leaves nothing to copy; the tray stays empty.
        if (_chosen == null || _spawnPoint == null) return;
        // A second confirmation replaces the copy rather than piling a second one on the tray.
        if (_copy.IsAlive()) DestroyImmediate(_copy);

        _copy = _chosen.GetCopy();
        Log.Debug(_copy.ToString());
        var t = _copy.Transform;
        t.Position = _spawnPoint.Position;
        _copy.Name = "LunchBox";
        t.LocalScale = new Vector3(_scale);
        t.SetParent(_spawnPoint, true);
        t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Shows the closed copy and its box.</summary>
    public void Enable()
    {
        if (!_copy.IsAlive()) return;
        _copy!.SetActive(true);
        _copy.GetComponentInChildren<LunchBox>(true)?.Enable();
    }
}
