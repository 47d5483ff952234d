/*
 * Checks WireFrame.Encode, which joins name and data with a bar, puts the length header in front
 * and returns the number of bytes written. The caller's buffer is passed by reference and replaced
 * when too small, so only the first n bytes belong to the frame.
 */
using System.Text;
using Duskvale.Game.Net;

namespace Duskvale.Game.Tests.Net;

public class WireFrameTests
{
    private static byte[] Encode(string name, string data)
    {
        var buffer = Array.Empty<byte>();
        int n = WireFrame.Encode(name, data, ref buffer);
        return buffer[..n];
    }

    [Fact]
    public void Keep_alive_has_the_exact_bytes()
    {
        // "CheckConnect|" is 13 bytes, hence two digits, '1' and '3'. The bar is written even when
        // data is empty.
        Assert.Equal([0x02, 0x31, 0x33, .. Encoding.ASCII.GetBytes("CheckConnect|")], Encode("CheckConnect", ""));
    }

    [Fact]
    public void Length_counts_utf8_bytes_not_characters()
    {
        var frame = Encode("Message", "Привет");

        // "Message|" is 8 bytes, six Cyrillic letters are 12.
        Assert.Equal([0x02, (byte)'2', (byte)'0'], frame[..3]);
        Assert.Equal("Message|Привет", Encoding.UTF8.GetString(frame[3..]));
    }

    [Fact]
    public void Encoded_frames_decode_back_and_reuse_a_large_enough_buffer()
    {
        // The first frame needs 22 bytes and the second 510, so the buffer must grow; the third
        // leaves stale bytes behind its end.
        var buffer = new byte[16];
        var decoder = new EventData();
        foreach (var (name, data) in new[] { ("Emporium|BuyLot", "3|1"), ("Moved", new string('x', 500)), ("GetLinks", "") })
        {
            int n = WireFrame.Encode(name, data, ref buffer);
            decoder.Append(buffer.AsSpan(0, n));
            Assert.True(decoder.TryDecode());
        }

        Assert.Equal(["Emporium|BuyLot|3|1", "Moved|" + new string('x', 500), "GetLinks|"], decoder.events);
        var kept = buffer;
        WireFrame.Encode("CheckConnect", "", ref buffer);
        Assert.Same(kept, buffer);
    }
}
