using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Minigames.Rice;

/// <summary>One rice form the player can fill: its name on the choice panel, its colour and the
/// outline of the rice inside it (metres, in the table's plane, centred on the form).</summary>
public sealed record RiceForm(string Name, string Title, Color Color, IReadOnlyList<Vector2> Outline);
