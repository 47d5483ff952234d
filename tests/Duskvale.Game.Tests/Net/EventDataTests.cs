/*
 * Exercises EventData, the decoder that turns a received byte stream back into texts. A frame is
 * one byte giving the number of length digits, then the payload length in ASCII decimal, then the
 * UTF-8 payload. Tests push raw bytes in with Append and call TryDecode, which queues one text in
 * events each time it returns true. FeedInChunks runs that cycle for long or randomly cut input.
 * The remaining tests check header limits, buffer growth and the state left after a failure or a
 * reset.
 */
using System.Text;
using CsCheck;
using Duskvale.Game.Net;

namespace Duskvale.Game.Tests.Net;

public class EventDataTests
{
    /// <summary>
    /// Cuts are absolute offsets into bytes. Each is clamped between the current position and the
    /// end, so with 10 bytes the cuts 4, 4, 99 feed bytes 0-3, nothing, then 4-9. The appended
    /// bytes.Length makes sure the tail is fed even with no cuts.
    /// </summary>
    private static List<string> FeedInChunks(EventData decoder, byte[] bytes, IEnumerable<int> cuts)
    {
        var output = new List<string>();
        int at = 0;
        foreach (int cut in cuts.Append(bytes.Length))
        {
            int end = Math.Clamp(cut, at, bytes.Length);
            var piece = bytes.AsSpan(at, end - at);
            // Append may take fewer bytes than offered, so the rest is offered again once complete
            // frames are drained. The loop ends only if a drained decoder accepts at least one
            // byte.
            while (piece.Length > 0)
            {
                int taken = decoder.Append(piece);
                piece = piece[taken..];
                while (decoder.TryDecode())
                {
                    output.Add(decoder.events.Dequeue());
                }
            }

            at = end;
        }

        return output;
    }

    [Fact]
    public void Two_frames_in_one_packet_come_out_one_at_a_time_in_order()
    {
        var decoder = new EventData();
        decoder.Append(FrameBytes.Of("Moved|17|1`2`3", "Death|17"));

        Assert.True(decoder.TryDecode());
        Assert.Equal(["Moved|17|1`2`3"], decoder.events);
        Assert.True(decoder.TryDecode());
        Assert.Equal(["Moved|17|1`2`3", "Death|17"], decoder.events);
        Assert.False(decoder.TryDecode());
        // NewEvent is true again when no frame is half read; the next test sees it false while a
        // payload is incomplete.
        Assert.True(decoder.NewEvent);
    }

    [Fact]
    public void Frame_split_over_three_packets_inside_a_cyrillic_letter_is_queued_once_and_intact()
    {
        const string text = "Message|0|all`0`Иван`привет`FFFFFF`";
        var bytes = FrameBytes.Of(text);
        // 'И' starts at payload byte 21; cut between its two bytes, and once inside the header.
        int payloadStart = 3;
        // The payload is 45 bytes, so the header takes 3: the digit count, '4' and '5'. The text
        // before 'И' is 16 bytes, giving 3 + 16 + 1 = 20, which leaves the first byte of the
        // letter in one piece and the second in the next.
        int insideLetter = payloadStart + Encoding.UTF8.GetByteCount("Message|0|all`0`") + 1;
        var decoder = new EventData();

        decoder.Append(bytes.AsSpan(0, 2));
        Assert.False(decoder.TryDecode());
        decoder.Append(bytes.AsSpan(2, insideLetter - 2));
        Assert.False(decoder.TryDecode());
        Assert.False(decoder.NewEvent);
        Assert.Empty(decoder.events);
        decoder.Append(bytes.AsSpan(insideLetter));
        Assert.True(decoder.TryDecode());

        Assert.Equal([text], decoder.events);
        // waitData counts payload bytes, not characters, and keeps its value after the frame is
        // queued.
        Assert.Equal(Encoding.UTF8.GetByteCount(text), decoder.waitData);
        Assert.False(decoder.TryDecode());
    }

    [Fact]
    public void Empty_payload_queues_an_empty_text()
    {
        var decoder = new EventData();
        // A zero length is a complete frame by itself. The frame behind it proves the decoder
        // moved on by exactly the two header bytes.
        decoder.Append([1, (byte)'0', .. FrameBytes.Of("Death|3")]);

        Assert.True(decoder.TryDecode());
        Assert.True(decoder.TryDecode());
        Assert.Equal(["", "Death|3"], decoder.events);
    }

    [Fact]
    public void Frame_larger_than_the_receive_buffer_is_assembled_from_many_reads()
    {
        // 'ж' takes two bytes in UTF-8, so the payload is 7 bytes more than twice the receive
        // buffer.
        var text = "Post|0|" + new string('ж', EventData.ReceiveBufferBytes);
        var decoder = new EventData();

        var output = FeedInChunks(decoder, FrameBytes.Of(text, "Death|1"), []);

        Assert.Equal([text, "Death|1"], output);
    }

    /// <summary>
    /// The cases are a digit count of 0, a count of 11 refused before all its digits arrive, and
    /// length fields holding a minus, a space, a control byte or a non-ASCII byte.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, (byte)'1', (byte)'x' })]
    [InlineData(new byte[] { 11, (byte)'1', (byte)'2' })]
    [InlineData(new byte[] { 2, (byte)'-', (byte)'5' })]
    [InlineData(new byte[] { 2, (byte)'4', (byte)' ' })]
    [InlineData(new byte[] { 1, 0x01 })]
    [InlineData(new byte[] { 2, (byte)'1', 0xD9 })]
    public void Malformed_header_is_a_framing_violation(byte[] bytes)
    {
        var decoder = new EventData();
        decoder.Append(bytes);

        Assert.Throws<InvalidFrameException>(() => decoder.TryDecode());
        Assert.True(decoder.NewEvent);
        Assert.Empty(decoder.events);
    }

    [Fact]
    public void Length_above_the_cap_is_refused_before_any_payload_buffer_exists()
    {
        var decoder = new EventData(maxFrameBytes: 1000);
        decoder.Append(Encoding.ASCII.GetBytes("\u00041001"));

        Assert.Throws<InvalidFrameException>(() => decoder.TryDecode());
        Assert.Empty(decoder.data);

        // Exactly the cap is accepted.
        var ok = new EventData(maxFrameBytes: 7);
        Assert.Equal(["Death|1"], FeedInChunks(ok, FrameBytes.Of("Death|1"), []));
    }

    [Fact]
    public void Ten_digit_length_far_beyond_int32_is_refused_not_wrapped()
    {
        var decoder = new EventData();
        // Byte 10 announces ten digits. Cut down to 32 bits, 9999999999 would become 1410065407, a
        // positive number that a check for negative lengths would let through.
        decoder.Append(Encoding.ASCII.GetBytes("\u000a9999999999"));

        Assert.Throws<InvalidFrameException>(() => decoder.TryDecode());
    }

    [Fact]
    public void Announced_size_costs_memory_only_as_bytes_arrive()
    {
        var decoder = new EventData();
        // Four million bytes are announced but only two arrive. CurrentReading counts those two,
        // and the buffer must stay far below the announced size.
        decoder.Append([7, .. Encoding.ASCII.GetBytes("4000000"), 65, 66]);

        Assert.False(decoder.TryDecode());
        Assert.Equal(2, decoder.CurrentReading);
        Assert.True(decoder.data.Length < 100_000);
    }

    [Fact]
    public void Reset_drops_a_partial_frame_but_keeps_queued_events()
    {
        var decoder = new EventData();
        var bytes = FrameBytes.Of("Death|1", "Moved|2|1`1`1");
        decoder.Append(bytes.AsSpan(0, bytes.Length - 3));
        Assert.True(decoder.TryDecode());
        Assert.False(decoder.TryDecode());

        // Three bytes of the second frame are still missing. Without the reset, the start of the
        // next frame would be taken as the end of that payload.
        decoder.ResetStream();
        decoder.Append(FrameBytes.Of("Death|9"));
        Assert.True(decoder.TryDecode());

        Assert.Equal(["Death|1", "Death|9"], decoder.events);
    }

    /// <summary>
    /// Mixes characters of one to three UTF-8 bytes with both separators, and may add a four-byte
    /// emoji. The emoji is added as a whole string, because a lone surrogate would not survive
    /// encoding. Length 0 also covers empty payloads.
    /// </summary>
    private static readonly Gen<string> Texts =
        Gen.OneOf(Gen.Char['a', 'z'], Gen.Char['а', 'я'], Gen.Const('|'), Gen.Const('`'), Gen.Char['\u4e00', '\u4fff'])
            .Array[0, 60]
            .Select(chars => new string(chars))
            .SelectMany(s => Gen.Bool.Select(emoji => emoji ? s + "😀" : s));

    [Fact]
    public void Any_frame_sequence_split_anywhere_comes_out_once_each_and_intact()
    {
        Gen.Select(Texts.Array[0, 25], Gen.Int[0, 3000].Array[0, 12])
            .Sample((texts, cuts) =>
            {
                var bytes = FrameBytes.Of(texts);
                // Cuts are sorted because FeedInChunks only moves forward; an earlier offset would
                // merely give an empty piece.
                var output = FeedInChunks(new EventData(), bytes, cuts.Order());
                Assert.Equal(texts, output);
            }, iter: 500);
    }

    [Fact]
    public void Random_bytes_never_throw_anything_but_a_framing_violation()
    {
        Gen.Select(Gen.Byte.Array[0, 400], Gen.Int[0, 400].Array[0, 6])
            .Sample((bytes, cuts) =>
            {
                try
                {
                    // Only InvalidFrameException is caught, so another exception type, such as an
                    // index error, fails the sample.
                    FeedInChunks(new EventData(maxFrameBytes: 300), bytes, cuts.Order());
                }
                catch (InvalidFrameException)
                {
                    // expected for most inputs; the connection would be closed
                }
            }, iter: 2000);
    }
}
