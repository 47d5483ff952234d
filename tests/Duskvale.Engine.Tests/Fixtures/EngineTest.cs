using Duskvale.Engine.Logging;

namespace Duskvale.Engine.Tests.Fixtures;

/// <summary>
/// Base for tests that use the runtime: a fresh runtime on a fake clock per test, log lines captured.
/// Derived classes must be in the "statics" collection.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Log.AddSink(Logs);
        Runner = new HeadlessRunner();
        Journal.Shared = Calls;
    }

    /// <summary>What every <see cref="Journal"/> component recorded, as "name.Hook".</summary>
    protected List<string> Calls { get; } = [];

    /// <summary>The recorded calls since the last take, then forgets them.</summary>
    protected List<string> TakeCalls()
    {
        var copy = Calls.ToList();
        Calls.Clear();
        return copy;
    }

    protected HeadlessRunner Runner { get; }

    protected MemoryLogSink Logs { get; } = new();

    protected IEnumerable<string> Errors => Logs.Lines.Where(l => l.Contains("ERROR", StringComparison.Ordinal));

    public virtual void Dispose()
    {
        EngineRuntime.Reset();
        Log.RemoveSink(Logs);
        GC.SuppressFinalize(this);
    }
}
