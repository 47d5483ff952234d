using Duskvale.Engine.Logging;
using Duskvale.Engine.Storage;
using Duskvale.Game.Content;
using Duskvale.Game.Login;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>
/// The window client's process-wide settings: the servers it lists, its settings and saved logins in a test
/// folder, the language, and the log it writes to; all back to the program's defaults on reset.
/// </summary>
internal static class WindowClient
{
    /// <summary>The first server's entry, as a player's list names it, for one on this machine.</summary>
    public static ServerConfig.Entry Entry(LiveServer server) =>
        new("Ukraine#1", "127.0.0.1", server.Port, "Украина #1", "Ukraine #1");

    public static void Use(string directory, IReadOnlyList<ServerConfig.Entry> servers, int language, MemoryLogSink log)
    {
        ServerConfig.Use(new ServerConfig(servers, ServerConfig.DefaultLinks));
        PlayerPrefs.Use(new SettingsStore(Path.Combine(directory, "settings.json")));
        CredentialStore.Use(new EncryptedFileCredentialStore(directory));
        S_SelectLanguage.Override = language;
        Log.SetSinks(log);

        // A window test's servers keep midday; the inhabitants stay out even while an hour is not told yet.
        Duskvale.Game.Quests.ControllNPcDay.WorldHour = static () => 12;
    }

    public static void Reset()
    {
        ServerConfig.Use(null);
        PlayerPrefs.Use(null);
        CredentialStore.Use(null);
        S_SelectLanguage.Override = null;
        Duskvale.Game.Quests.ControllNPcDay.ResetStatics();
        Log.ResetSinks();
    }
}
