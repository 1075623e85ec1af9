using Tiffin.Engine;

namespace Tiffin.Game.Prediction;

/// <summary>Shows the prediction while the pointer holds the item's collider.</summary>
public abstract class PredictionItem : Behaviour, IPrediction
{
    public abstract void EnablePrediction();
    public abstract void DisablePrediction();

    protected override void OnPointerDown() => EnablePrediction();
    protected override void OnPointerUp() => DisablePrediction();
}
