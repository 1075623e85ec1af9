using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Gives every button that exists before the first frame, active or not, a click sound.</summary>
public class ButtonSounds : Behaviour
{
    internal AudioSource? _audioSource;

    protected override void Start()
    {
        foreach (var button in FindObjectsOfType<Button>(includeInactive: true))
            button.OnClick.Add(this, static s => s.PlayClick(), "click sound");
    }

    private void PlayClick() => _audioSource?.Play();
}
