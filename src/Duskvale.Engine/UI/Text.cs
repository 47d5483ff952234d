using System.Numerics;
using System.Runtime.InteropServices;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.UI;

/// <summary>
/// A label. Its text may carry colour, size, bold and italic tags (see <see cref="MarkupParser"/>) when
/// <see cref="SupportRichText"/> is on. Text from players goes through <see cref="SetPlayerText"/> or
/// <see cref="EscapeMarkup"/> so that tags inside it are shown, never obeyed. The layout is cached until
/// the text, a setting, the rectangle's size or the measurer changes.
/// </summary>
public sealed class Text : Graphic
{
    private static ITextMeasurer _measurer = FixedWidthTextMeasurer.Default;
    private static int _measurerStamp;

    [SerializeField] private string text = string.Empty;
    [SerializeField] private int fontSize = 14;
    [SerializeField] private FontStyle fontStyle = FontStyle.Normal;
    [SerializeField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool supportRichText = true;
    [SerializeField] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private float lineSpacing = 1f;
    [SerializeField] private bool resizeTextForBestFit;
    [SerializeField] private int resizeTextMinSize = 10;
    [SerializeField] private int resizeTextMaxSize = 40;

    // Kept with the other fields so a copy of a label showing player text stays literal.
    [SerializeField] private bool literal;

    private bool _valid;
    private float _cachedWidth;
    private float _cachedHeight;
    private int _cachedMeasurerStamp;
    private TextLayout? _layout;
    private TextLayout? _scratch;
    private List<MarkupRun>? _markup;
    private bool _markupValid;
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private float _preferredForWidth = float.NaN;

    /// <summary>Font metrics for every label; the host sets its font measurer at start.</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? FixedWidthTextMeasurer.Default;
            _measurerStamp++;
        }
    }

    /// <summary>Makes player-supplied text safe to put inside marked-up text: it shows exactly as typed.</summary>
    public static string EscapeMarkup(string? literal) => MarkupParser.Escape(literal);

    /// <summary>After every change of the text (not of its look), for whoever must see each one, however many come in a frame.</summary>
    public event Action<Text>? ValueChanged;

    /// <summary>The label's text. Tags in it are obeyed when <see cref="SupportRichText"/> is on.</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (text == value && !literal)
            {
                return;
            }

            text = value;
            literal = false;
            Changed();
            ValueChanged?.Invoke(this);
        }
    }

    /// <summary>Shows <paramref name="playerText"/> exactly as given, whatever tags it contains, until the text is set again.</summary>
    public void SetPlayerText(string? playerText)
    {
        playerText ??= string.Empty;
        if (text == playerText && literal)
        {
            return;
        }

        text = playerText;
        literal = true;
        Changed();
        ValueChanged?.Invoke(this);
    }

    /// <summary>True while the current text is shown literally (set through <see cref="SetPlayerText"/>).</summary>
    public bool IsLiteral => literal;

    /// <summary>The size the text is drawn at, unless best fit chooses another.</summary>
    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

    /// <summary>The style of text outside markup.</summary>
    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Set(ref fontStyle, value);
    }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    /// <summary>Whether markup in the text is applied; off for text from players.</summary>
    public bool SupportRichText
    {
        get => supportRichText;
        set => Set(ref supportRichText, value);
    }

    /// <summary>What text does at the right edge: wrap or run on.</summary>
    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value);
    }

    /// <summary>What text does at the bottom edge: cut off or run on.</summary>
    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value);
    }

    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value);
    }

    /// <summary>Shrinks the text to fit its rectangle, between the minimum and maximum sizes.</summary>
    public bool ResizeTextForBestFit
    {
        get => resizeTextForBestFit;
        set => Set(ref resizeTextForBestFit, value);
    }

    /// <summary>The smallest size best fit may choose.</summary>
    public int ResizeTextMinSize
    {
        get => resizeTextMinSize;
        set => Set(ref resizeTextMinSize, value);
    }

    /// <summary>The largest size best fit may choose.</summary>
    public int ResizeTextMaxSize
    {
        get => resizeTextMaxSize;
        set => Set(ref resizeTextMaxSize, value);
    }

    /// <summary>The laid-out lines and runs for the current text and rectangle. Cheap when nothing changed.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform.Rect;
            var layout = _layout ??= new TextLayout();
            if (_valid && rect.Width == _cachedWidth && rect.Height == _cachedHeight && _cachedMeasurerStamp == _measurerStamp)
            {
                return layout;
            }

            layout.Layout(text, Markup(), Settings(rect.Width, rect.Height), _measurer);
            _valid = true;
            _cachedWidth = rect.Width;
            _cachedHeight = rect.Height;
            _cachedMeasurerStamp = _measurerStamp;
            return layout;
        }
    }

    /// <summary>The size actually used (the best-fit result when best fit is on).</summary>
    public int LaidOutFontSize => Layout.FontSize;

    /// <summary>Width of the text on one line per line break, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_preferredWidth < 0 || _cachedMeasurerStamp != _measurerStamp)
            {
                var s = Settings(0, 0) with
                {
                    HorizontalOverflow = HorizontalWrapMode.Overflow,
                    VerticalOverflow = VerticalWrapMode.Overflow,
                    BestFit = false,
                };
                var scratch = _scratch ??= new TextLayout();
                scratch.Layout(text, Markup(), s, _measurer);
                _preferredWidth = scratch.ContentWidth;
            }

            return _preferredWidth;
        }
    }

    /// <summary>Height of all lines when wrapped at the current width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = RectTransform.Rect.Width;
            if (_preferredHeight < 0 || width != _preferredForWidth || _cachedMeasurerStamp != _measurerStamp)
            {
                var s = Settings(width, 0) with { VerticalOverflow = VerticalWrapMode.Overflow, BestFit = false };
                var scratch = _scratch ??= new TextLayout();
                scratch.Layout(text, Markup(), s, _measurer);
                _preferredHeight = scratch.ContentHeight;
                _preferredForWidth = width;
            }

            return _preferredHeight;
        }
    }

    /// <summary>The colour a run is drawn in: its colour tag (with the label's opacity) or the label's colour, tinted.</summary>
    public Color RunColor(in TextRun run)
    {
        var c = run.HasColor ? run.Color.WithAlpha(run.Color.A * Color.A) : Color;
        return c * TintColor;
    }

    /// <summary>Top-left corner of a run in canvas units (y up), for drawing.</summary>
    public Vector2 RunPosition(in TextRun run)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        return rt.LocalToCanvas(new Vector2(r.XMin + run.X, r.YMax - run.Y));
    }

    private ReadOnlySpan<MarkupRun> Markup()
    {
        var list = _markup ??= [];
        if (!_markupValid)
        {
            MarkupParser.Parse(text, supportRichText && !literal, list);
            _markupValid = true;
        }

        return CollectionsMarshal.AsSpan(list);
    }

    private TextLayoutSettings Settings(float width, float height) => new()
    {
        FontSize = fontSize,
        Style = fontStyle,
        LineSpacing = lineSpacing,
        Alignment = alignment,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        BestFit = resizeTextForBestFit,
        MinSize = resizeTextMinSize,
        MaxSize = resizeTextMaxSize,
        Width = width,
        Height = height,
    };

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Changed();
    }

    private void Changed()
    {
        _valid = false;
        _markupValid = false;
        _preferredWidth = -1;
        _preferredHeight = -1;
    }
}
