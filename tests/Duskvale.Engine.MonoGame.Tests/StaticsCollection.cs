namespace Duskvale.Engine.MonoGame.Tests;

/// <summary>Tests that touch process-wide statics (the engine runtime, the log, the window) run one at a time.</summary>
[CollectionDefinition("statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
