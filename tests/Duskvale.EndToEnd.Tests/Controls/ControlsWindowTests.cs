/*
 * Drives the desktop controls through raw key, pad and mouse input and checks what the game makes
 * of it. Each test builds a WindowScript whose steps run in order inside Run; the small helpers at
 * the end find interface objects by path and feed keys to the host. The first test rebinds the
 * action key, uses it, and carries the stored binding through the character selection and back;
 * the second follows the interface scale and the full screen switch. Steps depend on what earlier
 * ones left behind, such as an applied binding or an open panel, so they cannot be reordered
 * freely.
 */
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Login;
using Duskvale.Game.Net;
using Duskvale.Game.UI;
using Duskvale.Game.World;
using ChatPanel = Duskvale.Game.Chat.Chat;

namespace Duskvale.EndToEnd.Tests.Controls;

/// <summary>
/// The desktop controls in a real window: the action given another key on the Controls page (a clash shown on
/// the way) and used; the panels' keys and Enter for the chat; the game menu on Escape, out to the character
/// selection and back into the town without a restart, and out to the login screen; full screen and a 150 %
/// interface at 1920x1080. Pictures go to DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class ControlsWindowTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Hero = "Ключник";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("controls-window", language: 1);
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void A_rebound_action_key_attacks_and_the_game_menu_leaves_for_the_characters_and_comes_back()
    {
        // Set by the step that pushes the stick and read by the wait after it, so the walk is
        // measured from where the hero stood at that moment.
        var start = 0f;
        var script = new WindowScript(_game.Pictures);
        script
            .EnterTown("keymaster", "rings-of-keys-9", 1, Hero, _game.Server.MarkIntroductionSeen)
            .Click("Controls/Gear")
            .WaitFor("the settings", () => GameObject.Find("Controls/Settings/Page") is { ActiveInHierarchy: true })
            .Click("Controls/Settings/Page/Tab2")
            .Frames(10)
            .Shot("controls-1-page.png")
            // The bag's key first: both rows show the clash in red and the line under the list names it.
            .Do(h => ClickKey(h, KeyBindings.Action, 0))
            .WaitFor("the page waiting for a key", () => Settings.IsWaitingForKey)
            .Do(h => Press(h, Key.B, true))
            .Frames(2)
            .Do(h => Press(h, Key.B, false))
            .WaitFor("the clash shown", () => Hint.Contains("One key does two things", StringComparison.Ordinal))
            .Do(_ =>
            {
                // The clashing key is accepted, not refused: place 0 of the action now holds B
                // while the first panel still has it too. ConflictsOf must name that panel, and
                // the label must have left its plain white.
                Assert.Equal(Key.B, KeyBindings.Get(KeyBindings.Action, 0));
                Assert.Contains(KeyBindings.Panels[0], KeyBindings.ConflictsOf(KeyBindings.Action, 0));
                Assert.NotEqual(Color.White, KeyLabel(KeyBindings.Action, 0).Color);
            })
            .Frames(5)
            .Shot("controls-2-clash.png")
            .Do(h => ClickKey(h, KeyBindings.Action, 0))
            .WaitFor("the page waiting again", () => Settings.IsWaitingForKey)
            .Do(h => Press(h, Key.F, true))
            .Frames(2)
            .Do(h => Press(h, Key.F, false))
            .WaitFor("no clash left", () => !Settings.IsWaitingForKey && KeyBindings.Conflicts().Count == 0)
            .Frames(5)
            .Shot("controls-3-rebound.png")
            .Click("Controls/Settings/Page/Apply")
            .Click("Controls/Settings/Page/Close")
            .Frames(5)
            .Do(_ =>
            {
                // Both places of the action are stored in one string, parted by a comma: F is the
                // new key at place 0, and E at place 1 was not touched by the rebinding. The value
                // is read after Apply and Close.
                Assert.Equal("F,E", PlayerPrefs.GetString(KeyBindings.StorePrefix + "action"));
                // The prompt under the action button shows the key at place 0, so it has to follow
                // the rebinding at once.
                Assert.Equal("F", ActionPrompt);
            })
            // Space no longer swings; F does.
            .Do(h => Press(h, Key.Space, true))
            .Frames(3)
            .Do(h =>
            {
                // Space has been held for three frames by now, long enough for a swing to start if
                // it were still bound. It is released only after the check, so that the check sees
                // it held.
                Assert.False(BattleComponent.StartEndAttack);
                Press(h, Key.Space, false);
            })
            .Do(h => Press(h, Key.F, true))
            .WaitFor("the hero swinging on F", () => BattleComponent.StartEndAttack)
            .Do(h => Press(h, Key.F, false))
            .WaitFor("the swing let go", () => !BattleComponent.StartEndAttack)
            // A gamepad: A swings, the stick walks, and the prompt under the button names the pad's button until a key is pressed.
            .Do(h => h.Input.OnPadButton(GamepadButton.A, true))
            .WaitFor("the hero swinging on the pad's A", () => BattleComponent.StartEndAttack)
            .Do(h => h.Input.OnPadButton(GamepadButton.A, false))
            .WaitFor("the pad's swing let go", () => !BattleComponent.StartEndAttack)
            .Frames(2)
            .Do(_ => Assert.Equal("A", ActionPrompt))
            .Do(h =>
            {
                // The position is taken just before the stick moves. The wait then asks for more
                // than 0.3 to the right: from X = 1.0 the hero must pass 1.3. The stick keeps its
                // last value, so a later step has to set it back to zero.
                start = ControllerPlayer.MyTransform!.Position.X;
                h.Input.OnPadStick(new System.Numerics.Vector2(1f, 0f));
            })
            .WaitFor("the hero walking right on the stick", () => ControllerPlayer.MyTransform!.Position.X > start + 0.3f)
            .Do(h => h.Input.OnPadStick(System.Numerics.Vector2.Zero))
            .Frames(5)
            .Shot("controls-3b-gamepad-prompt.png")
            .Do(h => Tap(h, Key.LeftShift))
            .Frames(2)
            .Do(_ => Assert.Equal("F", ActionPrompt))
            // A panel's key opens and closes it; Enter opens the chat ready to type.
            .Do(h => Tap(h, Key.B))
            .WaitFor("the bag open on B", () => IsOpen("PlayerUI/Inventory/Panel"))
            .Frames(5)
            .Do(h => Tap(h, Key.B))
            .WaitFor("the bag closed on B", () => !IsOpen("PlayerUI/Inventory/Panel"))
            .Do(h => Tap(h, Key.Enter))
            .WaitFor("the chat open for typing", () => IsOpen("PlayerUI/Chat/Panel") && EventSystem.Current.FocusedInputField == ChatPanel.instance!.inputField)
            .Do(h => Tap(h, Key.Escape))
            .Frames(2)
            .Do(h => Tap(h, Key.Escape))
            .WaitFor("the chat closed by Escape", () => !IsOpen("PlayerUI/Chat/Panel") && !ChatPanel.instance!.IsOpen)
            .Frames(3)
            .Do(_ => Assert.False(GameMenu.IsShown))
            // Escape with nothing open: the game menu.
            .Do(h => Tap(h, Key.Escape))
            .WaitFor("the game menu", () => GameMenu.IsShown)
            .Frames(10)
            .Shot("controls-4-game-menu.png")
            .Click("Controls/GameMenu/Panel/Frame/Characters")
            .WaitFastForwarded("the character selection, signed in again", () =>
                SceneManager.GetActiveScene()?.BuildIndex == 2 && !PlaySession.Resuming
                && SelectCharacter.instance is { dataCharacters.Count: 1 } s && s.WaitAnswerServer is { ActiveSelf: false })
            .Frames(20)
            .Shot("controls-5-character-selection.png")
            .Do(_ => Assert.False(Client.instance!.GameStart))
            .StartFirst()
            .WaitFastForwarded("back in the town", () => Client.instance!.GameStart && InTown())
            .Frames(30)
            .Do(_ => Assert.Single(SceneManager.DontDestroyScene.GetRootGameObjects(), r => r.Name == "PlayerUI"))
            // The stored key still works in the new world.
            .Do(h => Press(h, Key.F, true))
            .WaitFor("the hero swinging on F again", () => BattleComponent.StartEndAttack)
            .Do(h => Press(h, Key.F, false))
            .Frames(5)
            .Do(h => Tap(h, Key.Escape))
            .WaitFor("the game menu again", () => GameMenu.IsShown)
            .Click("Controls/GameMenu/Panel/Frame/Login")
            .WaitFor("the login screen", () => SceneManager.GetActiveScene()?.BuildIndex == 0 && ErrorAutefications.instance != null)
            .Frames(20)
            .Shot("controls-6-login.png");

        script.Run(TimeSpan.FromSeconds(90));

        // Covers the whole run, including the way out to the character selection and back, where a
        // message reaching a world already torn down would show up as a failed handler.
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("OnIncomingData failed", StringComparison.Ordinal));
        // The password typed at sign-up must not have reached the log.
        Assert.DoesNotContain(_game.Log.Lines, l => l.Contains("rings-of-keys-9", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts from a scale factor of exactly 1 so that the change to 1.5 can be put down to the
    /// slider. The bag and full screen pictures come after it, and so show the larger interface.
    /// </summary>
    [WindowFact]
    public void Full_screen_and_a_150_percent_interface_at_1920x1080()
    {
        var script = new WindowScript(_game.Pictures);
        script
            .EnterTown("widescreen", "glass-and-frame-2", 3, "Витраж", _game.Server.MarkIntroductionSeen)
            // As the program does at its start: the stored interface size (none yet, so 100 %).
            .Do(_ => WindowSettings.ApplyUiScale())
            .Do(h => h.Resize(1920, 1080))
            .Frames(20)
            .Shot("window-1920x1080-ui-100.png")
            .Do(_ => Assert.Equal(1f, ScaleFactor()))
            .Click("Controls/Gear")
            .WaitFor("the settings", () => GameObject.Find("Controls/Settings/Page") is { ActiveInHierarchy: true })
            .Click("Controls/Settings/Page/Tab1")
            .Do(_ => GameObject.Find("Controls/Settings/Page/Graphics/UiScale/Slider")!.GetComponent<Slider>()!.Value = 150f)
            .Frames(5)
            .Do(_ => Assert.Equal("150 %", GameObject.Find("Controls/Settings/Page/Graphics/UiScale/Value")!.GetComponent<Text>()!.Value))
            .Click("Controls/Settings/Page/Apply")
            .Frames(10)
            .Shot("window-1920x1080-ui-150-settings.png")
            .Click("Controls/Settings/Page/Close")
            .Frames(20)
            .Do(_ =>
            {
                // The slider works in percent and the canvas in a factor: 150 becomes 1.5 on the
                // canvas, while the preference keeps the whole number 150.
                Assert.Equal(1.5f, ScaleFactor());
                Assert.Equal(150, PlayerPrefs.GetInt(WindowSettings.KeyUiScale));
            })
            .Shot("window-1920x1080-ui-150.png")
            .Click("PlayerUI/Inventory/Bag")
            .WaitFor("the bag", () => IsOpen("PlayerUI/Inventory/Panel"))
            .Frames(15)
            .Shot("window-1920x1080-ui-150-bag.png")
            .Do(h => Tap(h, Key.Escape))
            .Frames(5)
            .Do(h => Tap(h, Key.F11))
            .WaitFor("full screen", () => Screen.FullScreen)
            .Frames(20)
            .Do(h =>
            {
                // Full screen is expected to take the desktop's current size, so the expected
                // value is asked of the adapter and the test does not depend on one monitor.
                var mode = h.GraphicsDevice.Adapter.CurrentDisplayMode;
                Assert.Equal((mode.Width, mode.Height), (Screen.Width, Screen.Height));
            })
            .Shot("window-fullscreen-ui-150.png")
            .Do(h =>
            {
                // Alt+Enter leaves it again, back to the window's size from before.
                h.Input.OnKeyDown(Key.LeftAlt);
                // Alt must be down before Enter and released after it, or Enter would arrive alone
                // and count as the key that opens the chat.
                Tap(h, Key.Enter);
                h.Input.OnKeyUp(Key.LeftAlt);
            })
            .WaitFor("the window again", () => !Screen.FullScreen)
            .Frames(10)
            .Do(_ =>
            {
                // The size from before F11 must come back, not the desktop's.
                Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
                // Enter alone opens the chat, as the other test shows; together with Alt it must
                // switch the window and leave the chat closed.
                Assert.False(IsOpen("PlayerUI/Chat/Panel"));
            });

        script.Run(TimeSpan.FromSeconds(120));
    }

    /// <summary>
    /// Looked up anew on each use, because leaving for the character selection and coming back
    /// builds a new world, and a kept reference could point into the old one.
    /// </summary>
    private static SettingsGame Settings => GameObject.FindObjectOfType<SettingsGame>()!;

    private static string ActionPrompt => GameObject.Find("Controls/Action/Key/Text")!.GetComponent<Text>()!.Value;

    private static string Hint => GameObject.Find("Controls/Settings/Page/Keys/Hint")!.GetComponent<Text>()!.Value;

    private static float ScaleFactor() => GameObject.Find("PlayerUI")!.GetComponent<Canvas>()!.ScaleFactor;

    /// <summary>
    /// Each action has a row with one button per place, named by its number: place 0 is "Key0", and
    /// its label is the child "Text". The row must exist, so the Controls page has to be open.
    /// </summary>
    private static Text KeyLabel(KeyAction action, int place) =>
        Settings.RowOf(action)!.Transform.Find("Key" + place)!.Find("Text")!.GameObject.GetComponent<Text>()!;

    /// <summary>
    /// Clicks the same button whose label KeyLabel reads. The page then waits for a key, and the
    /// next key pressed becomes the binding.
    /// </summary>
    private static void ClickKey(Engine.MonoGame.GameHost h, KeyAction action, int place) =>
        WindowScript.ClickOn(h, (RectTransform)Settings.RowOf(action)!.Transform.Find("Key" + place)!);

    /// <summary>
    /// Sends one half of a key press, so a script can let frames pass or wait for a swing while the
    /// key is held. Whoever presses must also release, or the key stays down for the steps that
    /// follow.
    /// </summary>
    private static void Press(Engine.MonoGame.GameHost h, Key key, bool down)
    {
        if (down)
        {
            h.Input.OnKeyDown(key);
        }
        else
        {
            h.Input.OnKeyUp(key);
        }
    }

    /// <summary>
    /// Presses and releases within one step, with no frame between. That suits things set off by
    /// the press itself, such as panels and menus; the swing is tested with Press, which keeps the
    /// key down until it is seen.
    /// </summary>
    private static void Tap(Engine.MonoGame.GameHost h, Key key)
    {
        h.Input.OnKeyDown(key);
        h.Input.OnKeyUp(key);
    }

    /// <summary>
    /// False both for a missing object and for one switched off, itself or through a parent, so it
    /// can be polled before the interface exists.
    /// </summary>
    private static bool IsOpen(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>
    /// All three are needed: the scene can be active before its loading has ended, and the hero can
    /// be missing after that.
    /// </summary>
    private static bool InTown() =>
        SceneManager.GetActiveScene()?.Name == Town && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;
}
