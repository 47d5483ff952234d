/*
 * Builds textures from a function of pixel position; Solid and RedBlue only supply that function,
 * and Make fills the bytes and attaches them as a HostTexture.
 */
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.MonoGame.Tests.Host;

/// <summary>Small pictures made in memory, so drawing tests do not depend on the art.</summary>
internal static class TestTextures
{
    public static Texture Solid(int w, int h, byte r, byte g, byte b, byte a = 255) =>
        Make(w, h, (_, _) => (r, g, b, a));

    /// <summary>Left half red, right half blue: shows mirroring.</summary>
    public static Texture RedBlue(int w, int h) =>
        Make(w, h, (x, _) => x < w / 2 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255));

    /// <summary>
    /// The callback returns plain, not premultiplied, colour, and Make multiplies by alpha: 200 at
    /// alpha 128 is stored as 100. Rows run from y = 0, four bytes per pixel.
    /// </summary>
    public static Texture Make(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                var i = 4 * (y * w + x);
                rgba[i] = (byte)(r * a / 255);
                rgba[i + 1] = (byte)(g * a / 255);
                rgba[i + 2] = (byte)(b * a / 255);
                rgba[i + 3] = a;
            }
        }

        // The random part gives every texture its own name, so two pictures are not mistaken for
        // each other by name.
        return new Texture("test/" + Guid.NewGuid().ToString("N"), w, h) { Native = new HostTexture(rgba, w, h) };
    }
}
