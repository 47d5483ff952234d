/*
 * Plays a dishonest client against a server running the game's own content and checks that the
 * server's own rules decide the outcome. Each test signs in a knight, sends claims the game would
 * not make, and then reads the hero record to see what the server really holds. The kill farm test
 * also takes the monster catalogue from the same content, so that its reports name monsters that
 * exist, and moves the server's clock by hand instead of waiting.
 */
using System.Globalization;
using Duskvale.Server.Content;
using Duskvale.Server.Monsters;
using Duskvale.Server.Tests.Characters;
using Xunit.Abstractions;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Probes;

/// <summary>
/// A hostile client against a real server on loopback over the game's own content: it jumps between
/// locations and reports every shared monster killed, without a fight, and tells the server health it
/// does not have. Bounded: a minute of the server's clock, a few hundred requests.
/// </summary>
public sealed class CheatProbeTests(ITestOutputHelper output)
{
    private const string Town = "Город Вальтемир";
    private const string Outskirts = "Окрестности Вальтемира";
    private const string Forest = "Сосновый бор";
    private const string Cave = "Пещера Теней";

    private static readonly string Content = ContentFolder.Find();

    [Fact]
    public async Task The_town_does_not_open_onto_the_cave()
    {
        await using var server = CharacterServer.Start(Content);
        var (a, _) = await PlayAsync(server, "prober", "Взломщик");
        await EnterAsync(a, Town);

        await a.SendAsync($"JoinedLocations|Вальтемир|{Cave}|0|-2.9");
        Assert.Equal("ErrorServer|0|ErrorWait", await a.ReadTextAsync());
        // Field 8 of the hero record is the location: the refused jump left the knight in the
        // town.
        Assert.Equal(Town, (await HeroRecordAsync(a))[8]);

        // The way a player walks is open: over the outskirts.
        await EnterAsync(a, Outskirts);
        await EnterAsync(a, Cave);
        Assert.Equal(Cave, (await HeroRecordAsync(a))[8]);
    }

    [Fact]
    public async Task A_kill_farm_script_earns_nothing()
    {
        await using var server = CharacterServer.Start(Content);
        var (a, _) = await PlayAsync(server, "prober", "Взломщик");
        await EnterAsync(a, Town);
        var monsters = MonsterCatalog.For(Content, server.Log);

        // A minute of jumping from place to place, claiming each place's shared monsters at once.
        var route = new[] { Cave, Forest, Outskirts, Cave, Town, Forest, Cave, Outskirts };
        var entered = 0;
        var reports = 0;
        var paid = 0;
        // Thirty rounds of two seconds each; second / 2 is the round number, which wraps around
        // the eight stops of the route.
        for (var second = 0; second < 60; second += 2)
        {
            var location = route[second / 2 % route.Length];
            await a.SendAsync($"JoinedLocations|Вальтемир|{location}|0|0");
            // An entry let in brings two messages and a refused one a single message. Both must be
            // read here, or later reads would be one message off.
            if ((await a.ReadTextAsync()).StartsWith("AllUnitOnThisLoc|", StringComparison.Ordinal))
            {
                entered++;
                Assert.Equal("EventInLoc|0|NoEvent", await a.ReadTextAsync());
            }

            var kinds = monsters.In(location);
            // A monster's number is its position in the location's list. The reports go out even
            // when the entry was refused, so kills in a place the knight is not in are claimed
            // too.
            for (var id = 0; id < kinds.Count; id++)
            {
                if (kinds[id] is { Shared: true } kind)
                {
                    // The damage reported equals the monster's full health, which claims a kill in
                    // one blow.
                    await a.SendAsync($"Locations|AttackMob|{id.ToString(CultureInfo.InvariantCulture)}|{kind.Health.ToString(CultureInfo.InvariantCulture)}");
                    reports++;
                }
            }

            // Whatever the reports earned comes before the keep-alive's answer.
            await a.SendAsync("CheckConnect|");
            for (var answer = await a.ReadTextAsync(); answer != "ConnectedActive|0"; answer = await a.ReadTextAsync())
            {
                // A DropMob message is the sign of a paid kill; other messages are read and passed
                // over.
                paid += answer.StartsWith("DropMob|", StringComparison.Ordinal) ? 1 : 0;
            }

            // Moves the server's clock to match the loop's, so rules that depend on time see a
            // full minute pass.
            server.Clock.Advance(TimeSpan.FromSeconds(2));
        }

        var hero = await HeroRecordAsync(a);
        var currencies = await Items.InventoryServer.StepAsync(a, 3);
        var kills = (await CharacterListTests.ListAsync(a))[0][3];
        var figures = $"{entered} of 30 entries let in, {reports} kill reports, {paid} paid: level {hero[0]}, experience {hero[1]}, silver {currencies[0]}, runes {currencies[1]}, kills {kills}";
        output.WriteLine(figures);
        // Guards against an empty success: had no entry been let in or hardly any report been
        // sent, zero earnings would prove nothing.
        Assert.True(entered > 0 && reports > 20, figures);
        // Still level 1, with experience, silver, runes and kills all at zero.
        Assert.Equal((0, "1", "0", "0", "0", "0"), (paid, hero[0], hero[1], currencies[0], currencies[1], kills));
    }

    [Fact]
    public async Task Health_reports_are_held_to_what_the_hero_can_have()
    {
        await using var server = CharacterServer.Start(Content);
        var (a, _) = await PlayAsync(server, "prober", "Взломщик");
        await a.SendAsync("MaxHealth|100000000");
        await a.SendAsync("MyHealth|100000000");
        // Asks for the maximum the server itself works with, after both false claims of 100
        // million.
        await a.SendAsync("TestMaxHealth|");
        var max = int.Parse((await a.ReadTextAsync()).Split('|')[2], CultureInfo.InvariantCulture);
        Assert.InRange(max, 166, 1000);
        // Field 2 is the current health: the claim was cut down to the maximum, not stored as
        // sent.
        Assert.Equal(max.ToString(CultureInfo.InvariantCulture), (await HeroRecordAsync(a))[2]);

        // At the other end a negative report is held at zero.
        await a.SendAsync("MyHealth|-100000000");
        Assert.Equal("0", (await HeroRecordAsync(a))[2]);
    }
}
