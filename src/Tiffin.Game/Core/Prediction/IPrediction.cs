namespace Tiffin.Game.Prediction;

/// <summary>Shows and hides where a pressed item would land.</summary>
public interface IPrediction
{
    void EnablePrediction();
    void DisablePrediction();
}
