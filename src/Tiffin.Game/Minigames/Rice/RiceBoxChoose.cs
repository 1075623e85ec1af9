using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The choice of the rice form: a button per form shows that form on the table, puts the heap of
/// rice out and remembers the form's own collider, which is where a spray stops.
/// </summary>
public class RiceBoxChoose : BoxChoose
{
    internal GameObject? _rice;
    internal Collider? _currentFormCollider;
    internal int _boxIndex;

    public event Action? OnBoxChosen;

    public Collider? CurrentFormCollider => _currentFormCollider;

    /// <summary>The chosen form's number, counted from 1 (0 before a choice).</summary>
    public int BoxIndex => _boxIndex;

    public override void Click(int index)
    {
        _boxIndex = index;
        EnableBox(index);
        _currentFormCollider = _boxes[index - 1].GetComponent<Collider>();
        _rice?.SetActive(true);
        OnBoxChosen?.Invoke();
        HideUI();
    }
}
