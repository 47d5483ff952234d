/*
 * Checks the key bindings end to end: the defaults, the clash search, the refusal of reserved
 * keys, the trip through the settings file, and the way bound keys become actions, movement and
 * prompts. Bindings, preferences and input are static, so each test starts from a settings file in
 * a fresh temporary folder and a reset table, set up after the base class has built its clean
 * runtime. The tests change bindings through Set, feed key and pad states to Input, and read the
 * outcome back from KeyBindings.
 */
using System.Numerics;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.UI;

[Collection("statics")]
public sealed class KeyBindingsTests : UiWorld
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder; the folder itself is
    /// unique, which lets Cleanup delete it whole.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "duskvale-keys-" + Guid.NewGuid().ToString("N"), "settings.json");

    public KeyBindingsTests()
    {
        // The store is switched before the reset, because after Reset the bindings follow the
        // current preferences, as the restart test below relies on.
        PlayerPrefs.Use(new SettingsStore(_file));
        KeyBindings.Reset();
    }

    [Fact]
    public void The_keys_of_a_first_start_clash_nowhere_and_every_action_has_a_key()
    {
        Assert.Empty(KeyBindings.Conflicts());
        Assert.All(KeyBindings.All, a => Assert.NotEqual(Key.None, KeyBindings.Get(a, 0)));
        Assert.All(KeyBindings.All, a => Assert.DoesNotContain(KeyBindings.Get(a, 0), KeyBindings.Reserved));
        Assert.Equal(Key.Enter, KeyBindings.Get(KeyBindings.Panels.Single(p => p.Id == "chat"), 0));
    }

    [Fact]
    public void A_key_given_to_two_actions_is_a_clash_on_both_until_one_lets_it_go()
    {
        var bag = KeyBindings.Panels[0];
        // B is the first key of the bag panel by default, so putting it in the second place of
        // Action makes the two clash.
        KeyBindings.Set(KeyBindings.Action, 1, Key.B);

        var (key, actions) = Assert.Single(KeyBindings.Conflicts());
        Assert.Equal(Key.B, key);
        Assert.Equal([KeyBindings.Action, bag], actions);
        Assert.Equal([bag], KeyBindings.ConflictsOf(KeyBindings.Action, 1));
        Assert.Equal([KeyBindings.Action], KeyBindings.ConflictsOf(bag, 0));
        // A clash belongs to a place, not to the whole action: place 0 still holds Space, which
        // nobody else uses.
        Assert.Empty(KeyBindings.ConflictsOf(KeyBindings.Action, 0));

        // One action holding the key twice does nothing twice: no clash.
        KeyBindings.Set(KeyBindings.Action, 1, Key.Space);
        Assert.Empty(KeyBindings.Conflicts());

        // W already belongs to MoveUp, so this makes a three-way clash, which must come back as
        // one entry listing all three actions.
        KeyBindings.Set(KeyBindings.Skills[0], 0, Key.W);
        KeyBindings.Set(KeyBindings.Skills[1], 0, Key.W);
        Assert.Equal([KeyBindings.MoveUp, KeyBindings.Skills[0], KeyBindings.Skills[1]], Assert.Single(KeyBindings.Conflicts()).Actions);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F11)]
    [InlineData(Key.Backspace)]
    [InlineData((Key)9999)]
    public void Reserved_and_unknown_keys_are_refused(Key key)
    {
        Assert.False(KeyBindings.Set(KeyBindings.Action, 0, key));
        Assert.Equal(Key.Space, KeyBindings.Get(KeyBindings.Action, 0));
    }

    [Fact]
    public void Stored_keys_come_back_after_a_restart_and_an_empty_place_stays_empty()
    {
        KeyBindings.Set(KeyBindings.Action, 0, Key.F);
        // None is a value of its own: it has to survive storage, or the default second key would
        // return after the restart.
        KeyBindings.Set(KeyBindings.Action, 1, Key.None);
        KeyBindings.Set(KeyBindings.MoveUp, 1, Key.Keypad8);
        KeyBindings.Store();
        PlayerPrefs.Save();

        // A new store on the same path shares only the file with the old one, so what is read
        // below must have been written by Save.
        PlayerPrefs.Use(new SettingsStore(_file));
        KeyBindings.Reset();

        Assert.Equal((Key.F, Key.None), (KeyBindings.Get(KeyBindings.Action, 0), KeyBindings.Get(KeyBindings.Action, 1)));
        Assert.Equal((Key.W, Key.Keypad8), (KeyBindings.Get(KeyBindings.MoveUp, 0), KeyBindings.Get(KeyBindings.MoveUp, 1)));
        Assert.Equal(Key.B, KeyBindings.Get(KeyBindings.Panels[0], 0));
    }

    /// <summary>
    /// The cases fail in different ways: an unknown name, one name, three names, a reserved key,
    /// numbers (which enum parsing would accept as values), wrong case, and two empty names.
    /// </summary>
    [Theory]
    [InlineData("Banana,Up")]
    [InlineData("W")]
    [InlineData("W,Up,Down")]
    [InlineData("Escape,Up")]
    [InlineData("1,2")]
    [InlineData("w,up")]
    [InlineData(",")]
    public void A_stored_value_that_is_not_two_key_names_keeps_the_actions_defaults_and_says_so(string stored)
    {
        PlayerPrefs.SetString(KeyBindings.StorePrefix + "move_up", stored);
        // A valid neighbour shows that one bad value does not stop the other actions from loading.
        PlayerPrefs.SetString(KeyBindings.StorePrefix + "action", "F,None");
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        try
        {
            KeyBindings.Load();
        }
        finally
        {
            // The log sinks are static too, so they are put back even when Load throws.
            Log.ResetSinks();
        }

        Assert.Equal((Key.W, Key.Up), (KeyBindings.Get(KeyBindings.MoveUp, 0), KeyBindings.Get(KeyBindings.MoveUp, 1)));
        Assert.Equal(Key.F, KeyBindings.Get(KeyBindings.Action, 0));
        // For "w,up" the defaults equal what a lenient parser would give, so only this log line,
        // naming the action and the keys kept, proves the refusal.
        Assert.Contains(log.Lines, l => l.Contains("move_up", StringComparison.Ordinal) && l.Contains("W, Up", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rebound_key_fires_its_action_a_key_a_text_field_took_fires_nothing()
    {
        KeyBindings.Set(KeyBindings.Action, 0, Key.F);

        Input.SetKey(Key.Space, true);
        Assert.False(KeyBindings.Down(KeyBindings.Action));
        Input.SetKey(Key.F, true);
        Assert.True(KeyBindings.Down(KeyBindings.Action));
        Assert.True(KeyBindings.Held(KeyBindings.Action));

        // Ending the frame uses up the press: Down is true only in the frame the key went down,
        // Held for as long as it stays down.
        Input.EndFrame();
        Assert.False(KeyBindings.Down(KeyBindings.Action));
        Assert.True(KeyBindings.Held(KeyBindings.Action));

        Input.SetKey(Key.E, true);
        Input.MarkUsedByUi(Key.E);
        Assert.False(KeyBindings.Down(KeyBindings.Action));

        KeyBindings.Capturing = true;
        Input.SetKey(Key.B, true);
        Assert.False(KeyBindings.Down(KeyBindings.Panels[0]));
    }

    [Fact]
    public void Walking_follows_the_bound_keys_then_the_pad_and_the_last_device_picks_the_prompt()
    {
        KeyBindings.Set(KeyBindings.MoveUp, 0, Key.I);
        Input.SetKey(Key.W, true);
        Assert.Equal(Vector2.Zero, KeyBindings.MoveVector);
        Input.SetKey(Key.I, true);
        Input.SetKey(Key.D, true);
        var diagonal = KeyBindings.MoveVector;
        // Two keys at full strength would give a length of about 1.414; the vector is scaled back
        // to 1 so that diagonals are no faster.
        Assert.Equal(1f, diagonal.Length(), 4);
        Assert.True(diagonal.X > 0 && diagonal.Y > 0);
        // The second argument picks the language, not the key place: 1 gives "Space" here and 0
        // gives the Russian name of the same key below.
        Assert.Equal("Space", KeyBindings.Prompt(KeyBindings.Action, 1));

        Input.Reset();
        // A half-pushed stick keeps its length of 0.5, unlike the keys, so slow walking stays
        // possible.
        Input.SetPadStick(new Vector2(-0.5f, 0f));
        Assert.Equal(new Vector2(-0.5f, 0f), KeyBindings.MoveVector);
        Input.SetPadButton(GamepadButton.A, true);
        Assert.True(KeyBindings.Down(KeyBindings.Action));
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        Assert.Equal("A", KeyBindings.Prompt(KeyBindings.Action, 1));
        Assert.Equal("X", KeyBindings.Prompt(KeyBindings.Skills[0], 1));

        // Any key press makes the keyboard the last device again, even one that has nothing to do
        // with the prompted action.
        Input.SetKey(Key.Q, true);
        Assert.Equal("Пробел", KeyBindings.Prompt(KeyBindings.Action, 0));
    }

    protected override void Cleanup()
    {
        KeyBindings.Reset();
        PlayerPrefs.Use(null);
        // The folder is missing when a test never saved, and deleting a missing folder would
        // throw.
        if (Directory.Exists(Path.GetDirectoryName(_file)))
        {
            Directory.Delete(Path.GetDirectoryName(_file)!, recursive: true);
        }
    }
}
