namespace Duskvale.Server.Game;

/// <summary>Codes of the refusal event before the client has entered the game.</summary>
public static class ErrorServer
{
    public const string EventName = "ErrorServer";

    /// <summary>In game: hides the client's waiting indicator and asks the player to retry.</summary>
    public const string ErrorWait = "ErrorWait";

    public const int ConnectionError = -1;
    public const int UpdateRequired = 0;
    public const int WrongLoginOrPassword = 1;
    public const int LoginTaken = 2;
    public const int TooManyCharacters = 3;
    public const int NameExists = 4;
    public const int NameTooShort = 5;
    public const int NoClass = 6;

    /// <summary>The character is played on another connection (selection refused).</summary>
    public const int CharacterInPlay = 10;

    public const int NameTooLong = 11;

    /// <summary>The name holds something other than letters, digits, '_' and spaces.</summary>
    public const int NameCharacters = 12;

    /// <summary>The name starts or ends with a space, or holds two in a row.</summary>
    public const int NameSpaces = 13;
}
