using System.Globalization;
using Duskvale.Server.Accounts;
using Duskvale.Server.Game;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.World;

namespace Duskvale.Server.Tests.Guilds;

/// <summary>
/// A play server over the scene fixture with a few test-only requests: "TestSilver|n" and "TestLevel|n" set the
/// sender's silver and level, "TestAdmin" makes the sender's account an administrator, "TestFill|guild|n" adds n
/// members to a guild (characters of the sender's account that nobody plays).
/// </summary>
internal static class GuildServer
{
    private static int _filler;

    public static CharacterServer Start() => CharacterServer.Start(
        SceneFixture.Write(TestServer.NewDirectory()),
        o => o with { Modules = () => [.. o.Modules(), Helpers()] });

    /// <summary>Reads past letters and other players' comings and goings to the next "Guild" event; its fields after the unit id.</summary>
    public static async Task<string[]> ReadGuildAsync(TestClient client)
    {
        var text = await NextAsync(client);
        Assert.StartsWith("Guild|0|", text);
        return text.Split('|')[2..];
    }

    /// <summary>The next event that is no letter, arrival, departure or guild name change of someone else.</summary>
    public static async Task<string> NextAsync(TestClient client)
    {
        while (true)
        {
            var text = await client.ReadTextAsync();
            if (!text.StartsWith("Post|0|AddPost|", StringComparison.Ordinal) && !text.StartsWith("JoinedLocations|", StringComparison.Ordinal)
                && !text.StartsWith("SetGuildName|", StringComparison.Ordinal) && !text.StartsWith("ExitLocations|", StringComparison.Ordinal))
            {
                return text;
            }
        }
    }

    public static async Task<string[]> AskAsync(TestClient client, string data)
    {
        await client.SendAsync("Guild|" + data);
        return await ReadGuildAsync(client);
    }

    /// <summary>Gives the player silver and founds a guild; returns its number.</summary>
    public static async Task<string> FoundAsync(TestClient client, string name)
    {
        await SetAsync(client, "TestSilver", "5000");
        var done = await AskAsync(client, "CreateGuild|" + name);
        Assert.Equal("DoneCreate", done[0]);
        return done[1];
    }

    public static async Task SetAsync(TestClient client, string what, string value)
    {
        await client.SendAsync(what + "|" + value);
        Assert.Equal(what + "|0", await NextAsync(client));
    }

    private static TestModule Helpers() => new(h =>
    {
        h.On("TestSilver", r =>
        {
            r.Game.Db.Execute("UPDATE characters SET silver = $s WHERE id = $c", ("$s", long.Parse(r.Data, CultureInfo.InvariantCulture)), ("$c", r.Session.CharacterId));
            r.Reply("TestSilver", 0);
        }, RequestAccess.WithCharacter);
        h.On("TestLevel", r =>
        {
            r.Game.Db.Execute("UPDATE characters SET level = $l WHERE id = $c", ("$l", int.Parse(r.Data, CultureInfo.InvariantCulture)), ("$c", r.Session.CharacterId));
            r.Reply("TestLevel", 0);
        }, RequestAccess.WithCharacter);
        h.On("TestAdmin", r =>
        {
            AccountStore.SetAdmin(r.Game.Db, r.Session.AccountId, true);
            r.Reply("TestAdmin", 0);
        }, RequestAccess.SignedIn);
        h.On("TestFill", r =>
        {
            var guild = long.Parse(r.Args[0], CultureInfo.InvariantCulture);
            for (var i = int.Parse(r.Args[1], CultureInfo.InvariantCulture); i > 0; i--)
            {
                var n = Interlocked.Increment(ref _filler);
                var id = (long)r.Game.Db.Scalar(
                    """
                    INSERT INTO characters (account_id, slot, name, name_key, class, health, max_health, energy, location, revive_location, unit_id, created_at)
                    VALUES ($a, 100 + $n, $name, $name, 1, 10, 10, 10, 'x', 'x', 900000 + $n, '2030-01-01 00:00:00') RETURNING id
                    """,
                    ("$a", r.Session.AccountId), ("$n", n), ("$name", "filler" + n.ToString(CultureInfo.InvariantCulture)))!;
                r.Game.Db.Execute("INSERT INTO guild_members (character_id, guild_id, rank, joined_at) VALUES ($c, $g, 0, '2030-01-01 00:00:00')", ("$c", id), ("$g", guild));
                r.Game.Db.Execute("UPDATE characters SET guild_id = $g WHERE id = $c", ("$g", guild), ("$c", id));
            }

            r.Reply("TestFill", 0);
        }, RequestAccess.WithCharacter);
    });
}
