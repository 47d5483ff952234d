using System.Net.Sockets;
using Duskvale.Content.Wire;

namespace Duskvale.Game.Net;

/// <summary>
/// Reassembles frames (one byte L in 1..10, L ASCII digits giving N, then N bytes of UTF-8) into
/// event texts. Bytes are taken only as they arrive, so a header or payload split over packets
/// completes on a later call and nothing here ever waits on the socket.
/// </summary>
public sealed class EventData
{
    public const int DefaultMaxFrameBytes = 4 * 1024 * 1024;
    public const int ReceiveBufferBytes = 64 * 1024;

    // A payload buffer grown for one big frame is dropped afterwards rather than kept for the run.
    private const int KeptPayloadBytes = 64 * 1024;
    private const int MinPayloadBytes = 4 * 1024;

    /// <summary>True while the next byte on the stream begins a new frame.</summary>
    public bool NewEvent = true;

    /// <summary>Payload bytes of the current frame received so far.</summary>
    public int CurrentReading;

    /// <summary>N of the current frame.</summary>
    public int waitData;

    /// <summary>Payload of the current frame when it arrives in pieces; the first CurrentReading bytes are filled.</summary>
    public byte[] data = [];

    /// <summary>Complete event texts, oldest first.</summary>
    public readonly Queue<string> events = new();

    /// <summary>Text of the last completed frame.</summary>
    public string read = "";

    private readonly byte[] _buffer = new byte[ReceiveBufferBytes];
    private int _start;
    private int _end;

    private FrameHeader _header;

    public EventData(int maxFrameBytes = DefaultMaxFrameBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrameBytes);
        MaxFrameBytes = maxFrameBytes;
    }

    /// <summary>Largest payload accepted; a header announcing more is a framing violation.</summary>
    public int MaxFrameBytes { get; }

    /// <summary>Received bytes not yet taken into a frame.</summary>
    public int Buffered => _end - _start;

    /// <summary>Copies as many bytes as fit into the receive buffer; returns the count taken.</summary>
    public int Append(ReadOnlySpan<byte> bytes)
    {
        var space = FreeSpace();
        int n = Math.Min(space.Length, bytes.Length);
        bytes[..n].CopyTo(space);
        _end += n;
        return n;
    }

    /// <summary>
    /// Reads only what the socket already holds, so the call never blocks. Returns the byte count
    /// read (0 when nothing is waiting or the buffer is full).
    /// </summary>
    public int Receive(Socket socket)
    {
        int available = socket.Available;
        if (available <= 0)
        {
            return 0;
        }

        var space = FreeSpace();
        if (space.Length == 0)
        {
            return 0;
        }

        int n = socket.Receive(space[..Math.Min(space.Length, available)], SocketFlags.None);
        _end += n;
        return n;
    }

    /// <summary>
    /// Takes buffered bytes until one event completes (queued in <see cref="events"/>, returns true)
    /// or the buffer runs dry (false). Throws <see cref="InvalidFrameException"/> on a bad header.
    /// </summary>
    public bool TryDecode()
    {
        while (_start < _end)
        {
            if (NewEvent ? CreateEvent() : Incoming())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets a partial frame and buffered bytes, e.g. when the connection is replaced. Queued events stay.</summary>
    public void ResetStream()
    {
        _start = 0;
        _end = 0;
        _header.Reset();
        NewEvent = true;
        CurrentReading = 0;
        waitData = 0;
        if (data.Length > KeptPayloadBytes)
        {
            data = [];
        }
    }

    private bool CreateEvent()
    {
        while (_start < _end)
        {
            byte b = _buffer[_start++];
            var status = _header.Take(b, MaxFrameBytes);
            switch (status)
            {
                case FrameStatus.Incomplete:
                    continue;
                case FrameStatus.BadLengthByte:
                    throw new InvalidFrameException($"frame length byte {b} is outside 1..10");
                case FrameStatus.BadDigit:
                    throw new InvalidFrameException($"frame length contains the non-digit byte 0x{b:X2}");
                case FrameStatus.TooLarge:
                    throw new InvalidFrameException($"frame length exceeds the limit of {MaxFrameBytes} bytes");
            }

            waitData = (int)_header.PayloadLength;
            _header.Reset();
            CurrentReading = 0;
            read = "";
            NewEvent = false;
            return Incoming();
        }

        return false;
    }

    private bool Incoming()
    {
        int need = waitData - CurrentReading;
        int available = _end - _start;

        // Common case: the whole payload is already here, decode it straight from the receive buffer.
        if (CurrentReading == 0 && available >= need)
        {
            read = need == 0 ? "" : FrameCodec.DecodeText(_buffer.AsSpan(_start, need));
            _start += need;
            CurrentReading = waitData;
            Complete();
            return true;
        }

        int take = Math.Min(need, available);
        EnsurePayloadCapacity(CurrentReading + take);
        Buffer.BlockCopy(_buffer, _start, data, CurrentReading, take);
        _start += take;
        CurrentReading += take;
        if (CurrentReading < waitData)
        {
            return false;
        }

        read = FrameCodec.DecodeText(data.AsSpan(0, waitData));
        Complete();
        return true;
    }

    private void Complete()
    {
        events.Enqueue(read);
        NewEvent = true;
        if (data.Length > KeptPayloadBytes)
        {
            data = [];
        }
    }

    // Grows with what has arrived, so a header announcing a large frame costs nothing until its bytes come.
    private void EnsurePayloadCapacity(int needed)
    {
        if (data.Length >= needed)
        {
            return;
        }

        long grown = Math.Max((long)needed, Math.Max(MinPayloadBytes, (long)data.Length * 2));
        var next = new byte[(int)Math.Min(grown, waitData)];
        Buffer.BlockCopy(data, 0, next, 0, CurrentReading);
        data = next;
    }

    private Span<byte> FreeSpace()
    {
        if (_start == _end)
        {
            _start = 0;
            _end = 0;
        }
        else if (_start > 0 && _end == _buffer.Length)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }

        return _buffer.AsSpan(_end);
    }
}
