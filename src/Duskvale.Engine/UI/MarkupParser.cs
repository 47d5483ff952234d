/*
 * Converts marked-up label text into runs that point back into the source string, and escapes text
 * so that its tags show as typed. Parse works in three passes: Tokenize finds well-formed tags,
 * Match marks those that pair up, and a final walk cuts the text at the marked tags while tracking
 * the open colours, sizes, bold and italic. Unmarked tags are never cut out, so they stay visible
 * as ordinary characters. The passes share per-thread scratch lists, which Parse clears before
 * use.
 */
using System.Text;
using Duskvale.Engine.Rendering;

namespace Duskvale.Engine.UI;

/// <summary>
/// Splits label text into styled runs. Understood tags: color=NAME|#RGB|#RRGGBB|#RRGGBBAA, size=N, b, i,
/// each closed by its own closing tag, and noparse, whose content is never interpreted.
/// A tag that is unknown, malformed, unclosed or closed out of order stays visible as typed.
/// </summary>
public static class MarkupParser
{
    /// <summary>Largest size a size tag may ask for; anything above stays literal (protects the glyph cache).</summary>
    public const int MaxTagSize = 400;

    private const string NoParseOpen = "<noparse>";
    private const string NoParseClose = "</noparse>";

    private enum TagKind : byte
    {
        Color,
        Size,
        Bold,
        Italic,
        NoParse,
    }

    /// <summary>
    /// Start and End are offsets into the source, End being just past the '&gt;'. Only tags with
    /// Matched set are removed from the visible text.
    /// </summary>
    private struct Tag
    {
        public int Start;
        public int End;
        public TagKind Kind;
        public bool Closing;
        public Color Color;
        public int Size;
        public bool Matched;
    }

    /// <summary>
    /// Reused between calls to avoid allocation, one set per thread so parallel parses don't mix.
    /// They are created inside Parse because an initializer on a thread-static field runs for one
    /// thread only.
    /// </summary>
    [ThreadStatic] private static List<Tag>? _tags;
    [ThreadStatic] private static List<int>? _open;
    [ThreadStatic] private static List<Color>? _colors;
    [ThreadStatic] private static List<int>? _sizes;

    /// <summary>
    /// Fills <paramref name="runs"/> with the visible runs of <paramref name="text"/>.
    /// Without rich text the whole text is one plain run.
    /// </summary>
    public static void Parse(string text, bool richText, List<MarkupRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (!richText || !text.Contains('<'))
        {
            // HasColor false and size 0 mean that no tag sets them.
            runs.Add(new MarkupRun(0, text.Length, default, false, 0, FontStyle.Normal));
            return;
        }

        var tags = _tags ??= [];
        var open = _open ??= [];
        var colors = _colors ??= [];
        var sizes = _sizes ??= [];
        tags.Clear();
        open.Clear();
        colors.Clear();
        sizes.Clear();

        Tokenize(text, tags);
        Match(tags, open);

        var bold = 0;
        var italic = 0;
        var pos = 0;
        for (var i = 0; i < tags.Count; i++)
        {
            var tag = tags[i];
            if (!tag.Matched)
            {
                continue;
            }

            // Text before a tag is emitted with the styles in force before that tag takes effect.
            // For an a, an opening b tag, an x and a closing b tag, the runs are the a at 0 as
            // normal and the x at 4 as bold; the empty tail is dropped.
            Emit(runs, pos, tag.Start - pos, colors, sizes, bold, italic);
            pos = tag.End;
            switch (tag.Kind)
            {
                case TagKind.Color when tag.Closing:
                    // Can't fail on an empty list: Match marks tags in properly nested pairs, so
                    // the last entry belongs to this closing tag.
                    colors.RemoveAt(colors.Count - 1);
                    break;
                case TagKind.Color:
                    colors.Add(tag.Color);
                    break;
                case TagKind.Size when tag.Closing:
                    sizes.RemoveAt(sizes.Count - 1);
                    break;
                case TagKind.Size:
                    sizes.Add(tag.Size);
                    break;
                case TagKind.Bold:
                    // Counted instead of flagged, so closing an inner bold tag leaves an outer one
                    // in force.
                    bold += tag.Closing ? -1 : 1;
                    break;
                case TagKind.Italic:
                    italic += tag.Closing ? -1 : 1;
                    break;
            }
        }

        Emit(runs, pos, text.Length - pos, colors, sizes, bold, italic);
    }

    /// <summary>The characters a label shows for <paramref name="text"/>, tags removed.</summary>
    public static string VisibleText(string text, bool richText = true)
    {
        var runs = new List<MarkupRun>();
        Parse(text, richText, runs);
        var sb = new StringBuilder(text.Length);
        foreach (var run in runs)
        {
            sb.Append(text, run.Start, run.Length);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Makes <paramref name="literal"/> safe to embed in marked-up text: it is shown exactly as given,
    /// whatever tags it contains. Use it for every piece of text that comes from a player.
    /// </summary>
    public static string Escape(string? literal)
    {
        if (string.IsNullOrEmpty(literal) || !literal.Contains('<'))
        {
            return literal ?? string.Empty;
        }

        // Each block ends right after a '<', so a block's content can never contain its own closing tag.
        var sb = new StringBuilder(literal.Length + 32);
        sb.Append(NoParseOpen);
        for (var i = 0; i < literal.Length; i++)
        {
            var c = literal[i];
            sb.Append(c);
            // A final '<' needs no new block, as the closing tag is appended after the loop. The
            // literal a<b gives two blocks, one holding a< and the other b.
            if (c == '<' && i < literal.Length - 1)
            {
                sb.Append(NoParseClose).Append(NoParseOpen);
            }
        }

        sb.Append(NoParseClose);
        return sb.ToString();
    }

    private static void Emit(List<MarkupRun> runs, int start, int length, List<Color> colors, List<int> sizes, int bold, int italic)
    {
        if (length <= 0)
        {
            return;
        }

        var style = (bold > 0 ? FontStyle.Bold : FontStyle.Normal) | (italic > 0 ? FontStyle.Italic : FontStyle.Normal);
        var hasColor = colors.Count > 0;
        // The innermost open colour and size win.
        var run = new MarkupRun(start, length, hasColor ? colors[^1] : default, hasColor, sizes.Count > 0 ? sizes[^1] : 0, style);
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.Start + last.Length == start && last.SameStyle(run))
            {
                runs[^1] = new MarkupRun(last.Start, last.Length + length, last.Color, last.HasColor, last.Size, last.Style);
                return;
            }
        }

        runs.Add(run);
    }

    private static void Tokenize(string text, List<Tag> tags)
    {
        var i = 0;
        while (i < text.Length)
        {
            var lt = text.IndexOf('<', i);
            if (lt < 0)
            {
                return;
            }

            var span = text.AsSpan(lt);
            if (span.StartsWith(NoParseOpen, StringComparison.OrdinalIgnoreCase))
            {
                // Everything up to the first closing noparse tag is skipped, so tags inside are
                // never collected. Both ends are marked as matched here, and Match leaves them
                // alone.
                var close = text.IndexOf(NoParseClose, lt + NoParseOpen.Length, StringComparison.OrdinalIgnoreCase);
                if (close >= 0)
                {
                    tags.Add(new Tag { Start = lt, End = lt + NoParseOpen.Length, Kind = TagKind.NoParse, Matched = true });
                    tags.Add(new Tag { Start = close, End = close + NoParseClose.Length, Kind = TagKind.NoParse, Closing = true, Matched = true });
                    i = close + NoParseClose.Length;
                    continue;
                }

                // An unclosed noparse tag is plain text; scanning resumes right behind its '<', so
                // later tags still count.
                i = lt + 1;
                continue;
            }

            // A tag runs to the next '>' with no '<' in between; otherwise this '<' is plain text.
            var end = lt + 1;
            while (end < text.Length && text[end] != '>' && text[end] != '<')
            {
                end++;
            }

            if (end >= text.Length || text[end] == '<')
            {
                // Resumes at the second '<' itself, because that one may begin a valid tag.
                i = end;
                continue;
            }

            if (TryReadTag(text.AsSpan(lt + 1, end - lt - 1), out var tag))
            {
                tag.Start = lt;
                tag.End = end + 1;
                tags.Add(tag);
            }

            i = end + 1;
        }
    }

    /// <summary>
    /// Reads the part between '&lt;' and '&gt;'. Spaces are not trimmed, so a name with a space
    /// before or after it is refused, and the caller then leaves the tag as text.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        if (body.Length == 0)
        {
            return false;
        }

        if (body[0] == '/')
        {
            tag.Closing = true;
            // A closing noparse tag that reaches this point has no opener and therefore stays
            // visible.
            return TryKind(body[1..], out tag.Kind) && tag.Kind != TagKind.NoParse;
        }

        var eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        if (!TryKind(name, out tag.Kind) || tag.Kind == TagKind.NoParse)
        {
            return false;
        }

        var hasValue = tag.Kind is TagKind.Color or TagKind.Size;
        // Colour and size need a value, bold and italic must not have one; a bare color or a b=1
        // is refused.
        if (hasValue != eq >= 0)
        {
            return false;
        }

        if (!hasValue)
        {
            return true;
        }

        var value = body[(eq + 1)..];
        // One pair of quotes is removed. The length test keeps a single quote character from
        // counting as both the opening and the closing one.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }

        if (tag.Kind == TagKind.Color)
        {
            return Color.TryParse(value, out tag.Color);
        }

        return TryParseSize(value, out tag.Size);
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, out int size)
    {
        size = 0;
        // Four digits at most keep the sum at 9999 or below, so it can't overflow. Leading zeros
        // pass: 0012 is read as 12.
        if (value.Length is 0 or > 4)
        {
            return false;
        }

        foreach (var c in value)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }

            size = size * 10 + (c - '0');
        }

        // 400 is accepted, while 0 and 401 make the whole tag plain text.
        return size is > 0 and <= MaxTagSize;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        // The default equals Color, so the kind means something only when the method returns true.
        kind = default;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Color;
        }
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Size;
        }
        else if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Bold;
        }
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Italic;
        }
        else if (name.Equals("noparse", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.NoParse;
        }
        else
        {
            return false;
        }

        return true;
    }

    // Tags nest strictly: a closing tag pairs only with the innermost open tag of its kind on top of the stack.
    private static void Match(List<Tag> tags, List<int> open)
    {
        for (var i = 0; i < tags.Count; i++)
        {
            var tag = tags[i];
            if (tag.Kind == TagKind.NoParse)
            {
                continue;
            }

            if (!tag.Closing)
            {
                open.Add(i);
                continue;
            }

            // A closing tag that doesn't fit the top of the stack is ignored and removes nothing.
            // In the order b, i, closing b, closing i, only the i pair is matched, and the b tags
            // stay visible.
            if (open.Count > 0 && tags[open[^1]].Kind == tag.Kind)
            {
                var o = open[^1];
                open.RemoveAt(open.Count - 1);
                var opener = tags[o];
                opener.Matched = true;
                // Tag is a struct and the list hands out copies, so the changed copy has to be
                // stored back.
                tags[o] = opener;
                tag.Matched = true;
                tags[i] = tag;
            }
        }
    }
}
