/*
 * Checks how markup text is split into styled runs, and that escaped text can never act as markup.
 * Describe flattens the parser's runs into one string, which lets the tables state style and text
 * together. Example cases cover known, malformed, nested and noparse tags; generated strings then
 * check the escape round trip and the ordering of runs. Runs are positions in the source string,
 * so a recognised tag vanishes simply because no run covers it.
 */
using CsCheck;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

public class MarkupParserTests
{
    // Runs written as "style:text" joined by '|'; style is colour hex, "s" + size, "b", "i" (empty when plain).
    private static string Describe(string text, bool richText = true)
    {
        var runs = new List<MarkupRun>();
        MarkupParser.Parse(text, richText, runs);
        return string.Join("|", runs.Select(r =>
        {
            // The slice drops the first character of the colour's string form, leaving eight hex
            // digits with alpha last.
            var style = (r.HasColor ? r.Color.ToString()[1..] : "")
                + (r.Size > 0 ? "s" + r.Size : "")
                + ((r.Style & FontStyle.Bold) != 0 ? "b" : "")
                + ((r.Style & FontStyle.Italic) != 0 ? "i" : "");
            return style + ":" + text.Substring(r.Start, r.Length);
        }));
    }

    /// <summary>
    /// Six-digit colours come out with alpha FF, while eight digits carry their own. Tag names,
    /// colour names and quoted values are matched without regard to case or quotes, as the
    /// COLOR=White and "yellow" rows show.
    /// </summary>
    [Theory]
    [InlineData("plain", ":plain")]
    [InlineData("<color=red>x</color>", "FF0000FF:x")]
    [InlineData("a<color=green>b</color>c", ":a|008000FF:b|:c")]
    [InlineData("<color=#1E90FF>sky</color>", "1E90FFFF:sky")]
    [InlineData("<color=#11223344>t</color>", "11223344:t")]
    [InlineData("<color=\"yellow\">q</color>", "FFFF00FF:q")]
    [InlineData("<COLOR=White>w</color>", "FFFFFFFF:w")]
    [InlineData("<size=20>big</size> small", "s20:big|: small")]
    [InlineData("<b>bold <i>both</i></b>", "b:bold |bi:both")]
    // Nesting: the inner colour wins, the outer one comes back after it closes.
    [InlineData("<color=red>r<color=blue>b</color>r</color>", "FF0000FF:r|0000FFFF:b|FF0000FF:r")]
    [InlineData("<color=red><size=10>x</size>y</color>", "FF0000FFs10:x|FF0000FF:y")]
    // Notices append a coloured count to an already coloured text.
    [InlineData("<color=#FFFFFF>Руда</color> <color=red>x3</color>", "FFFFFFFF:Руда|: |FF0000FF:x3")]
    public void Parses_known_tags_into_styled_runs(string text, string expected)
    {
        Assert.Equal(expected, Describe(text));
    }

    /// <summary>
    /// A tag takes effect only when its name and value are valid and its partner is found;
    /// otherwise its characters stay in a run. So "&lt;b&gt;x&lt;/b&gt;&lt;/b&gt;" uses the first
    /// closing tag and shows the second. The #abc row is the one that does parse: each digit is
    /// doubled, giving AABBCC.
    /// </summary>
    [Theory]
    [InlineData("<unknown>x</unknown>", ":<unknown>x</unknown>")]
    [InlineData("<color=nosuch>x</color>", ":<color=nosuch>x</color>")]
    [InlineData("<color=#12345>x</color>", ":<color=#12345>x</color>")]
    [InlineData("<color=#abc>x</color>", "AABBCCFF:x")]
    [InlineData("<color=#GG0000>x</color>", ":<color=#GG0000>x</color>")]
    [InlineData("<size=abc>x</size>", ":<size=abc>x</size>")]
    [InlineData("<size=0>x</size>", ":<size=0>x</size>")]
    [InlineData("<size=99999>x</size>", ":<size=99999>x</size>")]
    [InlineData("<color=red>never closed", ":<color=red>never closed")]
    [InlineData("closed </color> only", ":closed </color> only")]
    [InlineData("<b>x</b></b>", "b:x|:</b>")]
    // Crossed tags: the one closed out of order stays literal, the well-nested pair still works.
    [InlineData("<b><color=red>x</b></color>", ":<b>|FF0000FF:x</b>")]
    [InlineData("a < b > c", ":a < b > c")]
    [InlineData("<<color=red>x</color>", ":<|FF0000FF:x")]
    [InlineData("1 <3 you", ":1 <3 you")]
    [InlineData("<>", ":<>")]
    [InlineData("<b=1>x</b>", ":<b=1>x</b>")]
    public void Unknown_malformed_and_unbalanced_tags_stay_literal(string text, string expected)
    {
        Assert.Equal(expected, Describe(text));
    }

    /// <summary>
    /// With rich text off one unstyled run covers the whole string, noparse tags and line break
    /// included.
    /// </summary>
    [Theory]
    [InlineData("<color=red>x</color>")]
    [InlineData("<noparse>x</noparse>")]
    [InlineData("line\nbreak")]
    public void Rich_text_off_shows_everything_as_typed(string text)
    {
        Assert.Equal(":" + text, Describe(text, richText: false));
    }

    [Fact]
    public void Noparse_content_is_literal_and_an_unclosed_noparse_is_text()
    {
        Assert.Equal(":<color=red>x</color>", Describe("<noparse><color=red>x</color></noparse>"));
        // Noparse switches off tag reading but not the style around it, so the literal "<b>" is
        // still red.
        Assert.Equal("FF0000FF:<b>", Describe("<color=red><noparse><b></noparse></color>"));
        // Without its closing tag, noparse is plain text and protects nothing: the colour tag
        // after it works.
        Assert.Equal(":<noparse>|FF0000FF:x", Describe("<noparse><color=red>x</color>"));
    }

    [Theory]
    [InlineData("<color=red>hacker</color>")]
    [InlineData("</noparse><color=red>x</color>")]
    [InlineData("<noparse></noparse><b>")]
    [InlineData("<<<>>>")]
    [InlineData("ends with <")]
    [InlineData("plain nick")]
    public void Escaped_player_text_shows_exactly_its_characters(string player)
    {
        // The player text sits inside a colour tag, as in a chat line, so input holding "</color>"
        // or "</noparse>" would show if it could end either tag early.
        var composed = "<color=yellow>[" + MarkupParser.Escape(player) + "]</color>";
        Assert.Equal("[" + player + "]", MarkupParser.VisibleText(composed));

        var runs = new List<MarkupRun>();
        MarkupParser.Parse(composed, true, runs);
        // Matching visible text is not enough: a run in another colour, or in none, would mean
        // that the player's text had changed the styling.
        Assert.All(runs, r => Assert.Equal(Color.Yellow, r.Color));
    }

    [Fact]
    public void Escape_round_trips_any_text()
    {
        // The alphabet is limited to tag punctuation and letters so that random strings often form
        // pieces of tags. The x and y on either side reveal an escape that swallows or alters its
        // neighbours.
        Gen.String[Gen.Char["<>/=#abcolrsizenopae \n"], 0, 40].Sample(s =>
            MarkupParser.VisibleText("x" + MarkupParser.Escape(s) + "y") == "x" + s + "y");
    }

    [Fact]
    public void Any_input_parses_into_ordered_runs_within_the_text()
    {
        Gen.String[Gen.Char["<>/=#abcdefilnoprsz0123456789\"\r\n "], 0, 60].Sample(s =>
        {
            var runs = new List<MarkupRun>();
            MarkupParser.Parse(s, true, runs);
            // Holds the end of the previous run. A gap before the next run is allowed, since tags
            // leave one, but overlap, empty runs and runs past the end of the text fail the
            // sample.
            var pos = 0;
            foreach (var r in runs)
            {
                if (r.Start < pos || r.Length <= 0 || r.Start + r.Length > s.Length)
                {
                    return false;
                }

                pos = r.Start + r.Length;
            }

            return true;
        });
    }
}
