using System.Diagnostics;

namespace Duskvale.Load;

/// <summary>Prints the measured window: round trips per kind, frames per second, the server's memory and processor.</summary>
internal sealed class LoadReport(LoadStats stats, int? pid, ServerProcess? server)
{
    private long _startFrames;
    private long _startSent;
    private TimeSpan _startCpu;
    private TimeSpan _startOwnCpu;
    private long _startErrors;
    private Stopwatch _window = new();

    public void Begin()
    {
        foreach (var histogram in stats.All)
        {
            histogram.Reset();
        }

        _startFrames = stats.FramesReceived;
        _startSent = Interlocked.Read(ref stats.FramesSent);
        _startCpu = pid is { } p ? ServerProcess.ProcessorTime(p) : TimeSpan.Zero;
        _startErrors = server?.ErrorLines ?? 0;
        _startOwnCpu = Process.GetCurrentProcess().TotalProcessorTime;
        _window = Stopwatch.StartNew();
    }

    public void Print(int wanted, int online)
    {
        var seconds = _window.Elapsed.TotalSeconds;
        Console.WriteLine($"// measured {seconds:0} s with {online} of {wanted} players online; machine load average {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine($"{"request kind",-52} {"count",9} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        foreach (var histogram in stats.All)
        {
            Console.WriteLine($"{histogram.Name,-52} {histogram.Count,9} {histogram.Millis(0.5),8:0.00} {histogram.Millis(0.99),8:0.00} {histogram.MaxMillis,8:0.00}");
        }

        Console.WriteLine($"frames to the server {(Interlocked.Read(ref stats.FramesSent) - _startSent) / seconds:N0}/s, frames from the server {(stats.FramesReceived - _startFrames) / seconds:N0}/s");
        Console.WriteLine($"purchases done {Interlocked.Read(ref stats.BuysDone)}, refused {Interlocked.Read(ref stats.BuysRefused)}; sales done {Interlocked.Read(ref stats.SalesDone)}; refusals {Interlocked.Read(ref stats.Refusals)}; dropped connections {Interlocked.Read(ref stats.Disconnects)}");
        PrintServer(seconds);
        Console.WriteLine($"load generator processor {(Process.GetCurrentProcess().TotalProcessorTime - _startOwnCpu).TotalSeconds / seconds * 100:0} % of one core");
    }

    /// <summary>One line per soak minute, then a fresh window.</summary>
    public void Minute(int minute)
    {
        var seconds = _window.Elapsed.TotalSeconds;
        var memory = pid is { } p ? ServerProcess.ResidentBytes(p) / (1024.0 * 1024) : 0;
        var cpu = pid is { } q ? (ServerProcess.ProcessorTime(q) - _startCpu).TotalSeconds / seconds * 100 : 0;
        Console.WriteLine(
            $"minute {minute,3}: server {memory:0} MB, {cpu:0} % of one core; move p99 {stats.Move.Millis(0.99):0.00} ms, keep-alive p99 {stats.KeepAlive.Millis(0.99):0.00} ms, "
            + $"echo p99 {stats.Echo.Millis(0.99):0.00} ms; frames from the server {(stats.FramesReceived - _startFrames) / seconds:N0}/s; "
            + $"error lines {(server?.ErrorLines ?? 0) - _startErrors}; dropped {Interlocked.Read(ref stats.Disconnects)}; load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Begin();
    }

    private void PrintServer(double seconds)
    {
        if (pid is not { } p)
        {
            Console.WriteLine("server memory and processor: not known (no --server-pid)");
            return;
        }

        var cpu = (ServerProcess.ProcessorTime(p) - _startCpu).TotalSeconds / seconds * 100;
        Console.WriteLine($"server resident memory {ServerProcess.ResidentBytes(p) / (1024.0 * 1024):0} MB, processor {cpu:0} % of one core");
        if (server is not null)
        {
            Console.WriteLine($"server log: {server.Lines} lines, {server.ErrorLines} error lines ({server.ErrorLines - _startErrors} in the window)");
            foreach (var line in server.FirstErrors)
            {
                Console.WriteLine("  " + line);
            }
        }
    }
}
