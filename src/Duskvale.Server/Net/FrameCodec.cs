using System.Buffers;
using System.Text;

namespace Duskvale.Server.Net;

/// <summary>
/// The wire frame: one raw byte L (1..10), L ASCII digits giving N, then N bytes of UTF-8 text.
/// </summary>
public static class FrameCodec
{
    public const int MaxLengthDigits = 10;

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
        span[at++] = (byte)'|';
        at += Utf8.GetBytes(idText, span[at..]);
        foreach (var field in fields)
        {
            span[at++] = (byte)'|';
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
        if (!reader.TryRead(out var lengthByte))
        {
            return FrameStatus.Incomplete;
        }

        if (lengthByte is < 1 or > MaxLengthDigits)
        {
            return FrameStatus.BadLengthByte;
        }

        long n = 0;
        for (var i = 0; i < lengthByte; i++)
        {
            if (!reader.TryRead(out var digit))
            {
                return FrameStatus.Incomplete;
            }

            if (digit is < (byte)'0' or > (byte)'9')
            {
                return FrameStatus.BadDigit;
            }

            n = (n * 10) + (digit - '0');
        }

        if (n > maxPayload)
        {
            return FrameStatus.TooLarge;
        }

        if (reader.Remaining < n)
        {
            return FrameStatus.Incomplete;
        }

        payload = buffer.Slice(reader.Position, n);
        buffer = buffer.Slice(payload.End);
        return FrameStatus.Complete;
    }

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
