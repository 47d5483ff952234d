using System.Buffers;
using System.Text;

namespace Duskvale.Content.Wire;

/// <summary>
/// The wire frame: one raw byte L (1..10), L ASCII digits giving N, then N bytes of UTF-8 text.
/// </summary>
public static class FrameCodec
{
    public const int MaxLengthDigits = 10;

    /// <summary>The length byte and at most ten digits.</summary>
    public const int MaxHeaderBytes = 1 + MaxLengthDigits;

    /// <summary>Separates the event name and its fields in the text.</summary>
    public const char Separator = '|';

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Frames a whole event text.</summary>
    public static byte[] Encode(string text)
    {
        var n = Utf8.GetByteCount(text);
        var frame = AllocateFrame(n, out var offset);
        Utf8.GetBytes(text, frame.AsSpan(offset));
        return frame;
    }

    /// <summary>Frames "name|unitId|field|field..." without building the text first.</summary>
    public static byte[] EncodeEvent(string name, int unitId, ReadOnlySpan<string> fields)
    {
        Span<char> idText = stackalloc char[11];
        unitId.TryFormat(idText, out var idLength, provider: System.Globalization.CultureInfo.InvariantCulture);
        idText = idText[..idLength];

        var n = Utf8.GetByteCount(name) + 1 + idLength;
        foreach (var field in fields)
        {
            n += 1 + Utf8.GetByteCount(field);
        }

        var frame = AllocateFrame(n, out var offset);
        var span = frame.AsSpan(offset);
        var at = Utf8.GetBytes(name, span);
        span[at++] = (byte)Separator;
        at += Utf8.GetBytes(idText, span[at..]);
        foreach (var field in fields)
        {
            span[at++] = (byte)Separator;
            at += Utf8.GetBytes(field, span[at..]);
        }

        return frame;
    }

    /// <summary>
    /// Takes one frame off the front of <paramref name="buffer"/>. Header bytes are checked as soon
    /// as they arrive, and the size before any payload is waited for, so a bad header costs nothing.
    /// On <see cref="FrameStatus.Complete"/> the buffer is advanced past the frame; otherwise it is left as it was.
    /// </summary>
    public static FrameStatus TryDecode(ref ReadOnlySequence<byte> buffer, long maxPayload, out ReadOnlySequence<byte> payload)
    {
        payload = default;
        var reader = new SequenceReader<byte>(buffer);
        var header = default(FrameHeader);
        while (true)
        {
            if (!reader.TryRead(out var b))
            {
                return FrameStatus.Incomplete;
            }

            var status = header.Take(b, maxPayload);
            if (status == FrameStatus.Complete)
            {
                break;
            }

            if (status != FrameStatus.Incomplete)
            {
                return status;
            }
        }

        var n = header.PayloadLength;
        if (reader.Remaining < n)
        {
            return FrameStatus.Incomplete;
        }

        payload = buffer.Slice(reader.Position, n);
        buffer = buffer.Slice(payload.End);
        return FrameStatus.Complete;
    }

    /// <summary>UTF-8 byte count of the text "Event|data".</summary>
    public static int PayloadLength(string eventName, string data) =>
        Utf8.GetByteCount(eventName) + 1 + Utf8.GetByteCount(data);

    /// <summary>
    /// Frames "Event|data" into <paramref name="buffer"/>, growing it if needed, so a sender can reuse one
    /// buffer; returns the frame length.
    /// </summary>
    public static int Encode(string eventName, string data, ref byte[] buffer)
    {
        var payload = PayloadLength(eventName, data);
        var total = MaxHeaderBytes + payload;
        if (buffer.Length < total)
        {
            buffer = new byte[Math.Max(total, buffer.Length * 2)];
        }

        var span = buffer.AsSpan();
        payload.TryFormat(span[1..MaxHeaderBytes], out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
        span[0] = (byte)digits;
        var at = 1 + digits;
        at += Utf8.GetBytes(eventName, span[at..]);
        span[at++] = (byte)Separator;
        at += Utf8.GetBytes(data, span[at..]);
        return at;
    }

    /// <summary>Decodes payload bytes; invalid UTF-8 becomes replacement characters rather than an error.</summary>
    public static string DecodeText(ReadOnlySpan<byte> payload) => Utf8.GetString(payload);

    /// <summary>Decodes a payload; invalid UTF-8 becomes replacement characters rather than an error.</summary>
    public static string DecodeText(in ReadOnlySequence<byte> payload) => Utf8.GetString(payload);

    private static byte[] AllocateFrame(int n, out int offset)
    {
        Span<byte> digits = stackalloc byte[MaxLengthDigits];
        n.TryFormat(digits, out var digitCount, provider: System.Globalization.CultureInfo.InvariantCulture);
        var frame = new byte[1 + digitCount + n];
        frame[0] = (byte)digitCount;
        digits[..digitCount].CopyTo(frame.AsSpan(1));
        offset = 1 + digitCount;
        return frame;
    }
}
