using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Swaps one set of a table's objects for another: the ones going shrink away and switch off, the
/// ones coming switch on and grow to their size. The waffle and macaron tables build their steps on it.
/// </summary>
public class IceCreamTransitions : Behaviour
{
    protected internal List<Transform> _hide = new();
    protected internal List<Transform> _show = new();
    protected internal float _animationDuration = 0.5f;

    public void Exchange() => HideShow(_hide, _show);

    public void HideShow(List<Transform> hide, List<Transform> show)
    {
        foreach (var t in hide)
        {
            if (!t.IsAlive()) continue;
            var go = t.GameObject;
            t.TweenScale(0f, _animationDuration).OnComplete(() => go.SetActive(false));
        }

        var targets = new Vector3[show.Count];
        for (int i = 0; i < show.Count; i++)
        {
            if (!show[i].IsAlive()) continue;
            var scale = show[i].LocalScale;
            // Something kept at nothing grows to its natural size.
            targets[i] = MathX.IsZero(scale) ? Vector3.One : scale;
        }
        foreach (var t in show) if (t.IsAlive()) t.LocalScale = Vector3.Zero;
        foreach (var t in show) if (t.IsAlive()) t.GameObject.SetActive(true);
        for (int i = 0; i < show.Count; i++)
            if (show[i].IsAlive()) show[i].TweenScale(targets[i], _animationDuration);
    }
}
