using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Emoji reactions to the mini-game's landings, and a final burst when the dish is complete.</summary>
public class AdditionalEmodgies : Emodgies
{
    internal AdditionalTrigger? _trigger;
    internal ReturnToMain? _returnToMain;
    internal ParticleEffect? _final;

    protected override void Awake()
    {
        if (_trigger != null)
        {
            _trigger.OnCorrectItemAdded += _ => ShowGoodEmodgies();
            _trigger.OnWrongItemAdded += ShowBadEmodgies;
        }
        if (_returnToMain != null) _returnToMain.OnAllIngredientsAdded += PlayFinal;
    }

    private void PlayFinal()
    {
        if (_final.IsAlive()) _final!.Play();
    }
}
