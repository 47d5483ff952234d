/*
 * Checks how the server picks a handler for a request, guards it and deals with its failure. Each
 * server test registers small handlers through a TestModule, sends messages of a name, a bar and
 * data over a real client connection, and reads the answers in order. Because answers keep that
 * order, a request that should stay silent is tested by sending another after it and expecting
 * that one's answer next. The registration test uses a HandlerTable directly, without a server.
 */
using Duskvale.Server.Data;
using Duskvale.Server.Game;
using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Tests;

public sealed class DispatchTests
{
    private sealed class NotesTable : Migration
    {
        public override int Version => 1;

        public override string Name => "notes";

        public override void Apply(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction transaction) =>
            Execute(connection, transaction, "CREATE TABLE notes (text TEXT NOT NULL)");
    }

    /// <summary>
    /// Note writes its row and queues its answer before it may throw, so a failure has both a
    /// change and an answer to take back. EnterGame marks the session as in game, which changes the
    /// refusal the client gets.
    /// </summary>
    private static TestModule Notes() => new(h =>
    {
        h.On("Note", r =>
        {
            r.Game.Db.Execute("INSERT INTO notes (text) VALUES ($t)", ("$t", r.Data));
            r.Reply("Noted", 0, r.Data);
            if (r.Data == "fail")
            {
                throw new InvalidOperationException("handler fault");
            }
        });
        h.On("Count", r => r.Reply("Count", 0, r.Game.Db.Scalar("SELECT count(*) FROM notes")!.ToString()!));
        h.On("EnterGame", r =>
        {
            r.Session.InGame = true;
            r.Reply("Entered", 0);
        });
    });

    [Fact]
    public async Task Failing_handler_rolls_back_its_changes_drops_its_answers_and_is_refused()
    {
        await using var server = TestServer.Start(o => o with { Migrations = [new NotesTable()] }, Notes());
        using var client = await server.ConnectAsync();

        await client.SendAsync("Note|kept");
        Assert.Equal("Noted|0|kept", await client.ReadTextAsync());
        await client.SendAsync("Note|fail");
        Assert.Equal("ErrorServer|0|-1", await client.ReadTextAsync());
        // One row, not two: the insert of "fail" was rolled back, while the earlier committed note
        // stayed.
        await client.SendAsync("Count|");
        Assert.Equal("Count|0|1", await client.ReadTextAsync());

        await client.SendAsync("EnterGame|");
        Assert.Equal("Entered|0", await client.ReadTextAsync());
        // The same failure is answered with ErrorWait once the session is in game, and with -1
        // before that.
        await client.SendAsync("Note|fail");
        Assert.Equal("ErrorServer|0|ErrorWait", await client.ReadTextAsync());

        // "Note|fail" is 9 characters long. The log gives the request's name and length but must
        // not repeat what the player sent.
        var line = await server.Log.WaitForAsync("\"Note\" (9 chars) failed");
        Assert.DoesNotContain("Note|fail", line);
    }

    [Fact]
    public async Task Unknown_request_is_logged_and_dropped_and_the_next_is_served()
    {
        await using var server = TestServer.Start();
        using var client = await server.ConnectAsync();

        await client.SendAsync("NoSuchThing|secret");
        // An empty message is dropped without an answer too; otherwise its answer would be read
        // before ConnectedActive.
        await client.SendAsync(string.Empty);
        await client.SendAsync("CheckConnect|");

        Assert.Equal("ConnectedActive|0", await client.ReadTextAsync());
        var line = await server.Log.WaitForAsync("unknown request \"NoSuchThing\"");
        Assert.DoesNotContain("secret", line);
    }

    [Fact]
    public async Task Access_levels_are_checked_before_the_handler_runs()
    {
        var ran = new List<string>();
        var module = new TestModule(h =>
        {
            // Login needs no access level, so it can run on a fresh connection. Only the data
            // "admin" makes the session an admin, and this test signs in as "player".
            h.On("Login", r =>
            {
                r.Session.SignIn(1, r.Data, isAdmin: r.Data == "admin");
                r.Reply("LoggedIn", 0);
            });
            h.On("Pick", r =>
            {
                r.Session.CharacterId = 5;
                r.Reply("Picked", 0);
            }, RequestAccess.SignedIn);
            h.On("Play", r => ran.Add("Play"), RequestAccess.WithCharacter);
            h.On("Dump", r => ran.Add("Dump"), RequestAccess.Admin);
        });
        await using var server = TestServer.Start(extraModules: module);
        using var client = await server.ConnectAsync();

        // Before login each guarded level refuses: signed in, with character and admin.
        foreach (var refused in new[] { "Pick|", "Play|", "Dump|" })
        {
            await client.SendAsync(refused);
            Assert.Equal("ErrorServer|0|-1", await client.ReadTextAsync());
        }

        await client.SendAsync("Login|player");
        Assert.Equal("LoggedIn|0", await client.ReadTextAsync());
        // Being signed in is not enough for Play, which also needs the character that Pick sets.
        await client.SendAsync("Play|");
        Assert.Equal("ErrorServer|0|-1", await client.ReadTextAsync());
        await client.SendAsync("Pick|");
        Assert.Equal("Picked|0", await client.ReadTextAsync());
        // Play sends no answer when it runs, so the refusal read next belongs to Dump. Requests
        // are handled in order, so by then Play has been recorded.
        await client.SendAsync("Play|");
        await client.SendAsync("Dump|");
        Assert.Equal("ErrorServer|0|-1", await client.ReadTextAsync());

        // A single entry proves that the refused Play and Dump requests never reached their
        // handlers, not merely that they were answered with an error.
        Assert.Equal(["Play"], ran);
    }

    [Fact]
    public async Task Sub_command_handlers_win_over_the_plain_name()
    {
        var module = new TestModule(h =>
        {
            // Bars are replaced because an answer field may not contain one.
            h.On("Probe", r => r.Reply("Plain", 0, r.Data.Replace('|', '/')));
            // The count includes the sub-command itself: "GetDataMob" gives 1 and "GetDataMob|x"
            // gives 2.
            h.On("Probe", "GetDataMob", r => r.Reply("DataMobs", 0, r.Args.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        });
        await using var server = TestServer.Start(extraModules: module);
        using var client = await server.ConnectAsync();

        await client.SendAsync("Probe|GetDataMob");
        Assert.Equal("DataMobs|0|1", await client.ReadTextAsync());
        await client.SendAsync("Probe|GetDataMob|x");
        Assert.Equal("DataMobs|0|2", await client.ReadTextAsync());
        // A first word without a handler of its own goes to the plain one, with the whole data
        // intact.
        await client.SendAsync("Probe|CheckQuest|Поле|");
        Assert.Equal("Plain|0|CheckQuest/Поле/", await client.ReadTextAsync());
        // The sub-command must match as a whole word; one extra letter already falls back to the
        // plain handler.
        await client.SendAsync("Probe|GetDataMobs");
        Assert.Equal("Plain|0|GetDataMobs", await client.ReadTextAsync());
    }

    [Fact]
    public void Registration_refuses_duplicates_and_bad_names()
    {
        // "A" and "A" with "x" may stand side by side, but neither may be registered twice. A bar
        // is refused in a name because it separates the fields of a message.
        var table = new HandlerTable();
        table.On("A", _ => { });
        table.On("A", "x", _ => { });

        Assert.Throws<InvalidOperationException>(() => table.On("A", _ => { }));
        Assert.Throws<InvalidOperationException>(() => table.On("A", "x", _ => { }));
        Assert.Throws<ArgumentException>(() => table.On("A|B", _ => { }));
        Assert.Throws<ArgumentException>(() => table.On(string.Empty, _ => { }));
    }

    [Fact]
    public async Task Answer_with_a_bar_inside_a_field_is_never_sent()
    {
        var module = new TestModule(h => h.On("Bad", r => r.Reply("Name", 0, "a|b")));
        await using var server = TestServer.Start(extraModules: module);
        using var client = await server.ConnectAsync();

        // The handler's answer is replaced by a refusal; sent as it is, "a|b" would reach the
        // client as two fields.
        await client.SendAsync("Bad|");

        Assert.Equal("ErrorServer|0|-1", await client.ReadTextAsync());
    }

    [Fact]
    public async Task Connect_and_disconnect_hooks_and_posted_work_run_on_the_loop()
    {
        var events = new List<string>();
        var module = new TestModule(h =>
        {
            h.OnConnected((g, s) => events.Add("open " + s.Id));
            h.OnDisconnected((g, s) => events.Add("closed " + s.Id + " " + g.Sessions.Contains(s)));
            h.On("Later", r =>
            {
                var session = r.Session;
                // Cancelled work due earlier than the real one: if it ran, it would arrive first.
                r.Game.Schedule(TimeSpan.FromMilliseconds(5), g => g.Send(session, "Cancelled", 0)).Dispose();
                r.Game.Schedule(TimeSpan.FromMilliseconds(50), g => g.Send(session, "Later", 0, "done"));
            });
        });
        await using var server = TestServer.Start(extraModules: module);
        // Leaving this block closes the connection, which is what sets off the disconnect hook.
        using (var client = await server.ConnectAsync())
        {
            await client.SendAsync("Later|");
            Assert.Equal("Later|0|done", await client.ReadTextAsync());
        }

        await server.Log.WaitForAsync("disconnected");
        var seen = new TaskCompletionSource<string[]>();
        // The list is filled on the server's loop, so it is copied there as well and handed over
        // as an array, rather than read from the test's thread while a hook might still add to it.
        server.Server.Post(_ => seen.SetResult([.. events]));
        // The True shows that the session is still in Sessions while the disconnect hook runs.
        Assert.Equal(["open 1", "closed 1 True"], await seen.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
