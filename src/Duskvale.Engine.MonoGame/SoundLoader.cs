/*
 * Loads by extension: OGG is decoded here to 16-bit PCM, and anything else goes to
 * SoundEffect.FromStream. Decoding errors become InvalidDataException, while other file errors and
 * missing-device exceptions pass through to the audio backend, which tells them apart.
 */
using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Duskvale.Engine.MonoGame;

/// <summary>Reads WAV and OGG files into sound effects. No content pipeline: straight from the files.</summary>
internal static class SoundLoader
{
    // Ten minutes of stereo at 48 kHz; anything longer is not a game sound.
    private const long MaxSamples = 48_000L * 2 * 600;

    /// <exception cref="InvalidDataException">The file is not a sound this loader reads.</exception>
    public static SoundEffect Load(string file)
    {
        var ext = Path.GetExtension(file).ToLowerInvariant();
        try
        {
            if (ext == ".ogg")
            {
                return LoadOgg(file);
            }

            using var stream = File.OpenRead(file);
            return SoundEffect.FromStream(stream);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or FormatException or EndOfStreamException)
        {
            throw new InvalidDataException($"{file}: not a readable sound ({e.Message})", e);
        }
    }

    private static SoundEffect LoadOgg(string file)
    {
        using var reader = new VorbisReader(file);
        var channels = reader.Channels;
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException($"{file}: {channels} channels; only mono and stereo play");
        }

        // TotalSamples counts per channel, so two seconds of stereo at 44.1 kHz is 88,200 x 2 =
        // 176,400 floats.
        var total = reader.TotalSamples * channels;
        if (total <= 0 || total > MaxSamples)
        {
            throw new InvalidDataException($"{file}: length {reader.TotalTime} is not supported");
        }

        var floats = new float[total];
        var read = 0;
        // A read may return less than asked for, so it repeats until the buffer is full or the
        // stream gives nothing.
        while (read < floats.Length)
        {
            var n = reader.ReadSamples(floats, read, floats.Length - read);
            if (n <= 0)
            {
                break;
            }

            read += n;
        }

        // Sized by what was really read, so a stream that ends early makes a shorter sound, not
        // one padded with silence.
        var pcm = new byte[read * 2];
        for (var i = 0; i < read; i++)
        {
            // Decoded peaks can exceed 1, and the clamp stops them wrapping to the opposite sign:
            // 1.5 scales to 49150 and is held at 32767. The bytes go out low first.
            var s = (short)Math.Clamp((int)(floats[i] * 32767f), short.MinValue, short.MaxValue);
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }

        return new SoundEffect(pcm, reader.SampleRate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
    }
}
