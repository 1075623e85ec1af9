using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The blade: while the finger is held it casts a ray through it every frame and cuts the fruit
/// piece the ray meets first, one piece a frame. No swipe is needed. Every cut is reported with the
/// kind of the piece, and with the piece and the point where the ray met it; cutting halves counts
/// the quarters made, and reaching the required count raises the scene's all-cut calls once.
/// </summary>
public class Cutter : Behaviour
{
    internal Camera? _camera;
    internal int _requiredAmount;
    internal int _counter;
    internal bool _isAllCutted;

    public event Action<Parts>? OnCutted;
    public event Action<Cuttable, Vector3>? OnCuttable;
    /// <summary>Raised once, when the count reaches the required amount; bound in the scene.</summary>
    public EventList OnAllCutted { get; } = new();

    public int Counter => _counter;

    protected override void Update()
    {
        if (_camera == null || !Input.GetMouseButton(0) || Input.TouchCount == 0) return;
        var finger = Input.GetTouch(0).Position;
        var ray = _camera.ScreenPointToRay(new Vector3(finger, 0f));
        if (!Physics.Raycast(ray, out var hit)) return;
        var piece = hit.Collider.GameObject.GetComponent<Cuttable>();
        if (piece == null) return;

        if (piece.Part == Parts.Half)
        {
            _counter += 2;
            Log.Debug(_counter.ToString());
        }
        if (_counter >= _requiredAmount && !_isAllCutted)
        {
            _isAllCutted = true;
            OnAllCutted.Invoke();
        }
        piece.Cut();
        OnCutted?.Invoke(piece.Part);
        OnCuttable?.Invoke(piece, hit.Point);
    }
}
