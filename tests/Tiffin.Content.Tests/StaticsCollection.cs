namespace Tiffin.Content.Tests;

/// <summary>Tests that touch the game's process-wide state (the level number, static events) run one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection;
