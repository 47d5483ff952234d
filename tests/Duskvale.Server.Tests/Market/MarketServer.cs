using System.Globalization;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using Microsoft.Extensions.Time.Testing;

namespace Duskvale.Server.Tests.Market;

/// <summary>
/// A real server over a small item folder with a market sword and market ore, and test requests that
/// stock a hero and count every unit and every coin wherever it is held (bags, lots, unclaimed letters).
/// </summary>
public sealed class MarketServer : PlayServer
{
    public const string Sword = "[М]ITEM Рыночный меч";
    public const string Ore = "[Ore]Рыночная руда";

    private MarketServer(string directory)
        : base(directory, WriteContent(directory))
    {
        Boot();
    }

    public static MarketServer Start() => new(TestServer.NewDirectory());

    /// <summary>The server's clock: letters written outside the loop are delivered when it moves on.</summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>The database file the server runs on.</summary>
    public string DatabasePath => System.IO.Path.Combine(Directory, "test.db");

    public static string WriteContent(string directory)
    {
        var content = InventoryServer.WriteContent(directory);
        ItemFixture.File(content, "_item/All Item/Мечи/" + Sword, """
            components:
              - Item:
                  TypeItem: оружие
                  Equip: true
                  Emporium: true
                  LanguageName: [Рыночный меч, Market sword]
                  StatsItem:
                    isWeapon: true
                    s: {ReqLevel: 1, Damage: 4, SpeedAtack: 10, Accuracy: 1, DistanceAttack: 350, Type: 1, Value: [0, 12]}
            """);
        ItemFixture.File(content, "_item/Ресурсы/Руда/" + Ore, """
            components:
              - Item:
                  TypeItem: ресурс
                  IsStacked: true
                  Emporium: true
                  LanguageName: [Рыночная руда, Market ore]
                  BaseStatsItem: {Value: [0, 3]}
            """);
        return content;
    }

    /// <summary>A hero in play with silver and, optionally, items given.</summary>
    public async Task<Hero> HeroAsync(string name, long silver, params (string Key, int Count)[] items)
    {
        var (client, _) = await PlayAsync(name.ToLowerInvariant(), name);
        await client.SendAsync("TStock|" + silver.ToString(CultureInfo.InvariantCulture) + string.Concat(items.Select(i => "`" + i.Key + "*" + i.Count.ToString(CultureInfo.InvariantCulture))));
        var stocked = await ReadUntilAsync(client, "TStock|");
        return new Hero(client, long.Parse(stocked[^1].Split('|')[2], CultureInfo.InvariantCulture), stocked[^1].Split('|')[3]);
    }

    /// <summary>Frames up to and including the first that starts with one of <paramref name="prefixes"/>.</summary>
    public static async Task<List<string>> ReadUntilAsync(TestClient client, params string[] prefixes)
    {
        var frames = new List<string>();
        while (true)
        {
            var text = await client.ReadTextAsync();
            frames.Add(text);
            if (prefixes.Any(p => text.StartsWith(p, StringComparison.Ordinal)))
            {
                return frames;
            }
        }
    }

    /// <summary>Sends a request and then "TSums", so every answer of the request has arrived when the sums do.</summary>
    public static async Task<(List<string> Frames, Sums Sums)> RoundTripAsync(TestClient client, string request)
    {
        await client.SendAsync(request);
        await client.SendAsync("TSums|");
        var frames = await ReadUntilAsync(client, "TSums|");
        return (frames[..^1], Sums.Parse(frames[^1]));
    }

    public async Task<Sums> SumsAsync(TestClient client)
    {
        await client.SendAsync("TSums|");
        return Sums.Parse((await ReadUntilAsync(client, "TSums|"))[^1]);
    }

    /// <summary>Every unit of every item and all silver, wherever held: what trading may move but never make or destroy.</summary>
    internal static string Totals(Duskvale.Server.Data.Database db)
    {
        var silver = Convert.ToInt64(db.Scalar("SELECT coalesce(sum(silver), 0) FROM characters"), CultureInfo.InvariantCulture);
        var unclaimed = Rows(db, "SELECT type, data FROM character_letters WHERE has_reward = 1", r => (r.GetInt32(0), r.GetString(1)));
        var units = new SortedDictionary<string, long>(StringComparer.Ordinal);
        void Count(string key, long n) => units[key] = units.GetValueOrDefault(key) + n;
        foreach (var (key, n) in Rows(db, "SELECT item_key, count FROM character_items UNION ALL SELECT item_key, count FROM market_lots", r => (r.GetString(0), r.GetInt64(1))))
        {
            Count(key, n);
        }

        foreach (var (type, data) in unclaimed)
        {
            var f = data.Split('`');
            if (type == 2)
            {
                silver += long.Parse(f[1], CultureInfo.InvariantCulture) * long.Parse(f[2], CultureInfo.InvariantCulture);
            }
        }

        return silver.ToString(CultureInfo.InvariantCulture) + "`" + string.Join(",", units.Select(u => u.Key + "=" + u.Value.ToString(CultureInfo.InvariantCulture)));
    }

    private static List<T> Rows<T>(Duskvale.Server.Data.Database db, string sql, Func<System.Data.Common.DbDataReader, T> read)
    {
        using var command = db.Command(sql);
        using var rows = command.ExecuteReader();
        var list = new List<T>();
        while (rows.Read())
        {
            list.Add(read(rows));
        }

        return list;
    }

    private static TestModule Driver() => new(h =>
    {
        // TStock|silver`key*count...: replies with the character id and the bag.
        h.On("TStock", r =>
        {
            var me = r.Session.CharacterId!.Value;
            var a = r.Data.Split('`');
            Assert.True(Inventory.ChangeSilver(r.Game.Db, me, long.Parse(a[0], CultureInfo.InvariantCulture)));
            foreach (var pair in a.Skip(1))
            {
                var star = pair.LastIndexOf('*');
                Inventory.Give(r.Game, me, pair[..star], int.Parse(pair[(star + 1)..], CultureInfo.InvariantCulture), ItemEvent.None);
            }

            r.Reply("TStock", 0, me.ToString(CultureInfo.InvariantCulture), ItemList.Write(Inventory.Bag(r.Game.Db, me).Select(i => i.ToRecord())));
        }, RequestAccess.WithCharacter);

        // TSums|: the totals, then the requester's silver and bag.
        h.On("TSums", r =>
        {
            var me = r.Session.CharacterId!.Value;
            r.Reply("TSums", 0, Totals(r.Game.Db), Inventory.Silver(r.Game.Db, me).ToString(CultureInfo.InvariantCulture), ItemList.Write(Inventory.Bag(r.Game.Db, me).Select(i => i.ToRecord())));
        }, RequestAccess.WithCharacter);
    });

    protected override GameServerOptions Options()
    {
        var options = Options(Driver());
        return options with
        {
            MaxConnectionsPerAddress = 128,
            RateAfterLogin = null,
            Time = Clock,
            Accounts = options.Accounts with { RegistrationsPerAddress = 100 },
        };
    }

    /// <summary>A hero's connection, character id and bag at the start.</summary>
    public sealed record Hero(TestClient Client, long Id, string Bag);

    /// <summary>The server-wide totals and the requester's own silver and bag.</summary>
    public sealed record Sums(string Totals, long Silver, string Bag)
    {
        public static Sums Parse(string frame)
        {
            var f = frame.Split('|');
            return new Sums(f[2], long.Parse(f[3], CultureInfo.InvariantCulture), f[4]);
        }
    }
}
