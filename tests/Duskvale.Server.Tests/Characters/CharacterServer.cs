using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;

namespace Duskvale.Server.Tests.Characters;

/// <summary>A real server with every schema step and a small item folder; it can be restarted on the same database.</summary>
public sealed class CharacterServer : PlayServer
{
    private CharacterServer(string directory, string content, ClockShift clock)
        : base(directory, content)
    {
        Clock = clock;
        Boot();
    }

    public ClockShift Clock { get; }

    public static CharacterServer Start(string? content = null)
    {
        var directory = TestServer.NewDirectory();
        return new CharacterServer(directory, content ?? ItemFixture.Write(directory), new ClockShift());
    }

    protected override GameServerOptions Options() => Options(PeekModule()) with { Time = Clock };

    /// <summary>The stored maximum health of the selected character, which no answer carries before the game starts.</summary>
    private static TestModule PeekModule() => new(h => h.On(
        "TestMaxHealth",
        r => r.Reply("TestMaxHealth", 0, CharacterStore.Load(r.Game.Db, r.Session.CharacterId!.Value)!.MaxHealth.ToString(CultureInfo.InvariantCulture)),
        RequestAccess.WithCharacter));
}
