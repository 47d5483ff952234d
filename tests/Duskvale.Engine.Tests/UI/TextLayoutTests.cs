/*
 * Checks line breaking, alignment, font fitting and buffer reuse in TextLayout with a measurer
 * that makes the sums easy. Lay parses the markup, lays it out and returns the result; LineTexts
 * turns that back into one string per line. Box supplies settings that the tests adjust with
 * expressions. Y starts at the top of the box and grows downwards.
 */
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

public class TextLayoutTests
{
    // Every character is as wide as the font size and a line is as tall as it: easy numbers.
    private static readonly FixedWidthTextMeasurer Square = new(1f, 1f);

    private static TextLayout Lay(string text, TextLayoutSettings settings)
    {
        var markup = new List<MarkupRun>();
        MarkupParser.Parse(text, true, markup);
        var layout = new TextLayout();
        layout.Layout(text, markup.ToArray(), settings, Square);
        return layout;
    }

    /// <summary>
    /// A line names its runs by first index and count, and the runs point into the source text, so
    /// the original string is needed to read a line back.
    /// </summary>
    private static string[] LineTexts(string text, TextLayout layout)
    {
        var runs = layout.Runs.ToArray();
        return layout.Lines.ToArray()
            .Select(l => string.Concat(runs.Skip(l.FirstRun).Take(l.RunCount).Select(r => text.Substring(r.Start, r.Length))))
            .ToArray();
    }

    /// <summary>
    /// Vertical overflow is on here so that a small height does not remove lines; the truncation
    /// test switches it back.
    /// </summary>
    private static TextLayoutSettings Box(float w, float h, int size = 10) => TextLayoutSettings.For(w, h, size) with
    {
        VerticalOverflow = VerticalWrapMode.Overflow,
    };

    /// <summary>
    /// A line may fill the width exactly: "aaa bbb" needs 70, so it fits at 70 and wraps at 69. The
    /// space at a break is dropped, and trailing spaces do not force a wrap, while leading ones are
    /// kept. A final newline adds an empty line, and at zero width a line still takes one
    /// character.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, "aaa bbb/ccc")]
    [InlineData("aaa bbb ccc", 70f, "aaa bbb/ccc")]
    [InlineData("aaa bbb ccc", 69f, "aaa/bbb/ccc")]
    [InlineData("abcdefghij", 35f, "abc/def/ghi/j")]
    [InlineData("ab abcdefghij", 45f, "ab/abcd/efgh/ij")]
    [InlineData("a\r\nb\nc", 500f, "a/b/c")]
    [InlineData("a\n\nb\n", 500f, "a//b/")]
    [InlineData("  indented", 500f, "  indented")]
    [InlineData("word   ", 40f, "word")]
    [InlineData("Привет мир", 65f, "Привет/мир")]
    // Colour changes inside a word do not make it breakable.
    [InlineData("ab<color=red>cd</color> ef", 45f, "abcd/ef")]
    [InlineData("x", 0f, "x")]
    public void Wraps_at_spaces_and_breaks_overlong_words(string text, float width, string expected)
    {
        Assert.Equal(expected, string.Join("/", LineTexts(text, Lay(text, Box(width, 1000)))));
    }

    [Fact]
    public void Overflow_mode_keeps_long_lines_whole()
    {
        var layout = Lay("aaa bbb ccc", Box(30, 100) with { HorizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Equal(["aaa bbb ccc"], LineTexts("aaa bbb ccc", layout));
        // The content width is the real 11 x 10, not the 30 of the box.
        Assert.Equal(110f, layout.ContentWidth);
    }

    [Fact]
    public void Truncate_drops_lines_past_the_height_but_keeps_the_first()
    {
        var text = "aa bb cc";
        // Two lines take 20 of the 25 units; a third would end at 30, so it is dropped and
        // Truncated is set.
        var kept = Lay(text, Box(25, 25) with { VerticalOverflow = VerticalWrapMode.Truncate });
        Assert.Equal(["aa", "bb"], LineTexts(text, kept));
        Assert.True(kept.Truncated);

        // Even one line of 10 does not fit into 3, but the first is kept so that the text does not
        // vanish.
        var tiny = Lay(text, Box(25, 3) with { VerticalOverflow = VerticalWrapMode.Truncate });
        Assert.Equal(["aa"], LineTexts(text, tiny));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 40f)]
    [InlineData(TextAnchor.LowerRight, 70f, 80f)]
    [InlineData(TextAnchor.UpperCenter, 35f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 40f)]
    public void Alignment_places_lines_inside_the_box(TextAnchor anchor, float firstX, float firstY)
    {
        // Lines "abc" (30 wide) and "de" (20 wide) in a 100 x 100 box, 20 tall in total.
        var layout = Lay("abc\nde", Box(100, 100) with { Alignment = anchor });
        var first = layout.Runs[0];
        Assert.Equal(firstX, first.X, 3);
        Assert.Equal(firstY, first.Y, 3);
        Assert.Equal(20f, layout.ContentHeight, 3);
        // Recovers the horizontal fraction from the first line, which has 70 units to spare. The
        // second line has 80, so centring puts it at 40: lines are aligned one by one, not as a
        // block.
        var h = firstX / 70f;
        Assert.Equal((100 - 20) * h, layout.Runs[1].X, 3);
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline_and_the_tallest_sets_the_line_height()
    {
        var layout = Lay("<size=20>A</size>b\nc", Box(500, 500));
        var runs = layout.Runs.ToArray();
        Assert.Equal(20f, layout.Lines[0].Height);
        Assert.Equal(0f, runs[0].Y);
        // The small run starts 8 below the top of the line, neither level with the large one nor
        // at the bottom edge, because the baselines are what line up.
        Assert.Equal(8f, runs[1].Y, 3);
        Assert.Equal(20f, runs[1].X);
        // The next line starts below the tallest run, at 20, although the last run on the first
        // line is only 10 high.
        Assert.Equal(20f, runs[2].Y);
    }

    /// <summary>
    /// The maximum caps the result even when more would fit, and the minimum holds even when it
    /// does not fit. If the minimum is above the maximum, as with 5 and 3, the minimum wins.
    /// </summary>
    [Theory]
    [InlineData(20, 1, 10)]
    [InlineData(8, 1, 8)]
    [InlineData(20, 12, 12)]
    [InlineData(3, 5, 5)]
    public void Best_fit_takes_the_largest_size_that_fits_within_the_bounds(int max, int min, int expected)
    {
        // "aaaa bbbb" in 40 x 25: size 10 gives two lines of 40 x 10; size 11 would break words.
        var layout = Lay("aaaa bbbb", Box(40, 25) with { BestFit = true, MinSize = min, MaxSize = max });
        Assert.Equal(expected, layout.FontSize);
        Assert.All(layout.Runs.ToArray(), r => Assert.Equal(expected, r.Size));
    }

    [Fact]
    public void Best_fit_scales_size_tags_with_the_label()
    {
        var layout = Lay("<size=20>A</size>b", Box(30, 1000) with { FontSize = 40, BestFit = true, MinSize = 1, MaxSize = 40 });
        // At size s the line is 1.5 s wide ("A" at half the label's size), so 20 fits and 21 does not.
        Assert.Equal(20, layout.FontSize);
        // The tag's 20 counts as a share of the label's 40, so at a fitted size of 20 it is drawn
        // at 10.
        Assert.Equal(10, layout.Runs[0].Size);
    }

    [Fact]
    public void Line_spacing_stretches_the_distance_between_lines()
    {
        var layout = Lay("a\nb", Box(100, 100) with { LineSpacing = 1.5f });
        // The step between lines is 10 x 1.5, but the last line adds only its own 10, so the
        // content is 25 high and not 30.
        Assert.Equal(15f, layout.Lines[1].Y, 3);
        Assert.Equal(25f, layout.ContentHeight, 3);
    }

    [Fact]
    public void Empty_and_tag_only_text_lay_out_to_nothing()
    {
        // Text with nothing visible has no lines at all, unlike a blank line between newlines,
        // which is counted.
        Assert.Empty(Lay("", Box(100, 100)).Lines.ToArray());
        Assert.Empty(Lay("<b></b>", Box(100, 100)).Lines.ToArray());
    }

    [Fact]
    public void Relayout_reuses_buffers()
    {
        var text = "some words that wrap over several lines of a label";
        var markup = new List<MarkupRun>();
        MarkupParser.Parse(text, true, markup);
        // The array and the settings are made before measuring, so the test's own allocations stay
        // out of the count. Lay cannot be used here, since it creates a new layout on each call.
        var runs = markup.ToArray();
        var layout = new TextLayout();
        var settings = Box(60, 1000);
        // The first pass lets the layout grow its buffers; the second, with the same input, has to
        // manage with them and allocate nothing on this thread.
        layout.Layout(text, runs, settings, Square);
        var before = GC.GetAllocatedBytesForCurrentThread();
        layout.Layout(text, runs, settings, Square);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
