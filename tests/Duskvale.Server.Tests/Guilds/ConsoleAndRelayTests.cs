/*
 * Checks the administrator's console and what players in one location learn of each other, with
 * two heroes, Anna and Boris, standing in the town. One of them sends a request and the test reads
 * the answer or the event the other receives; NextAsync skips letters, arrivals, departures and
 * guild name changes on the way. The operator's test needs no server and works on a database file
 * directly.
 */
using Duskvale.Server.Accounts;
using Duskvale.Server.Admin;
using Duskvale.Server.Data;
using Duskvale.Server.Tests.World;
using static Duskvale.Server.Tests.Guilds.GuildServer;

namespace Duskvale.Server.Tests.Guilds;

public sealed class ConsoleAndRelayTests
{
    [Fact]
    public async Task Admin_answers_only_an_administrator_and_logs_a_refusal()
    {
        await using var server = Start();
        var (anna, boris) = await WorldPlayers.TwoInTownAsync(server);

        await anna.Client.SendAsync("Admin|GetPlayerData|Борис");
        Assert.Equal("ErrorServer|0|ErrorWait", await NextAsync(anna.Client));
        Assert.Contains(server.Log.Lines, l => l.Contains("\"Admin\" from account", StringComparison.Ordinal) && l.Contains("no administrator", StringComparison.Ordinal));

        // The test-only request sets the account's flag in the database, and the very next console
        // request is accepted without signing in again.
        await SetAsync(anna.Client, "TestAdmin", "x");
        // A player is found by nickname and by unit id alike, and both must give the same first
        // lines.
        foreach (var word in new[] { "Борис", boris.Id })
        {
            await anna.Client.SendAsync("Admin|GetPlayerData|" + word);
            var lines = new List<string>();
            string text;
            // The dump has no line count: it is a run of Load texts closed by End. Any other text
            // in between fails the check in the loop.
            while ((text = await NextAsync(anna.Client)) != "Admin|0|ServerGetPlayerData|End")
            {
                Assert.StartsWith("Admin|0|ServerGetPlayerData|Load|", text);
                lines.Add(text.Split('|')[4]);
            }

            Assert.Equal("name: Борис", lines[0]);
            Assert.Equal("account: boris", lines[1]);
        }

        // Nothing that is a name or a number: refused, not answered with an empty dump.
        await anna.Client.SendAsync("Admin|GetPlayerData|a-b");
        Assert.Equal("ErrorServer|0|ErrorWait", await NextAsync(anna.Client));
        await anna.Client.SendAsync("Admin|GetPlayerData|Никто");
        // A well-formed name that nobody has is no error: it gets a dump of one explaining line
        // and the usual End.
        Assert.Equal("Admin|0|ServerGetPlayerData|Load|no character named Никто", await NextAsync(anna.Client));
        Assert.Equal("Admin|0|ServerGetPlayerData|End", await NextAsync(anna.Client));
    }

    [Fact]
    public void The_operator_marks_and_unmarks_an_administrator_by_login()
    {
        var directory = TestServer.NewDirectory();
        var path = Path.Combine(directory, "admin.db");
        var log = new MemoryServerLog();
        // The store is closed before marking, which is given only the path, and opened again
        // afterwards, so the flag is read back from the file.
        using (var db = TestStore.Open(path, Migrations.All, log))
        {
            AccountStore.Create(db, "Root", "hash", DateTimeOffset.UnixEpoch);
            db.Commit();
        }

        Assert.False(AdminAccounts.Mark(path, TestStore.For(path), "nobody", true, log));
        // The login is matched without regard to case: root finds the account created as Root. An
        // unknown login returns false.
        Assert.True(AdminAccounts.Mark(path, TestStore.For(path), "root", true, log));
        using (var db = TestStore.Open(path, Migrations.All, log))
        {
            Assert.True(AccountStore.FindByLogin(db, "Root")!.IsAdmin);
        }

        Assert.True(AdminAccounts.Mark(path, TestStore.For(path), "Root", false, log));
        using (var db = TestStore.Open(path, Migrations.All, log))
        {
            Assert.False(AccountStore.FindByLogin(db, "Root")!.IsAdmin);
        }
    }

    [Fact]
    public async Task Health_death_pvp_and_skin_reach_the_others_in_the_location()
    {
        await using var server = Start();
        var (anna, boris) = await WorldPlayers.TwoInTownAsync(server);

        await boris.Client.SendAsync("MyHealth|40");
        Assert.Equal($"SetHealth|{boris.Id}|40", await NextAsync(anna.Client));
        await boris.Client.SendAsync("MaxHealth|150");
        Assert.Equal($"SetMaxHealth|{boris.Id}|150", await NextAsync(anna.Client));

        await boris.Client.SendAsync("SetNewPvpStatus|True");
        Assert.Equal($"SetNewPvpStatus|{boris.Id}|True", await NextAsync(anna.Client));

        // Too soon to switch back: the others hear nothing and newcomers see it on.
        await boris.Client.SendAsync("SetNewPvpStatus|False");
        // The refused switch must leave nothing unread here, since the next text Anna reads has to
        // be the later switch to False.
        await WorldPlayers.AssertNothingPendingAsync(anna.Client);
        var vadim = await WorldPlayers.PlayAsync(server, "vadim", "Вадим");
        var others = await WorldPlayers.EnterAsync(vadim.Client, SceneFixture.Town);
        // Each record of a player already present starts with the nickname and has the PvP status
        // as its fifth field.
        Assert.Equal("True", others.Single(o => o[0] == "Борис")[4]);
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        await boris.Client.SendAsync("SetNewPvpStatus|False");
        Assert.Equal($"SetNewPvpStatus|{boris.Id}|False", await NextAsync(anna.Client));

        // Only a skin the hero owns is worn and shown.
        await boris.Client.SendAsync("EquipSkin|7");
        // Sent right after the refused skin 7: as the next text Anna gets is about skin 0, the
        // first request reached nobody.
        await boris.Client.SendAsync("EquipSkin|0");
        Assert.Equal($"EquipSkin|{boris.Id}|1|0", await NextAsync(anna.Client));

        // Zero health sends two events, and their order is fixed: the new health first, then the
        // death.
        await boris.Client.SendAsync("MyHealth|0");
        Assert.Equal($"SetHealth|{boris.Id}|0", await NextAsync(anna.Client));
        Assert.Equal($"Death|{boris.Id}", await NextAsync(anna.Client));
    }

    [Fact]
    public async Task PlayerInfo_tells_nickname_level_and_worn_items()
    {
        await using var server = Start();
        var (anna, boris) = await WorldPlayers.TwoInTownAsync(server);

        await anna.Client.SendAsync("PlayerInfo|" + boris.Id);
        var fields = (await NextAsync(anna.Client)).Split('|');
        Assert.Equal(["PlayerInfo", boris.Id, "Борис", "1"], fields[..4]);
        // Worn items take up a single field, the fifth, however many there are; its content is not
        // checked here.
        Assert.Equal(5, fields.Length);

        // An id that neither player has is refused with an error rather than answered with empty
        // fields.
        await anna.Client.SendAsync("PlayerInfo|424242");
        Assert.Equal("ErrorServer|0|ErrorWait", await NextAsync(anna.Client));
    }
}
