/*
 * Keeps one level's data and widgets for the map and decides nothing itself: LevelMap.Refresh
 * works out the state and passes it to Show, which stores it and updates the widgets.
 * LevelMap.Open then reads IsReached, so an entry that was not yet shown cannot be opened.
 */
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>One level on the level map: its button, its number and its best stars.</summary>
public class LevelMapEntry : Behaviour
{
    internal string _scene = "";
    internal int _number = 1;
    internal bool _isBonus;
    internal Button? _button;
    internal Image? _face;
    internal GameObject? _currentMarker;
    internal List<Image> _stars = new();
    internal Color _reachedColor = Color.White;
    internal Color _lockedColor = Color.Gray;
    internal Color _litStar = Color.Yellow;
    internal Color _unlitStar = Color.Gray;

    public string Scene => _scene;
    public int Number => _number;
    public bool IsReached { get; private set; }
    public bool IsCurrent { get; private set; }
    public int Stars { get; private set; }

    public void Show(bool reached, bool current, int stars)
    {
        IsReached = reached;
        IsCurrent = current;
        Stars = stars;
        if (_button != null) _button.Interactable = reached;
        if (_face != null) _face.Color = reached ? _reachedColor : _lockedColor;
        _currentMarker?.SetActive(current);
        for (int i = 0; i < _stars.Count; i++)
        {
            _stars[i].GameObject.SetActive(reached);
            // Stars light from the front of the list: with stars = 2, indexes 0 and 1 are lit and
            // index 2 is not.
            _stars[i].Color = i < stars ? _litStar : _unlitStar;
        }
    }
}
