using System.Runtime.InteropServices;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.MonoGame;

/// <summary>A world label's laid-out text at one pixel size, redone only when the text or size changes.</summary>
internal sealed class LabelLayout
{
    private readonly List<MarkupRun> _markup = [];
    private string? _text;
    private bool _rich;
    private int _size = -1;
    private float _width = -1f;
    private TextAnchor _alignment;

    public TextLayout Layout { get; } = new();

    /// <summary>The point of the text block (pixels from its top-left) that sits on the label's position.</summary>
    public float AnchorX { get; private set; }

    public float AnchorY { get; private set; }

    public void Update(WorldLabel label, int pixelSize, float wrapWidth, ITextMeasurer measurer)
    {
        if (ReferenceEquals(_text, label.Text) && _rich == label.RichText && _size == pixelSize &&
            _width == wrapWidth && _alignment == label.Alignment)
        {
            return;
        }

        _text = label.Text;
        _rich = label.RichText;
        _size = pixelSize;
        _width = wrapWidth;
        _alignment = label.Alignment;

        MarkupParser.Parse(_text, _rich, _markup);
        var wrap = wrapWidth > 0f;
        var settings = TextLayoutSettings.For(wrap ? wrapWidth : 100000f, 100000f, pixelSize);
        settings.HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        Layout.Layout(_text, CollectionsMarshal.AsSpan(_markup), settings, measurer);

        // Lay out again inside a box as wide as the text so lines align among themselves.
        var column = (int)_alignment % 3;
        var blockWidth = wrap ? wrapWidth : Layout.ContentWidth;
        if (column != 0)
        {
            settings.Width = blockWidth;
            settings.Alignment = column == 1 ? TextAnchor.UpperCenter : TextAnchor.UpperRight;
            Layout.Layout(_text, CollectionsMarshal.AsSpan(_markup), settings, measurer);
        }

        var row = (int)_alignment / 3;
        AnchorX = blockWidth * column * 0.5f;
        AnchorY = Layout.ContentHeight * row * 0.5f;
    }
}
