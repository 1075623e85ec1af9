using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Fills the marker children of a bundle with copies of a template, once, before the first frame.</summary>
public class Cloner : Behaviour
{
    internal GameObject? _template;
    internal Transform? _parentBundle;

    protected override void Start()
    {
        if (_template == null || _parentBundle == null) return;
        _template.Transform.SetParent(_parentBundle, true);
        // Copies are made without a parent, so the child count (the template among the markers) holds still.
        for (int i = 0; i < _parentBundle.ChildCount; i++)
        {
            var marker = _parentBundle.GetChild(i);
            Instantiate(_template, marker.Position, marker.Rotation);
        }
    }
}
