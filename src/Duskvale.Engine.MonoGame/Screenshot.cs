using Microsoft.Xna.Framework.Graphics;
using StbImageWriteSharp;

namespace Duskvale.Engine.MonoGame;

/// <summary>Reads the drawn frame back and writes it as PNG.</summary>
public static class Screenshot
{
    public static byte[] Capture(GraphicsDevice device, out int width, out int height)
    {
        width = device.PresentationParameters.BackBufferWidth;
        height = device.PresentationParameters.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[width * height];
        device.GetBackBufferData(pixels);
        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            rgba[4 * i] = p.R;
            rgba[4 * i + 1] = p.G;
            rgba[4 * i + 2] = p.B;
            rgba[4 * i + 3] = 255; // the window has no transparency; keep the file opaque
        }

        return rgba;
    }

    public static void SavePng(string path, byte[] rgba, int width, int height)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // A temporary name of its own: two runs saving the same picture at once must not share one file.
        var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = File.Create(tmp))
            {
                new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
            }

            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            File.Delete(tmp);
        }
    }
}
