using System.Numerics;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

[Collection("statics")]
public class TextComponentTests : UIFixture
{
    private Text Label(float w, float h, string value = "")
    {
        var text = With<Text>(Box("label", 0, 0, w, h));
        text.FontSize = 10;
        text.Value = value;
        return text;
    }

    private static string Visible(Text t) =>
        string.Concat(t.Layout.Runs.ToArray().Select(r => t.Value.Substring(r.Start, r.Length)));

    [Fact]
    public void Player_text_shows_its_tags_and_ordinary_text_obeys_them()
    {
        var label = Label(500, 50);
        label.SetPlayerText("<color=red>admin</color>");
        Assert.Equal("<color=red>admin</color>", Visible(label));
        Assert.All(label.Layout.Runs.ToArray(), r => Assert.False(r.HasColor));

        // Assigning Value after SetPlayerText must end literal mode, or the same string would show
        // its tags again.
        label.Value = "<color=red>admin</color>";
        Assert.Equal("admin", Visible(label));
        Assert.Equal(Color.Red, label.RunColor(label.Layout.Runs[0]));

        label.Value = "<color=yellow>" + Text.EscapeMarkup("<b>nick</b>") + "</color>: hi";
        Assert.Equal("<b>nick</b>: hi", Visible(label));
    }

    [Fact]
    public void Every_change_of_the_text_is_told_once_and_nothing_else_is()
    {
        var label = Label(500, 50, "a");
        var seen = new List<(string, bool)>();
        label.ValueChanged += t => seen.Add((t.Value, t.IsLiteral));

        label.Value = "b";
        label.Value = "c";
        label.Value = "c";
        label.Value = null!;
        label.FontSize = 30;
        label.SetPlayerText("<b>x</b>");
        label.SetPlayerText("<b>x</b>");
        label.Value = "<b>x</b>";
        // A copy is a label of its own: its changes are not told to the original's listeners.
        GameObject.Instantiate(label.GameObject, CanvasObject.Transform).GetComponent<Text>()!.Value = "copy";

        Assert.Equal([("b", false), ("c", false), ("", false), ("<b>x</b>", true), ("<b>x</b>", false)], seen);
    }

    [Fact]
    public void Rich_text_off_shows_tags()
    {
        var label = Label(500, 50, "<b>x</b>");
        label.SupportRichText = false;
        Assert.Equal("<b>x</b>", Visible(label));
    }

    [Fact]
    public void A_copy_of_a_label_with_player_text_stays_literal()
    {
        var label = Label(500, 50);
        label.SetPlayerText("<color=red>x</color>");
        // The literal flag has to be copied along with the string; otherwise the copy would read
        // the player's tags as markup.
        var copy = GameObject.Instantiate(label.GameObject, CanvasObject.Transform).GetComponent<Text>()!;
        Assert.True(copy.IsLiteral);
        Assert.Equal("<color=red>x</color>", Visible(copy));
    }

    [Fact]
    public void Preferred_sizes_follow_text_and_width()
    {
        var label = Label(100, 10, "aaaa bbbb cccc");
        // Preferred width ignores wrapping: 14 characters of 10. Preferred height uses the current
        // width, so 100 units give two lines and 40 give three.
        Assert.Equal(140f, label.PreferredWidth);
        Assert.Equal(20f, label.PreferredHeight);
        label.RectTransform.SizeDelta = new Vector2(40, 10);
        Assert.Equal(30f, label.PreferredHeight);
        label.Value = "a\nb\nc\nd";
        Assert.Equal(40f, label.PreferredHeight);
    }

    [Fact]
    public void Layout_is_cached_until_text_or_rectangle_changes()
    {
        var label = Label(100, 100, "aaaa bbbb cccc");
        var first = label.Layout;
        Assert.Equal(2, first.Lines.Length);
        // The counter covers this thread only. The first read above has done the layout work, so a
        // second read that allocates anything would change it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _ = label.Layout;
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        label.RectTransform.SizeDelta = new Vector2(300, 100);
        Assert.Equal(1, label.Layout.Lines.Length);
        // At size 30 the text needs 420 units against a width of 300, so it wraps after "aaaa
        // bbbb", which takes 270.
        label.FontSize = 30;
        Assert.Equal(2, label.Layout.Lines.Length);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_text_into_its_box_up_to_the_maximum()
    {
        var label = Label(100, 20, "short");
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 2;
        label.ResizeTextMaxSize = 15;
        // At the maximum of 15 the word takes 75 x 15, which fits, so best fit also goes above the
        // label's own size of 10.
        Assert.Equal(15, label.LaidOutFontSize);
        label.Value = "a much longer text than fits";
        // At size 10 the box holds two lines of ten characters, too few for these 28, so the
        // result must be below 10.
        Assert.InRange(label.LaidOutFontSize, 2, 9);
        Assert.True(label.Layout.ContentHeight <= 20);
    }

    [Fact]
    public void Tag_colours_keep_the_label_opacity_for_fades()
    {
        var label = Label(500, 50, "<color=#FF000080>x</color>y");
        label.Color = new Color(1, 1, 1, 0.5f);
        var runs = label.Layout.Runs.ToArray();
        // The tag replaces the label's red, green and blue, but its alpha of 128 / 255 is
        // multiplied by the label's 0.5. Untagged text uses the label colour as it is.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f * 0.5f), label.RunColor(runs[0]));
        Assert.Equal(new Color(1, 1, 1, 0.5f), label.RunColor(runs[1]));
    }

    [Fact]
    public void A_copied_button_does_not_share_click_listeners()
    {
        var rt = Box("b", 0, 0, 10, 10);
        var button = With<Button>(rt);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var copy = GameObject.Instantiate(rt.GameObject, CanvasObject.Transform).GetComponent<Button>()!;
        // With a shared event object, a click on the copy would run the listeners of the button it
        // was made from.
        Assert.NotSame(button.OnClick, copy.OnClick);
        Assert.Equal(0, copy.OnClick.ListenerCount);
    }
}
