namespace Tiffin.Game;

/// <summary>Which way a compartment handles a dropped item.</summary>
public enum PackingRoute
{
    /// <summary>Stacked on the compartment's floor or on the food already there, if there is space.</summary>
    Ordinary,
    /// <summary>Laid out in the compartment's row of drinks and flat snacks.</summary>
    Special,
    /// <summary>Refused: drinks and flat snacks never share a compartment with ordinary food.</summary>
    Mixed,
}
