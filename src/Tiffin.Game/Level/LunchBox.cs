using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>One selectable lunch box: its body, its lid, its compartments and their glow.</summary>
public class LunchBox : Behaviour
{
    internal GameObject? _box;
    internal GameObject? _lid;
    internal List<LunchSector> _sectors = new();
    internal LunchBoxGlowing? _glowing;

    public IReadOnlyList<LunchSector> Sectors => _sectors;

    public void Enable() => SetShown(true);

    public void Disable() => SetShown(false);

    private void SetShown(bool shown)
    {
        _box?.SetActive(shown);
        _lid?.SetActive(shown);
        foreach (var sector in _sectors)
        {
            if (sector.IsAlive()) sector.GameObject.SetActive(shown);
        }
        if (_glowing != null) _glowing.Enabled = shown;
    }

    /// <summary>A new, inactive object holding copies of the body and the lid at their world poses.</summary>
    public GameObject GetCopy()
    {
        var root = Runtime.CreateObject(Name + " copy", GameObject.Scene);
        // The root is made inactive first so the copies sleep until the copy is shown.
        root.SetActive(false);
        var parts = new List<GameObject>(2);
        if (_box != null) parts.Add(_box);
        if (_lid != null) parts.Add(_lid);
        if (parts.Count > 0)
        {
            var mid = Vector3.Zero;
            foreach (var p in parts) mid += p.Transform.Position;
            root.Transform.Position = mid / parts.Count;
        }
        foreach (var p in parts) Instantiate(p, p.Transform.Position, p.Transform.Rotation, root.Transform);
        return root;
    }
}
