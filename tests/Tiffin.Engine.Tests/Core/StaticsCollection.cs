namespace Tiffin.Engine.Tests;

/// <summary>Tests that touch process-wide state (environment variables) run alone.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection;
