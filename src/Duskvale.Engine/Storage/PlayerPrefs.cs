namespace Duskvale.Engine.Storage;

/// <summary>
/// The process-wide settings the game code reads and writes by key. Backed by a <see cref="SettingsStore"/>
/// in the config folder, opened at first use; the host calls <see cref="Save"/> on exit.
/// </summary>
public static class PlayerPrefs
{
    private static readonly object Gate = new();
    private static SettingsStore? _store;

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

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
