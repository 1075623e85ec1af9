using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Marks the settings button.</summary>
public sealed class SettingsButton : Behaviour
{
}
