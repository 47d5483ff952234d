/*
 * Drives a running server through several text clients to check who hears of a hero's arrival,
 * moves and departure, and which place the save keeps. A test starts its own server, brings heroes
 * into play with PlayAsync, puts them in a location with EnterAsync, then sends raw messages from
 * one client and reads what reaches the others. Messages are read in the order they came, so a
 * test must read the expected ones before AssertNothingPendingAsync can prove silence.
 * HeroRecordAsync supplies the hero's stored fields, which are checked by index.
 */
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.World;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.World;

public sealed class PresenceTests
{
    private const string Outpost = "Застава";

    [Fact]
    public async Task Entering_a_location_shows_the_others_there_and_tells_them()
    {
        await using var server = StartServer();
        var (a, aId) = await PlayAsync(server, "anna", "Ивана", heroClass: 0);
        var (b, bId) = await PlayAsync(server, "boris", "Борис", heroClass: 3);
        var (c, _) = await PlayAsync(server, "vadim", "Вадим");

        // The first hero in finds nobody. Its x is sent with a decimal comma, and the second hero
        // must receive it as 1.5, so the server rewrites numbers and does not pass the text on.
        Assert.Empty(await EnterAsync(a, SceneFixture.Town, "1,5", "2"));

        var others = await EnterAsync(b, SceneFixture.Town, "3.5", "-4");
        var seen = Assert.Single(others);
        Assert.Equal(12, seen.Length);
        Assert.Equal(["Ивана", aId], seen[..2]);
        // These two numbers are compared only with each other and with zero, so the test does not
        // depend on a new hero's exact values.
        Assert.True(int.Parse(seen[2]) >= int.Parse(seen[3]) && int.Parse(seen[3]) > 0);
        // The slice starts at field 4, so the two zeros are fields 10 and 11. Field 10 is the hero
        // class, 0 for Ивана as passed to PlayAsync.
        Assert.Equal(["False", "1.5", "2", "", "", "", "0", "0"], seen[4..]);

        var joined = (await a.ReadTextAsync()).Split('|');
        Assert.Equal(["JoinedLocations", bId], joined[..2]);
        Assert.Equal(["Борис", bId], joined[2].Split('*')[..2]);
        Assert.Equal(["3.5", "-4"], joined[2].Split('*')[5..7]);
        // Boris was created with heroClass 3, so this shows that the arrival message and the list
        // given on entry put the class at the same index.
        Assert.Equal("3", joined[2].Split('*')[10]);

        // Another location: nobody there, and the town is not told.
        Assert.Empty(await EnterAsync(c, SceneFixture.Field));
        await AssertNothingPendingAsync(a);
        await AssertNothingPendingAsync(b);
    }

    [Fact]
    public async Task Moves_animations_and_mounts_reach_only_the_others_in_the_location()
    {
        await using var server = StartServer();
        // The sender and b share the town while c stands in the field, so one relay can be checked
        // both for reaching b and for staying away from c.
        var ((a, aId), (b, _), (c, _)) = await TwoInTownOneInFieldAsync(server);

        (string Sent, string Relayed)[] cases =
        [
            ("Moved|12,5`-3.25`1,6", $"Moved|{aId}|12.5`-3.25`1.6"),
            ("Moved|1`1`500", $"Moved|{aId}|1`1`20"),
            ("Moved|1`1`-2", $"Moved|{aId}|1`1`0"),
            ("PlayAnim|Attack_1`1.5", $"PlayAnim|{aId}|Attack_1`1.5"),
            ("PlayAnim|Walk Удар щитом`99", $"PlayAnim|{aId}|Walk Удар щитом`10"),
            ("HorseEquip|none|2,3", $"HorseEquip|{aId}|none|2.3"),
        ];
        // The relay puts the sender's id after the command, turns decimal commas into points and
        // clamps the last number. For Moved, 500 goes out as 20 and -2 as 0; for PlayAnim, 99 goes
        // out as 10. Out-of-range values here are corrected, not dropped.
        foreach (var (sent, relayed) in cases)
        {
            await a.SendAsync(sent);
            Assert.Equal(relayed, await b.ReadTextAsync());
        }

        // The sender gets no echo of its own reports, so an empty queue is expected for a as well
        // as for c in the field.
        await AssertNothingPendingAsync(a);
        await AssertNothingPendingAsync(c);
    }

    [Fact]
    public async Task Invalid_relayed_data_is_dropped_and_the_next_report_still_goes_through()
    {
        await using var server = StartServer();
        var ((a, aId), (b, _)) = await TwoInTownAsync(server);

        // The entries break the format in different ways: NaN and infinities, exponent notation, a
        // coordinate of 200000, too few or too many parts, the wrong separator, a 65-letter
        // animation name, separators inside a name, and mounts that name a sword or a path.
        string[] invalid =
        [
            "Moved|NaN`1`1",
            "Moved|1`Infinity`1",
            "Moved|1`1",
            "Moved|1`1`1`1",
            "Moved|1e3`1`1",
            "Moved|200000`1`1",
            "Moved|1`1`fast",
            "Moved|1|1|1",
            "PlayAnim|`1",
            "PlayAnim|" + new string('a', 65) + "`1",
            "PlayAnim|a*b`1",
            "PlayAnim|a|b`1",
            "PlayAnim|run`NaN",
            "PlayAnim|run",
            "HorseEquip|[Пе]ITEM Конь|1",
            "HorseEquip|" + ItemFixture.Sword + "|1",
            "HorseEquip|../../x|1",
            "HorseEquip|none",
            "HorseEquip|none|1|2",
            "HorseEquip|none|-Infinity",
        ];
        for (var i = 0; i < invalid.Length; i++)
        {
            await a.SendAsync(invalid[i]);

            // Each bad report is followed by a good one, so a leak shows which report leaked.
            await a.SendAsync($"Moved|{i}`0`1");
            // The index doubles as the x coordinate, so it stays small enough to be valid. For i =
            // 3, b must read x 3 next; had invalid[3] been relayed, it would arrive first and fail
            // here.
            Assert.Equal($"Moved|{aId}|{i}`0`1", await b.ReadTextAsync());
        }

        // The connection and the location survive it all.
        await AssertNothingPendingAsync(a);
        // A dropped report leaves its command and its data in the log, checked here for the first
        // entry of the list.
        Assert.Contains(server.Log.Lines, l => l.Contains("\"Moved\" with \"NaN`1`1\" is not valid, dropped", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Reports_before_entering_a_location_go_nowhere()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        var (b, bId) = await PlayAsync(server, "boris", "Борис");
        // Only a enters. A new hero's saved place is the town too, so a would hear b at once if
        // the saved place alone counted as being present.
        await EnterAsync(a, SceneFixture.Town);

        await b.SendAsync("Moved|1`1`1");
        await b.SendAsync("PlayAnim|Attack_1`1");
        await b.SendAsync("Locations|GetDataMob");
        // The request for location data gets no answer either while b has not entered, so b's
        // queue must be empty as well as a's.
        await AssertNothingPendingAsync(b);
        await AssertNothingPendingAsync(a);

        await EnterAsync(b, SceneFixture.Town);
        // This must be the first message a reads, which also shows that none of b's earlier
        // reports were kept and delivered late.
        Assert.StartsWith($"JoinedLocations|{bId}|", await a.ReadTextAsync());
    }

    [Fact]
    public async Task Leaving_or_disconnecting_tells_the_others_there()
    {
        await using var server = StartServer();
        var ((a, aId), (b, _), (c, cId)) = await TwoInTownOneInFieldAsync(server);

        // The town loses a, the field gains a; a sees c there.
        var there = await EnterAsync(a, SceneFixture.Field, "-20", "5");
        Assert.Equal(cId, Assert.Single(there)[1]);
        // The town hears only the departure and not where the hero went; the final check on b
        // confirms that later events in the field do not reach it.
        Assert.Equal($"ExitLocations|{aId}", await b.ReadTextAsync());
        Assert.StartsWith($"JoinedLocations|{aId}|Ивана*{aId}*", await c.ReadTextAsync());

        // Entering the same location again (a revival) is a leave and an arrival for the others.
        await EnterAsync(a, SceneFixture.Field, "-20", "5");
        // Order matters: the departure has to come before the arrival, otherwise c's client would
        // end up removing the hero that has just come back.
        Assert.Equal($"ExitLocations|{aId}", await c.ReadTextAsync());
        Assert.StartsWith($"JoinedLocations|{aId}|", await c.ReadTextAsync());

        // Closing the connection without a leave message must have the same effect for those
        // present as walking out.
        c.Dispose();
        Assert.Equal($"ExitLocations|{cId}", await a.ReadTextAsync());
        await AssertNothingPendingAsync(b);
    }

    [Fact]
    public async Task A_newer_connection_of_the_same_player_replaces_the_older_one_in_the_location()
    {
        await using var server = StartServer();
        var ((a, aId), (b, _)) = await TwoInTownAsync(server);

        using var again = await server.SignInAsync("anna");
        // Signing in to the same account again makes the server close the older connection, so a
        // is closed without doing anything itself.
        Assert.True(await a.WaitClosedAsync());
        await SelectAsync(again, aId);
        await EnterAsync(again, SceneFixture.Town);
        // The old connection's cleanup may run after the new one has entered. Waiting for it first
        // means that a cleanup wrongly removing the new hero would show up as a second
        // ExitLocations for b.
        await server.Log.WaitForAsync("disconnected");

        // Whichever the server handled first, b saw the old one leave once and the new one arrive.
        Assert.Equal($"ExitLocations|{aId}", await b.ReadTextAsync());
        Assert.StartsWith($"JoinedLocations|{aId}|", await b.ReadTextAsync());
        await AssertNothingPendingAsync(b);
        a.Dispose();
    }

    [Fact]
    public async Task The_place_is_saved_and_reported_at_the_next_load()
    {
        await using var server = StartServer();
        var (a, aId) = await PlayAsync(server, "anna", "Ивана");
        // In the record, field 7 is the character's own introduction flag, 8 the location and 9
        // the revival location. A new hero starts in the town, which is also where it revives.
        Assert.Equal(["False", SceneFixture.Town, SceneFixture.Town], (await HeroRecordAsync(a))[7..10]);

        await a.SendAsync("LocRespawn|" + SceneFixture.Field);
        await EnterAsync(a, SceneFixture.Field, "-20", "5");
        var hero = await HeroRecordAsync(a);
        Assert.Equal(["-20", "5"], hero[5..7]);
        // The location follows the entry, but field 9 is still the town: the LocRespawn request
        // for the field was not accepted, because the field has no revival point.
        Assert.Equal([SceneFixture.Field, SceneFixture.Town], hero[8..10]);

        // Moves are written now and then, not every time.
        await a.SendAsync("Moved|1`2`1");
        // The entry has just written the place, so a move inside the save interval leaves -20 and
        // 5 in the save.
        Assert.Equal(["-20", "5"], (await HeroRecordAsync(a))[5..7]);
        // The test clock is moved on by the whole interval, so the next move is due to be written
        // without any real waiting.
        server.Clock.Advance(WorldModule.PositionSaveInterval);
        await a.SendAsync("Moved|3`4`1");
        Assert.Equal(["3", "4"], (await HeroRecordAsync(a))[5..7]);

        // The clock has not advanced since 3 and 4 were written, so this move is not due for a
        // timed save. Finding 12.5 and -3.25 after the restart shows that the last place is not
        // lost when the player leaves.
        await a.SendAsync("Moved|12,5`-3.25`1.6");
        await a.SendAsync("IsIntroduction|");
        a.Dispose();
        // The restart must wait until the server has finished with the old connection, or the
        // hero's last place might not be written yet.
        await server.Log.WaitForAsync("disconnected");
        await server.RestartAsync();

        using var again = await server.SignInAsync("anna");
        await SelectAsync(again, aId);
        hero = await HeroRecordAsync(again);
        Assert.Equal(["12.5", "-3.25", "True", SceneFixture.Field, SceneFixture.Town], hero[5..10]);
        Assert.Equal("True", hero[13]);
    }

    [Fact]
    public async Task An_introduction_seen_by_one_character_lets_the_accounts_next_one_skip_it_and_no_other_account()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        var (b, _) = await PlayAsync(server, "boris", "Борис");
        Assert.Equal(("False", "False"), ((await HeroRecordAsync(a))[13], (await HeroRecordAsync(b))[13]));
        await a.SendAsync("IsIntroduction|");
        a.Dispose();
        // The same account signs in again next, so its first connection has to be fully gone
        // before the second character is created.
        await server.Log.WaitForAsync("disconnected");

        var (second, _) = await PlayAsync(server, "anna", "Вторая");
        var hero = await HeroRecordAsync(second);
        // The two flags differ in scope: field 7 belongs to the character and is False for the new
        // one, while field 13 is True because another character of the account has seen the
        // introduction.
        Assert.Equal(("False", "True"), (hero[7], hero[13]));
        Assert.Equal("False", (await HeroRecordAsync(b))[13]);
    }

    [Fact]
    public async Task A_revival_location_is_stored_only_for_a_reachable_location_with_a_revival_point()
    {
        // An outpost over the town's border with a revival point of its own.
        var content = SceneFixture.Write(TestServer.NewDirectory());
        // Respawn gives this scene a revival point and JoinedLocations a border with the town
        // where the new hero stands; the request below needs both.
        ItemFixture.File(content, "scenes/" + Outpost, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {NameLocations: {{Outpost}}, Respawn: [1, 1]}
              - name: ToTown
                components:
                  - JoinedLocations: {NameLocations: {{SceneFixture.Town}}}
            """);
        await using var server = CharacterServer.Start(content);
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await a.SendAsync("LocRespawn|" + Outpost);
        Assert.Equal(Outpost, (await HeroRecordAsync(a))[9]);

        // No revival point, no such location, no location at all, or a revival location far from the hero.
        foreach (var refused in new[] { SceneFixture.Field, "Нет такой", "../scenes/" + SceneFixture.Town, "Demo", "", "Пустошь" })
        {
            await a.SendAsync("LocRespawn|" + refused);
        }

        // One check after the loop is enough: a refusal does not restore anything, so a single
        // accepted name would have replaced the outpost for good.
        Assert.Equal(Outpost, (await HeroRecordAsync(a))[9]);
    }

    // Each letter an entry: T town, F field, C cave, W a revival location that borders nothing; lower case when refused.
    // New heroes stand in the town, which is their revival location too.
    [Theory]
    [InlineData("TFC")]
    [InlineData("FCFT")]
    [InlineData("FCT")]
    [InlineData("FF")]
    [InlineData("Tc")]
    [InlineData("cw")]
    [InlineData("FwCwT")]
    public async Task A_hero_enters_only_over_a_border_of_where_it_stands_or_at_its_revival_location(string route)
    {
        // Keys are lower case because the case of a route letter carries only the expected result.
        // In FwCwT the field is entered, W refused, the cave entered from the field, W refused
        // again, and the town accepted as the revival location.
        var places = new Dictionary<char, string> { ['t'] = SceneFixture.Town, ['f'] = SceneFixture.Field, ['c'] = SceneFixture.Cave, ['w'] = "Пустошь" };
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        var (b, _) = await PlayAsync(server, "boris", "Борис");
        foreach (var location in new[] { SceneFixture.Town, SceneFixture.Field, SceneFixture.Cave })
        {
            // Boris has to walk town, field, cave, since the border rule holds for him too and the
            // town does not lead into the cave. He stays in the cave as the witness.
            await EnterAsync(b, location);
        }

        // Starts as the town, where a new hero is stored, so a route such as cw, with nothing
        // accepted, still has an expected place.
        var arrival = SceneFixture.Town;
        foreach (var step in route)
        {
            var location = places[char.ToLowerInvariant(step)];
            await a.SendAsync($"JoinedLocations|Вальтемир|{location}|0|0");
            var answer = await a.ReadTextAsync();
            if (char.IsLower(step))
            {
                Assert.Equal("ErrorServer|0|ErrorWait", answer);
                continue;
            }

            Assert.StartsWith("AllUnitOnThisLoc|0|", answer);
            Assert.Equal("EventInLoc|0|NoEvent", await a.ReadTextAsync());
            arrival = location;
        }

        // A refused entry moves nothing: the save keeps the last place reached, and Boris in the cave saw only real arrivals.
        Assert.Equal(arrival, (await HeroRecordAsync(a))[8]);
        // The count must match exactly, so it also proves that none of Boris's three entries was
        // refused. FwCwT gives 2.
        Assert.Equal(route.Count(char.IsLower), server.Log.Lines.Count(l => l.Contains("(no border, not the revival location, or below its level), refused", StringComparison.Ordinal)));
        var cameToCave = route.Count(c => c == 'C');
        for (var i = 0; i < cameToCave; i++)
        {
            Assert.StartsWith("JoinedLocations|", await b.ReadTextAsync());
            // Each visit to the cave ends in a departure, except a last one where the hero stays:
            // TFC gives Boris one arrival only, FCFT an arrival and a departure.
            if (i < cameToCave - 1 || arrival != SceneFixture.Cave)
            {
                Assert.StartsWith("ExitLocations|", await b.ReadTextAsync());
            }
        }

        await AssertNothingPendingAsync(b);
    }

    [Theory]
    [InlineData("Вальтемир|../scenes/" + SceneFixture.Town + "|0|0")]
    [InlineData("Вальтемир|scenes\\" + SceneFixture.Town + "|0|0")]
    [InlineData("Вальтемир|Demo|0|0")]
    [InlineData("Вальтемир|Сломанная|0|0")]
    [InlineData("Вальтемир|Нет такой|0|0")]
    [InlineData("Вальтемир|" + SceneFixture.Town + "|NaN|0")]
    [InlineData("Вальтемир|" + SceneFixture.Town + "|0")]
    [InlineData("Вальтемир|" + SceneFixture.Town + "|0|0|0")]
    [InlineData("")]
    public async Task Entering_anything_but_a_location_is_refused(string data)
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        var (b, _) = await PlayAsync(server, "boris", "Борис");
        await EnterAsync(a, SceneFixture.Town);

        await b.SendAsync("JoinedLocations|" + data);
        // Unlike a bad Moved report, which is dropped in silence, a bad entry is answered, and
        // with the same error whether the name, the coordinates or the number of fields is wrong.
        Assert.Equal("ErrorServer|0|ErrorWait", await b.ReadTextAsync());
        await AssertNothingPendingAsync(a);
        Assert.Equal(SceneFixture.Town, (await HeroRecordAsync(b))[8]);
    }
}
