/*
 * Breaks text into lines of equally styled runs, wraps them to a width, optionally searches for
 * the largest font size that fits, and aligns the result in a rectangle. Layout copies its inputs
 * into fields, calls Pass for each trial size and once more for the chosen one, then Align. Pass
 * collects words with AddToWord, places them with FlushWord and closes lines with EndLine, all
 * through shared fields, so one instance handles one layout at a time. The Runs and Lines spans
 * view reused buffers and must be read before the next Layout call.
 */
namespace Duskvale.Engine.UI;

/// <summary>
/// Lays out marked-up text into lines of styled runs. The buffers are kept between layouts,
/// so laying out the same label again allocates nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Slack for width and height comparisons, so rounding in summed floats doesn't push out text
    /// that fits exactly.
    /// </summary>
    private const float Epsilon = 0.001f;

    /// <summary>
    /// The part of a word that lies in one markup run. A word whose style changes halfway has two
    /// pieces but still wraps as one.
    /// </summary>
    private struct Piece
    {
        public int Markup;
        public int Start;
        public int Length;
        public int Size;
        public float Width;
    }

    /// <summary>
    /// Buffers only grow, by doubling; entries past the matching count are left over from earlier
    /// passes and must not be read.
    /// </summary>
    private TextRun[] _runs = new TextRun[8];
    private TextLine[] _lines = new TextLine[4];
    private Piece[] _word = new Piece[4];
    private int _runCount;
    private int _lineCount;
    private int _wordCount;
    private float _wordWidth;

    private string _text = string.Empty;
    private MarkupRun[] _markup = [];
    private int _markupCount;
    private ITextMeasurer _measurer = FixedWidthTextMeasurer.Default;
    /// <summary>
    /// A copy whose font size and line spacing are corrected in Layout, so the passes can divide by
    /// the size.
    /// </summary>
    private TextLayoutSettings _settings;
    private int _size;
    private float _maxWidth;
    private bool _truncate;
    private bool _stopped;
    /// <summary>
    /// Set when a word had to be broken between characters; best fit rejects such a size.
    /// </summary>
    private bool _charSplit;
    /// <summary>
    /// Tells empty text, which gives no lines, from text holding just a line break, which gives two
    /// empty ones.
    /// </summary>
    private bool _sawContent;
    /// <summary>
    /// Index of the open line's first run; the line has no runs while this equals _runCount.
    /// </summary>
    private int _lineStartRun;
    /// <summary>
    /// Width of the open line so far, including spaces that EndLine may still trim.
    /// </summary>
    private float _lineWidth;
    private bool _lineHasWord;
    private int _lastSize;
    private float _y;
    private float _maxLineWidth;

    /// <summary>The laid-out runs, in drawing order.</summary>
    public ReadOnlySpan<TextRun> Runs => _runs.AsSpan(0, _runCount);

    /// <summary>The laid-out lines, top to bottom.</summary>
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);

    /// <summary>The font size the text was laid out at (the best-fit result when best fit is on).</summary>
    public int FontSize { get; private set; }

    /// <summary>Widest laid-out line.</summary>
    public float ContentWidth { get; private set; }

    /// <summary>From the first line's top to the last kept line's bottom.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>True when some lines were dropped because they did not fit the height.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Lays out a text with its markup runs; the result replaces the previous layout without allocating in steady state.</summary>
    public void Layout(string text, ReadOnlySpan<MarkupRun> markup, in TextLayoutSettings settings, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        _text = text ?? string.Empty;
        if (_markup.Length < markup.Length)
        {
            _markup = new MarkupRun[Math.Max(markup.Length, _markup.Length * 2)];
        }

        // A span can't be kept in a field of a class, so the runs are copied for the passes to
        // reread.
        markup.CopyTo(_markup);
        _markupCount = markup.Length;
        _measurer = measurer;
        _settings = settings;
        _settings.FontSize = Math.Max(1, settings.FontSize);
        if (float.IsNaN(_settings.LineSpacing) || _settings.LineSpacing <= 0)
        {
            _settings.LineSpacing = 1f;
        }

        var wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var width = float.IsFinite(settings.Width) ? settings.Width : 0f;
        var height = float.IsFinite(settings.Height) ? settings.Height : 0f;
        // Without wrapping the limit is infinite, so no word is ever too wide and only line breaks
        // end a line.
        _maxWidth = wrap ? width : float.PositiveInfinity;

        var size = _settings.FontSize;
        if (settings.BestFit)
        {
            // Keeps 1 <= lo <= hi whatever the settings hold, so the search below has a valid
            // range.
            var lo = Math.Max(1, settings.MinSize);
            var hi = Math.Max(lo, settings.MaxSize);
            size = lo;
            if (Fits(hi, width, height))
            {
                size = hi;
            }
            else
            {
                // Largest size that fits; lo is taken when nothing does.
                var a = lo;
                var b = hi - 1;
                // Relies on smaller sizes fitting whenever a larger one does. With 10..40 and 22
                // as the largest fit, it tries 24, 16, 20, 22 and 23, and ends with 22.
                while (a <= b)
                {
                    var mid = a + (b - a) / 2;
                    if (Fits(mid, width, height))
                    {
                        size = mid;
                        a = mid + 1;
                    }
                    else
                    {
                        b = mid - 1;
                    }
                }
            }
        }

        // Needed even after the search: the last trial may have used another size, and trials
        // never truncate.
        Pass(size, settings.VerticalOverflow == VerticalWrapMode.Truncate, height);
        FontSize = size;
        Align(width, height);
    }

    /// <summary>
    /// Runs a full trial pass, overwriting the runs and lines. Truncation is off, since dropped
    /// lines would make a size that is too large seem to fit. The width test matters when wrapping
    /// is off and nothing else limits a line.
    /// </summary>
    private bool Fits(int size, float width, float height)
    {
        Pass(size, false, height);
        return !_charSplit && ContentHeight <= height + Epsilon && _maxLineWidth <= width + Epsilon;
    }

    private void Pass(int size, bool truncate, float height)
    {
        _size = size;
        _truncate = truncate;
        _runCount = 0;
        _lineCount = 0;
        _wordCount = 0;
        _wordWidth = 0;
        _stopped = false;
        _charSplit = false;
        _sawContent = false;
        _lineStartRun = 0;
        _lineWidth = 0;
        _lineHasWord = false;
        _lastSize = size;
        _y = 0;
        _maxLineWidth = 0;
        Truncated = false;
        _heightLimit = height;

        var text = _text;
        for (var mi = 0; mi < _markupCount && !_stopped; mi++)
        {
            var run = _markup[mi];
            var runSize = RunSize(run);
            _lastSize = runSize;
            var i = run.Start;
            // Keeps a markup run that reaches past the text from reading beyond its end.
            var end = Math.Min(text.Length, run.Start + run.Length);
            while (i < end && !_stopped)
            {
                var c = text[i];
                _sawContent = true;
                if (c is '\n' or '\r')
                {
                    FlushWord();
                    EndLine();
                    // A "\r\n" pair inside one markup run counts as a single break.
                    i += c == '\r' && i + 1 < end && text[i + 1] == '\n' ? 2 : 1;
                    continue;
                }

                var j = i;
                if (IsBreakSpace(c))
                {
                    while (j < end && IsBreakSpace(text[j]))
                    {
                        j++;
                    }

                    // Spaces end the pending word, so it must be placed before them. They are
                    // appended without a width check, as EndLine trims them if the line ends
                    // there.
                    FlushWord();
                    Append(mi, i, j - i, runSize, Measure(i, j - i, runSize, run.Style | _settings.Style), false);
                }
                else
                {
                    while (j < end && !IsBreakSpace(text[j]) && text[j] is not ('\n' or '\r'))
                    {
                        j++;
                    }

                    // The word stays pending when the markup run ends, so letters in the next run
                    // join it and no break opens at a tag.
                    AddToWord(mi, i, j - i, runSize, Measure(i, j - i, runSize, run.Style | _settings.Style));
                }

                i = j;
            }
        }

        FlushWord();
        // The last line has no break of its own to close it. After a trailing "\n" this adds an
        // empty line, so "a\n" gives two lines.
        if (_sawContent && !_stopped)
        {
            EndLine();
        }

        ContentWidth = _maxLineWidth;
        // Measured to the last line's bottom, without the line spacing that would follow it.
        ContentHeight = _lineCount == 0 ? 0 : _lines[_lineCount - 1].Y + _lines[_lineCount - 1].Height;
    }

    private float _heightLimit;

    private int RunSize(in MarkupRun run)
    {
        if (run.Size <= 0)
        {
            return _size;
        }

        // Under best fit a size tag keeps its proportion to the label's size.
        if (_size == _settings.FontSize)
        {
            return run.Size;
        }

        // With a label size of 20 and a trial size of 10, a tag of 30 becomes 30 * 10 / 20 = 15.
        // The floor of 1 keeps tiny results usable.
        return Math.Max(1, (int)MathF.Round(run.Size * (float)_size / _settings.FontSize));
    }

    /// <summary>
    /// A no-break space is not listed, so it holds the words on either side together.
    /// </summary>
    private static bool IsBreakSpace(char c) => c is ' ' or '\t' or '\u3000';

    private float Measure(int start, int length, int size, FontStyle style) =>
        length <= 0 ? 0 : _measurer.MeasureWidth(_text.AsSpan(start, length), size, style);

    private void AddToWord(int markup, int start, int length, int size, float width)
    {
        if (_wordCount == _word.Length)
        {
            Array.Resize(ref _word, _word.Length * 2);
        }

        _word[_wordCount++] = new Piece { Markup = markup, Start = start, Length = length, Size = size, Width = width };
        _wordWidth += width;
    }

    private void FlushWord()
    {
        if (_wordCount == 0 || _stopped)
        {
            _wordCount = 0;
            _wordWidth = 0;
            return;
        }

        var wordWidth = _wordWidth;
        // Wraps only when the line already has a word; ending a line that holds just leading
        // spaces would leave a blank line.
        if (_lineHasWord && _lineWidth + wordWidth > _maxWidth + Epsilon)
        {
            EndLine();
        }

        // After a wrap _lineWidth is 0, so this asks whether the word fits a line alone. If
        // EndLine stopped the pass instead, _lineWidth is unchanged, the test is true again, and
        // SplitWord places nothing.
        if (_lineWidth + wordWidth > _maxWidth + Epsilon)
        {
            SplitWord();
        }
        else
        {
            for (var k = 0; k < _wordCount; k++)
            {
                var p = _word[k];
                Append(p.Markup, p.Start, p.Length, p.Size, p.Width, true);
            }
        }

        _wordCount = 0;
        _wordWidth = 0;
    }

    // A word wider than a whole line is broken between characters; every line takes at least one character.
    private void SplitWord()
    {
        _charSplit = true;
        for (var k = 0; k < _wordCount && !_stopped; k++)
        {
            var p = _word[k];
            var style = _markup[p.Markup].Style | _settings.Style;
            var start = p.Start;
            var length = p.Length;
            while (length > 0 && !_stopped)
            {
                var avail = _maxWidth - _lineWidth;
                var whole = Measure(start, length, p.Size, style);
                // The rest fits, so it is placed and the line stays open for what follows.
                if (whole <= avail + Epsilon)
                {
                    Append(p.Markup, start, length, p.Size, whole, true);
                    break;
                }

                var take = FitPrefix(start, length, p.Size, style, avail);
                if (take == 0)
                {
                    // Nothing fits beside what is already there, so the line is closed and the
                    // same text tried on a fresh one. The run count also catches runs of zero
                    // width.
                    if (_lineWidth > 0 || _runCount > _lineStartRun)
                    {
                        EndLine();
                        continue;
                    }

                    // On an empty line one character is taken even if too wide, or the loop would
                    // never advance. A surrogate pair is taken whole.
                    take = length > 1 && char.IsHighSurrogate(_text[start]) && char.IsLowSurrogate(_text[start + 1]) ? 2 : 1;
                }

                Append(p.Markup, start, take, p.Size, Measure(start, take, p.Size, style), true);
                start += take;
                length -= take;
                if (length > 0)
                {
                    // With a limit of 25 and characters 10 wide, "abcde" becomes "ab", "cd" and
                    // "e"; no line is ended after the last part.
                    EndLine();
                }
            }
        }
    }

    /// <summary>
    /// Binary search for the longest prefix that fits, assuming a longer prefix is never narrower.
    /// Returns 0 when not even one character fits.
    /// </summary>
    private int FitPrefix(int start, int length, int size, FontStyle style, float avail)
    {
        var lo = 0;
        var hi = length;
        while (lo < hi)
        {
            // Rounds up so that lo = mid always advances; rounding down would loop forever at lo
            // 0, hi 1.
            var mid = (lo + hi + 1) / 2;
            if (Measure(start, mid, size, style) <= avail + Epsilon)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        // A cut after a high surrogate would tear a pair apart, so it moves back by one.
        if (lo > 0 && lo < length && char.IsHighSurrogate(_text[start + lo - 1]))
        {
            lo--;
        }

        return lo;
    }

    private void Append(int markup, int start, int length, int size, float width, bool visible)
    {
        if (length <= 0)
        {
            return;
        }

        // Only a run on the open line may be extended. The text must also be contiguous: a run at
        // 0 of length 5 can take text starting at 5, while a gap starts a new run.
        if (_runCount > _lineStartRun)
        {
            ref var last = ref _runs[_runCount - 1];
            if (last.Start + last.Length == start && last.Size == size && SameMarkup(markup, last))
            {
                last.Length += length;
                last.Width += width;
                _lineWidth += width;
                _lineHasWord |= visible;
                return;
            }
        }

        if (_runCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
        }

        var m = _markup[markup];
        // X is provisional and Y is left unset, because the line's ascent is known only once
        // EndLine has seen all its runs.
        _runs[_runCount++] = new TextRun
        {
            Start = start,
            Length = length,
            X = _lineWidth,
            Width = width,
            Size = size,
            Style = m.Style | _settings.Style,
            Color = m.Color,
            HasColor = m.HasColor,
        };
        _lineWidth += width;
        _lineHasWord |= visible;
    }

    /// <summary>
    /// Compares the resulting look rather than the markup index, so neighbouring markup runs that
    /// look alike can merge.
    /// </summary>
    private bool SameMarkup(int markup, in TextRun run)
    {
        var m = _markup[markup];
        return (m.Style | _settings.Style) == run.Style && m.HasColor == run.HasColor && m.Color == run.Color;
    }

    private void EndLine()
    {
        if (_stopped)
        {
            return;
        }

        // Trailing spaces take no room at a line's end.
        while (_runCount > _lineStartRun)
        {
            ref var last = ref _runs[_runCount - 1];
            var len = last.Length;
            while (len > 0 && IsBreakSpace(_text[last.Start + len - 1]))
            {
                len--;
            }

            if (len == last.Length)
            {
                break;
            }

            // A run of nothing but spaces is removed, and the loop goes on to trim the run before
            // it.
            if (len == 0)
            {
                _runCount--;
                continue;
            }

            last.Length = len;
            break;
        }

        var height = 0f;
        var ascent = 0f;
        var x = 0f;
        for (var r = _lineStartRun; r < _runCount; r++)
        {
            ref var run = ref _runs[r];
            // Measured again because trimming shortened the run, or because its width was summed
            // from parts measured separately.
            run.Width = Measure(run.Start, run.Length, run.Size, run.Style);
            run.X = x;
            x += run.Width;
            height = MathF.Max(height, _measurer.LineHeight(run.Size));
            ascent = MathF.Max(ascent, _measurer.Ascent(run.Size));
        }

        // An empty line has no runs to take a height from, so it uses the size of the markup run
        // being read.
        if (_runCount == _lineStartRun)
        {
            height = _measurer.LineHeight(_lastSize);
            ascent = _measurer.Ascent(_lastSize);
        }

        if (_truncate && _lineCount > 0 && _y + height > _heightLimit + Epsilon)
        {
            _runCount = _lineStartRun;
            _stopped = true;
            Truncated = true;
            return;
        }

        for (var r = _lineStartRun; r < _runCount; r++)
        {
            ref var run = ref _runs[r];
            // Puts all runs on one baseline: with the line at 20 and an ascent of 16, a run with
            // ascent 8 starts at 28.
            run.Y = _y + ascent - _measurer.Ascent(run.Size);
        }

        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[_lineCount++] = new TextLine
        {
            FirstRun = _lineStartRun,
            RunCount = _runCount - _lineStartRun,
            Y = _y,
            Width = x,
            Height = height,
            Ascent = ascent,
        };
        _maxLineWidth = MathF.Max(_maxLineWidth, x);
        // Spacing scales the step to the next line, not the line's own height: 20 at 1.5 moves
        // down 30.
        _y += height * _settings.LineSpacing;
        _lineStartRun = _runCount;
        _lineWidth = 0;
        _lineHasWord = false;
    }

    private void Align(float width, float height)
    {
        // The factors are the share of free space placed before the text, across and down.
        var (h, v) = _settings.Alignment switch
        {
            TextAnchor.UpperLeft => (0f, 0f),
            TextAnchor.UpperCenter => (0.5f, 0f),
            TextAnchor.UpperRight => (1f, 0f),
            TextAnchor.MiddleLeft => (0f, 0.5f),
            TextAnchor.MiddleCenter => (0.5f, 0.5f),
            TextAnchor.MiddleRight => (1f, 0.5f),
            TextAnchor.LowerLeft => (0f, 1f),
            TextAnchor.LowerCenter => (0.5f, 1f),
            _ => (1f, 1f),
        };
        // Free space may be negative, so centred text that is too tall sticks out equally at top
        // and bottom.
        var dy = (height - ContentHeight) * v;
        for (var l = 0; l < _lineCount; l++)
        {
            ref var line = ref _lines[l];
            line.X = (width - line.Width) * h;
            line.Y += dy;
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                // Run X was relative to its line, so it takes the line's X; run Y already includes
                // the line's top and needs just the shift. These are additions, so Align must run
                // once per pass.
                _runs[r].X += line.X;
                _runs[r].Y += dy;
            }
        }
    }
}
