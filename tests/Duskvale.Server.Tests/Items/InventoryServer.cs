using System.Globalization;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.Items;

/// <summary>
/// A real server with every schema step, a small item folder and requests that drive the inventory
/// service the way game modules do, each in its own request; it can be restarted on the same database.
/// </summary>
public sealed class InventoryServer : PlayServer
{
    public const string Ore = "[Ore]Железная руда";
    public const string Ring = "[Ко]ITEM Медное кольцо";
    public const string Stone = "[G]Камень заточки";

    private InventoryServer(string directory)
        : base(directory, WriteContent(directory))
    {
        Boot();
    }

    public static InventoryServer Start() => new(TestServer.NewDirectory());

    /// <summary>The character fixture's items plus ore, silver, a ring with statistics and an improvement scroll.</summary>
    public static string WriteContent(string directory)
    {
        var content = ItemFixture.Write(directory);
        ItemFixture.Stacked(content, "_item/Ресурсы/Руда", Ore, value: 3);
        ItemFixture.File(content, "_item/[IT]Silver", """
            components:
              - Item:
                  TypeItem: валюта
                  IsStacked: true
                  InstantApplication: true
                  BaseStatsItem: {Value: [0, 1]}
            """);
        ItemFixture.File(content, "_item/All Item/Кольца/" + Ring, """
            components:
              - Item:
                  TypeItem: кольцо
                  Equip: true
                  Emporium: true
                  StatsItem:
                    isRing: true
                    s: {ReqLevel: 2, Armor: 1, Value: [0, 30]}
            """);
        ItemFixture.File(content, "_item/Улучшения/" + Stone, """
            components:
              - Item:
                  TypeItem: расходник
                  IsStacked: true
                  IsNotSell: true
                  BaseStatsItem: {Value: [0, 40]}
                  Grindstone: {IsGrindstone: true, Value: 15}
            """);
        return content;
    }

    /// <summary>The fields after the step number of one save step.</summary>
    public static async Task<string[]> StepAsync(TestClient client, int step)
    {
        await client.SendAsync("LoadSave|" + step.ToString(CultureInfo.InvariantCulture));
        var fields = (await client.ReadTextAsync()).Split('|');
        Assert.Equal(["LoadSave", step.ToString(CultureInfo.InvariantCulture)], fields[..2]);
        return fields[2..];
    }

    private static ItemEvent Tell(string text) => Enum.Parse<ItemEvent>(text);

    private static long Me(Request r) => r.Session.CharacterId!.Value;

    private static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    private static string Flag(bool value) => value ? "True" : "False";

    private static void On(HandlerTable h, string name, Action<Request, string[]> handle) =>
        h.On(name, r => handle(r, r.Data.Split('`')), RequestAccess.WithCharacter);

    /// <summary>Every answer ends with a reply of the request's own name, so a test knows what came before it.</summary>
    private static TestModule Driver() => new(h =>
    {
        // TGive|key`count`improvement`tell[`character]
        On(h, "TGive", (r, a) =>
        {
            var owner = a.Length > 4 ? long.Parse(a[4], CultureInfo.InvariantCulture) : Me(r);
            var given = Inventory.Give(r.Game, owner, [new ItemAmount(a[0], Int(a[1]), Int(a[2]))], Tell(a[3]));
            r.Reply("TGive", 0, ItemList.Write(given.Select(g => g.ToRecord())));
        });

        // TGiveFail|key`count: gives, then the request fails.
        On(h, "TGiveFail", (r, a) =>
        {
            Inventory.Give(r.Game, Me(r), a[0], Int(a[1]));
            Inventory.GiveSilver(r.Game, Me(r), 10);
            throw new InvalidOperationException("a later step of the request failed");
        });

        // TTake|key`count`tell[`key`count...]
        On(h, "TTake", (r, a) =>
        {
            var items = new List<ItemAmount> { new(a[0], Int(a[1])) };
            for (var i = 3; i + 1 < a.Length; i += 2)
            {
                items.Add(new ItemAmount(a[i], Int(a[i + 1])));
            }

            r.Reply("TTake", 0, Flag(Inventory.Take(r.Game, Me(r), items, Tell(a[2]))));
        });

        // TTakeNamed|list`tell
        On(h, "TTakeNamed", (r, a) =>
        {
            if (!ItemList.TryParse(a[0], Inventory.Catalog(r.Game), out var records, out var error))
            {
                r.Reply("TTakeNamed", 0, "Refused: " + error);
                return;
            }

            r.Reply("TTakeNamed", 0, Flag(Inventory.TakeNamed(r.Game, Me(r), records, Tell(a[1]))));
        });

        // TSilver|amount`tell
        On(h, "TSilver", (r, a) => r.Reply("TSilver", 0, Flag(Inventory.GiveSilver(r.Game, Me(r), Int(a[0]), Tell(a[1])))));

        // TCurrency|silver delta`runes delta
        On(h, "TCurrency", (r, a) => r.Reply(
            "TCurrency",
            0,
            Flag(Inventory.ChangeSilver(r.Game.Db, Me(r), long.Parse(a[0], CultureInfo.InvariantCulture))),
            Flag(Inventory.ChangeRunes(r.Game.Db, Me(r), long.Parse(a[1], CultureInfo.InvariantCulture)))));

        // TStore|key: a bag row written behind the service's back, as an older server or content might have left it.
        On(h, "TStore", (r, a) =>
        {
            r.Game.Db.Execute(
                "INSERT INTO character_items (character_id, place, position, item_key, count) VALUES ($c, 0, 1000, $k, 1)",
                ("$c", Me(r)), ("$k", a[0]));
            r.Reply("TStore", 0);
        });

        // TFind|record
        On(h, "TFind", (r, a) =>
        {
            var found = ItemRecord.TryParse(a[0], out var record, out _) ? Inventory.Find(r.Game.Db, Me(r), record) : null;
            r.Reply("TFind", 0, found is null ? "none" : found.ToRecord().ToString());
        });

        // TWear|number`on: puts an item on (True) or takes it off (False).
        On(h, "TWear", (r, a) =>
        {
            var id = long.Parse(a[0], CultureInfo.InvariantCulture);
            var moved = a[1] == "True" ? Inventory.MoveToWorn(r.Game.Db, Me(r), id) : Inventory.MoveToBag(r.Game.Db, Me(r), id);
            r.Reply("TWear", 0, moved is null ? "none" : moved.ToRecord().ToString());
        });

        // TCount|key
        On(h, "TCount", (r, a) => r.Reply("TCount", 0, Inventory.CountOf(r.Game.Db, Me(r), a[0]).ToString(CultureInfo.InvariantCulture)));
    });

    protected override GameServerOptions Options() => Options(Driver());
}
