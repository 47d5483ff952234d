using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Duskvale.Load;

/// <summary>The standalone server started for the run, with its standard error watched for error lines.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _errors = [];
    private long _errorLines;
    private long _lines;

    private ServerProcess(Process process, IPEndPoint endPoint, string directory)
    {
        _process = process;
        EndPoint = endPoint;
        Directory = directory;
    }

    public IPEndPoint EndPoint { get; }

    public string Directory { get; }

    public int Pid => _process.Id;

    public long ErrorLines => Interlocked.Read(ref _errorLines);

    public long Lines => Interlocked.Read(ref _lines);

    public IReadOnlyList<string> FirstErrors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToArray();
            }
        }
    }

    /// <summary>The arguments the server runs with: room for every player from loopback, a fresh database.</summary>
    public static IReadOnlyList<string> Arguments(IPEndPoint endPoint, string database, int players) =>
    [
        "--listen", $"{endPoint.Address}:{endPoint.Port.ToString(CultureInfo.InvariantCulture)}",
        "--db", database,
        "--max-connections", (players + 256).ToString(CultureInfo.InvariantCulture),
        "--password-iterations", "1000",
        "--login-timeout", "600",
        "--siege-every", "0",
    ];

    public static async Task<ServerProcess> StartAsync(int players)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Duskvale.Server.dll");
        var directory = Path.Combine(Path.GetTempPath(), "duskvale-load", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(directory);
        var endPoint = new IPEndPoint(IPAddress.Loopback, FreePort());
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var argument in Arguments(endPoint, Path.Combine(directory, "load.db"), players))
        {
            start.ArgumentList.Add(argument);
        }

        Console.WriteLine($"// server: dotnet {dll} {string.Join(' ', Arguments(endPoint, Path.Combine(directory, "load.db"), players))}");
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        var server = new ServerProcess(process, endPoint, directory);
        process.ErrorDataReceived += (_, e) => server.Line(e.Data);
        process.OutputDataReceived += (_, e) => server.Line(e.Data);
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        await server.WaitListeningAsync();
        return server;
    }

    /// <summary>Resident memory in bytes.</summary>
    public static long ResidentBytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }

    /// <summary>Processor time used so far (user and system).</summary>
    public static TimeSpan ProcessorTime(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / 100.0);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private void Line(string? line)
    {
        if (line is null)
        {
            return;
        }

        Interlocked.Increment(ref _lines);
        if (line.Contains(" ERROR ", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref _errorLines);
            lock (_errors)
            {
                if (_errors.Count < 10)
                {
                    _errors.Add(line);
                }
            }
        }
    }

    private async Task WaitListeningAsync()
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"The server exited with {_process.ExitCode}: {string.Join(Environment.NewLine, FirstErrors)}");
            }

            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await socket.ConnectAsync(EndPoint);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(200);
            }
        }

        throw new TimeoutException("The server did not listen within 60 s.");
    }
}
