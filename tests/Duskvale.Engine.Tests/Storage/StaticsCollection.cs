namespace Duskvale.Engine.Tests.Storage;

/// <summary>Tests that touch process-wide statics (the log, the default stores) run one at a time.</summary>
[CollectionDefinition("statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
