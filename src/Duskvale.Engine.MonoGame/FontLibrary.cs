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

            System.AddFont(File.ReadAllBytes(path));
        }
    }

    public FontSystem System { get; }

    /// <summary>The font at a pixel size, rounded to whole pixels and clamped to 1..255.</summary>
    public DynamicSpriteFont Get(float size)
    {
        var px = Math.Clamp((int)MathF.Round(size), 1, _bySize.Length - 1);
        return _bySize[px] ??= System.GetFont(px);
    }
}
