using FontStashSharp;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// The shipped fonts as one font system: DejaVu Sans first, then fallbacks for glyphs it lacks.
/// Fonts of each pixel size are cached by the font system.
/// </summary>
public sealed class FontLibrary
{
    public static readonly string[] FontFiles = ["DejaVuSans.ttf", "unifont-symbols.ttf"];

    private readonly DynamicSpriteFont?[] _bySize = new DynamicSpriteFont?[256];

    public FontLibrary(string fontFolder)
    {
        System = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 1024,
            TextureHeight = 1024,
        });
        foreach (var file in FontFiles)
        {
            var path = Path.Combine(fontFolder, file);
            if (!File.Exists(path))
            {
                throw new FileNotFoundException("Font missing: " + path, path);
            }

            var bytes = File.ReadAllBytes(path);
            if (file == FontFiles[0])
            {
                AscentShare = ReadAscentShare(bytes);
            }

            System.AddFont(bytes);
        }
    }

    /// <summary>Part of the line height above the baseline, from the first font's metrics.</summary>
    public float AscentShare { get; } = 0.8f;

    /// <summary>Bold has no font of its own; it is drawn twice, this far apart.</summary>
    public static float BoldOffset(int size) => MathF.Max(1f, size / 16f);

    public FontSystem System { get; }

    // Line height = ascent - descent in the font system's scaling, so the share is ascent / (ascent - descent).
    internal static float ReadAscentShare(byte[] ttf)
    {
        if (ttf.Length < 12)
        {
            return 0.8f;
        }

        int U16(int at) => (ttf[at] << 8) | ttf[at + 1];
        var tables = U16(4);
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + 16 * i;
            if (rec + 16 > ttf.Length)
            {
                break;
            }

            if (ttf[rec] == 'h' && ttf[rec + 1] == 'h' && ttf[rec + 2] == 'e' && ttf[rec + 3] == 'a')
            {
                var off = (ttf[rec + 8] << 24) | (ttf[rec + 9] << 16) | (ttf[rec + 10] << 8) | ttf[rec + 11];
                if (off < 0 || off + 10 > ttf.Length)
                {
                    break;
                }

                var ascent = (short)U16(off + 4);
                var descent = (short)U16(off + 6);
                return ascent > 0 && ascent - descent > 0 ? ascent / (float)(ascent - descent) : 0.8f;
            }
        }

        return 0.8f;
    }

    /// <summary>The font at a pixel size, rounded to whole pixels and clamped to 1..255.</summary>
    public DynamicSpriteFont Get(float size)
    {
        var px = Math.Clamp((int)MathF.Round(size), 1, _bySize.Length - 1);
        return _bySize[px] ??= System.GetFont(px);
    }
}
