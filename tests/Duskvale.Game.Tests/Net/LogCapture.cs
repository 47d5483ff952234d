using Duskvale.Engine.Logging;

namespace Duskvale.Game.Tests.Net;

/// <summary>Captures log lines for one test. The log is process-wide, so users run in the "statics" collection.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public LogCapture() => Log.SetSinks(_sink);

    public IReadOnlyList<string> Lines => _sink.Lines;

    public void Dispose() => Log.SetSinks();
}
