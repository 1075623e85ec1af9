using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The choice of a container at the start of a mini-game: one button per container, numbered
/// from 1. The base only offers the steps; each mini-game's chooser decides what a choice does.
/// </summary>
public class BoxChoose : Behaviour
{
    protected internal List<GameObject> _boxes = new();
    internal GameObject? _panel;
    internal Image? _tutorial;

    private const float HideDuration = 0.5f;

    /// <summary>The containers on offer, in button order.</summary>
    public IReadOnlyList<GameObject> Boxes => _boxes;

    public virtual void Click(int index) { }

    /// <summary>Shows container number <paramref name="index"/> (from 1).</summary>
    protected void EnableBox(int index) => _boxes[index - 1].SetActive(true);

    /// <summary>Fades the hint out (then switches it off) and shrinks the panel to nothing.</summary>
    protected void HideUI()
    {
        if (_tutorial.IsAlive())
        {
            var hint = _tutorial!.GameObject;
            UIFades.FadeTo(_tutorial, 0f, HideDuration).OnComplete(() => hint.SetActive(false));
        }
        if (_panel.IsAlive()) _panel!.Transform.TweenScale(Vector3.Zero, HideDuration);
    }

    protected Color GetColorAlpha(Color color, float alpha) => UIFades.GetColorAlpha(color, alpha);
}
