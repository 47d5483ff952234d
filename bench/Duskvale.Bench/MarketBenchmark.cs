/*
 * Measures two market requests against a game server started in the same process, with its
 * database in a temporary directory. Setup logs in a seller and a buyer over loopback TCP, writes
 * the lots straight into SQLite, then lists the busiest item once to learn which lot the purchase
 * will name. Both benchmarks send one text on the buyer's connection and block until an answer
 * with a wanted prefix arrives, so they must not overlap. The characters must exist before the
 * lots are inserted, because the insert finds the seller by name.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Duskvale.Content.Wire;
using Duskvale.Server;
using Duskvale.Server.Accounts;
using Microsoft.Data.Sqlite;

namespace Duskvale.Bench;

/// <summary>
/// The market with 10,000 lots, half of them of one item: the lots of that busiest item ("GetAllLot")
/// and a purchase of one unit from its cheapest lot ("BuyLot", answered by the buyer's new silver), each
/// one request and its answer through the real server on loopback.
/// </summary>
[MinColumn]
[MaxColumn]
public class MarketBenchmark
{
    private const int Lots = 10_000;
    private const string Busiest = "[Ore]Железная руда";

    private GameServer? _server;
    private string? _directory;
    private Line? _seller;
    private Line? _buyer;
    /// <summary>
    /// Tail of the purchase request: field 4 of the first listed lot, a count of 1 and field 2,
    /// joined by '|'.
    /// </summary>
    private string _cheapest = string.Empty;

    [GlobalSetup]
    public void SetUp()
    {
        // A new GUID directory gives each setup its own database, so lots from an earlier run
        // cannot add to the count.
        _directory = Path.Combine(Path.GetTempPath(), "duskvale-bench", Guid.NewGuid().ToString("N"));
        var database = Path.Combine(_directory, "bench.db");
        _server = GameServer.Start(new GameServerOptions
        {
            Identifier = "Bench#1",
            Listen = new IPEndPoint(IPAddress.Loopback, 0),
            DatabasePath = database,
            RateBeforeLogin = null,
            RateAfterLogin = null,
            IdleTimeout = TimeSpan.FromMinutes(30),
            Accounts = new AccountOptions { PasswordIterations = 1000 },
            Log = new QuietLog(),
        });
        _seller = Line.Play(_server.LocalEndPoint!, "seller", "Seller");
        _buyer = Line.Play(_server.LocalEndPoint!, "buyer", "Buyer");

        var others = new[] { "[Ore]Медная руда" };
        using (var db = new SqliteConnection("Data Source=" + database))
        {
            db.Open();
            // One transaction spans the inserts and the silver update: it saves a commit per row,
            // and the server's connections see none of it until Commit.
            using var transaction = db.BeginTransaction();
            using var insert = db.CreateCommand();
            insert.Transaction = transaction;
            // With a million units in a lot, repeated purchases of one unit can keep naming the
            // same lot.
            insert.CommandText = """
                INSERT INTO market_lots (seller_id, item_key, count, unit_price, created_at)
                VALUES ((SELECT id FROM characters WHERE name = 'Seller'), $k, 1000000, $p, '2030-01-01')
                """;
            var key = insert.Parameters.Add("$k", SqliteType.Text);
            var price = insert.Parameters.Add("$p", SqliteType.Integer);
            // The fixed seed repeats the same prices, 1 to 999, so runs stay comparable.
            var random = new Random(7);
            for (var i = 0; i < Lots; i++)
            {
                key.Value = i % 2 == 0 ? Busiest : others[i % others.Length];
                price.Value = random.Next(1, 1000);
                insert.ExecuteNonQuery();
            }

            using var rich = db.CreateCommand();
            rich.Transaction = transaction;
            rich.CommandText = "UPDATE characters SET silver = 2147483647 WHERE name = 'Buyer'";
            rich.ExecuteNonQuery();
            transaction.Commit();
        }

        // The answer starts with Emporium|0|AllLot|, so indexes 0 to 2 are the prefix and lots
        // start at 3. Taking the first as the cheapest relies on the server's order.
        var lots = GetAllLot().Split('|')[3..];
        _cheapest = lots[0].Split('*') is var f ? f[4] + "|1|" + f[2] : string.Empty;
    }

    [Benchmark]
    public string GetAllLot()
    {
        _buyer!.Send("Emporium|GetAllLot|" + Busiest);
        return _buyer.ReadUntil("Emporium|0|AllLot|");
    }

    [Benchmark]
    public string BuyLot()
    {
        _buyer!.Send("Emporium|BuyLot|" + Busiest + "|" + _cheapest);
        // The error prefix is awaited too, since a refused purchase would otherwise leave this
        // call waiting for a Currency| text.
        var answer = _buyer.ReadUntil("Currency|", "Emporium|0|Error");
        return answer.StartsWith("Currency|", StringComparison.Ordinal) ? answer : throw new InvalidOperationException("BuyLot refused");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // Connections close first and the server stops next, because the directory holds the
        // database it uses.
        _seller?.Dispose();
        _buyer?.Dispose();
        _server?.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_directory!, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class QuietLog : Duskvale.Server.Logging.IServerLog
    {
        public void Info(string message)
        {
        }

        public void Error(string message) => Console.Error.WriteLine(message);
    }

    /// <summary>A blocking connection that plays one character; the seller's letters are left unread on purpose.</summary>
    private sealed class Line : IDisposable
    {
        private readonly Socket _socket;
        private readonly NetworkStream _stream;

        private Line(IPEndPoint endPoint)
        {
            _socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            _socket.Connect(endPoint);
            _stream = new NetworkStream(_socket);
            Read();
        }

        /// <summary>
        /// Creates the account, logs in, creates a character and selects it. Each Read takes
        /// exactly one answer, so the calls must keep this order and number.
        /// </summary>
        public static Line Play(IPEndPoint endPoint, string login, string name)
        {
            var line = new Line(endPoint);
            line.Send($"CreateAccount|{login}`bench-password");
            line.Read();
            line.Send($"Auntefications|{AccountOptions.OwnVersion}`{login}`bench-password");
            line.Read();
            line.Send($"CreateCharacters|{name}`1");
            line.Read();
            line.Send("GetDataAllHero|");
            // The id is the seventh '*' part of the third '|' field.
            var id = line.Read().Split('|')[2].Split('*')[6];
            line.Send("SelectCharacter|" + id);
            line.ReadUntil("SelectCharacter|");
            return line;
        }

        public void Send(string text) => _stream.Write(FrameCodec.Encode(text));

        /// <summary>
        /// Drops texts that match no prefix, so pushed messages or leftovers of an earlier request
        /// do not pass for the answer.
        /// </summary>
        public string ReadUntil(params string[] prefixes)
        {
            while (true)
            {
                var text = Read();
                if (prefixes.Any(p => text.StartsWith(p, StringComparison.Ordinal)))
                {
                    return text;
                }
            }
        }

        public void Dispose()
        {
            // The stream was built without ownership of the socket, so both need disposing.
            _stream.Dispose();
            _socket.Dispose();
        }

        /// <summary>
        /// A frame is one byte with the number of digits, the payload length in ASCII digits, then
        /// the UTF-8 payload. For 12 bytes: the byte 2, the digits "12", then 12 bytes.
        /// </summary>
        private string Read()
        {
            var header = Exact(1);
            var n = int.Parse(Encoding.ASCII.GetString(Exact(header[0])), CultureInfo.InvariantCulture);
            return Encoding.UTF8.GetString(Exact(n));
        }

        /// <summary>
        /// ReadExactly joins partial reads and throws if the connection ends early.
        /// </summary>
        private byte[] Exact(int count)
        {
            var bytes = new byte[count];
            _stream.ReadExactly(bytes);
            return bytes;
        }
    }
}
