/*
 * Builds a uniquely named folder under the system temp path and fills it with text files and small
 * generated PNGs. Write and Png create missing subfolders, replace an existing file and return the
 * full path, which tests compare with paths in errors. Dispose removes the whole folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Duskvale.Engine.Tests.Assets;

/// <summary>A throw-away content folder that tests fill with small files.</summary>
public sealed class TestContent : IDisposable
{
    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "duskvale-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// This method hides the File class inside the type, which is why the writes below spell out
    /// System.IO.File.
    /// </summary>
    public string File(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public string Write(string relative, string text)
    {
        var path = File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Dropping carriage returns and the byte order mark gives the same bytes whatever line
        // endings the test source has.
        System.IO.File.WriteAllText(path, text.Replace("\r", ""), new UTF8Encoding(false));
        return path;
    }

    /// <summary>A real (transparent) RGBA PNG of the given size.</summary>
    public string Png(string relative, int width, int height)
    {
        var path = File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, standard filtering and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(output, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The compressor must be closed before raw is read, since closing writes the end of
            // the stream; leaveOpen keeps raw usable after that.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                // One filter byte, then four bytes per pixel, so a 64 pixel row takes 257 bytes.
                // All zeros mean no filter and transparent pixels.
                var row = new byte[1 + width * 4];
                for (var y = 0; y < height; y++)
                {
                    z.Write(row);
                }
            }

            Chunk(output, "IDAT", raw.ToArray());
        }

        Chunk(output, "IEND", []);
        System.IO.File.WriteAllBytes(path, output.ToArray());
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        // The checksum covers type and data but not the length, so these two are joined first.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        output.Write(four);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
