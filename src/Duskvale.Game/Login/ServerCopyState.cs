namespace Duskvale.Game.Login;

/// <summary>How this copy stands with the embedded servers.</summary>
public enum ServerCopyState
{
    /// <summary>This copy runs its servers on the usual addresses; nothing to tell.</summary>
    Own,

    /// <summary>Another copy of the game runs servers on the usual addresses; this copy plays on them for now.</summary>
    OtherCopyRunning,

    /// <summary>This copy's own servers are starting on free ports.</summary>
    Starting,

    /// <summary>This copy runs its own servers beside the other copy's, on free ports.</summary>
    OwnOnFreePorts,

    /// <summary>The usual addresses were held by some other program: this copy's servers went to free ports by themselves.</summary>
    OtherProgram,

    /// <summary>The other copy closed; this copy took over its servers on the usual addresses, with the same saves.</summary>
    TookOver,

    /// <summary>The other copy closed and this copy could not start the servers in its place.</summary>
    Lost,
}
