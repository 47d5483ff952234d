using Duskvale.Engine;

namespace Duskvale.Game.Login;

/// <summary>The program's <see cref="IServerCopy"/>, when its servers' addresses were found taken at start.</summary>
public static class ServerCopy
{
    [KeepOnReset]
    private static volatile IServerCopy? _current;

    public static IServerCopy? Current
    {
        get => _current;
        set => _current = value;
    }
}
