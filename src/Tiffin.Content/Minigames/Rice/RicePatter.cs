using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Rice;

/// <summary>The patter of grains loops while rice is being spread; a chime sounds when the form is full.</summary>
public sealed class RicePatter : Behaviour
{
    internal RiceSpray? Spray;
    internal ReturnToMainFromRice? Return;
    internal AudioSource? Loop;
    internal AudioSource? Chime;

    protected override void Awake()
    {
        if (Return != null) Return.OnRiceFull += () => Chime?.Play();
    }

    protected override void Update()
    {
        if (Loop == null || Spray == null) return;
        if (Spray.IsSpraing && !Loop.IsPlaying) Loop.Play();
        else if (!Spray.IsSpraing && Loop.IsPlaying) Loop.Stop();
    }
}
