using Tiffin.Engine;

namespace Tiffin.Game.Prediction;

/// <summary>
/// Shows an item's landing prediction for as long as a drag controller carries it, also when
/// the press that picked it landed just beside the item rather than on its collider.
/// </summary>
public class PickedPrediction : Behaviour
{
    internal FoodMover? _mover;

    private IPrediction? _shown;

    protected override void Start()
    {
        if (_mover == null) return;
        _mover.OnFoodClicked += Picked;
        _mover.OnStopDragging += Dropped;
    }

    protected override void OnDestroy()
    {
        if (!_mover.IsAlive()) return;
        _mover!.OnFoodClicked -= Picked;
        _mover.OnStopDragging -= Dropped;
    }

    private void Picked(GameObject item)
    {
        Dropped();
        _shown = item.GetComponent<IPrediction>();
        _shown?.EnablePrediction();
    }

    private void Dropped()
    {
        if (_shown is Component c && !c.IsAlive()) _shown = null;
        _shown?.DisablePrediction();
        _shown = null;
    }
}
