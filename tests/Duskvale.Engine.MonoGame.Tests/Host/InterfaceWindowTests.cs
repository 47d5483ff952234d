/*
 * Builds the demo interface in a window of a given size, plays scripted input into it and checks
 * both the widgets and the drawn pixels. HostHarness.Run gets a build callback and then a list of
 * steps, and returns the Frame whose pixels the tests read. Widgets are looked up by object name
 * in the first step, kept in captured locals and asserted on after Run returns. Steps depend on
 * the ones before them: a field must be clicked before it receives text, and the text must be
 * there before the OK button is pressed.
 */
using System.Numerics;
using Duskvale.Desktop;
using Duskvale.Engine.Assets;
using Duskvale.Engine.UI;

namespace Duskvale.Engine.MonoGame.Tests.Host;

/// <summary>The demo interface in a real window, driven through the host's input handlers as the window would.</summary>
[Collection("statics")]
public class InterfaceWindowTests
{
    /// <summary>
    /// A missing object and a missing component both end in the same exception, which names the
    /// type and path, so a renamed widget fails here and not as a null later on.
    /// </summary>
    private static T Find<T>(string path) where T : Component =>
        GameObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + path);

    /// <summary>
    /// Gives window coordinates, which is what the pointer handlers take. The rectangle is read at
    /// the time of the call, so call it inside a step, once the interface exists, and again if the
    /// widget has moved.
    /// </summary>
    private static Vector2 Center(string name)
    {
        var rt = Find<RectTransform>(name);
        return rt.FindCanvas()!.CanvasToWindow(rt.CanvasRect.Center);
    }

    private static void Click(GameHost h, Vector2 at)
    {
        // Moves first, so the pointer is already over the widget when the press arrives.
        h.Input.OnPointerMove(at);
        h.Input.OnPointerDown(at);
        h.Input.OnPointerUp(at);
    }

    private static void Build(GameHost _)
    {
        // The store has to be in place before the interface is built, so that assets asked for
        // during the build can be found.
        Resources.Use(new ContentStore(ContentRoot.Find()));
        DemoInterface.Build();
    }

    [WindowFact]
    public void Typing_clicking_dragging_and_scrolling_change_the_widgets()
    {
        InputField field = null!;
        Slider slider = null!;
        ScrollRect list = null!;
        Text greeting = null!;
        Text volume = null!;
        var frame = HostHarness.Run(1280, 720, Build,
            h =>
            {
                field = Find<InputField>("NameField");
                slider = Find<Slider>("Volume");
                list = Find<ScrollRect>("List");
                greeting = Find<Text>("Greeting");
                volume = Find<Text>("VolumeValue");
                Click(h, Center("NameField"));
            },
            h =>
            {
                // Eleven characters go in and one Backspace takes off the final й, leaving "Hero
                // Герои". If the control character below also deleted, the и would be lost too.
                foreach (var c in "Hero Героий")
                {
                    h.Input.OnTextInput(c);
                }

                h.Input.OnTextInput('\b'); // the window also reports editing keys as control characters: ignored
                h.Input.OnKeyDown(Key.Backspace);
                h.Input.OnKeyUp(Key.Backspace);
            },
            h => Click(h, Center("OkButton")),
            h =>
            {
                // Drag the handle to the far right end of the track.
                var from = Center("Handle");
                var track = Find<RectTransform>("Volume");
                // The target lies 40 canvas units past the track's right edge, so a value of
                // exactly 100 also shows that the slider stops at its maximum.
                var end = track.FindCanvas()!.CanvasToWindow(new Vector2(track.CanvasRect.XMax + 40, track.CanvasRect.Center.Y));
                h.Input.OnPointerMove(from);
                h.Input.OnPointerDown(from);
                // Moves in fifths of the way, 0.2 up to 1.0, so the slider sees a drag and not a
                // jump; the last move lands on the point where the button is released.
                for (var i = 1; i <= 5; i++)
                {
                    h.Input.OnPointerMove(Vector2.Lerp(from, end, i / 5f));
                }

                h.Input.OnPointerUp(end);
            },
            h =>
            {
                // The wheel event carries no position, so the pointer must be over the list first.
                h.Input.OnPointerMove(Center("List"));
                h.Input.OnWheel(-3f);
            },
            _ => { });
        frame.Save(Path.Combine(Path.GetTempPath(), "duskvale-interface-test.png"));

        Assert.Equal("Hero Герои", field.Text);
        Assert.Equal("Привет, Hero Герои!", greeting.Value);
        Assert.Equal(100f, slider.Value);
        Assert.Equal("100%", volume.Value);
        // A list resting at its top reads 1, so anything clearly below that means the content
        // moved.
        Assert.True(list.VerticalNormalizedPosition < 0.999f, "the list did not scroll: " + list.VerticalNormalizedPosition);

        // Not blank: the panel area has many colours, not one background.
        var colours = new HashSet<(int, int, int)>();
        // Samples every fourth pixel, 140 by 140 points, which is plenty to tell text and widgets
        // from a flat fill.
        for (var y = 80; y < 640; y += 4)
        {
            for (var x = 60; x < 620; x += 4)
            {
                colours.Add(frame.At(x, y));
            }
        }

        Assert.True(colours.Count > 30, "only " + colours.Count + " colours drawn");
    }

    [WindowFact]
    public void Tab_moves_between_fields_and_Escape_leaves_the_field_then_goes_back()
    {
        InputField name = null!, password = null!;
        var backPresses = 0;
        GameObject? focusAfterTab = null;
        var focusedAfterEscape = true;
        HostHarness.Run(1280, 720, h =>
        {
            Build(h);
            // Subscribes after Build and before the first step, so that no back press is missed.
            EventSystem.Current.BackPressed.AddListener(() => backPresses++);
        },
            h =>
            {
                name = Find<InputField>("NameField");
                password = Find<InputField>("PasswordField");
                Click(h, Center("NameField"));
            },
            h => h.Input.OnTextInput('A'),
            h =>
            {
                h.Input.OnKeyDown(Key.Tab);
                h.Input.OnKeyUp(Key.Tab);
                // Read straight after the key, because Tab must move the focus at once: the
                // letters typed next in this same step have to land in the password field.
                focusAfterTab = EventSystem.Current.FocusedInputField?.GameObject;
                foreach (var c in "секрет")
                {
                    h.Input.OnTextInput(c);
                }
            },
            h =>
            {
                h.Input.OnKeyDown(Key.Escape);
                // Read between press and release: the press itself must take the focus away.
                focusedAfterEscape = password.IsFocused;
                h.Input.OnKeyUp(Key.Escape);
            },
            h =>
            {
                // No field has focus now, so this Escape counts as going back. The final count of
                // 1 shows that the first Escape did not also raise BackPressed.
                h.Input.OnKeyDown(Key.Escape);
                h.Input.OnKeyUp(Key.Escape);
            },
            _ => { });

        Assert.Equal("A", name.Text);
        Assert.Same(password.GameObject, focusAfterTab);
        Assert.Equal("секрет", password.Text);
        // Six letters are shown as six asterisks, while Text keeps what was typed.
        Assert.Equal("******", password.TextComponent!.Value);
        Assert.False(focusedAfterEscape);
        Assert.Equal(1, backPresses);
    }

    [WindowFact]
    public void Markup_typed_by_a_player_is_shown_as_typed()
    {
        Text greeting = null!;
        var frame = HostHarness.Run(1280, 720, Build,
            h =>
            {
                greeting = Find<Text>("Greeting");
                Click(h, Center("NameField"));
            },
            h =>
            {
                foreach (var c in "<color=red>Bob</color>")
                {
                    h.Input.OnTextInput(c);
                }
            },
            h => Click(h, Center("OkButton")),
            _ => { });

        Assert.Equal("Привет, <color=red>Bob</color>!", greeting.Value);
        Assert.True(greeting.IsLiteral);
        var r = greeting.RectTransform;
        // Only the greeting's own rectangle is scanned, so colours elsewhere in the interface
        // cannot affect the counts.
        var area = r.FindCanvas()!.CanvasToWindow(r.CanvasRect);
        var red = 0;
        var light = 0;
        for (var y = (int)area.Y; y < (int)(area.Y + area.Height); y++)
        {
            for (var x = (int)area.X; x < (int)(area.X + area.Width); x++)
            {
                var (pr, pg, pb) = frame.At(x, y);
                // If the tags were obeyed, "Bob" would be drawn in red and counted here; shown
                // literally, the whole string is light, which the second count confirms was really
                // drawn.
                if (pr > 150 && pg < 80 && pb < 80)
                {
                    red++;
                }

                if (pr > 200 && pg > 200 && pb > 200)
                {
                    light++;
                }
            }
        }

        Assert.Equal(0, red);
        Assert.True(light > 100, "the literal text drew " + light + " light pixels");
    }

    [WindowFact]
    public void Resizing_keeps_the_interface_inside_the_window_and_scaled()
    {
        // Three different shapes of window, with scales of 450/720 = 0.625, 400/720 = 0.556 and
        // 700/720 = 0.972.
        foreach (var (w, h) in new[] { (800, 450), (1024, 400), (640, 700) })
        {
            Canvas canvas = null!;
            (float X, float Y, float W, float H) panel = default;
            var frame = HostHarness.Run(w, h, _ =>
            {
                Build(_);
            }, host =>
            {
                var rt = Find<RectTransform>("Panel");
                canvas = rt.FindCanvas()!;
                // Measured in a step and not during the build, then kept as plain numbers for the
                // checks after Run.
                var r = canvas.CanvasToWindow(rt.CanvasRect);
                panel = (r.X, r.Y, r.Width, r.Height);
            }, _ => { });

            Assert.Equal((w, h), (frame.Width, frame.Height));
            var expected = h / 720f; // the demo canvas fits its height
            Assert.Equal(expected, canvas.ScaleFactor, 3);
            Assert.InRange(panel.X, 0f, w);
            Assert.InRange(panel.Y, 0f, h);
            Assert.InRange(panel.X + panel.W, 0f, w);
            Assert.InRange(panel.Y + panel.H, 0f, h);
            // The panel is 560 canvas units wide, so at 800x450 it must cover 350 pixels.
            Assert.Equal(560f * expected, panel.W, 1);

            // The panel is drawn where the layout put it.
            var inside = frame.CountDifferent((int)panel.X, (int)panel.Y, (int)(panel.X + panel.W), (int)(panel.Y + panel.H), frame.At(w - 2, h - 2));
            // The pixel near the bottom right corner serves as the background colour, so it must
            // stay outside the panel for this count to mean anything.
            Assert.True(inside > panel.W * panel.H * 0.5f, $"{w}x{h}: panel area mostly background");
        }
    }
}
