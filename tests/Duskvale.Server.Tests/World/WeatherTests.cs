/*
 * Checks the weather of the game world at two levels: the schedule that decides which spells are
 * wet, and a running server that tells its clients about hours and rain. The server tests move
 * server.Clock by hand and then read the text messages a client received, so the order of reads
 * has to match the order of sends. NextAsync skips the comings and goings of other players,
 * QuietAsync shows that nothing else is waiting, and PassHoursUntilAsync walks the clock forward
 * while consuming the hourly time messages.
 */
using Duskvale.Server.Accounts;
using Duskvale.Server.Game;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.World;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.World;

public sealed class WeatherTests
{
    [Fact]
    public void The_rain_schedule_keeps_its_chance_and_changes_only_between_spells()
    {
        // A chance of 20 percent over 10,000 spells gives about 2,000 wet ones; the range allows
        // 200 either way. Chances 0 and 100 below allow no exception at all.
        var rainy = Enumerable.Range(0, 10_000).Count(spell => RainSchedule.IsRaining(spell, 20));
        Assert.InRange(rainy, 1_800, 2_200);
        Assert.DoesNotContain(Enumerable.Range(0, 1_000), s => RainSchedule.IsRaining(s, 0));
        Assert.All(Enumerable.Range(0, 1_000), s => Assert.True(RainSchedule.IsRaining(s, 100)));
        // A spell is three hours long, so hours 0 to 2 share spell 0 and hour 3 opens spell 1.
        Assert.Equal([0L, 0L, 0L, 1L], new long[] { 0, 1, 2, 3 }.Select(RainSchedule.SpellOf));
    }

    [Fact]
    public async Task Rain_starts_and_ends_on_the_server_clock_in_open_places_only()
    {
        await using var server = CharacterServer.Start(
            SceneFixture.Write(TestServer.NewDirectory()),
            o => o with { World = new WorldTimeOptions { RainChance = 50 } });
        // From the hour the fixture's clock stands at, the first dry spell followed by rain; the players come in at its start.
        var spell = RainSchedule.SpellOf(WorldClock.HoursSinceEpoch(server.Clock.GetUtcNow()));
        // Stops at a dry spell whose successor is wet, so the start of rain can be seen as a
        // change. The chance of 50 must equal the server's RainChance, or the test and the server
        // would follow different schedules.
        while (RainSchedule.IsRaining(spell, 50) || !RainSchedule.IsRaining(spell + 1, 50))
        {
            spell++;
        }

        var dryFrom = WorldClock.HourStart(spell * RainSchedule.SpellHours);
        // The spell already running may be the one found; its start then lies in the past and the
        // clock stays where it is.
        if (dryFrom > server.Clock.GetUtcNow())
        {
            server.Clock.Advance(dryFrom - server.Clock.GetUtcNow());
        }

        var rainFrom = (spell + 1) * RainSchedule.SpellHours;
        var rainUntil = rainFrom;
        // Neighbouring wet spells make one unbroken rain, so the end is the first dry spell's
        // start. If spells 8 and 9 are wet and 10 is dry, rainFrom is 24 and rainUntil is 30.
        while (RainSchedule.IsRaining(RainSchedule.SpellOf(rainUntil), 50))
        {
            rainUntil += RainSchedule.SpellHours;
        }

        var (field, _) = await PlayAsync(server, "anna", "Ивана");
        var (cave, _) = await PlayAsync(server, "boris", "Борис");
        await EnterAsync(field, SceneFixture.Field);
        await EnterAsync(cave, SceneFixture.Field);
        await EnterAsync(cave, SceneFixture.Cave);
        // Reads away the notices of the other player passing through the field, and shows that no
        // rain is announced in the dry spell.
        await QuietAsync(field);

        await PassHoursUntilAsync(server, field, cave, rainFrom);
        Assert.Equal("Rain|0|StartRain", await NextAsync(field));
        await QuietAsync(field);
        await QuietAsync(cave);

        // Whoever comes into the open while it rains is told at once; the cave stays dry.
        var (late, _) = await PlayAsync(server, "vadim", "Вадим");
        await EnterAsync(late, SceneFixture.Field);
        Assert.Equal("Rain|0|StartRain", await NextAsync(late));
        // Going under cover sends no EndRain: the client just gets the usual entry messages and
        // then silence.
        await EnterAsync(late, SceneFixture.Cave);
        await QuietAsync(late);

        await PassHoursUntilAsync(server, field, cave, rainUntil);
        Assert.Equal("Rain|0|EndRain", await NextAsync(field));
        await QuietAsync(field);
        await QuietAsync(cave);
    }

    [Fact]
    public async Task An_administrator_sets_the_hour_and_orders_rain_that_holds_until_the_spell_ends()
    {
        await using var server = CharacterServer.Start(
            SceneFixture.Write(TestServer.NewDirectory()),
            o => o with
            {
                World = new WorldTimeOptions { RainChance = 0, StartHour = 12 },
                Modules = () => [.. o.Modules(), new TestModule(h => h.On("TestAdmin", r =>
                {
                    AccountStore.SetAdmin(r.Game.Db, r.Session.AccountId, true);
                    r.Reply("TestAdmin", 0);
                }, RequestAccess.SignedIn))],
            });
        var (anna, _) = await PlayAsync(server, "anna", "Ивана");
        var (boris, _) = await PlayAsync(server, "boris", "Борис");
        await EnterAsync(anna, SceneFixture.Town);
        await EnterAsync(boris, SceneFixture.Field);
        Assert.Equal("12", (await WorldTimeAsync(anna))[3]);

        // Not an administrator: refused, the clock and sky as they were.
        await anna.SendAsync("Admin|SetHour|23");
        Assert.Equal("ErrorServer|0|ErrorWait", await anna.ReadTextAsync());
        await anna.SendAsync("Admin|Rain|StartRain");
        Assert.Equal("ErrorServer|0|ErrorWait", await anna.ReadTextAsync());
        Assert.Equal("12", (await WorldTimeAsync(anna))[3]);

        await anna.SendAsync("TestAdmin|");
        Assert.Equal("TestAdmin|0", await anna.ReadTextAsync());
        // The nearest values outside 0 to 23, then text that is no number.
        foreach (var bad in new[] { "24", "-1", "x", string.Empty })
        {
            await anna.SendAsync("Admin|SetHour|" + bad);
            Assert.Equal("ErrorServer|0|ErrorWait", await anna.ReadTextAsync());
        }

        var before = await WorldTimeAsync(anna);
        await anna.SendAsync("Admin|SetHour|3");
        var after = (await anna.ReadTextAsync()).Split('|')[2].Split('`');
        Assert.Equal("3", after[3]);
        // Field 2 is the day of the month, 1 to 30. Hour 3 is already past at hour 12, so the
        // clock goes on to hour 3 of the next day: day 7 becomes 8, and day 30 becomes 30 % 30 + 1
        // = 1.
        Assert.Equal(int.Parse(before[2], System.Globalization.CultureInfo.InvariantCulture) % 30 + 1, int.Parse(after[2], System.Globalization.CultureInfo.InvariantCulture));
        // This is the first message Boris reads since he entered, so the refused orders told him
        // nothing either.
        Assert.Equal("UpdateWorldTime|0|" + string.Join('`', after), await boris.ReadTextAsync());

        // The next hour comes a full world hour later, from the new hour's start.
        server.Clock.Advance(WorldClock.HourLength - TimeSpan.FromSeconds(1));
        await QuietAsync(anna);
        server.Clock.Advance(TimeSpan.FromSeconds(2));
        // The header and the first value share piece 0 when the whole message is split on the
        // backtick, so piece 3 is still the hour.
        Assert.Equal("4", (await anna.ReadTextAsync()).Split('`')[3]);
        Assert.Equal("4", (await boris.ReadTextAsync()).Split('`')[3]);

        await anna.SendAsync("Admin|Rain|StartRain");
        Assert.Equal("Rain|0|StartRain", await anna.ReadTextAsync());
        Assert.Equal("Rain|0|StartRain", await boris.ReadTextAsync());
        // Repeating the order while it already rains announces nothing.
        await anna.SendAsync("Admin|Rain|StartRain");
        await QuietAsync(anna);

        // Hour 4 is in the spell of hours 3 to 5; at 6 the schedule (dry here) takes over again.
        server.Clock.Advance(WorldClock.HourLength);
        Assert.Equal("5", (await anna.ReadTextAsync()).Split('`')[3]);
        await QuietAsync(anna);
        server.Clock.Advance(WorldClock.HourLength);
        Assert.Equal("6", (await anna.ReadTextAsync()).Split('`')[3]);
        // The hour's time message comes before the change of sky, so it has to be read first.
        Assert.Equal("Rain|0|EndRain", await anna.ReadTextAsync());
    }

    // Arrivals and departures of the others come whenever they move; what is looked at here is the sky.
    private static async Task<string> NextAsync(TestClient client)
    {
        while (true)
        {
            var text = await client.ReadTextAsync();
            if (!text.StartsWith("JoinedLocations|", StringComparison.Ordinal) && !text.StartsWith("ExitLocations|", StringComparison.Ordinal))
            {
                return text;
            }
        }
    }

    /// <summary>
    /// The server answers in order, so a message sent earlier would be read in place of the reply
    /// and fail the assertion. Unlike AssertNothingPendingAsync, this lets arrivals and departures
    /// pass and drains them.
    /// </summary>
    private static async Task QuietAsync(TestClient client)
    {
        await client.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await NextAsync(client));
    }

    /// <summary>
    /// Reads the very next message as the answer, so the client must have nothing unread when this
    /// is called.
    /// </summary>
    private static async Task<string[]> WorldTimeAsync(TestClient client)
    {
        await client.SendAsync("GetWorldTime|");
        var text = await client.ReadTextAsync();
        Assert.StartsWith("UpdateWorldTime|0|", text);
        return text.Split('|')[2].Split('`');
    }

    // Moves the clock hour by hour to the start of world hour number `until`, reading each hour's time off both.
    private static async Task PassHoursUntilAsync(CharacterServer server, TestClient open, TestClient shut, long until)
    {
        while (WorldClock.HoursSinceEpoch(server.Clock.GetUtcNow()) < until)
        {
            // The extra 100 milliseconds put the clock clearly past the hour's boundary rather
            // than right on it.
            server.Clock.Advance(WorldClock.UntilNextHour(server.Clock.GetUtcNow()) + TimeSpan.FromMilliseconds(100));
            var now = WorldClock.At(server.Clock.GetUtcNow()).ToWire();
            Assert.Equal("UpdateWorldTime|0|" + now, await NextAsync(open));
            Assert.Equal("UpdateWorldTime|0|" + now, await NextAsync(shut));
            // In the last hour a rain message may follow the time, so the quiet check is skipped
            // there and the caller reads what comes.
            if (WorldClock.HoursSinceEpoch(server.Clock.GetUtcNow()) < until)
            {
                await QuietAsync(open);
            }
        }
    }
}
