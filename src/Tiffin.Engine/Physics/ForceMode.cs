namespace Tiffin.Engine;

public enum ForceMode
{
    /// <summary>A continuous force (mass-dependent), applied over the step.</summary>
    Force,
    /// <summary>An instant change of momentum (mass-dependent).</summary>
    Impulse,
    /// <summary>A continuous acceleration (mass-independent).</summary>
    Acceleration,
    /// <summary>An instant change of velocity (mass-independent).</summary>
    VelocityChange,
}
