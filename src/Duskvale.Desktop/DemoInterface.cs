/*
 * Builds the demo's whole widget tree in code and returns its canvas. Build lays out the panel
 * from top to bottom through small helpers: Box creates a placed RectTransform, while Picture,
 * Label, Field and MakeButton put graphics and controls on it. Behaviour comes from listeners that
 * capture the widgets they change, so no state is kept outside the tree. Sprites come from
 * Resources, so a content store must be in use before Build is called; DesktopApp installs it
 * before it loads a scene.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;

namespace Duskvale.Desktop;

/// <summary>
/// The demo's interface: a panel with a title in both languages, a name field, buttons, a volume slider and
/// a scrolling list. Its widgets are reachable by name for tests.
/// </summary>
public static class DemoInterface
{
    public static Canvas Build()
    {
        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        // The panel is tall: fit the height, so a wide window never cuts it off.
        canvas.MatchWidthOrHeight = 1f;
        var root = canvasObject.Transform;

        // Positions count from the parent's lower left corner, so y grows upward. The panel spans
        // y 60 to 660 of the 720 reference height, leaving 60 free above and below.
        var panel = Box(root, "Panel", 40, 60, 560, 600);
        Picture(panel, "ui/frames:panel", ImageType.Sliced).PixelsPerUnitMultiplier = 0.25f;

        Label(panel, "Title", 30, 520, 500, 50, "<color=yellow>Добро пожаловать в Дусквейл</color>", 28);
        Label(panel, "Subtitle", 30, 486, 500, 32, "Welcome to Duskvale ㋛ ▼ ► ◄ ●", 20);

        Label(panel, "NameLabel", 30, 440, 500, 28, "Имя героя / Hero name", 18);
        var input = Field(panel, "NameField", 30, 400, "Введите имя…", ContentType.Standard);
        // The second column starts at 290: 30 for the margin, 240 for the first field and 20 for
        // the gap. The two buttons below use the same columns.
        var password = Field(panel, "PasswordField", 290, 400, "Пароль / Password", ContentType.Password);
        password.RectTransform.SizeDelta = new Vector2(240f, 40f);
        input.RectTransform.SizeDelta = new Vector2(240f, 40f);

        var greeting = Label(panel, "Greeting", 30, 348, 500, 32, "", 18);
        // The greeting repeats what the player typed, so markup in a name must show as plain
        // characters instead of being applied.
        greeting.SupportRichText = false;

        var ok = MakeButton(panel, "OkButton", 30, 290, 240, 50, "Войти / Enter");
        // The name is read at the moment of the click, not while building. An empty field gives
        // "…"; "Anna" gives "Привет, Anna!".
        ok.OnClick.AddListener(() => greeting.SetPlayerText(input.Text.Length == 0 ? "…" : "Привет, " + input.Text + "!"));
        var clear = MakeButton(panel, "ClearButton", 290, 290, 240, 50, "Очистить / Clear");
        // Resets the name and the greeting; the password field is not touched.
        clear.OnClick.AddListener(() =>
        {
            input.Text = "";
            greeting.SetPlayerText("");
        });

        Label(panel, "VolumeLabel", 30, 248, 260, 28, "Громкость / Volume", 18);
        // The starting "50%" is written by hand because the slider gets its value before the
        // listener is attached. Change this text together with slider.Value.
        var volumeValue = Label(panel, "VolumeValue", 430, 248, 100, 28, "50%", 18);
        volumeValue.Alignment = TextAnchor.MiddleRight;
        var sliderRect = Box(panel, "Volume", 30, 212, 500, 28);
        var track = Picture(sliderRect, "ui/frames:slider_track", ImageType.Sliced);
        track.PixelsPerUnitMultiplier = 0.25f;
        var fillArea = Box(sliderRect, "Fill Area", 0, 0, 500, 28);
        // Stretched with zero extra size, the fill begins exactly as large as its area.
        var fill = Box(fillArea, "Fill", 0, 0, 0, 0, stretch: true);
        Picture(fill, "ui/frames:slider_fill", ImageType.Sliced).PixelsPerUnitMultiplier = 0.25f;
        var handleArea = Box(sliderRect, "Handle Area", 0, 0, 500, 28);
        var handle = Box(handleArea, "Handle", 0, 0, 28, 0, stretch: true);
        // These lines replace the stretch anchors set by Box, so they must come after it. The
        // handle is now tied to the left edge, 28 wide, and its height is that of the area plus 8:
        // 28 + 8 = 36.
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = new Vector2(0f, 1f);
        handle.SizeDelta = new Vector2(28f, 8f);
        Picture(handle, "ui/frames:slider_handle", ImageType.Simple);
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        slider.Value = 50f;
        // The value is in 0..100 and whole, so the cast loses nothing; 73 shows as "73%". The
        // invariant culture keeps the digits independent of the system's format.
        slider.OnValueChanged.AddListener(v => volumeValue.Value = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");

        Label(panel, "ListLabel", 30, 170, 500, 28, "Серверы / Servers", 18);
        var view = Box(panel, "List", 30, 24, 500, 140);
        Picture(view, "ui/frames:panel_overlay", ImageType.Sliced).PixelsPerUnitMultiplier = 0.5f;
        // Clips the rows to the list's rectangle; the content is taller than the view, so without
        // it the rows would be drawn over the rest of the panel.
        view.GameObject.AddComponent<Mask>();
        var content = Box(view, "Content", 0, 0, 500, 0);
        // Anchored to the top edge with the pivot at the top, the content hangs down from the
        // view's upper border and starts at the first row.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        string[] rows = ["Ukraine#1", "Netherlands#1", "Тестовый сервер", "Local", "Резерв 1", "Резерв 2", "Резерв 3", "Резерв 4"];
        const float rowHeight = 36f;
        // The width comes from the anchors, so the x part is 0. Eight rows of 36 make 288, against
        // a view 140 high, which leaves 148 to scroll.
        content.SizeDelta = new Vector2(0f, rows.Length * rowHeight);
        for (var i = 0; i < rows.Length; i++)
        {
            var row = Box(content, "Row " + i, 0, 0, 0, rowHeight);
            row.AnchorMin = new Vector2(0f, 1f);
            row.AnchorMax = new Vector2(1f, 1f);
            row.Pivot = new Vector2(0.5f, 1f);
            // Rows go downward from the top, hence the minus sign: row 0 is at 0 and row 3 at
            // -108.
            row.AnchoredPosition = new Vector2(0f, -i * rowHeight);
            row.SizeDelta = new Vector2(0f, rowHeight);
            // A margin of 10, the 16 of the lamp and another 10 add up to the row height of 36,
            // which centres the lamp.
            var lamp = Box(row, "Lamp", 10, 10, 16, 16);
            Picture(lamp, i < 2 ? "ui/frames:lamp_green" : "ui/frames:lamp_grey", ImageType.Simple);
            Label(row, "Name", 36, 0, 440, rowHeight, rows[i], 18).Alignment = TextAnchor.MiddleLeft;
        }

        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // The view is both the masked rectangle and the viewport, so the clipped area and the
        // scrolled area agree.
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Clamped;
        return canvas;
    }

    /// <summary>
    /// Makes an input of 240 by 40 with two labels in the same place, 12 in from each side (12 +
    /// 216 + 12 = 240). The labels have fixed sizes, so a caller who changes the field's width must
    /// resize them too.
    /// </summary>
    private static InputField Field(RectTransform parent, string name, float x, float y, string hint, ContentType type)
    {
        var field = Box(parent.Transform, name, x, y, 240, 40);
        Picture(field, "ui/frames:input_normal", ImageType.Sliced).PixelsPerUnitMultiplier = 0.25f;
        var input = field.GameObject.AddComponent<InputField>();
        var text = Label(field, "Text", 12, 0, 216, 40, "", 20);
        // Typed text is shown literally, so tags entered by the player do not style it.
        text.SupportRichText = false;
        input.TextComponent = text;
        input.CharacterLimit = 24;
        input.ContentType = type;
        var placeholder = Label(field, "Placeholder", 12, 0, 216, 40, hint, 18);
        placeholder.Color = new Color(1f, 1f, 1f, 0.4f);
        input.Placeholder = placeholder;
        return input;
    }

    /// <summary>
    /// Creates a named child rectangle in one of two modes. Normally x and y place its lower left
    /// corner and w and h are its size. With stretch the anchors span the parent, x and y are
    /// ignored, and w and h are added to the parent's size.
    /// </summary>
    private static RectTransform Box(Transform parent, string name, float x, float y, float w, float h, bool stretch = false)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // False keeps the child's local values instead of preserving its world position, so the
        // layout follows the parent.
        rt.SetParent(parent, false);
        if (stretch)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(w, h);
            rt.AnchoredPosition = Vector2.Zero;
            return rt;
        }

        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    private static Image Picture(RectTransform rt, string sprite, ImageType type)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Resources.Load<Sprite>(sprite);
        image.Type = type;
        return image;
    }

    private static Text Label(RectTransform parent, string name, float x, float y, float w, float h, string value, int size)
    {
        var text = Box(parent.Transform, name, x, y, w, h).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleLeft;
        // Labels lie on top of buttons and fields; as they are no raycast target, the pointer
        // reaches the control beneath.
        text.RaycastTarget = false;
        return text;
    }

    private static Button MakeButton(RectTransform parent, string name, float x, float y, float w, float h, string caption)
    {
        var rt = Box(parent.Transform, name, x, y, w, h);
        var image = Picture(rt, "ui/frames:button_normal", ImageType.Sliced);
        image.PixelsPerUnitMultiplier = 0.25f;
        var button = rt.GameObject.AddComponent<Button>();
        // The button needs the image it should tint or swap, so Picture has to run first.
        button.TargetGraphic = image;
        var label = Label(rt, "Text", 0, 0, w, h, caption, 20);
        label.Alignment = TextAnchor.MiddleCenter;
        return button;
    }
}
