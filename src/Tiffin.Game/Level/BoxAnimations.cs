using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The animator that moves the lunch boxes and the customer's hands.</summary>
public class BoxAnimations : Behaviour
{
    internal Animator? _animator;

    private static readonly int IN = Animator.StringToHash("In");
    private static readonly int OUT = Animator.StringToHash("Out");
    private static readonly int HANDS = Animator.StringToHash("Hands");
    private static readonly int INDEX_IN = Animator.StringToHash("IndexIn");

    internal int _index;

    /// <summary>The last stored 1-based box index (0 until a box is chosen).</summary>
    public int Index => _index;

    public void StoreIndex(int index)
    {
        _animator?.SetInteger(INDEX_IN, index);
        _index = index;
    }

    /// <summary>The chosen box opens.</summary>
    public void AnimateIn() => _animator?.SetTrigger(IN);

    /// <summary>The chosen box closes.</summary>
    public void AnimateOut()
    {
        _animator?.SetInteger(INDEX_IN, _index);
        _animator?.SetTrigger(OUT);
    }

    public void ShowHands() => _animator?.SetTrigger(HANDS);
}
