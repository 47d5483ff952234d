/*
 * Checks that purchases survive the sudden death of the server, using a real child process because
 * only that can be killed outright. Three processes run one after another on the same database:
 * the first creates the account and character, the second is killed amid 100 orders, and the third
 * reads back what was stored. Silver is written straight into the database between the first two,
 * while no server runs. The final check ties potions gained to silver spent, so neither half of a
 * purchase may be stored alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Duskvale.Server.Accounts;
using Duskvale.Server.Tests.Characters;
using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Tests.Shops;

/// <summary>The server process killed outright in the middle of a stream of purchases, then started again on its database.</summary>
public sealed class KilledServerTests
{
    private const string Password = "test-password";
    /// <summary>
    /// Must equal the potion's price in the content that ShopServer writes, as the final sum is
    /// worked out from it.
    /// </summary>
    private const int Price = 5;
    /// <summary>
    /// Pays for 300 / 5 = 60 potions. It has to cover at least the 20 purchases waited for below,
    /// or the reading loop would never reach its count.
    /// </summary>
    private const int StartSilver = 300;

    [Fact]
    public async Task No_acknowledged_purchase_is_lost_and_no_silver_is_taken_without_its_item()
    {
        var directory = TestServer.NewDirectory();
        var content = ShopServer.WriteContent(directory);
        var database = Path.Combine(directory, "kill.db");
        try
        {
            using (var first = ServerProcess.Start(database, content))
            {
                using var client = await first.SignInAsync(register: true);
                await CharacterListTests.CreateAsync(client, "Ратибор`1");
                first.Kill();
            }

            SetSilver(database, StartSilver);
            int acknowledged;
            string heldBefore;
            using (var second = ServerProcess.Start(database, content))
            {
                using var client = await second.PlayAsync();
                // Potions already held are subtracted later, so only those bought in this run
                // count.
                heldBefore = (await ShopServer.StepAsync(client, 1))[0];
                for (var i = 0; i < 100; i++)
                {
                    // Orders are sent without reading answers in between, which leaves many of
                    // them unfinished when the process is killed.
                    await client.SendAsync($"NPC_SHOP|Buy|{ShopServer.Potion}---1#");
                }

                // Twenty answers in, with the rest of the orders still queued or running, the process dies.
                acknowledged = 0;
                while (acknowledged < 20)
                {
                    var answer = await client.ReadTextAsync();
                    // Only a completed purchase counts; other messages are read and passed over.
                    acknowledged += answer.StartsWith("NPC_SHOP|0|DoneBuy", StringComparison.Ordinal) ? 1 : 0;
                }

                second.Kill();
            }

            // Both this process and its client are disposed when the try block ends, before the
            // finally block deletes the directory.
            using var third = ServerProcess.Start(database, content);
            using var after = await third.PlayAsync();
            var bag = (await ShopServer.StepAsync(after, 1))[0];
            var silver = long.Parse((await ShopServer.StepAsync(after, 3))[0], CultureInfo.InvariantCulture);
            var bought = Potions(bag) - Potions(heldBefore);
            // More may be stored than was acknowledged, because a purchase can be saved before its
            // answer is read. Fewer would mean a confirmed purchase was lost.
            Assert.InRange(bought, acknowledged, 100);
            // If 27 potions were stored, 300 - 27 * 5 = 165 silver must be left.
            Assert.Equal(StartSilver - (bought * Price), silver);
        }
        finally
        {
            // Pooled connections keep the database file open in this process, which can block its
            // deletion.
            SqliteConnection.ClearAllPools();
            try
            {
                // A directory that cannot be removed is left behind, so that cleaning up does not
                // replace the test's own result.
                Directory.Delete(directory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Adds up the number after the last hyphen of each potion record, so key---3#key---2# gives 5
    /// and a bag without potions gives 0. The hyphen after the key keeps out longer keys that begin
    /// the same way.
    /// </summary>
    private static long Potions(string bag) =>
        bag.Split('#').Where(r => r.StartsWith(ShopServer.Potion + "-", StringComparison.Ordinal))
            .Sum(r => long.Parse(r[(r.LastIndexOf('-') + 1)..], CultureInfo.InvariantCulture));

    /// <summary>
    /// The update has no condition and changes all characters, so the check for exactly one row
    /// also proves that the database holds just the one made by this test.
    /// </summary>
    private static void SetSilver(string database, long silver)
    {
        if (TestStore.IsPostgres)
        {
            using var store = TestStore.OpenAsItIs(database);
            Assert.Equal(1, store.Execute("UPDATE characters SET silver = $s", ("$s", silver)));
            store.Commit();
            return;
        }

        // Without pooling the file is closed as soon as the connection is disposed, before the
        // next server opens it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE characters SET silver = $s";
        command.Parameters.AddWithValue("$s", silver);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    /// <summary>The server program as a child process on a port of its choosing.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process, IPEndPoint endPoint)
        {
            _process = process;
            EndPoint = endPoint;
        }

        public IPEndPoint EndPoint { get; }

        /// <summary>
        /// Returns only once the server has reported its address, so callers can connect at once.
        /// </summary>
        public static ServerProcess Start(string database, string content)
        {
            var program = Path.Combine(AppContext.BaseDirectory, "Duskvale.Server.dll");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // Port 0 lets the system pick a free port, which is why the address has to be read
            // from the log.
            foreach (var argument in new[] { program, "--listen", "127.0.0.1:0", "--db", database, "--content", content })
            {
                start.ArgumentList.Add(argument);
            }

            TestStore.PassTo(start, database);
            var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
            // The text is thrown away, but it must be read: a full pipe would stop the child at
            // its next write.
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();

            // The log names the port once the server listens; the rest of it is drained so the child never blocks on it.
            string? line;
            // ReadLine gives null when the child closes its error stream, normally by exiting, and
            // that leads to the exception below.
            while ((line = process.StandardError.ReadLine()) is not null)
            {
                var at = line.IndexOf("Listening on ", StringComparison.Ordinal);
                if (at >= 0)
                {
                    var address = line[(at + "Listening on ".Length)..].Split(',')[0];
                    _ = process.StandardError.ReadToEndAsync();
                    return new ServerProcess(process, IPEndPoint.Parse(address));
                }
            }

            throw new InvalidOperationException("The server stopped before it listened.");
        }

        /// <summary>
        /// Registering is for the first process only; later ones find the account in the database.
        /// </summary>
        public async Task<TestClient> SignInAsync(bool register = false)
        {
            var client = await TestClient.ConnectGreetedAsync(EndPoint);
            if (register)
            {
                await client.SendAsync($"CreateAccount|olga`{Password}");
                Assert.Equal("CreateAccountDone|0", await client.ReadTextAsync());
            }

            await client.SendAsync($"Auntefications|{AccountOptions.OwnVersion}`olga`{Password}");
            Assert.Equal("AunteficationsDone|0", await client.ReadTextAsync());
            return client;
        }

        public async Task<TestClient> PlayAsync()
        {
            var client = await SignInAsync();
            // Field 6 of the first listed character is the id that SelectCharacter expects.
            var id = (await CharacterListTests.ListAsync(client))[0][6];
            await client.SendAsync("SelectCharacter|" + id);
            Assert.Equal("SelectCharacter|0", await client.ReadTextAsync());
            return client;
        }

        /// <summary>SIGKILL: no shutdown, no flush, no checkpoint.</summary>
        public void Kill()
        {
            _process.Kill(entireProcessTree: true);
            // Kill only asks for the end of the process; waiting makes sure it is gone before the
            // database is opened again.
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // Tests may have killed the process already, and then only its handle is released.
            // Otherwise a failed test would leave the server running.
            if (!_process.HasExited)
            {
                Kill();
            }

            _process.Dispose();
        }
    }
}
