using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Counts the cream blobs piped onto one macaron shell. The first bag that pipes onto it claims its
/// colour; after <see cref="_maxAmount"/> blobs it is full and takes no more.
/// </summary>
public class CreamReceiver : Behaviour
{
    internal int _maxAmount = 100;
    internal int _currentAmount;
    public bool _isFull;

    /// <summary>Raised once, with the blob that fills the shell.</summary>
    public event Action? OnFull;

    public bool IsFull => _isFull;
    public CreamColor CreamColor { get; set; } = CreamColor.Default;
    public int CurrentAmount => _currentAmount;

    public void AddCream()
    {
        if (_isFull) return;
        _currentAmount++;
        if (_currentAmount < _maxAmount) return;
        OnFull?.Invoke();
        _isFull = true;
    }
}
