namespace Duskvale.Server.Accounts;

/// <summary>One row of the accounts table.</summary>
public sealed record Account(long Id, string Login, string PasswordHash, bool IsAdmin);
