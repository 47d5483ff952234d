/*
 * Drives the guild requests over real client connections and checks both the answers and what the
 * server keeps. Each test starts its own server, puts players in town, has Anna found a guild and
 * then sends sub-commands as head, member or outsider. The number that founding returns identifies
 * the guild in the later requests and in the hero record. The server also pushes letters,
 * summonses and admissions unasked, so the order in which a test reads each connection matters.
 * Time moves only in the boss test, which advances the server's clock itself.
 */
using Duskvale.Server.Guilds;
using Duskvale.Server.Tests.World;
using static Duskvale.Server.Tests.Guilds.GuildServer;

namespace Duskvale.Server.Tests.Guilds;

/// <summary>
/// The expected member entries read name`rank`character id, where rank 1 is the head, 2 a deputy
/// and 0 an ordinary member. The account "anna" plays the character "Ивана", so the answers show
/// that name and not the account's.
/// </summary>
public sealed class GuildTests
{
    [Fact]
    public async Task A_members_save_loads_with_the_guild_level_and_number()
    {
        // The guild number founding returned must come back in field 11 of the hero record, the
        // same field the admission test reads for Boris.
        await using var server = Start();
        // Boris is held to the end: a socket nobody holds is closed when collected, and his leaving would come in between.
        var (anna, boris) = await WorldPlayers.TwoInTownAsync(server);
        var guild = await FoundAsync(anna.Client, "Стражи");

        await anna.Client.SendAsync("LoadSave|13");
        Assert.Equal("LoadSave|13|1", await anna.Client.ReadTextAsync());
        Assert.Equal(guild, (await WorldPlayers.HeroRecordAsync(anna.Client))[11]);
        GC.KeepAlive(boris.Client);

        // After a restart too: the membership is stored, not held by the connection.
        await server.RestartAsync();
        // Signing in to the same account on the restarted server leaves stored data as the only
        // possible source of the answer, which must equal the one given before the restart.
        var (again, _) = await server.PlayAsync("anna", "Ивана");
        await again.SendAsync("LoadSave|13");
        Assert.Equal("LoadSave|13|1", await again.ReadTextAsync());
    }

    [Fact]
    public async Task Founding_takes_the_cost_and_makes_the_founder_head()
    {
        await using var server = Start();
        var (anna, boris) = await WorldPlayers.TwoInTownAsync(server);
        var guild = await FoundAsync(anna.Client, "Стражи");

        await anna.Client.SendAsync("LoadSave|3");
        // The founder starts with 5000 silver, so the expected balance is worked out from the
        // module's own constant and follows it when the cost changes.
        Assert.Equal($"LoadSave|3|{5000 - GuildsModule.CreationCost}|0", await anna.Client.ReadTextAsync());
        var view = await AskAsync(anna.Client, "GetGuild|" + guild);
        // The whole answer is compared, so an added or moved field fails here. Field 4 is the
        // head's name, field 5 the entry rule as closed`level (open to level 0 for a new guild),
        // and the member entries start at field 8. The head leaving is checked later through
        // fields 4 and 8 onwards.
        Assert.Equal(["CheckGuild", "Стражи", guild, "1", "Ивана", "False`0", "0", "Ивана", "Ивана`1`" + anna.Id], view);
        GC.KeepAlive(boris.Client);
    }

    /// <summary>Each refused sub-command answers its reason and changes neither the guild nor the sender's silver.</summary>
    [Fact]
    public async Task Sub_commands_without_the_right_or_against_the_rules_are_refused_and_change_nothing()
    {
        await using var server = Start();
        var (anna, boris) = await WorldPlayers.TwoInTownAsync(server);
        var vadim = await WorldPlayers.PlayAsync(server, "vadim", "Вадим");
        await WorldPlayers.EnterAsync(vadim.Client, SceneFixture.Town);
        var guild = await FoundAsync(anna.Client, "Стражи");
        // Vadim joins before the snapshot is taken below, so he is already part of the state that
        // the refusals must leave alone.
        Assert.Equal("DoneJoined", (await AskAsync(vadim.Client, "Joined|" + guild))[0]);
        // The amount has to stay below the creation cost, or the last case would found a guild
        // instead of failing on the price.
        await SetAsync(boris.Client, "TestSilver", "500");

        // The second field tells the reasons apart. Under Refused, 4 is a missing right, 6 a
        // target who is no member or has sent no request, 9 bad values, 3 a sender who already has
        // a guild, and 5 either a sender without a guild or a guild number that leads nowhere.
        // Some cases hold even for the head: she can neither expel herself nor give rank 1 to
        // another. CreateGuild answers Error with its own numbers: 0 cost, 1 name taken whatever
        // the letter case, 2 already in a guild, 3 malformed name.
        var cases = new (string Who, TestClient Client, string Data, string[] Answer)[]
        {
            ("member", vadim.Client, "NewSettings|True|5", ["Refused", "4"]),
            ("member", vadim.Client, "AttackGuildBoss|0", ["Refused", "4"]),
            ("member", vadim.Client, $"SetRank|{anna.Id}|0", ["Refused", "4"]),
            ("member", vadim.Client, $"Expel|{anna.Id}", ["Refused", "4"]),
            ("member", vadim.Client, "GetRequests", ["Refused", "4"]),
            ("member", vadim.Client, $"SetRank|{vadim.Id}|1", ["Refused", "4"]),
            ("head", anna.Client, $"SetRank|{vadim.Id}|1", ["Refused", "4"]),
            ("head", anna.Client, $"Expel|{anna.Id}", ["Refused", "4"]),
            ("head", anna.Client, $"SetRank|{boris.Id}|2", ["Refused", "6"]),
            ("head", anna.Client, "AcceptJoin|" + boris.Id, ["Refused", "6"]),
            ("head", anna.Client, "NewSettings|Maybe|5", ["Refused", "9"]),
            ("head", anna.Client, "NewSettings|True|-5", ["Refused", "9"]),
            ("head", anna.Client, "AttackGuildBoss|3", ["Refused", "9"]),
            ("head", anna.Client, "CreateGuild|Другие", ["Error", "2"]),
            ("head", anna.Client, "Joined|" + guild, ["Refused", "3"]),
            ("outsider", boris.Client, "CheckPlayer|" + anna.Id, ["Refused", "5"]),
            ("outsider", boris.Client, "NewSettings|True|5", ["Refused", "5"]),
            ("outsider", boris.Client, "Leave", ["Refused", "5"]),
            ("outsider", boris.Client, "GetStatesBoss", ["Refused", "5"]),
            ("outsider", boris.Client, "Joined|999", ["Refused", "5"]),
            ("outsider", boris.Client, "GetGuild|x", ["Refused", "5"]),
            ("outsider", boris.Client, "AcceptGuildBoss", ["Refused", "7"]),

            // Boris has 500 silver: the name checks come first, then the cost.
            ("outsider", boris.Client, "CreateGuild|Стражи", ["Error", "1"]),
            ("outsider", boris.Client, "CreateGuild|стражи", ["Error", "1"]),
            ("outsider", boris.Client, "CreateGuild|abc", ["Error", "3"]),
            ("outsider", boris.Client, "CreateGuild|Bad-Name", ["Error", "3"]),
            ("outsider", boris.Client, "CreateGuild|a`bcd", ["Error", "3"]),
            ("outsider", boris.Client, "CreateGuild|Новые", ["Error", "0"]),
        };

        // One snapshot serves the whole table, because no case may change the guild. A new case
        // that succeeds would therefore also fail the comparisons of the cases after it.
        var before = await AskAsync(anna.Client, "GetGuild|" + guild);
        foreach (var (who, client, data, answer) in cases)
        {
            // Silver is read anew for each case since the senders own different amounts. It is
            // compared as a whole answer, so the test needs no knowledge of the balance.
            await client.SendAsync("LoadSave|3");
            var silver = await NextAsync(client);
            var got = await AskAsync(client, data);
            // SequenceEqual requires the same length as well as the same fields, and the message
            // names the sender and request, which a plain array comparison inside a loop would not
            // show.
            Assert.True(answer.AsEnumerable().SequenceEqual(got), $"{who}: {data} answered {string.Join('|', got)}");
            Assert.Equal(before, await AskAsync(anna.Client, "GetGuild|" + guild));
            await client.SendAsync("LoadSave|3");
            Assert.Equal(silver, await NextAsync(client));
        }

        // The client only gets a number, so the readable reason is looked for in the log. The
        // first case, a member changing the settings, is enough to produce this line.
        Assert.Contains(server.Log.Lines, l => l.Contains("\"Guild|NewSettings\" refused: only the head", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_entry_rule_decides_who_joins()
    {
        await using var server = Start();
        var (anna, boris) = await WorldPlayers.TwoInTownAsync(server);
        var guild = await FoundAsync(anna.Client, "Стражи");

        // From a level: too low, then high enough.
        Assert.Equal("CheckGuild", (await AskAsync(anna.Client, "NewSettings|False|5"))[0]);
        // Boris is still below level 5 here. Raising him to exactly 5 lets him in, so the limit
        // itself is included.
        Assert.Equal(["Refused", "2"], await AskAsync(boris.Client, "Joined|" + guild));
        await SetAsync(boris.Client, "TestLevel", "5");
        Assert.Equal(["DoneJoined"], await AskAsync(boris.Client, "Joined|" + guild));
        // Boris has to leave again, otherwise the next attempt would be refused as already in a
        // guild and not because the guild is full.
        Assert.Equal(["DoneLeave"], await AskAsync(boris.Client, "Leave"));

        // Full: ten places at level 1.
        Assert.Equal("CheckGuild", (await AskAsync(anna.Client, "NewSettings|False|0"))[0]);
        // Nine added members and Anna make ten, which fills the guild, so Boris is turned away
        // although the level rule is now 0.
        await SetAsync(anna.Client, "TestFill", guild + "|9");
        Assert.Equal(["Refused", "0"], await AskAsync(boris.Client, "Joined|" + guild));

        // Closed: a request, which the head may not accept while the guild is full.
        await anna.Client.SendAsync("Guild|Expel|900001");
        // One filler is gone, leaving nine of ten. The place is free when Boris asks, so his
        // request results from the closed setting alone.
        Assert.Equal("CheckGuild", (await ReadGuildAsync(anna.Client))[0]);
        Assert.Equal("CheckGuild", (await AskAsync(anna.Client, "NewSettings|True|0"))[0]);
        Assert.Equal(["Requested", guild], await AskAsync(boris.Client, "Joined|" + guild));
        // A request entry reads name`level`id. The 5 is the level given to Boris above, while the
        // same position in a member entry holds the rank.
        Assert.Equal(["Requests", "Борис`5`" + boris.Id], await AskAsync(anna.Client, "GetRequests"));
        await SetAsync(anna.Client, "TestFill", guild + "|1");
        // The extra filler brings the guild back to ten. The refusal must keep the request, since
        // the acceptance after the next expulsion succeeds without Boris asking again.
        Assert.Equal(["Refused", "0"], await AskAsync(anna.Client, "AcceptJoin|" + boris.Id));
        await anna.Client.SendAsync("Guild|Expel|900002");
        Assert.Equal("CheckGuild", (await ReadGuildAsync(anna.Client))[0]);

        var view = await AskAsync(anna.Client, "AcceptJoin|" + boris.Id);
        Assert.Contains("Борис`0`" + boris.Id, view);
        // Boris has sent nothing since his request, so this message is pushed to him by Anna's
        // acceptance. It is read before his hero record so that the two answers do not get mixed
        // up.
        Assert.Equal(["Admitted", guild, "1"], await ReadGuildAsync(boris.Client));
        Assert.Equal(guild, (await WorldPlayers.HeroRecordAsync(boris.Client))[11]);
    }

    [Fact]
    public async Task Ranks_letters_and_the_head_leaving()
    {
        await using var server = Start();
        var (anna, boris) = await WorldPlayers.TwoInTownAsync(server);
        var guild = await FoundAsync(anna.Client, "Стражи");
        Assert.Equal(["DoneJoined"], await AskAsync(boris.Client, "Joined|" + guild));

        // The head hears of the newcomer by letter, stored for the next load too.
        Assert.Equal("Post|0|AddPost|1`3`False`False`Борис вступил в гильдию*Борис joined the guild`", await anna.Client.ReadTextAsync());
        // Her letter about the newcomer was read first because it was already waiting on Anna's
        // connection ahead of this answer.
        Assert.Contains("Борис`2`" + boris.Id, await AskAsync(anna.Client, $"SetRank|{boris.Id}|2"));
        string letter;
        do
        {
            // Guild name updates reach Boris ahead of the letter and are skipped, so their number
            // does not matter to the test.
            letter = await boris.Client.ReadTextAsync();
        }
        while (letter.StartsWith("SetGuildName|", StringComparison.Ordinal));
        Assert.StartsWith("Post|0|AddPost|2`3`False`False`Ваша должность", letter);

        // A deputy may not make a head nor touch the head.
        Assert.Equal(["Refused", "4"], await AskAsync(boris.Client, $"SetRank|{anna.Id}|0"));
        // Looking at the head's page is a member's right, which separates viewing her from
        // changing her rank.
        Assert.Equal("CheckPlayer", (await AskAsync(boris.Client, "CheckPlayer|" + anna.Id))[0]);

        // A newcomer sees the guild over Boris.
        var vadim = await WorldPlayers.PlayAsync(server, "vadim", "Вадим");
        var others = await WorldPlayers.EnterAsync(vadim.Client, SceneFixture.Town);
        // Single also fails if Boris is missing or listed twice. Field 8 of an entry is the guild
        // name.
        Assert.Equal("Стражи", others.Single(o => o[0] == "Борис")[8]);

        Assert.Equal(["DoneLeave"], await AskAsync(anna.Client, "Leave"));
        var view = await AskAsync(boris.Client, "GetGuild|" + guild);
        Assert.Equal("Борис", view[4]);
        // Boris moves from rank 2 to 1, and the range to the end of the answer proves that Anna's
        // entry is gone.
        Assert.Equal(["Борис`1`" + boris.Id], view[8..]);
        Assert.Equal(["DoneLeave"], await AskAsync(boris.Client, "Leave"));
        // The last member leaving ends the guild, so its number is now answered like one that
        // never existed.
        Assert.Equal(["Refused", "5"], await AskAsync(boris.Client, "GetGuild|" + guild));

        await boris.Client.SendAsync("LoadSave|16");
        string save;
        do
        {
            save = await NextAsync(boris.Client);
        }
        while (!save.StartsWith("LoadSave|16|", StringComparison.Ordinal));
        // The letter on becoming head is still in the save after Boris has left and the guild has
        // ended.
        Assert.True(save.Contains("теперь вы её глава", StringComparison.Ordinal), save);
    }

    [Fact]
    public async Task The_boss_summons_moves_only_those_who_accept_in_time()
    {
        await using var server = Start();
        var (anna, boris) = await WorldPlayers.TwoInTownAsync(server);
        var guild = await FoundAsync(anna.Client, "Стражи");
        Assert.Equal(["DoneJoined"], await AskAsync(boris.Client, "Joined|" + guild));
        // Minus one is the answer while no attack has been made. Anna gets 1440 right after the
        // summons, and a second attack is then refused with 8.
        Assert.Equal(["StatesBoss", "-1"], await AskAsync(boris.Client, "GetStatesBoss"));

        await anna.Client.SendAsync("Guild|AttackGuildBoss|0");
        string summons;
        do
        {
            // The letter about Boris joining is still unread on Anna's connection and comes out
            // before the summons.
            summons = await NextAsync(anna.Client);
        }
        while (summons.StartsWith("Post|", StringComparison.Ordinal));
        Assert.Equal($"StatementServer|0|GuildBoss|00:00:01|{GuildsModule.BossLocation}", summons);
        Assert.Equal(summons, await NextAsync(boris.Client));
        Assert.Equal(["StatesBoss", "1440"], await AskAsync(anna.Client, "GetStatesBoss"));
        Assert.Equal(["Refused", "8"], await AskAsync(anna.Client, "AttackGuildBoss|0"));

        // Boris takes it within the window and may enter the cave, which is no neighbour of the town.
        server.Clock.Advance(TimeSpan.FromSeconds(9));
        // The acceptance moves nobody by itself. It opens the way to the cave, and entering it is
        // what proves that it was taken in time.
        await boris.Client.SendAsync("Guild|AcceptGuildBoss");
        await WorldPlayers.EnterAsync(boris.Client, SceneFixture.Cave);

        // Anna answers too late: she stays, and the cave stays closed to her.
        server.Clock.Advance(GuildsModule.SummonsWindow);
        // The clock now stands nine seconds plus a full window after the summons, so Anna is past
        // the limit.
        Assert.Equal(["Refused", "7"], await AskAsync(anna.Client, "AcceptGuildBoss"));
        await anna.Client.SendAsync($"JoinedLocations|Вальтемир|{SceneFixture.Cave}|0|0");
        Assert.Equal("ErrorServer|0|ErrorWait", await NextAsync(anna.Client));
    }
}
