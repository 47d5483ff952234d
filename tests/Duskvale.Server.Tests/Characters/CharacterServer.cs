using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;

namespace Duskvale.Server.Tests.Characters;

/// <summary>A real server with every schema step and a small item folder; it can be restarted on the same database.</summary>
public sealed class CharacterServer : PlayServer
{
    private CharacterServer(string directory, string content, FakeTimeProvider clock)
        : base(directory, content)
    {
        Clock = clock;
        Boot();
    }

    public FakeTimeProvider Clock { get; }

    public static CharacterServer Start(string? content = null)
    {
        var directory = TestServer.NewDirectory();
        return new CharacterServer(directory, content ?? ItemFixture.Write(directory), NewClock());
    }

    /// <summary>
    /// A clock that moves only when a test says so, timers included. It starts just past a world hour, so
    /// the hourly world-time announcement comes only to a test that moves the clock five minutes on.
    /// </summary>
    public static FakeTimeProvider NewClock() => new(new DateTimeOffset(2030, 1, 1, 0, 0, 1, TimeSpan.Zero));

    // The clock is moved by minutes and hours here; connections are not what these tests let idle.
    protected override GameServerOptions Options() => Options(PeekModule()) with { Time = Clock, IdleTimeout = TimeSpan.FromDays(30) };

    /// <summary>The stored maximum health of the selected character, which no answer carries before the game starts.</summary>
    private static TestModule PeekModule() => new(h => h.On(
        "TestMaxHealth",
        r => r.Reply("TestMaxHealth", 0, CharacterStore.Load(r.Game.Db, r.Session.CharacterId!.Value)!.MaxHealth.ToString(CultureInfo.InvariantCulture)),
        RequestAccess.WithCharacter));
}
