/*
 * Talks to a server over a plain socket, so tests see the exact messages and their order. Sending
 * frames a text and writes all of its bytes; reading takes bytes from one receive buffer shared by
 * ReadExactAsync, ReadTextAsync and IsSilentAsync, which keeps whatever arrived beyond the current
 * frame for the next call. WaitClosedAsync bypasses that buffer and throws data away, so it
 * belongs at the end of a conversation. Reads share the two buffer positions without a lock and
 * must not overlap.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Duskvale.Server.Tests;

/// <summary>A raw loopback client that speaks the frame format byte by byte.</summary>
public sealed class TestClient : IDisposable
{
    private const int TimeoutMs = 10_000;
    private readonly Socket _socket;
    private readonly byte[] _buffer = new byte[1 << 20];
    /// <summary>
    /// Unread bytes lie from _start up to _end, and new ones are added at _end.
    /// </summary>
    private int _start;
    private int _end;

    private TestClient(Socket socket) => _socket = socket;

    /// <summary>Connects, from <paramref name="from"/> when given (another loopback address is another host to the server).</summary>
    public static async Task<TestClient> ConnectAsync(IPEndPoint endPoint, IPAddress? from = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            if (from is not null)
            {
                // Port 0 lets the system choose a free local port, so only the address is fixed.
                socket.Bind(new IPEndPoint(from, 0));
            }

            await socket.ConnectAsync(endPoint);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        return new TestClient(socket);
    }

    /// <summary>Connects and reads the greeting.</summary>
    public static async Task<TestClient> ConnectGreetedAsync(IPEndPoint endPoint, IPAddress? from = null)
    {
        var client = await ConnectAsync(endPoint, from);
        var greeting = await client.ReadTextAsync();
        // Taking the greeting off the stream here means the first read in a test returns the
        // answer to its own request.
        Assert.StartsWith("Connected|0|", greeting);
        return client;
    }

    public static byte[] Frame(string text) => Duskvale.Testing.WireFrames.Frame(text);

    public Task SendAsync(string text) => SendRawAsync(Frame(text));

    public async Task SendRawAsync(byte[] bytes)
    {
        var sent = 0;
        while (sent < bytes.Length)
        {
            // A socket may accept only part of the data, so the rest is sent until nothing is
            // left.
            sent += await _socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None);
        }
    }

    /// <summary>Reads exactly one frame's text, failing if none arrives in time.</summary>
    public async Task<string> ReadTextAsync()
    {
        // A frame is one byte with the number of digits, the length in ASCII digits, then that
        // many bytes of UTF-8. For a 12-byte text the first byte is 2, followed by "12". The
        // length counts bytes, so a Cyrillic letter adds two.
        var header = await ReadExactAsync(1);
        var digits = await ReadExactAsync(header[0]);
        var n = int.Parse(Encoding.ASCII.GetString(digits), System.Globalization.CultureInfo.InvariantCulture);
        return Encoding.UTF8.GetString(await ReadExactAsync(n));
    }

    /// <summary>Reads exactly count raw bytes.</summary>
    public async Task<byte[]> ReadExactAsync(int count)
    {
        // The limit covers one call, and a frame takes three. When it runs out, the receive throws
        // OperationCanceledException.
        using var timeout = new CancellationTokenSource(TimeoutMs);
        while (_end - _start < count)
        {
            var read = await _socket.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None, timeout.Token);
            if (read == 0)
            {
                throw new EndOfStreamException($"Closed after {_end - _start} of {count} bytes.");
            }

            _end += read;
        }

        var result = _buffer.AsSpan(_start, count).ToArray();
        _start += count;
        if (_start == _end)
        {
            _start = _end = 0;
        }

        return result;
    }

    /// <summary>True if the server closes the connection within the time; unread frames are skipped.</summary>
    public async Task<bool> WaitClosedAsync(int timeoutMs = TimeoutMs)
    {
        using var timeout = new CancellationTokenSource(timeoutMs);
        var sink = new byte[8192];
        try
        {
            while (true)
            {
                if (await _socket.ReceiveAsync(sink, SocketFlags.None, timeout.Token) == 0)
                {
                    return true;
                }
            }
        }
        catch (SocketException)
        {
            // A reset connection counts as closed just like an orderly end.
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>True if nothing arrives within the time (the server stayed silent and open).</summary>
    public async Task<bool> IsSilentAsync(int ms)
    {
        if (_end > _start)
        {
            return false;
        }

        using var timeout = new CancellationTokenSource(ms);
        try
        {
            var read = await _socket.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None, timeout.Token);
            // Whatever arrived stays in the buffer, so the message that broke the silence can
            // still be read. A closed connection also returns false, with zero bytes added.
            _end += read;
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    public void Dispose() => _socket.Dispose();
}
