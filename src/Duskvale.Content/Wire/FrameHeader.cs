namespace Duskvale.Content.Wire;

/// <summary>
/// Reads a frame header one byte at a time, so a header split over packets is judged as its bytes
/// arrive and a bad or oversized one is refused before any payload buffer exists.
/// </summary>
public struct FrameHeader
{
    // 0 until the length byte is in.
    private int _digitCount;
    private int _digitsRead;
    private long _value;

    /// <summary>True once the length byte has been taken and digits are awaited.</summary>
    public readonly bool Started => _digitCount != 0;

    /// <summary>N of the frame once <see cref="Take"/> returned <see cref="FrameStatus.Complete"/>.</summary>
    public readonly long PayloadLength => _value;

    /// <summary>The byte that broke the header, for the log.</summary>
    public byte Offending { readonly get; private set; }

    /// <summary>
    /// Takes the next header byte: <see cref="FrameStatus.Incomplete"/> while more are needed,
    /// <see cref="FrameStatus.Complete"/> when the header is whole, otherwise the violation (the header is then reset).
    /// </summary>
    public FrameStatus Take(byte b, long maxPayload)
    {
        if (_digitCount == 0)
        {
            if (b is < 1 or > FrameCodec.MaxLengthDigits)
            {
                return Refuse(b, FrameStatus.BadLengthByte);
            }

            _digitCount = b;
            _digitsRead = 0;
            _value = 0;
            return FrameStatus.Incomplete;
        }

        if (b is < (byte)'0' or > (byte)'9')
        {
            return Refuse(b, FrameStatus.BadDigit);
        }

        _value = (_value * 10) + (b - '0');
        if (_value > maxPayload)
        {
            return Refuse(b, FrameStatus.TooLarge);
        }

        return ++_digitsRead == _digitCount ? FrameStatus.Complete : FrameStatus.Incomplete;
    }

    /// <summary>Forgets a header in progress (and the length of a completed one).</summary>
    public void Reset()
    {
        _digitCount = 0;
        _digitsRead = 0;
        _value = 0;
    }

    private FrameStatus Refuse(byte b, FrameStatus status)
    {
        Offending = b;
        Reset();
        return status;
    }
}
