using System.Numerics;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;

namespace Duskvale.Game.UI;

/// <summary>
/// Every action a key can do, with the two keys the player gave it (the Controls page) kept in the settings.
/// A panel joins by one line in <see cref="All"/>: its name, default keys, open button and panel. Escape (back and
/// the game menu), F11 and Alt+Enter (full screen) are fixed and cannot be given to an action.
/// </summary>
public static class KeyBindings
{
    /// <summary>Settings keys are this and the action's id; the value is the two key names, "W,Up".</summary>
    public const string StorePrefix = "Keys_";

    public const int KeysPerAction = 2;

    public static readonly KeyAction MoveUp = new("move_up", "Идти вверх", "Walk up", Key.W, Key.Up, GamepadButton.DPadUp);
    public static readonly KeyAction MoveDown = new("move_down", "Идти вниз", "Walk down", Key.S, Key.Down, GamepadButton.DPadDown);
    public static readonly KeyAction MoveLeft = new("move_left", "Идти влево", "Walk left", Key.A, Key.Left, GamepadButton.DPadLeft);
    public static readonly KeyAction MoveRight = new("move_right", "Идти вправо", "Walk right", Key.D, Key.Right, GamepadButton.DPadRight);
    public static readonly KeyAction Action = new("action", "Действие и атака", "Action and attack", Key.Space, Key.E, GamepadButton.A);

    /// <summary>The seven skill bar slots, in order.</summary>
    public static readonly KeyAction[] Skills =
    [
        new("skill_1", "Умение 1", "Skill 1", Key.D1, Key.Keypad1, GamepadButton.X),
        new("skill_2", "Умение 2", "Skill 2", Key.D2, Key.Keypad2, GamepadButton.Y),
        new("skill_3", "Умение 3", "Skill 3", Key.D3, Key.Keypad3, GamepadButton.LeftShoulder),
        new("skill_4", "Умение 4", "Skill 4", Key.D4, Key.Keypad4, GamepadButton.RightShoulder),
        new("skill_5", "Умение 5", "Skill 5", Key.D5, Key.Keypad5, GamepadButton.LeftTrigger),
        new("skill_6", "Умение 6", "Skill 6", Key.D6, Key.Keypad6, GamepadButton.RightTrigger),
        new("skill_7", "Умение 7", "Skill 7", Key.D7, Key.Keypad7, GamepadButton.RightStick),
    ];

    /// <summary>The panels with keys of their own. A new panel adds its line here (and to the README's Controls table).</summary>
    public static readonly KeyAction[] Panels =
    [
        new("bag", "Сумка", "Bag", Key.B, Key.I) { OpenButton = "PlayerUI/Inventory/Bag", Panel = "PlayerUI/Inventory/Panel", CloseButton = "PlayerUI/Inventory/Panel/Close" },
        new("skill_book", "Книга умений", "Skill book", Key.K, Key.None) { OpenButton = "PlayerUI/MeSkills/Open", Panel = "PlayerUI/MeSkills/Panel" },
        new("quest_log", "Журнал заданий", "Quest log", Key.L, Key.J) { OpenButton = "PlayerUI/MeQuest/Open", Panel = "PlayerUI/MeQuest/Panel" },
        new("chat", "Чат", "Chat", Key.Enter, Key.T) { OpenButton = "PlayerUI/Chat/Open", Panel = "PlayerUI/Chat/Panel" },
        new("hero_menu", "Меню героя", "Hero menu", Key.C, Key.H, GamepadButton.Back) { OpenButton = "PlayerUI/HeroMenu/Open", Panel = "PlayerUI/HeroMenu/Strip", CloseButton = "PlayerUI/HeroMenu/Strip/Close" },
        new("guild", "Гильдия", "Guild", Key.G, Key.None) { OpenButton = "PlayerUI/Guild/Open", Panel = "PlayerUI/Guild/Panel", CloseButton = "PlayerUI/Guild/Panel/Close" },
        new("mail", "Почта", "Mail", Key.N, Key.None) { OpenButton = "PlayerUI/PanelPost/Open", Panel = "PlayerUI/PanelPost/Panel", CloseButton = "PlayerUI/PanelPost/Panel/Close" },
        new("market", "Рынок", "Market", Key.U, Key.None) { OpenButton = "PlayerUI/Emporium/Open", Panel = "PlayerUI/Emporium/Panel", CloseButton = "PlayerUI/Emporium/Panel/Close" },
        new("leaders", "Лучшие игроки", "Leaderboard", Key.O, Key.None) { OpenButton = "PlayerUI/LeaderBoard/Open", Panel = "PlayerUI/LeaderBoard/Panel", CloseButton = "PlayerUI/LeaderBoard/Panel/Close" },
        new("wardrobe", "Гардероб", "Wardrobe", Key.V, Key.None) { OpenButton = "PlayerUI/Wardrobe/Open", Panel = "PlayerUI/Wardrobe/Panel" },
        new("events", "События", "Events", Key.Y, Key.None) { OpenButton = "PlayerUI/Events/Open", Panel = "PlayerUI/Events/Panel", CloseButton = "PlayerUI/Events/Panel/Close" },
        new("craft_shops", "Мастерские", "Craft shops", Key.R, Key.None) { OpenButton = "PlayerUI/CraftShop/Open", Panel = "PlayerUI/CraftShop/Panel", CloseButton = "PlayerUI/CraftShop/Panel/Close" },
        new("premium", "Магазин", "Premium shop", Key.P, Key.None) { OpenButton = "PlayerUI/Premium/Open", Panel = "PlayerUI/Premium/Panel", CloseButton = "PlayerUI/Premium/Panel/Close" },
    ];

    /// <summary>The world map: a scene of its own over the game, opened and closed by the map's controller.</summary>
    public static readonly KeyAction Map = new("map", "Карта мира", "World map", Key.M, Key.None);

    /// <summary>Every action, in the order the Controls page lists them.</summary>
    public static readonly KeyAction[] All = [MoveUp, MoveDown, MoveLeft, MoveRight, Action, .. Skills, Map, .. Panels];

    /// <summary>Keys that never go to an action: back, full screen, and the keys that edit a binding.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.F11, Key.Backspace, Key.Delete, Key.Tab];

    private static readonly Dictionary<string, int> IndexOf = BuildIndex();
    private static Key[] _keys = Defaults();
    private static bool _loaded;

    /// <summary>While the Controls page waits for a key, no action answers to one.</summary>
    public static bool Capturing { get; set; }

    /// <summary>Bumped whenever a binding changes, so labels showing keys know to refresh.</summary>
    public static int Stamp { get; private set; }

    /// <summary>The key in place 0 or 1 of an action.</summary>
    public static Key Get(KeyAction action, int place)
    {
        EnsureLoaded();
        return (uint)place < KeysPerAction ? _keys[Slot(action) + place] : Key.None;
    }

    /// <summary>Gives an action's place 0 or 1 a key (<see cref="Key.None"/> empties it); reserved keys are refused.</summary>
    public static bool Set(KeyAction action, int place, Key key)
    {
        EnsureLoaded();
        if ((uint)place >= KeysPerAction || Array.IndexOf(Reserved, key) >= 0 || !Enum.IsDefined(key))
        {
            return false;
        }

        _keys[Slot(action) + place] = key;
        Stamp++;
        return true;
    }

    /// <summary>Pressed this frame by either key (one the interface did not take) or the gamepad button.</summary>
    public static bool Down(KeyAction action)
    {
        EnsureLoaded();
        if (Capturing)
        {
            return false;
        }

        var i = Slot(action);
        return Input.GetKeyDownFree(_keys[i]) || Input.GetKeyDownFree(_keys[i + 1]) || Input.GetPadButtonDown(action.Pad);
    }

    /// <summary>Held by either key or the gamepad button.</summary>
    public static bool Held(KeyAction action)
    {
        EnsureLoaded();
        var i = Slot(action);
        return Input.GetKey(_keys[i]) || Input.GetKey(_keys[i + 1]) || Input.GetPadButton(action.Pad);
    }

    /// <summary>Where the walking keys, the cross pad and the left stick point, at most length 1.</summary>
    public static Vector2 MoveVector
    {
        get
        {
            var v = new Vector2(Axis(MoveLeft, MoveRight), Axis(MoveDown, MoveUp));
            if (v == Vector2.Zero)
            {
                v = Input.PadStick;
            }

            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }

    /// <summary>The actions that share a key with <paramref name="action"/>'s place <paramref name="place"/>.</summary>
    public static List<KeyAction> ConflictsOf(KeyAction action, int place)
    {
        var found = new List<KeyAction>();
        var key = Get(action, place);
        if (key == Key.None)
        {
            return found;
        }

        foreach (var other in All)
        {
            for (var p = 0; p < KeysPerAction; p++)
            {
                if ((other != action || p != place) && Get(other, p) == key && !found.Contains(other))
                {
                    found.Add(other);
                }
            }
        }

        found.Remove(action);
        return found;
    }

    /// <summary>Every key given to more than one action, with those actions.</summary>
    public static List<(Key Key, List<KeyAction> Actions)> Conflicts()
    {
        EnsureLoaded();
        var byKey = new Dictionary<Key, List<KeyAction>>();
        var order = new List<Key>();
        foreach (var action in All)
        {
            for (var p = 0; p < KeysPerAction; p++)
            {
                var key = Get(action, p);
                if (key == Key.None)
                {
                    continue;
                }

                if (!byKey.TryGetValue(key, out var list))
                {
                    byKey[key] = list = [];
                    order.Add(key);
                }

                list.Add(action);
            }
        }

        // One action holding a key in both places does nothing twice; only a key shared between actions clashes.
        return order.Select(k => (k, byKey[k].Distinct().ToList())).Where(c => c.Item2.Count > 1).ToList();
    }

    /// <summary>Reads the bindings from the settings; a value that names no key or the wrong count keeps that action's defaults, logged.</summary>
    public static void Load()
    {
        _keys = Defaults();
        _loaded = true;
        foreach (var action in All)
        {
            var stored = PlayerPrefs.GetString(StorePrefix + action.Id, string.Empty);
            if (stored.Length == 0)
            {
                continue;
            }

            if (TryParse(stored, out var first, out var second))
            {
                var i = Slot(action);
                _keys[i] = first;
                _keys[i + 1] = second;
            }
            else
            {
                Log.Info($"Settings: keys \"{stored}\" for {action.Id} are not two key names; using {Describe(action.Defaults[0])}, {Describe(action.Defaults[1])}");
            }
        }

        Stamp++;
    }

    /// <summary>Stores every action's two keys in the settings (saved with them).</summary>
    public static void Store()
    {
        EnsureLoaded();
        foreach (var action in All)
        {
            var i = Slot(action);
            PlayerPrefs.SetString(StorePrefix + action.Id, _keys[i] + "," + _keys[i + 1]);
        }
    }

    /// <summary>Every action back to its keys of a first start (not stored until <see cref="Store"/>).</summary>
    public static void RestoreDefaults()
    {
        _keys = Defaults();
        _loaded = true;
        Stamp++;
    }

    /// <summary>Forgets what was read, for tests: the next use reads the settings again.</summary>
    public static void Reset()
    {
        Capturing = false;
        _keys = Defaults();
        _loaded = false;
        Stamp++;
    }

    /// <summary>"W,Up" into two keys; "None" is an empty place, a reserved key or an unknown name fails.</summary>
    public static bool TryParse(string text, out Key first, out Key second)
    {
        first = second = Key.None;
        var parts = text.Split(',');
        if (parts.Length != KeysPerAction)
        {
            return false;
        }

        return TryKey(parts[0], out first) && TryKey(parts[1], out second);
    }

    /// <summary>The label of a key as printed on a keyboard.</summary>
    public static string Describe(Key key, int language = 1) => key switch
    {
        Key.None => "—",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (int)(key - Key.Keypad0),
        Key.Space => language == 0 ? "Пробел" : "Space",
        Key.Enter => "Enter",
        Key.KeypadEnter => "Num Enter",
        Key.Up => language == 0 ? "Вверх" : "Up",
        Key.Down => language == 0 ? "Вниз" : "Down",
        Key.Left => language == 0 ? "Влево" : "Left",
        Key.Right => language == 0 ? "Вправо" : "Right",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        _ => key.ToString(),
    };

    /// <summary>The label of a gamepad button.</summary>
    public static string Describe(GamepadButton button) => button switch
    {
        GamepadButton.None => string.Empty,
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => "D-pad Up",
        GamepadButton.DPadDown => "D-pad Down",
        GamepadButton.DPadLeft => "D-pad Left",
        GamepadButton.DPadRight => "D-pad Right",
        _ => button.ToString(),
    };

    /// <summary>What the player presses for the action on the device used last: its first key, or its gamepad button.</summary>
    public static string Prompt(KeyAction action, int language)
    {
        if (Input.LastDevice == InputDevice.Gamepad && action.Pad != GamepadButton.None)
        {
            return Describe(action.Pad);
        }

        var key = Get(action, 0);
        return Describe(key == Key.None ? Get(action, 1) : key, language);
    }

    private static bool TryKey(string name, out Key key)
    {
        name = name.Trim();
        if (Enum.TryParse(name, false, out key) && Enum.IsDefined(key) && !char.IsDigit(name[0]) && Array.IndexOf(Reserved, key) < 0)
        {
            return true;
        }

        key = Key.None;
        return false;
    }

    private static float Axis(KeyAction negative, KeyAction positive) => (Held(negative) ? -1f : 0f) + (Held(positive) ? 1f : 0f);

    private static int Slot(KeyAction action)
    {
        if (!IndexOf.TryGetValue(action.Id, out var i))
        {
            throw new ArgumentException($"{action.Id} is not in the key table", nameof(action));
        }

        return i * KeysPerAction;
    }

    private static void EnsureLoaded()
    {
        if (!_loaded)
        {
            Load();
        }
    }

    private static Key[] Defaults()
    {
        var keys = new Key[All.Length * KeysPerAction];
        for (var i = 0; i < All.Length; i++)
        {
            keys[i * KeysPerAction] = All[i].Defaults[0];
            keys[i * KeysPerAction + 1] = All[i].Defaults[1];
        }

        return keys;
    }

    private static Dictionary<string, int> BuildIndex()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < All.Length; i++)
        {
            if (!index.TryAdd(All[i].Id, i))
            {
                throw new InvalidOperationException($"Two actions named {All[i].Id} in the key table");
            }
        }

        return index;
    }
}
