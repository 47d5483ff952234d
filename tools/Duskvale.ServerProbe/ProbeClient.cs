using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Duskvale.ServerProbe;

/// <summary>One raw connection that speaks the frame format: a length byte, the length in digits, the UTF-8 text.</summary>
internal sealed class ProbeClient : IDisposable
{
    private readonly Socket _socket;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private int _start;
    private int _end;

    private ProbeClient(Socket socket) => _socket = socket;

    /// <summary>Connects from <paramref name="from"/>; null when the connection cannot be made at all.</summary>
    public static async Task<ProbeClient?> ConnectAsync(IPEndPoint server, IPAddress from, TimeSpan timeout)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(from, 0));
            using var cancel = new CancellationTokenSource(timeout);
            await socket.ConnectAsync(server, cancel.Token);
            return new ProbeClient(socket);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            socket.Dispose();
            return null;
        }
    }

    public async Task SendAsync(string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        var digits = Encoding.ASCII.GetBytes(payload.Length.ToString(CultureInfo.InvariantCulture));
        byte[] frame = [(byte)digits.Length, .. digits, .. payload];
        var sent = 0;
        while (sent < frame.Length)
        {
            sent += await _socket.SendAsync(frame.AsMemory(sent), SocketFlags.None);
        }
    }

    /// <summary>The next frame's text; null when the server closed the connection or nothing came in time.</summary>
    public async Task<string?> ReadAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            var header = await ReadExactAsync(1, cancel.Token);
            if (header is null || header[0] is < 1 or > 10)
            {
                return null;
            }

            var digits = await ReadExactAsync(header[0], cancel.Token);
            if (digits is null || !int.TryParse(Encoding.ASCII.GetString(digits), NumberStyles.None, CultureInfo.InvariantCulture, out var length))
            {
                return null;
            }

            var payload = await ReadExactAsync(length, cancel.Token);
            return payload is null ? null : Encoding.UTF8.GetString(payload);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            return null;
        }
    }

    public void Dispose() => _socket.Dispose();

    private async Task<byte[]?> ReadExactAsync(int count, CancellationToken cancel)
    {
        if (count > _buffer.Length)
        {
            return null;
        }

        while (_end - _start < count)
        {
            if (_end == _buffer.Length)
            {
                Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
                _end -= _start;
                _start = 0;
            }

            var read = await _socket.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None, cancel);
            if (read == 0)
            {
                return null;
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
}
