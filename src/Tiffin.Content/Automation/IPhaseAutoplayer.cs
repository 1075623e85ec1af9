using Tiffin.Engine;

namespace Tiffin.Content.Automation;

/// <summary>
/// Plays one phase of a level through the pointer: packing, a mini-game, the skewer bonus. The level
/// autoplayer asks each phase in turn whether it handles the active scene as it stands, and queues
/// the steps of the first that does.
/// </summary>
public interface IPhaseAutoplayer
{
    /// <summary>Whether this phase is the one being played in <paramref name="scene"/> now.</summary>
    bool Handles(Scene scene);

    /// <summary>The next pointer steps, or null (or none) to wait a little.</summary>
    IReadOnlyList<AutomationStep>? Next(Scene scene, AutomationDriver driver);

    /// <summary>A scene was unloaded: let go of whatever of it is held (a board, the objects tried),
    /// so a dead scene is not kept alive until the next board of this kind comes up.</summary>
    void Forget(Scene unloaded) { }
}
