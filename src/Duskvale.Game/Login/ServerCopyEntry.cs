namespace Duskvale.Game.Login;

/// <summary>One embedded server as the notice names it.</summary>
/// <param name="Identifier">"Ukraine#1".</param>
/// <param name="Address">Where this copy reaches it now.</param>
/// <param name="Save">The save file it keeps, when it is this copy's own; null for the other copy's.</param>
/// <param name="SaveIsOwn">The save is a file of this copy alone, not the usual one.</param>
public sealed record ServerCopyEntry(string Identifier, string Address, int Port, string? Save, bool SaveIsOwn);
