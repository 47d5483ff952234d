/*
 * Plays strikes between two heroes, Anna and Boris, on a running server and compares what each
 * client is told with the health in the save. The usual path is to enter both, switch their PvP
 * mode on, empty both queues with EventsAsync, send IncomingAttack and collect the events again.
 * Emptying the queues first matters, because leftover messages would be read as answers to the
 * next request or as results of the strike.
 */
using Duskvale.Server.Tests.Characters;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.World;

/// <summary>A skill's strike on another player: the server judges it, lowers the victim's health and tells both sides.</summary>
public sealed class PvpTests
{
    [Fact]
    public async Task A_strike_lowers_the_victims_health_on_both_sides_and_a_killing_one_shows_the_death()
    {
        await using var server = StartServer();
        var ((anna, aId), (boris, bId)) = await TwoInFieldWithPvpAsync(server);
        // The starting health, field 2 of the record, is read from the server, so the expected
        // values do not depend on the hero's class or level.
        var health = int.Parse((await HeroRecordAsync(boris))[2], System.Globalization.CultureInfo.InvariantCulture);

        await anna.SendAsync($"IncomingAttack|{bId}|10");
        // The attacker is told the victim's remaining health, the victim the change. With a
        // starting health of 100 that would be 90 for Anna and -10 for Boris.
        Assert.Equal([$"SetHealth|{bId}|{health - 10}"], await EventsAsync(anna));
        Assert.Equal(["UpdateHelath|-10"], await EventsAsync(boris));

        await anna.SendAsync($"IncomingAttack|{bId}|99999");
        Assert.Equal([$"SetHealth|{bId}|0", $"Death|{bId}"], await EventsAsync(anna));
        // The loss is cut to the health that was left: from 100, after the first strike, Boris is
        // told -90 and not -99999, and the save holds exactly 0.
        Assert.Equal([$"UpdateHelath|{10 - health}"], await EventsAsync(boris));
        Assert.Equal("0", (await HeroRecordAsync(boris))[2]);

        // The fallen are struck no more, and a dead hero strikes nobody.
        await anna.SendAsync($"IncomingAttack|{bId}|10");
        await boris.SendAsync($"IncomingAttack|{aId}|10");
        Assert.Empty(await EventsAsync(anna));
        Assert.Empty(await EventsAsync(boris));
        // The two refusals come from different sides, Anna striking a dead target and dead Boris
        // striking her, but they share one log text, so the count must be 2.
        Assert.Equal(2, server.Log.Lines.Count(l => l.Contains("refused: the attacker or the target is dead", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("pvp off", "the target's PvP mode is off")]
    [InlineData("other location", "the target is in another location")]
    [InlineData("town", "no fights in a revival location")]
    [InlineData("zero", "a unit and a damage of 1 or more expected")]
    [InlineData("negative", "a unit and a damage of 1 or more expected")]
    [InlineData("far", "the target is out of reach")]
    [InlineData("self", "a hero cannot strike itself")]
    public async Task A_strike_the_rules_forbid_changes_nothing_on_either_side(string situation, string reason)
    {
        await using var server = StartServer();
        var anna = await PlayAsync(server, "anna", "Ивана");
        var boris = await PlayAsync(server, "boris", "Борис");
        // Only the town case fights in the town; the others need the field, where strikes are
        // allowed, so that the rule under test is the one that refuses.
        var place = situation == "town" ? SceneFixture.Town : SceneFixture.Field;
        await EnterAsync(anna.Client, SceneFixture.Town);
        await EnterAsync(boris.Client, SceneFixture.Town);
        if (place == SceneFixture.Field)
        {
            // Reads away Boris's arrival in the town, so that the next message Anna reads is the
            // answer to her own entry.
            await EventsAsync(anna.Client);
            await EnterAsync(anna.Client, SceneFixture.Field);
            if (situation != "other location")
            {
                await EventsAsync(boris.Client);
                // In the far case Boris enters at x 6 instead of 0. In the other location case he
                // never gets here and stays in the town.
                await EnterAsync(boris.Client, SceneFixture.Field, situation == "far" ? "6" : "0");
            }
        }

        // Anna's mode is on in every case, so the pvp off case tests the target's mode and not the
        // attacker's.
        await anna.Client.SendAsync("SetNewPvpStatus|True");
        if (situation != "pvp off")
        {
            await boris.Client.SendAsync("SetNewPvpStatus|True");
        }

        await EventsAsync(anna.Client);
        await EventsAsync(boris.Client);
        var before = (await HeroRecordAsync(boris.Client))[2];
        var target = situation == "self" ? anna.Id : boris.Id;
        var damage = situation switch { "zero" => "0", "negative" => "-5", _ => "10" };

        await anna.Client.SendAsync($"IncomingAttack|{target}|{damage}");

        // Anna is asked first: her probe follows the strike on the same connection, so once it is
        // answered the strike has been judged and Boris's queue can be checked.
        Assert.Empty(await EventsAsync(anna.Client));
        Assert.Empty(await EventsAsync(boris.Client));
        Assert.Equal(before, (await HeroRecordAsync(boris.Client))[2]);
        // The logged reason is compared too, otherwise a case could pass because some other rule
        // refused the strike.
        Assert.Contains(server.Log.Lines, l => l.Contains("\"IncomingAttack\"", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>Anna and Boris side by side in the field, both with player-versus-player mode on and told of each other.</summary>
    private static async Task<((TestClient Client, string Id) Anna, (TestClient Client, string Id) Boris)> TwoInFieldWithPvpAsync(CharacterServer server)
    {
        var (anna, boris) = await TwoInTownAsync(server);
        await EnterAsync(anna.Client, SceneFixture.Field);
        // Anna's departure from the town is waiting for Boris and has to be read before he enters
        // the field himself.
        await EventsAsync(boris.Client);
        await EnterAsync(boris.Client, SceneFixture.Field);
        await anna.Client.SendAsync("SetNewPvpStatus|True");
        await boris.Client.SendAsync("SetNewPvpStatus|True");
        await EventsAsync(anna.Client);
        await EventsAsync(boris.Client);
        return (anna, boris);
    }

    /// <summary>Everything the server sent the client up to now, relays of arrivals, departures and modes left out.</summary>
    private static async Task<List<string>> EventsAsync(TestClient client)
    {
        // CheckConnect serves as a marker: its reply, ConnectedActive, comes after whatever was
        // already queued, so the loop knows where to stop without a timeout and an empty list
        // really means that nothing was sent.
        await client.SendAsync("CheckConnect|");
        var events = new List<string>();
        while (await client.ReadTextAsync() is var text && text != "ConnectedActive|0")
        {
            if (!text.StartsWith("JoinedLocations|", StringComparison.Ordinal) && !text.StartsWith("ExitLocations|", StringComparison.Ordinal)
                && !text.StartsWith("SetNewPvpStatus|", StringComparison.Ordinal))
            {
                events.Add(text);
            }
        }

        return events;
    }
}
