/*
 * Holds five optional audio clips, filled through the constructor or the internal fields and read
 * through get-only properties; nothing is loaded or played here.
 */
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>A data asset of the game's clips.</summary>
public sealed class SoundBundle
{
    internal AudioClip? _correctItem;
    internal AudioClip? _wrongItem;
    internal AudioClip? _additionalItem;
    internal AudioClip? _buttonSound;
    internal AudioClip? _ambient;

    public SoundBundle() { }

    /// <summary>
    /// The first two clips must be passed, though null is accepted; the others default to null, so
    /// a reader has to expect a missing clip.
    /// </summary>
    public SoundBundle(AudioClip? correctItem, AudioClip? wrongItem, AudioClip? additionalItem = null,
        AudioClip? buttonSound = null, AudioClip? ambient = null)
    {
        _correctItem = correctItem;
        _wrongItem = wrongItem;
        _additionalItem = additionalItem;
        _buttonSound = buttonSound;
        _ambient = ambient;
    }

    public AudioClip? CorrentItem => _correctItem;
    public AudioClip? WrongItem => _wrongItem;
    public AudioClip? AdditionalItem => _additionalItem;
    public AudioClip? ButtonSound => _buttonSound;
    public AudioClip? Ambient => _ambient;
}
