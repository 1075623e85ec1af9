/*
 * Awake hooks a handler to the wrong-item event of each compartment, so one event gives one
 * constant half-strength-free pulse; with no sectors assigned, nothing is hooked.
 */
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Buzzes the phone when a compartment refuses food.</summary>
public class Vibrations : Behaviour
{
    internal LunchSectors? _sectors;

    private const float Amplitude = 1f, Frequency = 0f, Duration = 0.5f;

    protected override void Awake()
    {
        if (_sectors == null) return;
        foreach (var sector in _sectors.Sectors)
            sector.OnWrongItemAdded += () => Runtime.Haptics.Constant(Amplitude, Frequency, Duration);
    }
}
