using System.Text;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// Text metrics from the shipped fonts, so layouts match what is drawn. Sizes are in layout units; with a
/// <see cref="Scale"/> (window pixels per unit) the metrics are those of the whole-pixel font actually drawn
/// at that scale, so runs laid out side by side meet without gaps on screen.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;
    private readonly StringBuilder _scratch = new(256);

    public FontTextMeasurer(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Window pixels per layout unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The whole pixel size a layout size is drawn at.</summary>
    public static int PixelSize(float size, float scale) => Math.Clamp((int)MathF.Round(size * scale), 1, 255);

    public float MeasureWidth(ReadOnlySpan<char> text, int size, FontStyle style)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        _scratch.Clear();
        _scratch.Append(text);
        var px = PixelSize(size, Scale);
        var width = _fonts.Get(px).MeasureString(_scratch).X;
        // Bold is drawn as a second pass a pixel or so to the right.
        if ((style & FontStyle.Bold) != 0)
        {
            width += FontLibrary.BoldOffset(px);
        }

        return width / Scale;
    }

    public float LineHeight(int size) => _fonts.Get(PixelSize(size, Scale)).LineHeight / Scale;

    public float Ascent(int size) => LineHeight(size) * _fonts.AscentShare;
}
