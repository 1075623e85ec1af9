using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>An empty component of the macaron scene: no fields and nothing it does.</summary>
public class MacaronTrigger1 : Behaviour
{
}
