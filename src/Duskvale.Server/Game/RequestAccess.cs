namespace Duskvale.Server.Game;

/// <summary>Who may make a request; checked before the handler runs.</summary>
public enum RequestAccess
{
    Anyone,
    SignedIn,
    WithCharacter,
    Admin,
}
