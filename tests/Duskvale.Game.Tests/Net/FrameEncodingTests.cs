/*
 * Pins the layout of a frame: one byte counting the length digits, the payload length in ASCII
 * decimal, then the UTF-8 payload of name, bar and data. Frames from FrameCodec are compared with
 * literal bytes, with its whole-text overload, and with what EventData decodes from them.
 * Malformed headers then go to both decoders, which must reach the same verdict.
 */
using System.Buffers;
using System.Text;
using Duskvale.Content.Wire;
using Duskvale.Game.Net;

namespace Duskvale.Game.Tests.Net;

public class FrameEncodingTests
{
    /// <summary>
    /// Starts from an empty array, so the codec has to supply a larger one through the ref. The
    /// result is cut to the returned length because the buffer may be longer than the frame.
    /// </summary>
    private static byte[] Encode(string name, string data)
    {
        var buffer = Array.Empty<byte>();
        int n = FrameCodec.Encode(name, data, ref buffer);
        return buffer[..n];
    }

    [Fact]
    public void Keep_alive_has_the_exact_bytes()
    {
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
        // The first frame takes 22 bytes (3 of header, 19 of payload), so 16 is too small and the
        // codec must replace the buffer.
        var buffer = new byte[16];
        var decoder = new EventData();
        foreach (var (name, data) in new[] { ("Emporium|BuyLot", "3|1"), ("Moved", new string('x', 500)), ("GetLinks", "") })
        {
            int n = FrameCodec.Encode(name, data, ref buffer);
            // Only n bytes are passed on: the 11-byte GetLinks frame could otherwise bring along
            // the tail of the 510-byte frame before it.
            decoder.Append(buffer.AsSpan(0, n));
            Assert.True(decoder.TryDecode());
        }

        Assert.Equal(["Emporium|BuyLot|3|1", "Moved|" + new string('x', 500), "GetLinks|"], decoder.events);
        var kept = buffer;
        FrameCodec.Encode("CheckConnect", "", ref buffer);
        Assert.Same(kept, buffer);
    }

    [Theory]
    [InlineData("CheckConnect", "")]
    [InlineData("Message", "Привет|`*")]
    [InlineData("Moved", "12|1.5`2`3 😀")]
    public void Buffer_and_whole_text_encodings_are_the_same_bytes(string name, string data)
    {
        Assert.Equal(FrameCodec.Encode(name + "|" + data), Encode(name, data));
    }

    // The client's stream decoder and the server's buffer decoder must refuse the same headers.
    [Theory]
    [InlineData(new byte[] { 0 }, FrameStatus.BadLengthByte)]
    [InlineData(new byte[] { 11 }, FrameStatus.BadLengthByte)]
    [InlineData(new byte[] { 2, (byte)'-', (byte)'5' }, FrameStatus.BadDigit)]
    [InlineData(new byte[] { 2, (byte)'1', 0xD9 }, FrameStatus.BadDigit)]
    [InlineData(new byte[] { 4, (byte)'1', (byte)'0', (byte)'0', (byte)'1' }, FrameStatus.TooLarge)]
    [InlineData(new byte[] { 10, (byte)'9', (byte)'9', (byte)'9', (byte)'9', (byte)'9', (byte)'9', (byte)'9', (byte)'9', (byte)'9', (byte)'9' }, FrameStatus.TooLarge)]
    [InlineData(new byte[] { 4, (byte)'1', (byte)'0', (byte)'0', (byte)'0' }, FrameStatus.Incomplete)]
    [InlineData(new byte[] { 1, (byte)'0' }, FrameStatus.Complete)]
    public void Client_and_server_decoders_judge_a_header_alike(byte[] bytes, FrameStatus expected)
    {
        // Both sides get the same limit of 1000, so a header of 1001 is refused before any
        // payload, while 1000 merely waits for its bytes.
        var sequence = new ReadOnlySequence<byte>(bytes);
        Assert.Equal(expected, FrameCodec.TryDecode(ref sequence, 1000, out _));

        var client = new EventData(maxFrameBytes: 1000);
        client.Append(bytes);
        // EventData gives no status: it returns false while bytes are missing and throws on a
        // header that cannot be right.
        if (expected is FrameStatus.Complete or FrameStatus.Incomplete)
        {
            Assert.Equal(expected == FrameStatus.Complete, client.TryDecode());
        }
        else
        {
            Assert.Throws<InvalidFrameException>(() => client.TryDecode());
        }
    }
}
