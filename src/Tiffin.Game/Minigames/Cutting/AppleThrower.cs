using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Tosses the fruit of one cutting round: whole fruit until each has been cut, and the halves
/// that fell uncut until every half has been cut into quarters. It counts what is left and what
/// is in flight from the cutter's reports and the dead zone's losses; a lost piece stays owed
/// and is tossed again on a later tick. When the last half is cut it reports that all fruit is
/// cut and tosses nothing more.
/// </summary>
public class AppleThrower : Thrower
{
    internal DeadZone? _deadZone;
    internal Cutter? _cutter;
    internal GameObject? _applePrefab;
    internal GameObject? _halfesPrefab;
    internal int _appleStartAmount = 3;

    public int _amountApples;
    public int _amountHalfes;
    public int _amountQuatres;
    public int _applesOnScreen;
    public int _halfesOnScreen;

    public event Action? OnAllCutted;

    protected override void Awake()
    {
        if (_cutter != null) _cutter.OnCutted += GetCut;
        if (_deadZone != null) _deadZone.OnDestroyed += RemovedFromScreen;
        _amountApples = _appleStartAmount;
    }

    protected override void Throw()
    {
        bool apple = _applesOnScreen < _amountApples && _amountApples > 0;
        bool half = _halfesOnScreen < _amountHalfes && _amountHalfes > 0;
        if (apple && half)
        {
            if (Random.Range(1, 3) == 1) SpawnPart(Parts.Full);
            else SpawnPart(Parts.Half);
        }
        else if (apple) SpawnPart(Parts.Full);
        else if (half) SpawnPart(Parts.Half);
    }

    private void SpawnPart(Parts part)
    {
        if (part == Parts.Full)
        {
            Toss(_applePrefab);
            _applesOnScreen++;
        }
        else
        {
            Toss(_halfesPrefab);
            _halfesOnScreen++;
        }
    }

    private void GetCut(Parts part)
    {
        switch (part)
        {
            case Parts.Full:
                _amountApples--;
                _applesOnScreen--;
                // The two halves of the cut fruit are in flight.
                _amountHalfes += 2;
                _halfesOnScreen += 2;
                break;
            case Parts.Half:
                _amountHalfes--;
                _halfesOnScreen--;
                _amountQuatres += 2;
                if (_amountQuatres == 4 * _appleStartAmount)
                {
                    Log.Debug("all");
                    OnAllCutted?.Invoke();
                    StopAllRoutines();
                }
                break;
        }
    }

    private void RemovedFromScreen(Parts part)
    {
        if (part == Parts.Full) _applesOnScreen--;
        else if (part == Parts.Half) _halfesOnScreen--;
    }
}
