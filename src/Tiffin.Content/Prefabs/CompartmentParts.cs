using System.Numerics;
using Tiffin.Content.Levels;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>One compartment of a built box: its trigger volume object, anchor and glows.</summary>
public sealed class CompartmentParts
{
    public required CompartmentRow Row { get; init; }
    /// <summary>The compartment's trigger volume ("Compartment_{box}_{n}").</summary>
    public required GameObject Volume { get; init; }
    /// <summary>Where its food settles ("PlacingPoint_{box}_{n}", on the compartment floor).</summary>
    public required GameObject PlacingPoint { get; init; }
    public GameObject? LeftBorder { get; init; }
    public GameObject? RightBorder { get; init; }
    public required GameObject Green { get; init; }
    public required GameObject Red { get; init; }
    /// <summary>Interior rectangle in the box's space: (min x, min z, max x, max z).</summary>
    public required Vector4 Rect { get; init; }
}
