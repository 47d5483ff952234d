/*
 * Answers the console requests of administrators. Each handler first passes IsAdministrator, then
 * checks its operand, and then acts on the world weather or reads the database; a failed check is
 * logged, answered with Refuse and ends the request. GetPlayerData turns its operand into a
 * character id, lets Lines build the text, and sends that text line by line with a closing marker.
 * The class keeps no state of its own, so whatever a request needs comes from its game context and
 * session.
 */
using System.Globalization;
using Duskvale.Server.Accounts;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Guilds;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;
using Duskvale.Server.World;

namespace Duskvale.Server.Admin;

/// <summary>
/// The administrator console: "Admin|GetPlayerData|name" answers a character's stored data, one line per
/// "Load", then "End"; "Admin|SetHour|H" moves the world clock to hour H and "Admin|Rain|StartRain" (or
/// "EndRain") orders the weather, for demonstrations and tests. The right is read from the account row on
/// every request, so taking it away works at once; a refusal is logged.
/// </summary>
internal sealed class AdminModule : IServerModule
{
    public const string EventName = "Admin";
    public const string Answer = "ServerGetPlayerData";

    public void Register(HandlerTable handlers)
    {
        // SignedIn asks for no selected character and does not look at administrator rights; those
        // are checked inside the handlers, so a new command must call IsAdministrator before
        // anything else.
        handlers.On(EventName, "GetPlayerData", GetPlayerData, RequestAccess.SignedIn);
        handlers.On(EventName, "SetHour", SetHour, RequestAccess.SignedIn);
        handlers.On(EventName, "Rain", Rain, RequestAccess.SignedIn);
    }

    /// <summary>
    /// On false the refusal is already logged and sent, so callers just return. An account row that
    /// no longer exists fails the pattern too and is treated as no administrator.
    /// </summary>
    private static bool IsAdministrator(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        if (AccountStore.FindById(game.Db, session.AccountId) is { IsAdmin: true })
        {
            return true;
        }

        game.Log.Error($"{session}: \"Admin\" from account {session.AccountId}, which is no administrator, refused");
        request.Refuse();
        return false;
    }

    private static void SetHour(Request request)
    {
        if (!IsAdministrator(request))
        {
            return;
        }

        var game = request.Game;
        // Args[0] is the command word, so a count of 2 means exactly one operand.
        // NumberStyles.None takes digits alone: "-1", "+5" and " 5" fail to parse, which is why
        // just the upper bound is tested. "07" passes as 7.
        if (request.Args.Count != 2 || !int.TryParse(request.Args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var hour)
            || hour >= WorldClock.HoursPerDay)
        {
            game.Log.Error($"{request.Session}: \"Admin|SetHour\" needs an hour from 0 to 23, refused");
            request.Refuse();
            return;
        }

        WorldWeather.For(game).SetHour(game, hour);
        game.Log.Info($"{request.Session}: administrator set the world hour to {hour}");
    }

    private static void Rain(Request request)
    {
        if (!IsAdministrator(request))
        {
            return;
        }

        var game = request.Game;
        // The order word is compared exactly, case included, so "startrain" is refused.
        var order = request.Args.Count == 2 ? request.Args[1] : string.Empty;
        if (order is not (WorldWeather.StartRain or WorldWeather.EndRain))
        {
            game.Log.Error($"{request.Session}: \"Admin|Rain\" needs StartRain or EndRain, refused");
            request.Refuse();
            return;
        }

        WorldWeather.For(game).Order(game, order == WorldWeather.StartRain);
        game.Log.Info($"{request.Session}: administrator ordered {order}");
    }

    private static void GetPlayerData(Request request)
    {
        if (!IsAdministrator(request))
        {
            return;
        }

        var game = request.Game;
        var session = request.Session;

        // A character's name, or its unit number (the console splits on spaces, so a name with one needs the number).
        var word = request.Args.Count == 2 ? request.Args[1] : string.Empty;
        object? id;
        string clean;
        // A word of digits is tried as a unit number before it is tried as a name. Digits beyond
        // the int range fail the parse and go on to the name rules.
        if (int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var unit))
        {
            clean = word;
            id = game.Db.Scalar("SELECT id FROM characters WHERE unit_id = $u", ("$u", unit));
        }
        else if (CharacterNames.Clean(word) is { } name)
        {
            clean = name;
            // The search uses the same key that Create stored, so "IVAN" finds "Ivan"; name_key is
            // unique, so at most one row matches.
            id = game.Db.Scalar("SELECT id FROM characters WHERE name_key = $k", ("$k", CharacterNames.KeyOf(name)));
        }
        else
        {
            game.Log.Error($"{session}: \"Admin|GetPlayerData\" with no character name or number, refused");
            request.Refuse();
            return;
        }

        // An unknown character is still answered, with one explaining line and then "End", so the
        // reply has the same shape either way.
        var lines = id is long characterId ? Lines(game, characterId) : [$"no character named {clean}"];
        game.Log.Info($"{session}: administrator read the data of \"{LogText.Safe(clean)}\" ({lines.Count} lines)");
        foreach (var line in lines)
        {
            // '|' separates the fields of a command, so one inside a value, such as "a|b", goes
            // out as "a/b".
            request.Reply(EventName, 0, Answer, "Load", line.Replace('|', '/'));
        }

        request.Reply(EventName, 0, Answer, "End");
    }

    private static List<string> Lines(GameContext game, long characterId)
    {
        // The id was read from the characters table earlier in this request, hence no null check.
        var hero = CharacterStore.Load(game.Db, characterId)!;
        var login = game.Db.Scalar("SELECT login FROM accounts WHERE id = $a", ("$a", hero.AccountId)) as string ?? "?";
        var catalog = Inventory.Catalog(game);
        // The order here is the order of sending. Positions keep at most two decimals, 3.14159
        // becoming "3.14", and the last arguments 0 and 1 are the bag and worn places of
        // character_items.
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
