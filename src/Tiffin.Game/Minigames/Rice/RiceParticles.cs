namespace Tiffin.Game;

/// <summary>Happy faces the moment the rice form is full.</summary>
public class RiceParticles : Emodgies
{
    internal ReturnToMainFromRice? _rice;

    protected override void Awake()
    {
        if (_rice != null) _rice.OnRiceFull += ShowGoodEmodgies;
    }
}
