using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Monsters;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Events;

/// <summary>
/// The village siege on the server's clock: it starts after its pause and gives the siege quests a hero's level
/// allows, the besieged location reports it, a raid task is counted and paid, the siege's end withdraws the
/// raid tasks still held, and the next siege gives the raid again; the raiders are fought only during a siege.
/// </summary>
public sealed class SiegeTests
{
    private const string Raid = "[Event_Siege]Волки у леса";
    private const string Defence = "[Event_Siege]Оборона";
    private static readonly TimeSpan Every = TimeSpan.FromHours(1);
    private static readonly TimeSpan Length = TimeSpan.FromMinutes(30);

    private static CharacterServer StartServer()
    {
        var directory = TestServer.NewDirectory();
        var content = MonsterFixture.Write(directory);
        Quest(content, Raid, $"Kill: true, LanguageV_String: [Волк, Wolf], TypeEvent: ProtectTheVillage, DidLoc: {MonsterFixture.Forest}, stats: {{ReqValue: 1, ReqLevel: 1, Silver: 40}}");
        Quest(content, Defence, "ProtectTheVillage: true, stats: {ReqValue: 2, ReqLevel: 1, Silver: 100}");
        Quest(content, "[Event_Siege]Для героев", "ProtectTheVillage: true, stats: {ReqValue: 2, ReqLevel: 50, Silver: 100}");
        return CharacterServer.Start(content, o => o with { Events = o.Events with { SiegeLocation = MonsterFixture.Forest, SiegeEvery = Every, SiegeLength = Length } });
    }

    [Fact]
    public async Task A_siege_gives_its_quests_reports_its_location_pays_its_raid_and_withdraws_it_at_the_end()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);

        // The raiders come only with a siege: one struck before is not paid.
        await a.SendAsync($"Locations|AttackMob|0|{MonsterFixture.WolfHealth}");
        await a.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await ReadAsync(a));

        server.Clock.Advance(Every);
        Assert.Equal("UpdateEvent|0|Event_Siege|Волки у леса`Start`Оборона`Start", await ReadAsync(a));
        Assert.Equal([Raid + "`0", Defence + "`0"], await StepAsync(a, 7));
        Assert.Equal("Event_Siege", await EnterSiegeAsync(a, MonsterFixture.Forest));

        // Arriving during the siege: the quests come without a restart.
        var (b, _) = await PlayAsync(server, "boris", "Борис");
        Assert.Equal("NoEvent", await EnterSiegeAsync(b, MonsterFixture.Meadow));
        Assert.Equal("UpdateEvent|0|Event_Siege|Волки у леса`AddQuest`Оборона`AddQuest", await ReadAsync(b));

        // The raid is counted by a kill, paid at its hand-in, and counts for the defence.
        server.Clock.Advance(new Duskvale.Server.Monsters.KillOptions().AfterEntry);
        await a.SendAsync($"Locations|AttackMob|0|{MonsterFixture.WolfHealth}");
        Assert.StartsWith("DropMob|", await ReadAsync(a));
        var silver = long.Parse((await StepAsync(a, 3))[0], System.Globalization.CultureInfo.InvariantCulture);
        await a.SendAsync("GetRewardQuest|" + Raid);
        Assert.StartsWith("RewardQuest|0|", await ReadAsync(a));
        Assert.Equal(silver + 40, long.Parse((await StepAsync(a, 3))[0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal([Defence + "`1"], await StepAsync(a, 7));

        // The end withdraws the raid still held, not the defence; the forest is quiet again.
        server.Clock.Advance(Length);
        Assert.Equal("UpdateEvent|0|Event_Siege|Волки у леса`End", await ReadAsync(b));
        Assert.Equal([Defence + "`0"], await StepAsync(b, 7));
        Assert.Equal("UpdateEvent|0|Event_Siege|Волки у леса`End", await ReadAsync(a));
        Assert.Equal([Defence + "`1"], await StepAsync(a, 7));
        Assert.Equal("NoEvent", await EnterSiegeAsync(a, MonsterFixture.Forest));

        // The next siege gives the raid again; the defence is held already.
        server.Clock.Advance(Every);
        Assert.Equal("UpdateEvent|0|Event_Siege|Волки у леса`Start", await ReadAsync(a));
    }

    [Fact]
    public async Task Only_an_administrator_starts_a_siege_from_the_console()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        await a.SendAsync("Admin|Siege|Start");
        Assert.Equal("ErrorServer|0|ErrorWait", await ReadAsync(a));
        Assert.Equal("NoEvent", await EnterSiegeAsync(a, MonsterFixture.Forest));
    }

    private static void Quest(string content, string key, string fields) => ItemFixture.File(content, "_quest/Event/Event_Siege/" + key, $$"""
        components:
          - Quest: {LanguageName: [Осада, Siege], {{fields}}}
        """);

    // Enters and gives the location's event state.
    private static async Task<string> EnterSiegeAsync(TestClient client, string location)
    {
        await client.SendAsync($"JoinedLocations|Вальтемир|{location}|0|0");
        Assert.StartsWith("AllUnitOnThisLoc|0|", await ReadAsync(client));
        var state = (await ReadAsync(client)).Split('|');
        Assert.Equal("EventInLoc", state[0]);
        return state[2];
    }

    // The world clock's, the weather's and the monsters' announcements of the hours moved past are not what is looked at here.
    private static async Task<string> ReadAsync(TestClient client)
    {
        while (true)
        {
            var text = await client.ReadTextAsync();
            if (!text.StartsWith("UpdateWorldTime|", StringComparison.Ordinal) && !text.StartsWith("Rain|", StringComparison.Ordinal)
                && !text.StartsWith("MobRespawn|", StringComparison.Ordinal))
            {
                return text;
            }
        }
    }

    private static async Task<string[]> StepAsync(TestClient client, int step)
    {
        await client.SendAsync("LoadSave|" + step.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return (await ReadAsync(client)).Split('|')[2..];
    }
}
