/*
 * Checks what the server does with monster kills that clients report: who is paid, who is told,
 * what is saved and when the monster returns. A test starts a server over the MonsterFixture
 * folder, brings heroes into a location and sends "Locations|AttackMob|index|health", then reads
 * the frames in the order they arrive. Time moves only through the server's clock, so respawns,
 * the wait after entry and the kill rate are stepped exactly. Refusals send no frame, so they are
 * proved by silence, by the log and by the unchanged save.
 */
using Duskvale.Server.Items;
using Duskvale.Server.Monsters;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Monsters;

/// <summary>
/// Monsters are named by their position among the children of the location's "Mobs" object. In the
/// forest 0 and 1 are wolves, 2 the boar, 3 the boss, 4 the hare and 5 the stump; in the meadow 0
/// is a wolf and 1 the boar. Reordering the fixture changes what the numbers in these tests mean.
/// </summary>
public sealed class MonsterKillTests
{
    /// <summary>
    /// Each call writes the content into a new directory, so saves and deaths of one test do not
    /// reach another.
    /// </summary>
    private static CharacterServer StartServer() => CharacterServer.Start(MonsterFixture.Write(TestServer.NewDirectory()));

    /// <summary>
    /// The food gets a buff of type BonusExp with value 50, written into the folder before the
    /// server starts on it. The kill is worth 300 + 50 % = 450.
    /// </summary>
    [Fact]
    public async Task An_experience_buff_raises_what_a_kill_gives_while_it_runs()
    {
        var directory = TestServer.NewDirectory();
        var content = MonsterFixture.Write(directory);
        ItemFixture.File(content, "_item/Еда/" + ItemFixture.Food, """
            components:
              - Item:
                  TypeItem: еда
                  IsStacked: true
                  LanguageName: [Хлеб, Bread]
                  BaseStatsItem: {Value: [0, 2]}
                  baff: .
              - Baff:
                  img: "icons/icons:bread"
                  duration: [0, 1, 0, 0]
                  type: [BonusExp]
                  value: [50]
                  meItem: .
            """);
        await using var server = CharacterServer.Start(content);
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);

        // Sent on the same connection before the kill, so the buff is already running when the
        // kill is paid. No frame answers it: the first one read is the drop.
        await a.SendAsync($"AddBaff|{ItemFixture.Food}|{ItemFixture.Food}---#");
        await a.SendAsync($"Locations|AttackMob|0|{MonsterFixture.WolfHealth}");

        // Half as much again: 450 for the wolf's 300.
        Assert.StartsWith($"DropMob|0|{MonsterFixture.WolfExp * 3 / 2}|", await a.ReadTextAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_kill_is_paid_once_into_the_save_with_the_items_only_in_the_drop()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);

        // The report must name the monster's full health, 60 for a wolf; another number is
        // refused.
        await a.SendAsync($"Locations|AttackMob|0|{MonsterFixture.WolfHealth}");
        var drop = (await a.ReadTextAsync()).Split('|');
        // After the status come experience, silver, runes and items. The silver is the table's 7
        // plus the 5 coins of its drop list, which are paid as money and so are missing from the
        // items below.
        Assert.Equal(["DropMob", "0", $"{MonsterFixture.WolfExp}", $"{MonsterFixture.WolfSilver}", "1"], drop[..5]);
        Assert.Equal(6, drop.Length);
        Assert.True(ItemList.TryParse(drop[5], null, out var items, out var error), error);
        // Collection demands exactly these two records in this order. Ore is stacked and has no
        // id; the ring is a single piece and gets one.
        Assert.Collection(
            items,
            ore => Assert.Equal(new ItemRecord(InventoryServer.Ore, null, null, 3), ore),
            ring =>
            {
                Assert.Equal(InventoryServer.Ring, ring.Key);
                Assert.NotNull(ring.Id);
                Assert.Equal(1, ring.Count);
            });

        // No "AddItem" besides the drop, and the same monster pays nothing again, by its killer or by anyone.
        await AssertNothingPendingAsync(a);
        await a.SendAsync($"Locations|AttackMob|0|{MonsterFixture.WolfHealth}");
        await AssertNothingPendingAsync(a);

        // 300 experience at level 1 (284 needed) is level 2 with 16 over.
        var hero = await HeroRecordAsync(a);
        Assert.Equal(["2", "16"], hero[..2]);
        Assert.Equal([$"{MonsterFixture.WolfSilver}", "1"], await InventoryServer.StepAsync(a, 3));
        // The potion of the table has no chance: the starting five stay five.
        var bag = (await InventoryServer.StepAsync(a, 1))[0];
        Assert.Contains($"{InventoryServer.Ore}---3#", bag);
        // The ring in the save must carry the id announced in the drop, so that both mean the same
        // piece.
        Assert.Contains($"{InventoryServer.Ring}-{items[1].Id}-0-1#", bag);
        Assert.Contains($"{ItemFixture.Potion}---5#", bag);

        using var again = await server.SignInAsync("anna");
        Assert.Equal("1", (await CharacterListTests.ListAsync(again)).Single()[3]);
    }

    /// <summary>
    /// The reasons show which check stopped the report. Data that does not parse as two
    /// non-negative int32 numbers fails first, so -60 and 99999999999 give "maximum health
    /// expected" and not a health mismatch. Then the monster must exist (9 is past the end, 5 is
    /// the stump without a Mob), must be one the server pays for (not the boss 3 or the unshared
    /// hare 4) and must have the health named.
    /// </summary>
    [Theory]
    [InlineData("AttackMob|9|60", "no monster 9")]
    [InlineData("AttackMob|5|1", "no monster 5")]
    [InlineData("AttackMob|0|61", "has 60 health, not 61")]
    [InlineData("AttackMob|0|-60", "maximum health expected")]
    [InlineData("AttackMob|3|500", "not killed through the server")]
    [InlineData("AttackMob|4|10", "not killed through the server")]
    [InlineData("AttackMob|-1|60", "maximum health expected")]
    [InlineData("AttackMob|x|60", "maximum health expected")]
    [InlineData("AttackMob|0", "maximum health expected")]
    [InlineData("AttackMob|0|60|0", "maximum health expected")]
    [InlineData("AttackMob|99999999999|60", "maximum health expected")]
    public async Task A_report_of_a_monster_the_location_does_not_have_alive_pays_nothing(string data, string reason)
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);

        await a.SendAsync("Locations|" + data);
        await AssertNothingPendingAsync(a);
        // Silence alone would also fit a report refused for another cause, so the logged reason is
        // checked too.
        Assert.Contains(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(["1", "0"], (await HeroRecordAsync(a))[..2]);

        // The refused report left the monsters as they were.
        await a.SendAsync("Locations|GetDataMob");
        // After the status come pairs of index and whether that monster is dead. The stump has its
        // place in the list as well, which keeps the numbers equal to the positions.
        Assert.Equal("DataMobs|0|0|False|1|False|2|False|3|False|4|False|5|False", await a.ReadTextAsync());
    }

    [Fact]
    public async Task A_kill_outside_any_location_or_in_the_wrong_one_pays_nothing()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");

        // The hero has entered no location yet, so the index has nothing to refer to, although 60
        // is a wolf's right health.
        await a.SendAsync($"Locations|AttackMob|0|{MonsterFixture.WolfHealth}");
        await AssertNothingPendingAsync(a);

        // The boar is monster 2 of the forest but 1 of the meadow.
        await EnterAndSettleAsync(server, a, MonsterFixture.Meadow);
        await a.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        await AssertNothingPendingAsync(a);
        Assert.Equal(["1", "0"], (await HeroRecordAsync(a))[..2]);
    }

    /// <summary>
    /// Anna and Boris share the forest while Clara stands in the meadow, which separates what goes
    /// to the killer, to the others there and to nobody else.
    /// </summary>
    [Fact]
    public async Task A_kill_is_shown_to_the_others_there_and_the_second_report_of_it_pays_nothing()
    {
        await using var server = StartServer();
        var (a, aId) = await PlayAsync(server, "anna", "Ивана");
        var (b, _) = await PlayAsync(server, "boris", "Борис");
        var (c, _) = await PlayAsync(server, "clara", "Клара");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        await EnterAndSettleAsync(server, b, MonsterFixture.Forest);
        // Boris's entry was announced to Anna. The frame has to be read here, or the next read
        // would return it in place of the drop.
        Assert.StartsWith("JoinedLocations|", await a.ReadTextAsync());
        await EnterAndSettleAsync(server, c, MonsterFixture.Meadow);

        await a.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        // The boar's table has only experience 10, so silver and runes are 0 and the item list is
        // empty.
        Assert.Equal("DropMob|0|10|0|0|", await a.ReadTextAsync());
        // The others get the killer's id, the monster and its health, but nothing about the pay;
        // the killer gets no such frame.
        Assert.Equal($"Synchronization_Mob|{aId}|Attack|2|{MonsterFixture.BoarHealth}", await b.ReadTextAsync());
        await AssertNothingPendingAsync(a);
        await AssertNothingPendingAsync(c);

        // Both fought it; only the first report counts.
        await b.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        await AssertNothingPendingAsync(b);
        await AssertNothingPendingAsync(a);
        Assert.Equal(["1", "0"], (await HeroRecordAsync(b))[..2]);

        await b.SendAsync("Locations|GetDataMob");
        Assert.Equal("DataMobs|0|0|False|1|False|2|True|3|False|4|False|5|False", await b.ReadTextAsync());

        // The meadow's own monsters are others.
        await c.SendAsync("Locations|GetDataMob");
        // Monster 2 is dead in the forest, yet the meadow reports its own two monsters, both
        // alive: deaths are kept per location.
        Assert.Equal("DataMobs|0|0|False|1|False", await c.ReadTextAsync());
    }

    /// <summary>
    /// A taunt names the monster and a time. The frame passed on carries the taunter's id and the
    /// monster, but not the time.
    /// </summary>
    [Fact]
    public async Task Forced_aggro_goes_to_everybody_in_the_location_the_taunter_included()
    {
        await using var server = StartServer();
        var (a, aId) = await PlayAsync(server, "anna", "Ивана");
        var (b, _) = await PlayAsync(server, "boris", "Борис");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        await EnterAndSettleAsync(server, b, MonsterFixture.Forest);
        Assert.StartsWith("JoinedLocations|", await a.ReadTextAsync());

        await a.SendAsync("Locations|SetAgr|1|10");
        Assert.Equal($"Synchronization_Mob|{aId}|SetNewAgr|1", await a.ReadTextAsync());
        Assert.Equal($"Synchronization_Mob|{aId}|SetNewAgr|1", await b.ReadTextAsync());

        // A dead monster, an unshared one, no monster, and times that are no times are not passed on.
        await a.SendAsync($"Locations|AttackMob|1|{MonsterFixture.WolfHealth}");
        // Killing wolf 1 makes the first request of the loop below one for a dead monster. Both
        // frames of the kill are read now so that the silence afterwards can be checked.
        Assert.StartsWith("DropMob|0|", await a.ReadTextAsync());
        Assert.StartsWith("Synchronization_Mob|", await b.ReadTextAsync());
        // The last four aim at wolf 0, which is alive and shared, so only their time can be the
        // cause of the refusal.
        foreach (var data in new[] { "SetAgr|1|10", "SetAgr|4|10", "SetAgr|9|10", "SetAgr|0|NaN", "SetAgr|0|1e9", "SetAgr|0|-5", "SetAgr|0" })
        {
            await a.SendAsync("Locations|" + data);
        }

        await AssertNothingPendingAsync(a);
        await AssertNothingPendingAsync(b);
    }

    /// <summary>
    /// Timeline from the two kills at 0 s: nothing at 15 s, the boar back at 25 s and killed again
    /// at once, the wolf due at 30 s and the boar at 50 s, both back when the clock reaches 55 s.
    /// </summary>
    [Fact]
    public async Task A_dead_monster_returns_for_everybody_there_when_its_time_is_up()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        var (b, _) = await PlayAsync(server, "boris", "Борис");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        await EnterAndSettleAsync(server, b, MonsterFixture.Forest);
        Assert.StartsWith("JoinedLocations|", await a.ReadTextAsync());

        // The boar returns after the usual 25 seconds, the wolf after its table's 30.
        await a.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        await a.SendAsync($"Locations|AttackMob|0|{MonsterFixture.WolfHealth}");
        Assert.StartsWith("DropMob|", await a.ReadTextAsync());
        Assert.StartsWith("DropMob|", await a.ReadTextAsync());
        Assert.StartsWith("Synchronization_Mob|", await b.ReadTextAsync());
        Assert.StartsWith("Synchronization_Mob|", await b.ReadTextAsync());

        // Short of the time: the sweep that runs then finds nothing due (the round trip waits for it).
        server.Clock.Advance(TimeSpan.FromSeconds(15));
        await AssertNothingPendingAsync(b);
        await AssertNothingPendingAsync(a);

        server.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal("MobRespawn|0|2", await a.ReadTextAsync());
        Assert.Equal("MobRespawn|0|2", await b.ReadTextAsync());
        await b.SendAsync("Locations|GetDataMob");
        // At 25 s the wolf still has 5 s to go, so 0 stays True while 2 is False again.
        Assert.Equal("DataMobs|0|0|True|1|False|2|False|3|False|4|False|5|False", await b.ReadTextAsync());

        // Back in the world, it can be killed and paid again.
        await b.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        Assert.Equal("DropMob|0|10|0|0|", await b.ReadTextAsync());
        Assert.StartsWith("Synchronization_Mob|", await a.ReadTextAsync());

        server.Clock.Advance(MonsterFixture.WolfRespawn);
        var returns = new[] { await a.ReadTextAsync(), await a.ReadTextAsync() };
        // Both returns fall due within one step of the clock. Sorting the frames leaves the order
        // in which they arrive open.
        Assert.Equal(["MobRespawn|0|0", "MobRespawn|0|2"], returns.Order());
    }

    /// <summary>
    /// The server restarts while wolf 1 is dead. Its death must come back from storage, otherwise a
    /// restart would let the same monster be paid twice.
    /// </summary>
    [Fact]
    public async Task Deaths_outlive_a_restart_and_still_end_on_time()
    {
        await using var server = StartServer();
        var (a, id) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        await a.SendAsync($"Locations|AttackMob|1|{MonsterFixture.WolfHealth}");
        Assert.StartsWith("DropMob|", await a.ReadTextAsync());

        await server.RestartAsync();
        using var back = await server.SignInAsync("anna");
        await SelectAsync(back, id);
        await EnterAndSettleAsync(server, back, MonsterFixture.Forest);
        await back.SendAsync("Locations|GetDataMob");
        Assert.Equal("DataMobs|0|0|False|1|True|2|False|3|False|4|False|5|False", await back.ReadTextAsync());
        // The restored death also has to block payment, not just show in the list.
        await back.SendAsync($"Locations|AttackMob|1|{MonsterFixture.WolfHealth}");
        await AssertNothingPendingAsync(back);

        // Settling after the restart already used part of the 30 s, so this step is certain to
        // reach the time of return.
        server.Clock.Advance(MonsterFixture.WolfRespawn);
        Assert.Equal("MobRespawn|0|1", await back.ReadTextAsync());
        await back.SendAsync($"Locations|AttackMob|1|{MonsterFixture.WolfHealth}");
        Assert.StartsWith("DropMob|0|300|", await back.ReadTextAsync());
    }
    /// <summary>
    /// EnterAsync leaves the clock alone, unlike the settling entry of the other tests, so the
    /// given milliseconds are the whole time since entry. The limit itself counts as enough: 2900
    /// ms is refused, 3000 ms is paid.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2900, false)]
    [InlineData(3000, true)]
    public async Task A_kill_reported_before_the_hero_could_have_fought_pays_nothing(int afterEntryMs, bool paid)
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, MonsterFixture.Forest);
        server.Clock.Advance(TimeSpan.FromMilliseconds(afterEntryMs));

        await a.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        if (paid)
        {
            Assert.Equal("DropMob|0|10|0|0|", await a.ReadTextAsync());
            return;
        }

        await AssertNothingPendingAsync(a);
        // The log gives the time in seconds with up to three decimals, so 2900 ms reads "2.9".
        Assert.Contains(server.Log.Lines, l => l.Contains($"entered {afterEntryMs / 1000.0:0.###} s ago, less than 3 s", StringComparison.Ordinal));
        await a.SendAsync("Locations|GetDataMob");
        Assert.Equal("DataMobs|0|0|False|1|False|2|False|3|False|4|False|5|False", await a.ReadTextAsync());
        Assert.Equal(["1", "0"], (await HeroRecordAsync(a))[..2]);
    }

    /// <summary>
    /// The wait is counted from the latest entry, not from the first one: a minute in the forest
    /// does not help in the meadow.
    /// </summary>
    [Fact]
    public async Task Each_entry_starts_the_wait_again()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        server.Clock.Advance(TimeSpan.FromMinutes(1));

        // Long in the forest, just now in the meadow: the meadow's boar is not the hero's yet.
        await EnterAsync(a, MonsterFixture.Meadow);
        await a.SendAsync($"Locations|AttackMob|1|{MonsterFixture.BoarHealth}");
        await AssertNothingPendingAsync(a);

        // Exactly the wait from the options, so the test follows if that value changes.
        server.Clock.Advance(new KillOptions().AfterEntry);
        await a.SendAsync($"Locations|AttackMob|1|{MonsterFixture.BoarHealth}");
        Assert.Equal("DropMob|0|10|0|0|", await a.ReadTextAsync());
    }

    /// <summary>
    /// The rate is set to two kills in a row and one more each 10 s. The wolves use up both, so the
    /// boar is refused though it is alive and its health is right.
    /// </summary>
    [Fact]
    public async Task Kills_faster_than_the_rate_pay_nothing_until_it_refills()
    {
        await using var server = CharacterServer.Start(
            MonsterFixture.Write(TestServer.NewDirectory()),
            o => o with { Kills = o.Kills with { Burst = 2, Interval = TimeSpan.FromSeconds(10) } });
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);

        await a.SendAsync($"Locations|AttackMob|0|{MonsterFixture.WolfHealth}");
        await a.SendAsync($"Locations|AttackMob|1|{MonsterFixture.WolfHealth}");
        await a.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        Assert.StartsWith("DropMob|0|300|", await a.ReadTextAsync());
        Assert.StartsWith("DropMob|0|300|", await a.ReadTextAsync());
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.Contains("kill of monster 2 refused: more kills than 2 in a row and one each 10 s", StringComparison.Ordinal));

        // The refused kill left the boar alive; a reconnect does not refill the rate, its time does.
        await a.SendAsync("Locations|GetDataMob");
        Assert.Equal("DataMobs|0|0|True|1|True|2|False|3|False|4|False|5|False", await a.ReadTextAsync());
        a.Dispose();
        // Settling after the reconnect moves the clock by the wait after entry, here 3 s. The next
        // refusal can thus only come from the rate, which must have outlived the connection.
        var (back, _) = await server.PlayAsync("anna", "Ивана");
        await EnterAndSettleAsync(server, back, MonsterFixture.Forest);
        await back.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        await AssertNothingPendingAsync(back);

        // The settling time is taken off so that 10 s in all have passed since the first kills: 3
        // + 7. That is before the wolves' 30 s, so no respawn frame comes ahead of the drop.
        server.Clock.Advance(TimeSpan.FromSeconds(10) - new KillOptions().AfterEntry);
        await back.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        Assert.Equal("DropMob|0|10|0|0|", await back.ReadTextAsync());
    }

    /// <summary>
    /// Health reported by the client can kill the hero but not bring it back; only a revival
    /// granted by the server does, and until then kills are not paid.
    /// </summary>
    [Fact]
    public async Task A_dead_hero_is_paid_nothing_until_it_is_revived()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);

        // Killed, then claiming health back and a kill without a revival.
        await a.SendAsync("MyHealth|-12");
        await a.SendAsync("MyHealth|166");
        await a.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        await AssertNothingPendingAsync(a);
        // The third value of the record is health. The reported -12 is saved as 0, and the later
        // 166 has not replaced it.
        Assert.Equal("0", (await HeroRecordAsync(a))[2]);
        Assert.Contains(server.Log.Lines, l => l.Contains("kill of monster 2 refused: the hero is dead", StringComparison.Ordinal));
        Assert.Contains(server.Log.Lines, l => l.Contains("health 166 reported for a dead hero before its revival", StringComparison.Ordinal));

        // Revived where it fell after an advertisement (the forest has no revival point of its own): full health, and its kills count again.
        await Events.EventsTests.WatchAsync(server, a, "Revive");
        await a.SendAsync("AdMob|Revive");
        Assert.Equal("AdMob|0|Granted|Revive", await a.ReadTextAsync());
        // The hero enters and settles again before the kill, so the wait after entry cannot be
        // what refuses it.
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        Assert.Equal("166", (await HeroRecordAsync(a))[2]);
        await a.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        Assert.Equal("DropMob|0|10|0|0|", await a.ReadTextAsync());
    }

    /// <summary>
    /// One kill in a row and an hour between kills make every later report a refusal, so the log is
    /// all that varies here.
    /// </summary>
    [Fact]
    public async Task Refused_kills_are_logged_once_per_quiet_time_with_the_count_of_the_rest()
    {
        await using var server = CharacterServer.Start(
            MonsterFixture.Write(TestServer.NewDirectory()),
            o => o with { Kills = o.Kills with { Burst = 1, Interval = TimeSpan.FromHours(1) } });
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        await a.SendAsync($"Locations|AttackMob|0|{MonsterFixture.WolfHealth}");
        Assert.StartsWith("DropMob|", await a.ReadTextAsync());

        for (var i = 0; i < 50; i++)
        {
            await a.SendAsync($"Locations|AttackMob|1|{MonsterFixture.WolfHealth}");
        }

        // Its round trip also makes sure that all 50 reports have been handled before the log is
        // read.
        await AssertNothingPendingAsync(a);
        Assert.Single(server.Log.Lines, l => l.Contains("kill of monster 1 refused", StringComparison.Ordinal));

        server.Clock.Advance(new KillOptions().LogQuiet);
        // The wolf killed at the start returns during the quiet time; its frame must be read
        // before silence can be checked.
        Assert.Equal("MobRespawn|0|0", await a.ReadTextAsync());
        await a.SendAsync($"Locations|AttackMob|1|{MonsterFixture.WolfHealth}");
        await AssertNothingPendingAsync(a);
        // Of the 50 refusals the first was logged and 49 were only counted. The next refusal after
        // the quiet time writes a line again and carries that count.
        Assert.Single(server.Log.Lines, l => l.Contains("(49 more refused before, unlogged)", StringComparison.Ordinal));
    }
}
