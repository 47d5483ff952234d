using System.Text;

namespace Duskvale.Game.Net;

/// <summary>Builds outgoing frames: one byte L, L ASCII digits giving N, then the N bytes of "Event|data".</summary>
public static class WireFrame
{
    public const int MaxHeaderBytes = 11;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>UTF-8 byte count of the text "Event|data".</summary>
    public static int PayloadLength(string eventName, string data) =>
        Utf8.GetByteCount(eventName) + 1 + Utf8.GetByteCount(data);

    /// <summary>Writes the frame into <paramref name="buffer"/>, growing it if needed; returns the frame length.</summary>
    public static int Encode(string eventName, string data, ref byte[] buffer)
    {
        int payload = PayloadLength(eventName, data);
        int total = MaxHeaderBytes + payload;
        if (buffer.Length < total)
        {
            buffer = new byte[Math.Max(total, buffer.Length * 2)];
        }

        var span = buffer.AsSpan();
        payload.TryFormat(span[1..MaxHeaderBytes], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        span[0] = (byte)digits;
        int at = 1 + digits;
        at += Utf8.GetBytes(eventName, span[at..]);
        span[at++] = (byte)WireText.Separator;
        at += Utf8.GetBytes(data, span[at..]);
        return at;
    }
}
