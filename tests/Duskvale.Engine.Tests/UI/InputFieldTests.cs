/*
 * Types into input fields through the event system and checks the stored text, the text the label
 * shows, the caret and the events raised. A field must have focus, by click, Tab or direct
 * activation, before characters reach it. The stored and shown texts differ on purpose for
 * passwords and for long input. The remaining tests follow focus itself: how it moves, how an edit
 * ends, and which keys the field keeps from the rest of the program.
 */
using System.Numerics;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.Tests.UI;

[Collection("statics")]
public class InputFieldTests : UIFixture
{
    // A 200 x 30 field whose label fills it; with the 1:1 measurer a 10-point character is 10 units wide.
    private InputField Field(string name, float x, float y, ContentType type = ContentType.Standard, int limit = 0)
    {
        var rt = Box(name, x, y, 200, 30);
        With<Image>(rt);
        var field = With<InputField>(rt);
        var label = With<Text>(Rect(rt, name + " label", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One));
        label.FontSize = 10;
        label.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = label;
        field.ContentType = type;
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>
    /// Reads what the label displays, which may be stars or only a part of the field's text.
    /// </summary>
    private static string Shown(InputField field) => field.TextComponent!.Value;

    [Fact]
    public void Clicking_focuses_and_typed_latin_and_cyrillic_arrive_as_characters()
    {
        var field = Field("login", 100, 100);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        // No field has focus yet, so the character is refused and must not appear later.
        Assert.False(Events.TextInput('x'));
        Click(150, 115);
        Assert.True(field.IsFocused);
        Type("Ivan Иван");
        Assert.Equal("Ivan Иван", field.Text);
        Assert.Equal("Ivan Иван", Shown(field));
        // "Ivan Иван" has nine characters, and each typed one raises its own change event.
        Assert.Equal(9, changes.Count);

        // Backspace leaves "Ivan Ива", two steps left put the caret after "И", and Delete removes
        // "в". Home then sends the dash to the front, with the caret just behind it at 1.
        Events.KeyDown(Key.Backspace);
        Events.KeyDown(Key.Left);
        Events.KeyDown(Key.Left);
        Events.KeyDown(Key.Delete);
        Events.KeyDown(Key.Home);
        Type("-");
        Assert.Equal("-Ivan Иа", field.Text);
        Assert.Equal(1, field.CaretPosition);
    }

    [Fact]
    public void Typed_markup_is_shown_literally()
    {
        var field = Field("chat", 100, 100);
        // Widens the label by 100 to 300 units. The 21 typed characters need 210, so at the normal
        // width of 200 the text would be cut and the length check below would fail.
        field.TextComponent!.RectTransform.SizeDelta = new Vector2(100, 0);
        field.ActivateInputField();
        Type("<color=red>hi</color>");
        Assert.True(field.TextComponent!.IsLiteral);
        var layout = field.TextComponent.Layout;
        Assert.False(layout.Runs[0].HasColor);
        // The runs must add up to the whole typed string, which shows that the tags were kept as
        // ordinary characters.
        Assert.Equal("<color=red>hi</color>".Length, layout.Runs.ToArray().Sum(r => r.Length));
    }

    [Fact]
    public void Password_fields_show_stars_and_integer_fields_refuse_letters()
    {
        var password = Field("password", 100, 100, ContentType.Password);
        password.ActivateInputField();
        Type("секрет");
        Assert.Equal("секрет", password.Text);
        Assert.Equal("******", Shown(password));

        var count = Field("count", 100, 200, ContentType.IntegerNumber, limit: 3);
        count.ActivateInputField();
        // Letters are refused without using up the limit of 3, and the 4 is then refused because
        // the limit is reached.
        Type("1a2b3c4");
        Assert.Equal("123", count.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_and_a_press_elsewhere_ends_it_too()
    {
        var field = Field("name", 100, 100);
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);

        field.ActivateInputField();
        Type("Hero");
        Assert.True(Events.KeyDown(Key.KeypadEnter));
        Assert.Equal(["Hero"], submitted);
        Assert.Equal(["Hero"], ended);
        Assert.False(field.IsFocused);
        Assert.False(Events.TextInput('!'));

        // "Hero" ends at x = 140, so a click at 150 puts the caret behind it and the next
        // character is appended.
        Click(150, 115);
        Type("!");
        // Pressing on empty space ends the edit but submits nothing, so only the list of ended
        // edits grows.
        Click(900, 600);
        Assert.False(field.IsFocused);
        Assert.Equal(["Hero", "Hero!"], ended);
        Assert.Equal(["Hero"], submitted);
    }

    [Fact]
    public void Escape_leaves_the_field_first_and_is_the_back_key_after()
    {
        var backs = 0;
        Events.BackPressed.AddListener(() => backs++);
        var field = Field("f", 100, 100);
        field.ActivateInputField();

        // The first Escape is used up by leaving the field, so it must not count as the back key;
        // the second finds no focused field and does.
        Assert.True(Events.KeyDown(Key.Escape));
        Assert.False(field.IsFocused);
        Assert.Equal(0, backs);
        Assert.True(Events.KeyDown(Key.Escape));
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Tab_walks_fields_top_to_bottom_then_left_to_right_and_wraps()
    {
        var bottom = Field("bottom", 100, 100);
        var topRight = Field("topRight", 400, 500);
        var topLeft = Field("topLeft", 100, 500);
        var middle = Field("middle", 250, 300);
        // Its height would place it between the top row and "middle", so it would show up in the
        // order if inactive fields were not skipped.
        var hidden = Field("hidden", 100, 400);
        hidden.GameObject.SetActive(false);

        var order = new List<string>();
        // Five presses for four visible fields: the first starts at the top left with nothing
        // focused, and the fifth wraps round to it.
        for (var i = 0; i < 5; i++)
        {
            Events.KeyDown(Key.Tab);
            order.Add(Events.FocusedInputField!.Name);
        }

        Assert.Equal(["topLeft", "topRight", "middle", "bottom", "topLeft"], order);
        Events.KeyDown(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("bottom", Events.FocusedInputField!.Name);
        Assert.True(bottom.IsFocused);
        Assert.False(topLeft.IsFocused || topRight.IsFocused || middle.IsFocused);
    }

    [Fact]
    public void A_long_text_shows_the_part_around_the_caret()
    {
        var field = Field("long", 100, 100);
        field.ActivateInputField();
        Type("abcdefghijklmnopqrstuvwxyz");
        // The 200-unit label holds 20 characters of 10 units, so with the caret at the end the
        // first six of the 26 letters are scrolled out.
        Assert.Equal("ghijklmnopqrstuvwxyz", Shown(field));
        // Moving the caret back to the start must scroll the view along, so the first 20 letters
        // show and the caret stands at the label's left edge.
        for (var i = 0; i < 26; i++)
        {
            Events.KeyDown(Key.Left);
        }

        Assert.Equal("abcdefghijklmnopqrst", Shown(field));
        Assert.Equal(0, field.CaretPosition);
        Assert.Equal(100f, field.CaretRect.Center.X, 3);
    }

    [Fact]
    public void Clicking_inside_the_text_puts_the_caret_at_the_nearest_gap()
    {
        var field = Field("f", 100, 100);
        field.Text = "abcdef";
        // 32 units into the text is 3.2 characters, and the nearest gap is the one after the
        // third, at x = 130.
        Click(100 + 32, 115);
        Assert.Equal(3, field.CaretPosition);
        Assert.Equal(130f, field.CaretRect.Center.X, 3);
    }

    [Fact]
    public void Letter_keys_are_swallowed_while_editing_so_they_are_no_hotkeys()
    {
        var field = Field("f", 100, 100);
        // The return value says whether the interface used the key. Without focus the digit is
        // left to the program, with focus the field keeps it, and F5, which is no typing key,
        // passes through in either case.
        Assert.False(Events.KeyDown(Key.D1));
        field.ActivateInputField();
        Assert.True(Events.KeyDown(Key.D1));
        Assert.False(Events.KeyDown(Key.F5));
    }
}
