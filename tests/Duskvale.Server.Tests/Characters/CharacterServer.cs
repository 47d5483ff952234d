using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;

namespace Duskvale.Server.Tests.Characters;

/// <summary>A real server with every schema step and a small item folder; it can be restarted on the same database.</summary>
public sealed class CharacterServer : PlayServer
{
    private readonly Func<GameServerOptions, GameServerOptions>? _configure;

    private CharacterServer(string directory, string content, FakeTimeProvider clock, Func<GameServerOptions, GameServerOptions>? configure)
        : base(directory, content)
    {
        Clock = clock;
        _configure = configure;
        Boot();
    }

    public FakeTimeProvider Clock { get; }

    /// <summary>A server over <paramref name="content"/> (the small item folder by default); <paramref name="configure"/> may change its settings.</summary>
    public static CharacterServer Start(string? content = null, Func<GameServerOptions, GameServerOptions>? configure = null)
    {
        var directory = TestServer.NewDirectory();
        return new CharacterServer(directory, content ?? ItemFixture.Write(directory), NewClock(), configure);
    }

    /// <summary>
    /// A clock that moves only when a test says so, timers included. It starts just past a world hour, so
    /// the hourly world-time announcement comes only to a test that moves the clock five minutes on.
    /// </summary>
    public static FakeTimeProvider NewClock() => new(new DateTimeOffset(2030, 1, 1, 0, 0, 1, TimeSpan.Zero));

    // The clock is moved by minutes and hours here; connections are not what these tests let idle.
    protected override GameServerOptions Options()
    {
        var options = Options(PeekModule()) with { Time = Clock, IdleTimeout = TimeSpan.FromDays(30) };
        return _configure is null ? options : _configure(options);
    }

    /// <summary>The stored maximum health of the selected character, which no answer carries before the game starts.</summary>
    private static TestModule PeekModule() => new(h => h.On(
        "TestMaxHealth",
        r => r.Reply("TestMaxHealth", 0, CharacterStore.Load(r.Game.Db, r.Session.CharacterId!.Value)!.MaxHealth.ToString(CultureInfo.InvariantCulture)),
        RequestAccess.WithCharacter));
}
