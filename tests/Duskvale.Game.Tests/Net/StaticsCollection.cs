namespace Duskvale.Game.Tests;

/// <summary>Tests that touch process-wide state (the log, the client instance) run one at a time.</summary>
[CollectionDefinition("statics", DisableParallelization = true)]
public sealed class StaticsCollection;
