namespace Tiffin.Game;

/// <summary>Holds the spray of a sauce jar for the scene.</summary>
public class SauseJar : Tiffin.Engine.Behaviour
{
    internal SauceSpray? _spray;
}
