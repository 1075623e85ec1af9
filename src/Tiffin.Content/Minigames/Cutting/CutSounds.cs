using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>Plays the slice sound for every fruit or half the blade splits (a quarter under the blade stays silent).</summary>
public sealed class CutSounds : Behaviour
{
    internal Cutter? Cutter;
    internal AudioSource? Source;

    protected override void Awake()
    {
        if (Cutter != null) Cutter.OnCutted += Play;
    }

    private void Play(Parts part)
    {
        if (part == Parts.Quad || Source == null) return;
        Source.Play();
    }
}
