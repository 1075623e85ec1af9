using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Marks a scene object as food; carries nothing.</summary>
public sealed class Food : Behaviour
{
}
