namespace Duskvale.EndToEnd.Tests;

/// <summary>Tests that touch process-wide state (the engine, the log, the settings, the window) run one at a time.</summary>
[CollectionDefinition("statics", DisableParallelization = true)]
public sealed class StaticsCollection;
