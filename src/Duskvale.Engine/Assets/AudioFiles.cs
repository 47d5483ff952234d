using System.Buffers.Binary;
using Duskvale.Content;
using Duskvale.Engine.Audio;

namespace Duskvale.Engine.Assets;

/// <summary>Sounds by asset path (".ogg" or ".wav"), with the length read from the file's headers.</summary>
public static class AudioFiles
{
    /// <summary>The file endings a sound asset may have, in the order they are tried.</summary>
    public static readonly string[] Endings = [".ogg", ".wav"];

    /// <summary>The clip at <paramref name="path"/>, or null when no sound file exists there.</summary>
    public static AudioClip? Load(ContentStore store, string path)
    {
        foreach (var ending in Endings)
        {
            var file = AssetPath.ToFile(store.Root, path, ending);
            if (File.Exists(file))
            {
                return new AudioClip(path, ending == ".wav" ? WavLength(file) : OggLength(file));
            }
        }

        return null;
    }

    /// <summary>Seconds of sound in a PCM WAV file.</summary>
    public static float WavLength(string file)
    {
        var bytes = Read(file);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new AssetLoadException(file, 0, 0, "not a WAV sound");
        }

        var byteRate = 0;
        for (var at = 12; at + 8 <= bytes.Length;)
        {
            var id = bytes.AsSpan(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4, 4));
            if (size < 0)
            {
                break;
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16 && at + 8 + 16 <= bytes.Length)
            {
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 8 + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The length needs the byte rate, so a data chunk that comes before the format
                // chunk is refused.
                if (byteRate <= 0)
                {
                    break;
                }

                // The header may promise more than the file holds, so only bytes present count:
                // 88200 of them at 176400 per second give 0.5.
                var available = Math.Min((long)size, bytes.Length - at - 8);
                return (float)((double)available / byteRate);
            }

            // Chunks are padded to an even size: after one of 5 bytes at 12, the next starts at 12
            // + 8 + 5 + 1 = 26.
            at += 8 + size + (size & 1);
        }

        throw new AssetLoadException(file, 0, 0, "WAV sound without a format and data chunk");
    }

    /// <summary>Seconds of sound in an Ogg Vorbis file: the last page's sample position over the sample rate.</summary>
    public static float OggLength(string file)
    {
        var bytes = Read(file);
        var vorbis = bytes.AsSpan().IndexOf("\u0001vorbis"u8);
        if (bytes.Length < 28 || !bytes.AsSpan(0, 4).SequenceEqual("OggS"u8) || vorbis < 0 || vorbis + 16 > bytes.Length)
        {
            throw new AssetLoadException(file, 0, 0, "not an Ogg Vorbis sound");
        }

        // The rate follows the 7-byte marker, a 4-byte version and a 1-byte channel count.
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(vorbis + 12, 4));
        var last = bytes.AsSpan().LastIndexOf("OggS"u8);
        if (rate <= 0 || last < 0 || last + 14 > bytes.Length)
        {
            throw new AssetLoadException(file, 0, 0, "Ogg Vorbis sound with a broken header");
        }

        var samples = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(last + 6, 8));
        // 96000 samples at rate 48000 give 2 seconds; a position of 0 or below gives 0.
        return samples > 0 ? (float)((double)samples / rate) : 0f;
    }

    private static byte[] Read(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(file, 0, 0, "cannot read: " + e.Message, e);
        }
    }
}
