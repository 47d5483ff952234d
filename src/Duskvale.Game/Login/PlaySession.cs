namespace Duskvale.Game.Login;

/// <summary>
/// Who is playing on this run: the login and password last sent and the character last started, so that a
/// reconnect can sign in and enter again by itself. Held in memory only; never stored, never logged.
/// </summary>
public static class PlaySession
{
    public static string? Login { get; private set; }

    internal static string? Password { get; private set; }

    /// <summary>The character last started, 0 for none.</summary>
    public static int CharacterId { get; private set; }

    /// <summary>
    /// A reconnect is under way: the login screen signs in with the remembered login, the selection screen starts
    /// the remembered character. Any refusal or failure on the way ends it and leaves the player on that screen.
    /// </summary>
    public static bool Resuming { get; private set; }

    /// <summary>True when there is a sign-in to resume with.</summary>
    public static bool CanResume => Login != null && Password != null;

    public static void SignedInWith(string login, string password)
    {
        Login = login;
        Password = password;
    }

    public static void Started(int characterId) => CharacterId = characterId;

    /// <summary>A resume enters the remembered character; false stops at the character selection (the game menu's way back).</summary>
    public static bool EntersCharacter { get; private set; } = true;

    public static void BeginResume(bool enterCharacter = true)
    {
        Resuming = CanResume;
        EntersCharacter = enterCharacter;
    }

    public static void EndResume()
    {
        Resuming = false;
        EntersCharacter = true;
    }

    /// <summary>Forgets everything, for tests.</summary>
    public static void Reset()
    {
        Login = null;
        Password = null;
        CharacterId = 0;
        Resuming = false;
        EntersCharacter = true;
    }
}
