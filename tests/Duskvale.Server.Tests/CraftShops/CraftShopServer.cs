/*
 * Runs a full server on generated crafting content and gives tests a way to prepare a hero and
 * compare the database before and after a request. WriteContent produces the item and shop files
 * before the server boots, and Driver registers extra requests that write to or read the database
 * from inside the server. The client helpers send those requests and read frames until the
 * matching answer arrives, so a test continues only once its change is stored. RoundTripAsync
 * joins the two sides: it returns the answers to a request together with a text dump of the
 * tables.
 */
using System.Globalization;
using System.Text;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using Microsoft.Extensions.Time.Testing;

namespace Duskvale.Server.Tests.CraftShops;

/// <summary>
/// A real server over a small smithy: an iron ingot from two ore (3 energy, 20 craft experience, at least 12
/// silver), a sword from two ingots (10 energy, 60 experience, at least 80) that a shop may offer from crafting
/// level 2, a furnace ingot from one ore that costs 40 energy, bread with a recipe that no shop offers. Test
/// requests stock a hero, set levels and energy, and dump every stored row a craft order could touch.
/// </summary>
public sealed class CraftShopServer : PlayServer
{
    /// <summary>
    /// These names serve both as file names and inside the recipe paths below, so a recipe always
    /// points at the file written here.
    /// </summary>
    public const string Ingot = "[Ingot]Железный слиток";
    public const string Sword = "[М]ITEM Кованый меч";
    public const string Furnace = "[Ingot]Печной слиток";
    public const string Bread = "[FOOD]Хлеб";
    public const string Ore = InventoryServer.Ore;

    private CraftShopServer(string directory)
        : base(directory, WriteContent(directory))
    {
        // Boot reads Options, which needs Clock. C# runs field and property initialisers before
        // the constructor bodies, so Clock is already set at this point.
        Boot();
    }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero));

    public static CraftShopServer Start() => new(TestServer.NewDirectory());

    /// <summary>
    /// Static because it runs while the base constructor's arguments are worked out, before the
    /// instance can be used. It adds to the inventory tests' content, which already supplies the
    /// ore.
    /// </summary>
    public static string WriteContent(string directory)
    {
        var content = InventoryServer.WriteContent(directory);
        // In the raw strings with two dollar signs a single brace is literal YAML and a double
        // brace inserts a value. ReqItems and Counts are matched by position.
        ItemFixture.File(content, "_item/Ресурсы/Слитки/" + Ingot, $$"""
            components:
              - Item:
                  TypeItem: ресурс
                  IsStacked: true
                  crafting: {ReqItems: ["_item/Ресурсы/Руда/{{Ore}}"], Counts: [2], AddExp: 20, ReqEnergy: 3, MinValue: 12}
            """);
        ItemFixture.File(content, "_item/Ресурсы/Слитки/" + Furnace, $$"""
            components:
              - Item:
                  TypeItem: ресурс
                  IsStacked: true
                  crafting: {ReqItems: ["_item/Ресурсы/Руда/{{Ore}}"], Counts: [1], AddExp: 5, ReqEnergy: 40, MinValue: 5}
            """);
        ItemFixture.File(content, "_item/All Item/Мечи/" + Sword, $$"""
            components:
              - Item:
                  TypeItem: оружие
                  Equip: true
                  crafting: {ReqItems: ["_item/Ресурсы/Слитки/{{Ingot}}"], Counts: [2], AddExp: 60, ReqEnergy: 10, MinValue: 80}
                  StatsItem:
                    isWeapon: true
                    s: {ReqLevel: 1, Damage: 8, SpeedAtack: 10, Accuracy: 6, DistanceAttack: 350, Type: 1, Value: [0, 120]}
            """);
        // Left out of the CraftShop page below on purpose: having a recipe does not by itself put
        // an item on offer.
        ItemFixture.File(content, "_item/Еда/" + Bread, $$"""
            components:
              - Item:
                  TypeItem: еда
                  IsStacked: true
                  crafting: {ReqItems: ["_item/Ресурсы/Руда/{{Ore}}"], Counts: [1], AddExp: 1, ReqEnergy: 1, MinValue: 1}
            """);
        // ReqLevel pairs with Items by position: both ingots need level 0, the sword level 2.
        ItemFixture.File(content, "ui/crafting/CraftShop", $$"""
            name: CraftShop
            children:
              - name: Rows
                children:
                  - name: Ingots
                    components:
                      - CallSettingsProfessions: {isLoadSettings: true, Items: ["_item/Ресурсы/Слитки/{{Ingot}}", "_item/Ресурсы/Слитки/{{Furnace}}"], ReqLevel: [0, 0]}
                  - name: Sword
                    components:
                      - CallSettingsProfessions: {isLoadSettings: true, Items: ["_item/All Item/Мечи/{{Sword}}"], ReqLevel: [2]}
            """);
        return content;
    }

    /// <summary>A hero in play with silver and items given; returns the connection.</summary>
    public async Task<TestClient> HeroAsync(string name, long silver, params (string Key, int Count)[] items)
    {
        var (client, _) = await PlayAsync(name.ToLowerInvariant(), name);
        // Builds, for example, "TStock|100`key*4" for 100 silver and four of one item. The wait
        // that follows also consumes the frames sent before the answer, so they do not turn up in
        // the test.
        await client.SendAsync("TStock|" + Int(silver) + string.Concat(items.Select(i => "`" + i.Key + "*" + Int(i.Count))));
        await ReadUntilAsync(client, "TStock|");
        return client;
    }

    /// <summary>Frames up to and including the first that starts with one of <paramref name="prefixes"/>.</summary>
    public static async Task<List<string>> ReadUntilAsync(TestClient client, params string[] prefixes)
    {
        var frames = new List<string>();
        // Has no limit of its own: if no frame matches, the loop ends only when ReadTextAsync
        // throws.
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

    /// <summary>Sends a request and then "TState": the request's answers, and every stored row it could have touched.</summary>
    public static async Task<(List<string> Frames, string State)> RoundTripAsync(TestClient client, string request)
    {
        await client.SendAsync(request);
        // Sent without waiting for the first answer. This relies on requests of one connection
        // being handled in order, so that the dump shows the state after the request and marks the
        // end of its answers.
        await client.SendAsync("TState|");
        var frames = await ReadUntilAsync(client, "TState|");
        return (frames[..^1], frames[^1]["TState|0|".Length..]);
    }

    /// <summary>
    /// CheckConnect only fills the place of the request here; its answer is thrown away.
    /// </summary>
    public static async Task<string> StateAsync(TestClient client) => (await RoundTripAsync(client, "CheckConnect|")).State;

    /// <summary>Sets a stored value through the test requests ("TLevel|craft level", "TShopEnergy|n", "THeroEnergy|n").</summary>
    public static async Task SetAsync(TestClient client, string request)
    {
        await client.SendAsync(request);
        // The answer carries the request's own name: "TLevel|2" waits for a frame starting with
        // "TLevel|".
        await ReadUntilAsync(client, request.Split('|')[0] + "|");
    }

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes a comma after each value, a semicolon after each row and a slash after each table, so
    /// an empty table is a lone slash. The queries have no owner filter, so changes to other heroes
    /// show too, and their fixed order lets two dumps be compared as plain strings. A null value
    /// becomes empty text.
    /// </summary>
    private static string Dump(Duskvale.Server.Data.Database db)
    {
        var text = new StringBuilder();
        foreach (var sql in (string[])[
            "SELECT name, silver, energy FROM characters ORDER BY id",
            "SELECT character_id, place, position, item_key, item_id, count FROM character_items ORDER BY character_id, place, position",
            "SELECT character_id, profession, level, exp FROM character_professions ORDER BY character_id, profession",
            "SELECT id, owner_id, energy, energy_at FROM craft_shops ORDER BY id",
            "SELECT shop_id, position, item_key, price FROM craft_shop_offers ORDER BY shop_id, position",
            "SELECT character_id, type, has_reward, data FROM character_letters ORDER BY id"])
        {
            using var command = db.Command(sql);
            using var rows = command.ExecuteReader();
            while (rows.Read())
            {
                for (var i = 0; i < rows.FieldCount; i++)
                {
                    text.Append(Convert.ToString(rows.GetValue(i), CultureInfo.InvariantCulture)).Append(',');
                }

                text.Append(';');
            }

            text.Append('/');
        }

        return text.ToString();
    }

    /// <summary>
    /// The handlers are registered with RequestAccess.WithCharacter, since they read the session's
    /// CharacterId without a check for null.
    /// </summary>
    private static TestModule Driver() => new(h =>
    {
        // TStock|silver`key*count...
        h.On("TStock", r =>
        {
            var me = r.Session.CharacterId!.Value;
            var a = r.Data.Split('`');
            // Runs inside the server's handler: a failure throws there before any item is given or
            // an answer sent.
            Assert.True(Inventory.ChangeSilver(r.Game.Db, me, long.Parse(a[0], CultureInfo.InvariantCulture)));
            foreach (var pair in a.Skip(1))
            {
                // Splits at the last star, so an item key may itself contain one.
                var star = pair.LastIndexOf('*');
                Inventory.Give(r.Game, me, pair[..star], int.Parse(pair[(star + 1)..], CultureInfo.InvariantCulture), ItemEvent.None);
            }

            r.Reply("TStock", 0, Int(me));
        }, RequestAccess.WithCharacter);
        // The vertical bar separates frame fields, so it is replaced to keep the dump in a single
        // field.
        h.On("TState", r => r.Reply("TState", 0, Dump(r.Game.Db).Replace('|', '/')), RequestAccess.WithCharacter);
        h.On("TLevel", r =>
        {
            // Creates the row for profession 2 with no experience, or changes only the level of an
            // existing one and keeps its experience.
            r.Game.Db.Execute(
                "INSERT INTO character_professions (character_id, profession, level, exp) VALUES ($c, 2, $l, 0) ON CONFLICT (character_id, profession) DO UPDATE SET level = excluded.level",
                ("$c", r.Session.CharacterId!.Value), ("$l", int.Parse(r.Data, CultureInfo.InvariantCulture)));
            r.Reply("TLevel", 0);
        }, RequestAccess.WithCharacter);
        h.On("TShopEnergy", r =>
        {
            // Stores the energy together with the server clock's current second, so the value
            // counts as of now and not of an older moment. A hero who owns no shop changes no row
            // but still gets the answer.
            r.Game.Db.Execute(
                "UPDATE craft_shops SET energy = $e, energy_at = $at WHERE owner_id = $c",
                ("$c", r.Session.CharacterId!.Value), ("$e", int.Parse(r.Data, CultureInfo.InvariantCulture)), ("$at", r.Game.Time.GetUtcNow().ToUnixTimeSeconds()));
            r.Reply("TShopEnergy", 0);
        }, RequestAccess.WithCharacter);
        h.On("THeroEnergy", r =>
        {
            r.Game.Db.Execute("UPDATE characters SET energy = $e WHERE id = $c", ("$c", r.Session.CharacterId!.Value), ("$e", int.Parse(r.Data, CultureInfo.InvariantCulture)));
            r.Reply("THeroEnergy", 0);
        }, RequestAccess.WithCharacter);
    });

    protected override GameServerOptions Options()
    {
        var options = Options(Driver());
        // Many test clients share one address, hence the raised limits on connections and
        // registrations. The rate limit after login is off because helpers send requests back to
        // back. The nested copy keeps the other account settings.
        return options with
        {
            MaxConnectionsPerAddress = 128,
            RateAfterLogin = null,
            Time = Clock,
            Accounts = options.Accounts with { RegistrationsPerAddress = 100 },
        };
    }
}
