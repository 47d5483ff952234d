namespace Duskvale.Game.Login;

/// <summary>
/// What this copy of the program knows of the servers it runs inside itself, for the login screen's notice: the
/// program sets it at start (<see cref="ServerCopy.Current"/>) when the servers' addresses were taken.
/// </summary>
public interface IServerCopy
{
    /// <summary>Where things stand now.</summary>
    ServerCopyState State { get; }

    /// <summary>Changes with every change of state, so the notice is drawn again.</summary>
    int Version { get; }

    /// <summary>Each embedded server: its name, where this copy reaches it and the save it keeps.</summary>
    IReadOnlyList<ServerCopyEntry> Servers { get; }

    /// <summary>Why the last start of this copy's own servers failed, if it did.</summary>
    string? Failure { get; }

    /// <summary>
    /// Starts this copy's own servers on free ports, with saves of their own where the running copy holds the usual
    /// ones, and puts them into the server list. Worker thread; returns when they listen (or failed).
    /// </summary>
    Task StartOwnAsync();
}
