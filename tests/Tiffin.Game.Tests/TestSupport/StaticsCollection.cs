namespace Tiffin.Game.Tests;

/// <summary>Tests that touch process-wide state (static events, the current level) run one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
