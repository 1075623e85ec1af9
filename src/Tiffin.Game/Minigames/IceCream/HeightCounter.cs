using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Adds up how tall the pieces stacked under a parent are, leaving out the listed ones.</summary>
public class HeightCounter : Behaviour
{
    internal Transform? _parent;
    internal List<Transform> _redundant = new();

    public event Action<float>? OnHeightChanged;

    public void Recalculate()
    {
        float sum = 0f;
        if (_parent != null)
        {
            foreach (var child in _parent.Children)
            {
                if (_redundant.Contains(child)) continue;
                var collider = child.GameObject.GetComponent<Collider>();
                if (collider != null) sum += collider.Bounds.Size.Y;
            }
        }
        OnHeightChanged?.Invoke(sum);
    }
}
