namespace Tiffin.Game;

/// <summary>
/// How far the macaron table's current topping is: the ice-cream bar following four jars, each
/// remembering its own last fill. Its emoji are the bar's (<c>MacaronProgressBar.Emodgy</c>).
/// </summary>
public class MacaronProgressBar : ProgressBar
{
    internal float _candyRatio;
    internal float _flowersRatio;

    protected override bool TryStoredRatio(Colliders kind, out float stored)
    {
        switch (kind)
        {
            case Colliders.Beams: stored = _beamsRatio; return true;
            case Colliders.Marmelade: stored = _marmeladeRatio; return true;
            case Colliders.Flowers: stored = _flowersRatio; return true;
            case Colliders.Candy: stored = _candyRatio; return true;
            default: stored = 0f; return false;
        }
    }

    protected override void StoreRatio(Colliders kind, float fill)
    {
        switch (kind)
        {
            case Colliders.Beams: _beamsRatio = fill; break;
            case Colliders.Marmelade: _marmeladeRatio = fill; break;
            case Colliders.Flowers: _flowersRatio = fill; break;
            case Colliders.Candy: _candyRatio = fill; break;
        }
    }
}
