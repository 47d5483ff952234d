/*
 * Checks that ContentStore loads sounds by their path without extension, works out a clip's length
 * and reports damaged files. Wav builds small files in memory, which a test writes into a
 * temporary TestContent folder before loading.
 */
using System.Buffers.Binary;
using Duskvale.Content;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Audio;

namespace Duskvale.Engine.Tests.Assets;

public class AudioFilesTests
{
    /// <summary>
    /// Builds a 16-bit PCM file of silence; dataBytes counts bytes, not samples.
    /// </summary>
    private static byte[] Wav(int sampleRate, short channels, int dataBytes, bool extraChunk)
    {
        using var s = new MemoryStream();
        void Int(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); s.Write(b); }
        void Short(short v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, v); s.Write(b); }
        s.Write("RIFF"u8);
        // The RIFF size stays 0, so the test also requires a reader that does not rely on it.
        Int(0);
        s.Write("WAVE"u8);
        s.Write("fmt "u8);
        Int(16);
        Short(1);
        Short(channels);
        Int(sampleRate);
        Int(sampleRate * channels * 2);
        Short((short)(channels * 2));
        Short(16);
        if (extraChunk)
        {
            s.Write("LIST"u8);
            Int(3);
            s.Write([1, 2, 3, 0]); // odd size, padded
        }

        s.Write("data"u8);
        Int(dataBytes);
        s.Write(new byte[dataBytes]);
        return s.ToArray();
    }

    /// <summary>
    /// Length is bytes / (rate * channels * 2): 44100 / (22050 * 1 * 2) = 1 s, and 44100 / (44100 *
    /// 2 * 2) = 0.25 s. The second row also has a padded chunk to skip before the data.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 44100, false, 1.0f)]
    [InlineData(44100, 2, 44100, true, 0.25f)]
    public void A_wav_clip_knows_its_length(int rate, short channels, int bytes, bool extra, float seconds)
    {
        using var content = new TestContent();
        File.WriteAllBytes(content.File("hit.wav"), Wav(rate, channels, bytes, extra));

        var clip = new ContentStore(content.Root).Load<AudioClip>("hit")!;

        Assert.Equal("hit", clip.AssetPath);
        Assert.Equal(seconds, clip.Length, 3);
    }

    [Fact]
    public void A_damaged_sound_is_a_load_error_naming_the_file()
    {
        using var content = new TestContent();
        // The file has the right first bytes and nothing usable after them. A damaged file throws,
        // whereas a missing one, "thunder", gives null.
        var file = content.Write("rain.ogg", "OggS but nothing more");

        var error = Assert.Throws<AssetLoadException>(() => new ContentStore(content.Root).Load<AudioClip>("rain"));

        Assert.Equal(file, error.File);
        Assert.Null(new ContentStore(content.Root).Load<AudioClip>("thunder"));
    }
}
