using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The choice of the ice-cream container: the chosen cup or cone appears and the container pops in.</summary>
public class IceCreamBoxChoose : BoxChoose
{
    internal GameObject? _boxWithIceCream;
    internal float _iceCreamMainBoxSize = 0.7f;

    /// <summary>A container was chosen, with the container.</summary>
    public event Action<GameObject>? OnBoxChosen;

    /// <summary>Bound to the container buttons; <paramref name="index"/> counts from 1.</summary>
    public override void Click(int index)
    {
        EnableBox(index);
        HideUI();
        if (_boxWithIceCream.IsAlive())
        {
            _boxWithIceCream!.Transform.LocalScale = System.Numerics.Vector3.Zero;
            _boxWithIceCream.SetActive(true);
            _boxWithIceCream.Transform.TweenScale(_iceCreamMainBoxSize, 0.5f);
        }
        OnBoxChosen?.Invoke(_boxes[index - 1]);
    }
}
