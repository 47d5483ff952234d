/*
 * Gets a picture's size from the first 24 bytes of the file, without decoding any pixels. Load
 * wraps the result of ReadSize in a Texture, and ReadSize reports unreadable or unfit files as
 * AssetLoadException.
 */
using System.Buffers.Binary;
using Duskvale.Content;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.Assets;

/// <summary>Textures without pixels: width and height from the PNG header, for the headless engine and tests.</summary>
public sealed class PngHeaderTextureLoader : ITextureLoader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <inheritdoc />
    public Texture Load(string assetPath, string file)
    {
        var (width, height) = ReadSize(file);
        return new Texture(assetPath, width, height);
    }

    /// <summary>The size stored in the IHDR chunk, which the format puts first.</summary>
    public static (int Width, int Height) ReadSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        int read;
        try
        {
            using var stream = File.OpenRead(file);
            // A shorter file does not throw here; it leaves read below 24 and is reported as not a
            // PNG.
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(file, 0, 0, "cannot read the picture: " + e.Message, e);
        }

        // The signature fills bytes 0 to 7 and the chunk length 8 to 11, so the chunk name starts
        // at 12, the width at 16 and the height at 20.
        if (read < header.Length || !header[..8].SequenceEqual(Signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new AssetLoadException(file, 0, 0, "not a PNG picture");
        }

        var width = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        // Read as signed, a stored size of 2^31 or more turns negative and is refused along with
        // zero.
        if (width <= 0 || height <= 0)
        {
            throw new AssetLoadException(file, 0, 0, $"PNG header gives an impossible size {width}x{height}");
        }

        return (width, height);
    }
}
