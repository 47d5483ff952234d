/*
 * Checks the framing of texts on the wire: exact bytes, the verdict on partial or broken headers,
 * and whole streams cut at random places. The first two tests call the codec directly. The random
 * ones encode texts into one stream and pass it to Feed, which runs the frame reader over a pipe
 * and returns the texts it delivered and how reading ended.
 */
using System.Buffers;
using System.IO.Pipelines;
using CsCheck;
using Duskvale.Content.Wire;
using Duskvale.Server.Net;

namespace Duskvale.Server.Tests;

public sealed class FrameCodecTests
{
    [Fact]
    public void Keepalive_frame_has_the_exact_wire_bytes()
    {
        // A frame is one byte with the number of length digits, the length in decimal digits, then
        // the UTF-8 payload: 13 bytes of text give 2, '1', '3'.
        Assert.Equal([0x02, 0x31, 0x33, .. "CheckConnect|"u8.ToArray()], FrameCodec.Encode("CheckConnect|"));
        Assert.Equal(FrameCodec.Encode("Links|0|a|b"), FrameCodec.EncodeEvent("Links", 0, ["a", "b"]));
        // With no fields there is no trailing separator.
        Assert.Equal(FrameCodec.Encode("UpdateHelath|-25"), FrameCodec.EncodeEvent("UpdateHelath", -25, []));
        Assert.Equal([0x01, (byte)'0'], FrameCodec.Encode(string.Empty));
    }

    /// <summary>
    /// The cases sit on the borders: a digit count of 0 or 11 is bad at once, a bad digit is
    /// reported before the last digit arrives, and 1001 is too large without any payload while 1000
    /// waits for it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { }, FrameStatus.Incomplete)]
    [InlineData(new byte[] { 2, (byte)'1' }, FrameStatus.Incomplete)]
    [InlineData(new byte[] { 2, (byte)'1', (byte)'3', (byte)'C' }, FrameStatus.Incomplete)]
    [InlineData(new byte[] { 1, (byte)'0' }, FrameStatus.Complete)]
    [InlineData(new byte[] { 0 }, FrameStatus.BadLengthByte)]
    [InlineData(new byte[] { 11 }, FrameStatus.BadLengthByte)]
    [InlineData(new byte[] { 255 }, FrameStatus.BadLengthByte)]
    [InlineData(new byte[] { 3, (byte)'1', (byte)' ' }, FrameStatus.BadDigit)]
    [InlineData(new byte[] { 2, (byte)'+', (byte)'1' }, FrameStatus.BadDigit)]
    [InlineData(new byte[] { 4, (byte)'1', (byte)'0', (byte)'0', (byte)'1' }, FrameStatus.TooLarge)]
    [InlineData(new byte[] { 4, (byte)'1', (byte)'0', (byte)'0', (byte)'0' }, FrameStatus.Incomplete)]
    public void Header_is_judged_as_soon_as_its_bytes_are_there(byte[] bytes, FrameStatus expected)
    {
        var buffer = new ReadOnlySequence<byte>(bytes);

        Assert.Equal(expected, FrameCodec.TryDecode(ref buffer, maxPayload: 1000, out _));
        // Only a complete frame is taken from the buffer; after any other status the bytes are all
        // still there, so decoding can be tried again when more arrive.
        Assert.Equal(expected == FrameStatus.Complete ? 0 : bytes.Length, buffer.Length);
    }

    /// <summary>Texts with ASCII, Cyrillic, separators and a surrogate pair, so cuts land inside characters.</summary>
    private static readonly Gen<string> Text = Gen.OneOf(
            Gen.Char["abcXYZ019|`*#-$: "],
            Gen.Char["ЖжЁёЯяшщ"],
            Gen.Const('€'))
        .Array[0, 40]
        .Select(chars => new string(chars))
        .SelectMany(s => Gen.Bool.Select(emoji => emoji ? s + "😀" : s));

    [Fact]
    public void Random_frame_sequences_split_anywhere_come_out_once_and_intact()
    {
        var gen = Text.Array[0, 12].SelectMany(texts =>
        {
            var total = texts.Sum(t => FrameCodec.Encode(t).Length);
            // With no texts the total is 0 and the range becomes 0 to 1; Feed drops a cut past the
            // end.
            return Gen.Int[0, Math.Max(total, 1)].Array[0, 12].Select(cuts => (texts, cuts));
        });

        gen.Sample(sample =>
        {
            var (texts, cuts) = sample;
            var stream = texts.SelectMany(FrameCodec.Encode).ToArray();
            var received = Feed(stream, cuts);

            Assert.Equal(FrameReadEnd.PeerClosed, received.End);
            Assert.Equal(texts, received.Texts);
        }, iter: 300);
    }

    [Fact]
    public void Garbage_after_valid_frames_never_loses_them_throws_or_hangs()
    {
        // These cuts do not depend on the stream's length, so many may lie past its end. How
        // reading ended is not checked, as that depends on the junk.
        var gen = Text.Array[0, 6].Select(Gen.Byte.Array[1, 200], Gen.Int[0, 400].Array[0, 6]);

        gen.Sample((texts, junk, cuts) =>
        {
            var stream = texts.SelectMany(FrameCodec.Encode).Concat(junk).ToArray();
            var received = Feed(stream, cuts);

            // Junk may happen to form frames of its own; the real ones must all come first, intact.
            Assert.True(received.Texts.Count >= texts.Length);
            Assert.Equal(texts, received.Texts.Take(texts.Length));
        }, iter: 300);
    }

    private static (List<string> Texts, FrameReadEnd End) Feed(byte[] stream, int[] cuts)
    {
        // A threshold of 0 turns off back pressure; otherwise the blocking writes below could wait
        // for a reader that has stopped reading.
        var pipe = new Pipe(new PipeOptions(pauseWriterThreshold: 0, useSynchronizationContext: false));
        var texts = new List<string>();
        var reading = FrameReader.ReadAsync(
            pipe.Reader,
            () => 100_000,
            text =>
            {
                texts.Add(text);
                return ValueTask.FromResult(true);
            },
            CancellationToken.None);

        var at = 0;
        // Sorted cuts become chunk ends, and the stream's length closes the last chunk: cuts 9, 3,
        // 3 on 7 bytes write 0 to 3, then 3 to 7.
        foreach (var cut in cuts.Where(c => c <= stream.Length).Order().Append(stream.Length))
        {
            if (cut > at)
            {
                pipe.Writer.WriteAsync(stream.AsMemory(at, cut - at)).AsTask().GetAwaiter().GetResult();
                at = cut;
            }
        }

        pipe.Writer.Complete();
        // The list is returned only after the reader has finished, so it is no longer being added
        // to.
        Assert.True(reading.Wait(TimeSpan.FromSeconds(10)), "the reader hung");
        return (texts, reading.Result);
    }
}
