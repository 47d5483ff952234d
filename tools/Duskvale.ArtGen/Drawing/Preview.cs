/*
 * Reads a PNG, enlarges it without smoothing over a checkerboard that shows up transparency, and
 * saves the result as a new PNG.
 */
using StbImageSharp;

namespace Duskvale.ArtGen.Drawing;

/// <summary>Enlarged copies of written pictures over a checkerboard, for looking at the art by eye.</summary>
public static class Preview
{
    public static string Write(string pngPath, string previewDir, int scale)
    {
        ImageResult image;
        using (var stream = File.OpenRead(pngPath))
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        // The scale must be at least 1, since Canvas refuses an empty size.
        var c = new Canvas(image.Width * scale, image.Height * scale);
        Rgba light = Rgba.Hex(0x8A8A96), dark = Rgba.Hex(0x6E6E7A);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                c.Set(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? light : dark);
                // Whole division repeats source pixels: at scale 4, columns 0 to 3 all read source
                // column 0.
                int i = ((y / scale) * image.Width + x / scale) * 4;
                c.Blend(x, y, new Rgba(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]));
            }
        // The parent folder's name goes in front, so icons/a.png becomes icons_a.png and does not
        // collide with a.png from another folder.
        string name = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(pngPath))) + "_" + Path.GetFileName(pngPath);
        string output = Path.Combine(previewDir, name);
        c.SavePng(output);
        return output;
    }
}
