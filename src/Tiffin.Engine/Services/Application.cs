namespace Tiffin.Engine;

/// <summary>
/// What the game asks of the program around it: whether the window fills the screen, and to end
/// the run. The window host follows <see cref="Fullscreen"/> every frame and stops once
/// <see cref="QuitRequested"/> is set; a headless run just stops.
/// </summary>
public sealed class Application
{
    /// <summary>Whether the game wants the whole screen (the host keeps its window in step).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Set once the game asked to end the run.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
