/*
 * Relays a single TCP connection between a client and the server, with a gate on the client's
 * direction. Run accepts the client, connects onward and starts one Pump per direction; Hold and
 * Release close and open the gate that only the client's pump waits on. Dispose ends both through
 * the shared token and the socket list, which is locked because Run fills it on another thread.
 */
using System.Net;
using System.Net.Sockets;

namespace Duskvale.EndToEnd.Tests.MonstersTwoClients;

/// <summary>
/// One connection passed through to the server, whose way up can be held: what the client sends waits
/// until it is let go, as on a slow line, while the server's frames still come down.
/// </summary>
public sealed class HeldRelay : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint _server;
    private readonly ManualResetEventSlim _open = new(true);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Socket> _sockets = [];
    private readonly Task _run;

    public HeldRelay(IPEndPoint server)
    {
        _server = server;
        // Listening starts before the constructor returns, so Port is already the real one and a
        // client can connect before Run accepts.
        _listener.Start();
        _run = Task.Run(Run);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The client's frames stop at the relay.</summary>
    public void Hold() => _open.Reset();

    /// <summary>The held frames go on, in order.</summary>
    public void Release() => _open.Set();

    public void Dispose()
    {
        _stop.Cancel();
        // Opens the gate so that a pump waiting there cannot delay the wait for Run below.
        _open.Set();
        _listener.Stop();
        lock (_sockets)
        {
            foreach (var socket in _sockets)
            {
                socket.Dispose();
            }
        }

        try
        {
            _run.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }

    private async Task Run()
    {
        try
        {
            var client = await _listener.AcceptSocketAsync(_stop.Token);
            var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            // Both sockets are listed before connecting, so Dispose can close them even while the
            // connect is pending.
            lock (_sockets)
            {
                _sockets.Add(client);
                _sockets.Add(server);
            }

            await server.ConnectAsync(_server, _stop.Token);
            await Task.WhenAll(Pump(client, server, held: true), Pump(server, client, held: false));
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private async Task Pump(Socket from, Socket to, bool held)
    {
        var buffer = new byte[1 << 16];
        try
        {
            while (true)
            {
                var read = await from.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                if (read == 0)
                {
                    // Zero bytes means the sender has finished; only this direction is shut, so
                    // the other can still deliver.
                    to.Shutdown(SocketShutdown.Send);
                    return;
                }

                if (held)
                {
                    // The gate comes after the read, so one chunk of up to 65536 bytes waits in
                    // the buffer and later bytes stay queued in the socket, which keeps their
                    // order.
                    _open.Wait(_stop.Token);
                }

                var sent = 0;
                // A send may take only part: with 1000 read and 600 sent, the next pass sends the
                // 400 from offset 600.
                while (sent < read)
                {
                    sent += await to.SendAsync(buffer.AsMemory(sent, read - sent), SocketFlags.None, _stop.Token);
                }
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }
}
