/*
 * Drives a LineEditor through scripted keystrokes and compares the text, caret and masked display
 * that come out. Play turns a script string into editor calls, so most cases are one line of data:
 * script in, expected state out. Paste is tested on an editor built directly, because scripts have
 * no key for it.
 */
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

public class LineEditorTests
{
    // Plays keystrokes: plain characters are typed; {BS} {DEL} {L} {R} {H} {E} edit and move; {SL} {SR} {SH} {SE} select; {A} selects all.
    private static LineEditor Play(string script, ContentType type = ContentType.Standard, int limit = 0, string start = "")
    {
        // The type and limit are set before SetText, so the start text is subject to them too:
        // "abcdef" with limit 3 starts as "abc".
        var editor = new LineEditor { ContentType = type, CharacterLimit = limit };
        editor.SetText(start);
        for (var i = 0; i < script.Length; i++)
        {
            if (script[i] == '{')
            {
                // A brace always opens a key name here, so a script cannot type '{' itself;
                // without a closing brace the slice below throws.
                var close = script.IndexOf('}', i);
                var key = script[(i + 1)..close];
                // Leaves i on the closing brace; the loop's own increment then steps past it.
                i = close;
                switch (key)
                {
                    case "BS": editor.Backspace(); break;
                    case "DEL": editor.Delete(); break;
                    case "L": editor.MoveLeft(); break;
                    case "R": editor.MoveRight(); break;
                    case "H": editor.MoveHome(); break;
                    case "E": editor.MoveEnd(); break;
                    case "SL": editor.MoveLeft(select: true); break;
                    case "SR": editor.MoveRight(select: true); break;
                    case "SH": editor.MoveHome(select: true); break;
                    case "SE": editor.MoveEnd(select: true); break;
                    case "A": editor.SelectAll(); break;
                    default: throw new ArgumentException(key);
                }
            }
            else
            {
                // Sends one UTF-16 unit per call, so an emoji reaches the editor as two calls, one
                // for each surrogate half.
                editor.Type(script[i]);
            }
        }

        return editor;
    }

    /// <summary>
    /// Carets count UTF-16 units, yet a surrogate pair moves and deletes as one: in
    /// "x\U0001F600y{L}{BS}" the caret goes from 4 to 3, and one Backspace removes both halves,
    /// leaving it at 1. A plain move with a selection collapses it to the edge on that side, hence
    /// 4 for {SH}{R} and 0 for {SE}{L}.
    /// </summary>
    [Theory]
    [InlineData("hello", "hello", 5)]
    [InlineData("Привет", "Привет", 6)]
    [InlineData("abc{BS}", "ab", 2)]
    [InlineData("{BS}{DEL}x", "x", 1)]
    [InlineData("abc{L}{L}X", "aXbc", 2)]
    [InlineData("abc{H}X{E}Y", "XabcY", 5)]
    [InlineData("abc{H}{DEL}", "bc", 0)]
    [InlineData("abc{E}{DEL}", "abc", 3)]
    [InlineData("abc{L}{BS}", "ac", 1)]
    [InlineData("abcd{SL}{SL}X", "abX", 3)]
    [InlineData("abcd{H}{SR}{SR}{DEL}", "cd", 0)]
    [InlineData("abcd{A}Я", "Я", 1)]
    [InlineData("abcd{SH}{R}", "abcd", 4)]
    [InlineData("abcd{H}{SE}{L}", "abcd", 0)]
    [InlineData("a\tb\nc\rd\u0001", "abcd", 4)]
    [InlineData("x\U0001F600y{L}{BS}", "xy", 1)]
    [InlineData("x\U0001F600{L}", "x\U0001F600", 1)]
    public void Edits_like_a_text_field(string script, string text, int caret)
    {
        var editor = Play(script);
        Assert.Equal(text, editor.Text);
        Assert.Equal(caret, editor.Caret);
    }

    /// <summary>
    /// The check depends on position as well as character: a minus is accepted before "5", but a
    /// digit is refused in front of an existing minus. A decimal takes one separator, either '.' or
    /// ',', so "1.5.2,3" keeps only the first.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "12a3", "123")]
    [InlineData(ContentType.IntegerNumber, "-5-5", "-55")]
    [InlineData(ContentType.IntegerNumber, "5{H}-", "-5")]
    [InlineData(ContentType.IntegerNumber, "-5{H}7", "-5")]
    [InlineData(ContentType.IntegerNumber, "1.5", "15")]
    [InlineData(ContentType.IntegerNumber, "٣4", "4")]
    [InlineData(ContentType.DecimalNumber, "1.5.2,3", "1.523")]
    [InlineData(ContentType.DecimalNumber, "-0,5", "-0,5")]
    [InlineData(ContentType.Pin, "12-ab34", "1234")]
    [InlineData(ContentType.Alphanumeric, "ab_c 1Ж!", "abc1Ж")]
    [InlineData(ContentType.Password, "p a$$<b>", "p a$$<b>")]
    public void Content_types_refuse_characters_they_do_not_allow(ContentType type, string script, string text)
    {
        Assert.Equal(text, Play(script, type).Text);
    }

    [Fact]
    public void Integer_minus_can_be_retyped_over_a_selection_that_holds_it()
    {
        // The typed minus replaces the selected "-5", so the old minus must not count as a reason
        // to refuse the new one.
        var editor = Play("-5{A}-", ContentType.IntegerNumber);
        Assert.Equal("-", editor.Text);
    }

    [Fact]
    public void Masked_types_show_one_star_per_character_and_keep_the_real_text()
    {
        var editor = Play("пароль1", ContentType.Password);
        Assert.Equal("пароль1", editor.Text);
        Assert.Equal("*******", editor.DisplayText);
        editor.Backspace();
        Assert.Equal("******", editor.DisplayText);
    }

    /// <summary>
    /// Replacing a selection frees room first: in "abc{SL}{SL}XYZ" the X takes the place of "bc", Y
    /// brings the length to 3 and Z is refused.
    /// </summary>
    [Theory]
    [InlineData("abcdef", "", "abc")]
    [InlineData("ab{H}XYZ", "", "Xab")]
    [InlineData("abc{SL}{SL}XYZ", "", "aXY")]
    [InlineData("", "abcdef", "abc")]
    public void The_character_limit_holds_for_typing_and_for_code(string script, string start, string text)
    {
        Assert.Equal(text, Play(script, limit: 3, start: start).Text);
    }

    [Fact]
    public void Paste_keeps_only_allowed_characters()
    {
        var editor = new LineEditor { ContentType = ContentType.IntegerNumber, CharacterLimit = 4 };
        // Spaces and 'x' are skipped without using up the limit, so 1, 2, 3 and 4 fit and 5 is cut
        // off.
        Assert.True(editor.Paste("1 2x3 45"));
        Assert.Equal("1234", editor.Text);
        // The text is already at its limit of 4, so nothing goes in and Paste reports false.
        Assert.False(editor.Paste("9"));
    }
}
