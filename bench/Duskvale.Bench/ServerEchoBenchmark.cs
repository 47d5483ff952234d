/*
 * Compares request round trips through the game server with the same loop against a plain socket
 * echo. Each benchmark has its own setup, which starts its listener and fills the shared client
 * array; the timed method then lets all clients run at once, each with one request in flight.
 * Clients count answer bytes instead of parsing them, so the expected length must match what the
 * peer sends. The common cleanup first uses the still open connections for a recorded pass, prints
 * its figures, and only then closes clients and listeners.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Duskvale.Content.Wire;
using Duskvale.Server;
using Duskvale.Server.Logging;
using Duskvale.Server.Net;

namespace Duskvale.Bench;

/// <summary>
/// The keep-alive round trip through the real server with many clients at once, next to a trivial
/// socket echo of the same bytes, which shows what the loopback itself costs.
/// After the timed runs a measured pass prints events per second and the median and 99th-percentile round trip.
/// </summary>
[MinColumn]
[MaxColumn]
public class ServerEchoBenchmark
{
    private const int Connections = 200;
    /// <summary>
    /// A timed call makes 200 x 50 = 10,000 round trips, the number given as OperationsPerInvoke,
    /// so results are per round trip.
    /// </summary>
    private const int RoundTrips = 50;
    private const int MeasuredRoundTrips = 500;

    private static readonly byte[] Request = FrameCodec.Encode("CheckConnect|");
    /// <summary>
    /// Taken from the encoded frame, so it includes the length header. A changed answer text in the
    /// server must be changed here too, or clients would wait for the wrong number of bytes.
    /// </summary>
    private static readonly int ServerAnswerLength = FrameCodec.Encode("ConnectedActive|0").Length;

    private GameServer? _server;
    private string? _directory;
    private Socket? _echoListener;
    private Task? _echoAccept;
    /// <summary>
    /// Filled by whichever setup ran; the cleanup relies on it for both benchmarks.
    /// </summary>
    private EchoClient[] _clients = [];

    [GlobalSetup(Target = nameof(ServerCheckConnect))]
    public void SetUpServer()
    {
        _directory = Path.Combine(Path.GetTempPath(), "duskvale-bench", Guid.NewGuid().ToString("N"));
        _server = GameServer.Start(new GameServerOptions
        {
            Identifier = "Bench#1",
            Listen = new IPEndPoint(IPAddress.Loopback, 0),
            DatabasePath = Path.Combine(_directory, "bench.db"),
            RateBeforeLogin = null,
            RateAfterLogin = null,
            IdleTimeout = TimeSpan.FromMinutes(30),
            Log = new ErrorsOnlyLog(),
        });
        // The server sends a greeting on connect, which must be consumed before the first answer
        // is counted.
        _clients = Connect(_server.LocalEndPoint!, ServerAnswerLength, greeted: true);
    }

    [GlobalSetup(Target = nameof(RawSocketEcho))]
    public void SetUpEcho()
    {
        _echoListener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back from LocalEndPoint below.
        _echoListener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _echoListener.Listen(512);
        _echoAccept = Task.Run(() => AcceptEchoAsync(_echoListener));
        // The echo returns the request itself, so the answer is as long as the request, and there
        // is no greeting to skip.
        _clients = Connect((IPEndPoint)_echoListener.LocalEndPoint!, Request.Length, greeted: false);
    }

    /// <summary>One op is one CheckConnect answered by ConnectedActive.</summary>
    [Benchmark(OperationsPerInvoke = Connections * RoundTrips)]
    public Task ServerCheckConnect() => RunAsync(RoundTrips, record: false);

    [Benchmark(Baseline = true, OperationsPerInvoke = Connections * RoundTrips)]
    public Task RawSocketEcho() => RunAsync(RoundTrips, record: false);

    [GlobalCleanup]
    public void CleanUp()
    {
        var started = Stopwatch.GetTimestamp();
        // Runs before anything is closed, outside the timed iterations, so storing samples does
        // not weigh on the benchmark's results.
        RunAsync(MeasuredRoundTrips, record: true).GetAwaiter().GetResult();
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // Sorted ascending because Micros picks quantiles by index; 200 clients x 500 round trips
        // give 100,000 samples.
        var samples = _clients.SelectMany(c => c.Samples).Order().ToArray();
        // Only the server setup assigns the server, so null means the echo benchmark ran.
        var what = _server is null ? "raw socket echo" : "server CheckConnect";
        Console.WriteLine(
            $"// Measured {what}: {Connections} connections x {MeasuredRoundTrips} round trips, " +
            $"{samples.Length / seconds:N0} events/s, median {Micros(samples, 0.50):N0} us, p99 {Micros(samples, 0.99):N0} us, max {Micros(samples, 1.0):N0} us");

        foreach (var client in _clients)
        {
            client.Dispose();
        }

        _server?.StopAsync().GetAwaiter().GetResult();
        // Disposing the listener makes the pending accept throw, which ends the accept loop; the
        // wait after it is capped at five seconds.
        _echoListener?.Dispose();
        _echoAccept?.Wait(TimeSpan.FromSeconds(5));
        if (_directory is not null)
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    /// <summary>
    /// WhenAll enumerates the query at once and so starts every client before any is awaited; a
    /// failure in one client fails the whole run.
    /// </summary>
    private Task RunAsync(int roundTrips, bool record) =>
        Task.WhenAll(_clients.Select(c => c.RunAsync(roundTrips, record)));

    /// <summary>
    /// Takes the sample at quantile x length, rounded down, and converts Stopwatch ticks to
    /// microseconds. With 100,000 samples, 0.50 reads index 50,000, while 1.0 gives 100,000 and is
    /// clamped to the last index, 99,999.
    /// </summary>
    private static double Micros(long[] sortedTicks, double quantile)
    {
        if (sortedTicks.Length == 0)
        {
            return 0;
        }

        var index = Math.Min(sortedTicks.Length - 1, (int)(quantile * sortedTicks.Length));
        return sortedTicks[index] * 1_000_000.0 / Stopwatch.Frequency;
    }

    /// <summary>
    /// ToArray opens the connections here, one after another, so connecting is not part of the
    /// timed runs.
    /// </summary>
    private static EchoClient[] Connect(IPEndPoint endPoint, int answerLength, bool greeted) =>
        Enumerable.Range(0, Connections).Select(_ => new EchoClient(endPoint, answerLength, greeted)).ToArray();

    private static async Task AcceptEchoAsync(Socket listener)
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            socket.NoDelay = true;
            // Each connection echoes in its own task, so the loop can go straight back to
            // accepting. A receive of 0 bytes means the client closed, and the task ends.
            _ = Task.Run(async () =>
            {
                using (socket)
                {
                    var buffer = new byte[4096];
                    try
                    {
                        int read;
                        while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None)) > 0)
                        {
                            await socket.SendAsync(buffer.AsMemory(0, read), SocketFlags.None);
                        }
                    }
                    catch (SocketException)
                    {
                    }
                }
            });
        }
    }

    private sealed class EchoClient : IDisposable
    {
        private readonly Socket _socket;
        private readonly int _answerLength;
        private readonly byte[] _buffer = new byte[4096];

        public EchoClient(IPEndPoint endPoint, int answerLength, bool greeted)
        {
            _answerLength = answerLength;
            _socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            _socket.Connect(endPoint);
            if (greeted)
            {
                // The greeting is one small frame: header, digits, payload.
                var header = new byte[1];
                _socket.Receive(header);
                var digits = new byte[header[0]];
                ReceiveExact(digits);
                var payload = new byte[int.Parse(System.Text.Encoding.ASCII.GetString(digits), System.Globalization.CultureInfo.InvariantCulture)];
                ReceiveExact(payload);
            }
        }

        /// <summary>
        /// Round-trip times in Stopwatch ticks, added only by recorded runs, with room for one full
        /// measured pass.
        /// </summary>
        public List<long> Samples { get; } = new(MeasuredRoundTrips);

        public async Task RunAsync(int roundTrips, bool record)
        {
            for (var i = 0; i < roundTrips; i++)
            {
                var started = Stopwatch.GetTimestamp();
                await _socket.SendAsync(Request, SocketFlags.None);
                var got = 0;
                // TCP may deliver an answer in pieces, so reads add up until the whole frame is
                // in. The next request goes out only after that, which keeps answers from mixing.
                while (got < _answerLength)
                {
                    var read = await _socket.ReceiveAsync(_buffer.AsMemory(got), SocketFlags.None);
                    // Zero bytes means the peer closed; without this check the count would stop
                    // growing and the loop would not end.
                    if (read == 0)
                    {
                        throw new InvalidOperationException("The server closed a benchmark connection.");
                    }

                    got += read;
                }

                if (record)
                {
                    Samples.Add(Stopwatch.GetTimestamp() - started);
                }
            }
        }

        public void Dispose() => _socket.Dispose();

        /// <summary>
        /// Repeats Receive until the array is full, since one call may return fewer bytes than
        /// asked for.
        /// </summary>
        private void ReceiveExact(byte[] target)
        {
            var got = 0;
            while (got < target.Length)
            {
                got += _socket.Receive(target, got, target.Length - got, SocketFlags.None);
            }
        }
    }

    /// <summary>
    /// Drops informational messages, so log output does not add to the measured time, and passes
    /// errors to standard error.
    /// </summary>
    private sealed class ErrorsOnlyLog : IServerLog
    {
        public void Info(string message)
        {
        }

        public void Error(string message) => StandardErrorLog.Instance.Error(message);
    }
}
