using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Marks a fruit template; it reacts to nothing.</summary>
public class Apple : Behaviour
{
}
