using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Duskvale.Bench;

/// <summary>
/// From starting the desktop program to its first drawn frame of the login screen, embedded servers included,
/// warm (the program's files in the disk cache after the first starts). One operation is one start of the real
/// program on a display (run under xvfb-run); the starts share one data folder that a first start made, with
/// its settings and the servers' saves, as a player's second and later starts do. The program is the built one beside this repository
/// (Release), or the one DUSKVALE_PROGRAM names (a published build, say). Target: under 1.5 s.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class StartupBenchmark
{
    private const string FirstFrameLine = "First frame drawn";

    private string _program = "";
    private string _data = "";
    private Process? _running;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("No display: run the benchmark under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        }

        _program = Environment.GetEnvironmentVariable("DUSKVALE_PROGRAM") is { Length: > 0 } named ? named : FindBuilt();
        _data = Path.Combine(Path.GetTempPath(), "duskvale-startup-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);

        // A first start makes the folders, the settings and the servers' saves.
        StartToFirstFrame();
        IterationCleanup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts the program and returns when it reports its first frame.</summary>
    [Benchmark]
    public void StartToFirstFrame()
    {
        var start = new ProcessStartInfo(_program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--data-dir", _data, "--lang", "en", "--screenshot", Path.Combine(_data, "first.png"), "--frames", "1" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + _program);
        _running = process;
        process.StandardOutput.ReadToEndAsync();
        string? line;
        while ((line = process.StandardError.ReadLine()) != null)
        {
            if (line.Contains(FirstFrameLine, StringComparison.Ordinal))
            {
                return;
            }
        }

        throw new InvalidOperationException($"{_program} ended (exit code {(process.WaitForExit(5000) ? process.ExitCode : -1)}) without drawing a frame");
    }

    [IterationCleanup]
    public void IterationCleanup()
    {
        if (_running is { } process)
        {
            _running = null;
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(30_000))
            {
                process.Kill(entireProcessTree: true);
            }

            process.Dispose();
        }
    }

    private static string FindBuilt()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Duskvale.Desktop", "bin", "Release", "net10.0", "duskvale");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("No built program: dotnet build -c Release src/Duskvale.Desktop, or name one in DUSKVALE_PROGRAM");
    }
}
