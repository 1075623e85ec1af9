using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Plays the correct or the wrong sound when a compartment takes or refuses food. One
/// source serves both, so a new sound cuts the previous one off.</summary>
public class Sounds : Behaviour
{
    internal SoundBundle? _sounds;
    internal AudioSource? _main;
    internal LunchSectors? _sectors;

    protected override void Awake()
    {
        if (_sectors == null) return;
        foreach (var sector in _sectors.Sectors) sector.OnCorrectItemAdded += _ => Play(_sounds?.CorrentItem);
        foreach (var sector in _sectors.Sectors) sector.OnWrongItemAdded += () => Play(_sounds?.WrongItem);
    }

    private void Play(AudioClip? clip)
    {
        if (_main == null) return;
        _main.Clip = clip;
        _main.Play();
    }
}
