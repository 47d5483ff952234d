/*
 * Runs a server as a child process, kills it while one client lists ore and another buys it, and
 * checks the database after a restart. Two loops trade at the same time and record only what the
 * server has answered; the buyer's fortieth purchase gives the sign for the kill. Afterwards the
 * totals must equal those taken before trading, and the stored silver and ore must reflect at
 * least the acknowledged trades. The stock comes from operator letters, whose rewards both players
 * take before the first totals are read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Duskvale.Server.Accounts;
using Duskvale.Server.Data;
using Duskvale.Server.Mail;
using static Duskvale.Server.Tests.Market.MarketServer;

namespace Duskvale.Server.Tests.Market;

/// <summary>A standalone server killed outright during a stream of trades, then started again on its database.</summary>
public sealed class MarketCrashTests
{
    /// <summary>
    /// Silver for one unit. Lots and purchases are of one unit each, so a purchase lowers the
    /// buyer's silver by 5.
    /// </summary>
    private const int Price = 5;

    [Fact]
    public async Task A_kill_during_purchases_and_listings_loses_no_acknowledged_change_and_makes_or_destroys_nothing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var directory = TestServer.NewDirectory();
        var content = WriteContent(directory);
        var database = Path.Combine(directory, "crash.db");
        var port = FreePort();
        var server = Launch(database, content, port);
        try
        {
            var seller = await PlayAsync(port, "seller", "Seller");
            var buyer = await PlayAsync(port, "buyer", "Buyer");

            // Stock both through the operator's letters, written while the server runs.
            var log = new MemoryServerLog();
            // Forty purchases need 40 ore and 200 silver, well within the 1000 ore and 100,000
            // silver given here.
            OperatorLetter.Send(database, TestStore.For(database), content, "Seller", "Руда", "Ore", [Ore + "*1000"], log, TimeProvider.System);
            OperatorLetter.Send(database, TestStore.For(database), content, "Buyer", "Серебро", "Silver", ["[IT]Silver*100000"], log, TimeProvider.System);
            await TakeAllAsync(seller, database, "Seller");
            await TakeAllAsync(buyer, database, "Buyer");
            // Taken after the rewards are in the players' hands and before the first listing, as
            // the figure to compare with after the crash.
            var before = Totals(database);

            // The loops below write these counters on other threads, hence the Interlocked and
            // Volatile calls.
            var listed = 0;
            var lastSilver = 100_000L;
            var bought = 0;
            // Used as a signal and not to stop the loops: cancelling it ends the endless delay
            // below. The loops themselves end when their connections fail.
            using var killed = new CancellationTokenSource();
            var sell = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        await seller.SendAsync($"Emporium|AddLot|{Ore}---1#|{Price}");
                        await ReadUntilAsync(seller, "Emporium|0|DoneAddLot");
                        // Counted only once the answer has arrived. A listing that was sent but
                        // not yet answered at the kill is left out, although the server may have
                        // stored it.
                        Interlocked.Increment(ref listed);
                    }
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or InvalidOperationException)
                {
                }
            });
            var buy = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        await buyer.SendAsync("Emporium|GetAllLot|" + Ore);
                        var lot = (await ReadUntilAsync(buyer, "Emporium|0|AllLot|")).Last().Split('|')[3].Split('*');
                        // Ore with no lots is still answered with one row, filled with zeros. The
                        // buyer then asks again until the seller has listed something.
                        if (lot[2] == "0")
                        {
                            continue;
                        }

                        await buyer.SendAsync($"Emporium|BuyLot|{Ore}|{lot[4]}|1|{Price}");
                        // A purchase is settled by the new silver total or by an error. After an
                        // error nothing is recorded and the loop fetches the lots afresh.
                        var answer = await ReadUntilAsync(buyer, "Currency|", "Emporium|0|Error");
                        if (answer[^1].StartsWith("Currency|", StringComparison.Ordinal))
                        {
                            // In a frame such as Currency|0|500|0 the third field is the silver
                            // left, here 500.
                            Volatile.Write(ref lastSilver, long.Parse(answer[^1].Split('|')[2], CultureInfo.InvariantCulture));
                            // The loop keeps buying after giving the sign, so the kill can land in
                            // the middle of a purchase.
                            if (Interlocked.Increment(ref bought) == 40)
                            {
                                await killed.CancelAsync();
                            }
                        }
                    }
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or InvalidOperationException)
                {
                }
            });

            // Kill in the middle of the stream, once forty purchases are acknowledged.
            await Task.WhenAny(Task.Delay(Timeout.Infinite, killed.Token).ContinueWith(_ => { }, TaskScheduler.Default), Task.WhenAll(sell, buy));
            // The wait above also ends if both loops stop by themselves; this tells that case from
            // the fortieth purchase.
            Assert.True(killed.IsCancellationRequested, "the stream ended before the kill");
            // The process ends without any shutdown of its own, so the restart has only what had
            // already reached the database.
            server.Kill();
            await server.WaitForExitAsync();
            // Closing the clients first makes a pending read or send fail, so that both loops
            // leave through their catch and can be awaited.
            seller.Dispose();
            buyer.Dispose();
            await Task.WhenAll(sell, buy);
            var ackListed = Volatile.Read(ref listed);
            var ackSilver = Volatile.Read(ref lastSilver);

            server = Launch(database, content, port);
            // Logging in and selecting the hero shows that the restarted server works on the
            // database the kill left behind.
            var again = await PlayAsync(port, "buyer", "Buyer");
            again.Dispose();
            var after = Totals(database);

            Assert.Equal(before, after);
            using var db = TestStore.Open(database, Migrations.All, new MemoryServerLog());
            // At most, and not equal: the server may have stored a purchase whose answer was never
            // read. If the last answer said 99,800, then 99,795 in the database is fine, while
            // 99,805 means that an acknowledged purchase is gone.
            Assert.True(SilverOf(db, "Buyer") <= ackSilver, $"an acknowledged purchase was lost: {SilverOf(db, "Buyer")} > {ackSilver}");
            // After 50 acknowledged listings the seller may hold 950 ore, or 949 if one more was
            // stored without being answered, but not 951.
            Assert.True(OreOf(db, "Seller") <= 1000 - ackListed, "an acknowledged listing was lost");
        }
        finally
        {
            // By now this is usually the restarted process, which has to end before its directory
            // is deleted.
            if (!server.HasExited)
            {
                server.Kill();
                await server.WaitForExitAsync();
            }

            Directory.Delete(directory, recursive: true);
        }
    }

    private static long SilverOf(Database db, string name) =>
        Convert.ToInt64(db.Scalar("SELECT silver FROM characters WHERE name = $n", ("$n", name)), CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts the ore the hero still carries. With no rows sum gives null, which coalesce turns
    /// into 0.
    /// </summary>
    private static long OreOf(Database db, string name) => Convert.ToInt64(
        db.Scalar("SELECT coalesce(sum(count), 0) FROM character_items WHERE item_key = $k AND character_id = (SELECT id FROM characters WHERE name = $n)", ("$k", MarketServer.Ore), ("$n", name)),
        CultureInfo.InvariantCulture);

    private static string Totals(string database)
    {
        using var db = TestStore.Open(database, Migrations.All, new MemoryServerLog());
        return MarketServer.Totals(db);
    }

    /// <summary>
    /// Looks the letter ids up in the database and closes the store before sending. Each request
    /// waits for its answer, so on return the rewards have been credited.
    /// </summary>
    private static async Task TakeAllAsync(TestClient client, string database, string name)
    {
        List<long> letters;
        using (var db = TestStore.Open(database, Migrations.All, new MemoryServerLog()))
        {
            // The comparison of $c with itself is true for a value that is not null, so it filters
            // nothing.
            letters = Duskvale.Server.Characters.CharacterStore.Rows(db, "SELECT id FROM character_letters WHERE has_reward = 1 AND character_id = (SELECT id FROM characters WHERE name = $n) AND $c = $c", 0, r => r.GetInt64(0), ("$n", name));
        }

        foreach (var letter in letters)
        {
            await client.SendAsync("Post|TakeReward|" + letter.ToString(CultureInfo.InvariantCulture));
            await ReadUntilAsync(client, "Post|0|DoneTakeReward");
        }
    }

    private static Process Launch(string database, string content, int port)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Duskvale.Server.dll"), "--listen", $"127.0.0.1:{port}", "--db", database, "--content", content, "--id", "Crash#1" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        TestStore.PassTo(start, database);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        // Reading both streams, though the handlers drop the text, keeps the child from blocking
        // on a full pipe.
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>
    /// Serves a first visit and a return alike, and hands back a client whose hero is in play.
    /// </summary>
    private static async Task<TestClient> PlayAsync(int port, string login, string name)
    {
        var client = await ConnectWithRetryAsync(new IPEndPoint(IPAddress.Loopback, port));
        Assert.StartsWith("Connected|0|", await client.ReadTextAsync());
        await client.SendAsync($"CreateAccount|{login}`crash-password");
        // Read but not checked: on a return visit the account already exists, and the login below
        // is what decides.
        await client.ReadTextAsync();
        await client.SendAsync($"Auntefications|{AccountOptions.OwnVersion}`{login}`crash-password");
        Assert.Equal("AunteficationsDone|0", (await ReadUntilAsync(client, "AunteficationsDone|", "ErrorServer|"))[^1]);
        await client.SendAsync("GetDataAllHero|");
        var list = (await ReadUntilAsync(client, "DataAllHero|"))[^1].Split('|')[2];
        // An empty list means that the account has no hero yet, so one is made and the list is
        // asked for again to learn its id.
        if (list.Length == 0)
        {
            await client.SendAsync($"CreateCharacters|{name}`1");
            await ReadUntilAsync(client, "CreateCharactersDone|");
            await client.SendAsync("GetDataAllHero|");
            list = (await ReadUntilAsync(client, "DataAllHero|"))[^1].Split('|')[2];
        }

        await client.SendAsync("SelectCharacter|" + list.Split('*')[6]);
        await ReadUntilAsync(client, "SelectCharacter|0");
        return client;
    }

    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    // The child process needs a moment to listen; connecting is retried, nothing is timed.
    private static async Task<TestClient> ConnectWithRetryAsync(IPEndPoint endPoint)
    {
        // Attempts 0 to 299 are each followed by a pause of 100 ms, about 30 seconds in all; a
        // failure after those goes to the caller.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await TestClient.ConnectAsync(endPoint);
            }
            catch (SocketException) when (attempt < 300)
            {
                await Task.Delay(100);
            }
        }
    }
}
