using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

public partial class ProgressBar
{
    /// <summary>One emoji of the bar: it pops up once when the ratio reaches its threshold.</summary>
    public sealed class Emodgy
    {
        internal float _fillAmount;
        internal Image? _emodgy;
        internal bool _isShown;

        // The size it rests at, taken the first time it pops, so a pop cut short by a hide
        // does not leave the next pop starting from a half-grown size.
        private Vector3? _restScale;

        public Emodgy() { }

        public Emodgy(float fillAmount, Image emodgy)
        {
            _fillAmount = fillAmount;
            _emodgy = emodgy;
        }

        public bool IsShown => _isShown;
        public float FillAmount => _fillAmount;
        public Image? Image => _emodgy;

        public void Show(float ratio)
        {
            if (ratio < _fillAmount || _isShown || !_emodgy.IsAlive()) return;
            var t = _emodgy!.Transform;
            t.KillTweens();
            var scale = _restScale ??= t.LocalScale;
            t.LocalScale = Vector3.Zero;
            _emodgy.GameObject.SetActive(true);
            t.TweenScale(scale * 2f, 0.25f).OnComplete(() => t.TweenScale(scale, 0.5f));
            _isShown = true;
        }

        public void Hide()
        {
            if (_emodgy.IsAlive()) _emodgy!.GameObject.SetActive(false);
            _isShown = false;
        }
    }
}
