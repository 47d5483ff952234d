using System.Text;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.MonoGame;

/// <summary>Text metrics from the shipped fonts, so layouts match what is drawn.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;
    private readonly StringBuilder _scratch = new(256);

    public FontTextMeasurer(FontLibrary fonts) => _fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, int size, FontStyle style)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        _scratch.Clear();
        _scratch.Append(text);
        var width = _fonts.Get(size).MeasureString(_scratch).X;
        // Bold is drawn as a second pass one pixel to the right.
        return (style & FontStyle.Bold) != 0 ? width + FontLibrary.BoldOffset(size) : width;
    }

    public float LineHeight(int size) => _fonts.Get(size).LineHeight;

    public float Ascent(int size) => _fonts.Get(size).LineHeight * _fonts.AscentShare;
}
