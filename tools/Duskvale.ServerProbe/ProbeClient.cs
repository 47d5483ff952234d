using System.Buffers;
using System.Net;
using System.Net.Sockets;
using Duskvale.Content.Wire;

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
        var frame = FrameCodec.Encode(text);
        var sent = 0;
        while (sent < frame.Length)
        {
            sent += await _socket.SendAsync(frame.AsMemory(sent), SocketFlags.None);
        }
    }

    /// <summary>The next frame's text; null when the server closed the connection, broke the framing or nothing came in time.</summary>
    public async Task<string?> ReadAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            while (true)
            {
                var buffered = new ReadOnlySequence<byte>(_buffer, _start, _end - _start);
                var status = FrameCodec.TryDecode(ref buffered, _buffer.Length - FrameCodec.MaxHeaderBytes, out var payload);
                if (status == FrameStatus.Complete)
                {
                    _start = _end - (int)buffered.Length;
                    return FrameCodec.DecodeText(payload.FirstSpan);
                }

                if (status != FrameStatus.Incomplete || !await ReceiveAsync(cancel.Token))
                {
                    return null;
                }
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            return null;
        }
    }

    public void Dispose() => _socket.Dispose();

    // Moves the unread bytes to the front when the end is reached, then reads what the server sent.
    private async Task<bool> ReceiveAsync(CancellationToken cancel)
    {
        if (_end == _buffer.Length)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }

        var read = await _socket.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None, cancel);
        _end += read;
        return read > 0;
    }
}
