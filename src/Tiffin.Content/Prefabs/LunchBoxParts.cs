/*
 * Hands LunchBoxModel.Build's objects to its caller, with body and lid parented to the root.
 */
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>The objects of one built lunch box.</summary>
public sealed class LunchBoxParts
{
    public required GameObject Root { get; init; }
    public required GameObject Body { get; init; }
    public required GameObject Lid { get; init; }
    /// <summary>
    /// In Layout's order: entry 0 is the compartment whose object names end in 1.
    /// </summary>
    public required List<CompartmentParts> Compartments { get; init; }
    public required Color Color { get; init; }
}
