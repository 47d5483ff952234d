using System.Globalization;
using Duskvale.Server.Accounts;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Guilds;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Admin;

/// <summary>
/// The administrator console: "Admin|GetPlayerData|name" answers a character's stored data, one line per
/// "Load", then "End". The right is read from the account row on every request, so taking it away works
/// at once; a refusal is logged.
/// </summary>
internal sealed class AdminModule : IServerModule
{
    public const string EventName = "Admin";
    public const string Answer = "ServerGetPlayerData";

    public void Register(HandlerTable handlers) =>
        handlers.On(EventName, "GetPlayerData", GetPlayerData, RequestAccess.SignedIn);

    private static void GetPlayerData(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        if (AccountStore.FindById(game.Db, session.AccountId) is not { IsAdmin: true })
        {
            game.Log.Error($"{session}: \"Admin\" from account {session.AccountId}, which is no administrator, refused");
            request.Refuse();
            return;
        }

        // A character's name, or its unit number (the console splits on spaces, so a name with one needs the number).
        var word = request.Args.Count == 2 ? request.Args[1] : string.Empty;
        object? id;
        string clean;
        if (int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var unit))
        {
            clean = word;
            id = game.Db.Scalar("SELECT id FROM characters WHERE unit_id = $u", ("$u", unit));
        }
        else if (CharacterNames.Clean(word) is { } name)
        {
            clean = name;
            id = game.Db.Scalar("SELECT id FROM characters WHERE name_key = $k", ("$k", CharacterNames.KeyOf(name)));
        }
        else
        {
            game.Log.Error($"{session}: \"Admin|GetPlayerData\" with no character name or number, refused");
            request.Refuse();
            return;
        }

        var lines = id is long characterId ? Lines(game, characterId) : [$"no character named {clean}"];
        game.Log.Info($"{session}: administrator read the data of \"{LogText.Safe(clean)}\" ({lines.Count} lines)");
        foreach (var line in lines)
        {
            request.Reply(EventName, 0, Answer, "Load", line.Replace('|', '/'));
        }

        request.Reply(EventName, 0, Answer, "End");
    }

    private static List<string> Lines(GameContext game, long characterId)
    {
        var hero = CharacterStore.Load(game.Db, characterId)!;
        var login = game.Db.Scalar("SELECT login FROM accounts WHERE id = $a", ("$a", hero.AccountId)) as string ?? "?";
        var catalog = Inventory.Catalog(game);
        return
        [
            "name: " + hero.Name,
            "account: " + login,
            "class: " + Int(hero.Class),
            "level: " + Int(hero.Level) + ", experience " + Int(hero.Exp),
            "health: " + Int(hero.Health) + "/" + Int(hero.MaxHealth) + ", energy " + Int(hero.Energy),
            "location: " + hero.Location + " (" + hero.PosX.ToString("0.##", CultureInfo.InvariantCulture) + ", " + hero.PosY.ToString("0.##", CultureInfo.InvariantCulture) + "), revives in " + hero.ReviveLocation,
            "silver: " + Int(hero.Silver) + ", ancient runes " + Int(hero.AncientRunes),
            "guild: " + (GuildsModule.NameOf(game.Db, characterId) is { Length: > 0 } guild ? guild : "none"),
            "unit: " + Int(hero.UnitId) + ", skin " + Int(hero.SkinWorn),
            "bag: " + Inventory.ListText(game.Db, catalog, game.Log, characterId, 0),
            "worn: " + Inventory.ListText(game.Db, catalog, game.Log, characterId, 1),
        ];
    }

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);
}
