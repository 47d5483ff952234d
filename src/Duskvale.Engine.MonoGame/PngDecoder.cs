/*
 * Decodes picture bytes to four channels with stb_image and multiplies the colours by alpha in
 * place, reporting unreadable bytes and unsupported sizes alike as InvalidDataException, which
 * TextureCache catches.
 */
using StbImageSharp;

namespace Duskvale.Engine.MonoGame;

/// <summary>PNG to premultiplied RGBA, the form the sprite batch blends.</summary>
public static class PngDecoder
{
    /// <exception cref="InvalidDataException">The bytes are not a picture stb_image can read.</exception>
    public static byte[] Decode(byte[] file, out int width, out int height)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("not a readable picture: " + e.Message, e);
        }

        if (image.Width <= 0 || image.Height <= 0 || image.Width > 16384 || image.Height > 16384)
        {
            throw new InvalidDataException($"picture size {image.Width}x{image.Height} is not supported");
        }

        width = image.Width;
        height = image.Height;
        var data = image.Data;
        for (var i = 0; i < data.Length; i += 4)
        {
            var a = data[i + 3];
            // Opaque pixels would come out unchanged, so they skip the arithmetic.
            if (a == 255)
            {
                continue;
            }

            // Adding 127 rounds to nearest instead of down: 201 at alpha 128 is 25728, and 25855 /
            // 255 gives 101 rather than 100.
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }

        return data;
    }
}
