namespace Duskvale.Engine.Storage;

/// <summary>
/// The process-wide settings the game code reads and writes by key. Backed by a <see cref="SettingsStore"/>
/// in the config folder, opened at first use; the host calls <see cref="Save"/> on exit.
/// </summary>
public static class PlayerPrefs
{
    private static readonly object Gate = new();
    private static SettingsStore? _store;

    /// <summary>The settings file behind the preferences.</summary>
    public static SettingsStore Store
    {
        get
        {
            lock (Gate)
            {
                return _store ??= SettingsStore.InConfigDir(AppPaths.Current);
            }
        }
    }

    /// <summary>Puts another store behind the API (tests, a different data root); null reopens the default at next use.</summary>
    public static void Use(SettingsStore? store)
    {
        lock (Gate)
        {
            _store = store;
        }
    }

    /// <summary>The whole number stored under a key, or the default.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>The fraction stored under a key, or the default.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>The text stored under a key, or the default.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Whether anything is stored under a key.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Stores a whole number under a key.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Stores a fraction under a key.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Stores a text under a key.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Forgets what is stored under a key.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Forgets every stored preference.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the preferences to disk now.</summary>
    public static void Save() => Store.Save();
}
