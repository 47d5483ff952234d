/*
 * Runs an echo server and its clients in one process and records each round trip in the given
 * histogram. Start opens the listener and launches the clients, which send a frame, wait for the
 * whole of it to come back, record the time and pause. The accept loop gives each connection its
 * own echo task. One cancellation source stops them, and DisposeAsync triggers it before waiting
 * for the clients and the accept loop.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Duskvale.Content.Wire;

namespace Duskvale.Load;

/// <summary>
/// A trivial loopback echo timed beside the load: what the machine and its loopback cost at that moment,
/// with the same frame, from clients paced like the players' keep-alives.
/// </summary>
internal sealed class EchoProbe : IAsyncDisposable
{
    /// <summary>
    /// Encoded once and only read afterwards, so the clients can share it. Its length also tells
    /// them when an echo is complete.
    /// </summary>
    private static readonly byte[] Request = FrameCodec.Encode("CheckConnect|");

    private readonly Socket _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accept;
    private readonly List<Task> _clients = [];

    private EchoProbe()
    {
        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port; the clients read it back from the listener's
        // local endpoint.
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(512);
        _accept = Task.Run(AcceptAsync);
    }

    /// <summary>Starts the echo and <paramref name="clients"/> clients, each sending one frame per <paramref name="every"/>.</summary>
    public static EchoProbe Start(int clients, TimeSpan every, LatencyHistogram into)
    {
        var probe = new EchoProbe();
        for (var i = 0; i < clients; i++)
        {
            // Spreads the first sends evenly over one period: with 4 clients and 30 s they start
            // at 0, 7.5, 15 and 22.5 s.
            var delay = TimeSpan.FromMilliseconds(every.TotalMilliseconds * i / clients);
            probe._clients.Add(Task.Run(() => probe.ClientAsync(delay, every, into)));
        }

        return probe;
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: cancelling ends the waits, closing the listener ends the accept, and
        // the source is disposed only after the awaited tasks have stopped using its token.
        await _stop.CancelAsync();
        _listener.Dispose();
        try
        {
            await Task.WhenAll([.. _clients, _accept]);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        _stop.Dispose();
    }

    private async Task ClientAsync(TimeSpan delay, TimeSpan every, LatencyHistogram into)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(_listener.LocalEndPoint!);
        var buffer = new byte[256];
        try
        {
            // The wait comes after connecting, so the cost of the connection is in no sample.
            await Task.Delay(delay, _stop.Token);
            while (!_stop.IsCancellationRequested)
            {
                var started = Stopwatch.GetTimestamp();
                await socket.SendAsync(Request, SocketFlags.None, _stop.Token);
                var got = 0;
                // TCP may deliver the echo in pieces, so reads add up until the full length is
                // back.
                while (got < Request.Length)
                {
                    var read = await socket.ReceiveAsync(buffer.AsMemory(got), SocketFlags.None, _stop.Token);
                    if (read == 0)
                    {
                        return;
                    }

                    got += read;
                }

                into.Record(started);
                // The pause starts after the answer, so one cycle lasts the period plus the round
                // trip.
                await Task.Delay(every, _stop.Token);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptAsync(_stop.Token);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }

            socket.NoDelay = true;
            // Not awaited, so a slow connection does not hold up accepting the next one.
            _ = Task.Run(async () =>
            {
                using (socket)
                {
                    var buffer = new byte[4096];
                    try
                    {
                        int read;
                        // Bytes go back as they arrive, without regard to frames; a read of 0
                        // means the client has closed.
                        while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None, _stop.Token)) > 0)
                        {
                            await socket.SendAsync(buffer.AsMemory(0, read), SocketFlags.None, _stop.Token);
                        }
                    }
                    catch (Exception e) when (e is SocketException or OperationCanceledException)
                    {
                    }
                }
            });
        }
    }
}
