using Duskvale.Server.Game;

namespace Duskvale.Server.Tests;

/// <summary>A module built from lambdas, for handlers that exist only in a test.</summary>
public sealed class TestModule(Action<HandlerTable> register) : IServerModule
{
    public void Register(HandlerTable handlers) => register(handlers);

    /// <summary>"Echo|data" answered by "Echo|0|data".</summary>
    public static TestModule Echo() => new(h => h.On("Echo", r => r.Reply("Echo", 0, r.Data.Replace('|', '/'))));
}
