using System.Globalization;
using System.Numerics;
using Duskvale.Server.Characters;
using Duskvale.Server.Game;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;

namespace Duskvale.Server.World;

/// <summary>
/// Coach rides and the way over the Lands of Krygos. A ride starts at the coachman of the hero's location and
/// ends at a stop of the world map; its fare is the server's own (7 silver per world unit between the coach and
/// the stop, as the client shows it), and the hero must hold more silver than that. The fare is taken and the
/// hero's place moved to the destination's arrival point in one transaction, so the entry that follows is the
/// hero's own location. A Krygos trip needs level 50 and leads to a territory of the Krygos map or to its capital.
/// A refused request takes nothing and leaves the hero where it is.
/// </summary>
internal sealed class TravelModule : IServerModule
{
    public const string UseTeleportEvent = "UseTeleport";
    public const string KrygosTravelEvent = "KrygosTravel";

    /// <summary>The level the Lands of Krygos open at.</summary>
    public const int KrygosLevel = 50;

    public const string Capital = "Столица КеЗар 2";
    public const string Lands = "Земли Кригоса";

    /// <summary>How far from its coachman a hero may stand and still board, with room for the walk positions lag behind.</summary>
    public const float BoardingReach = 3f;

    public void Register(HandlerTable handlers)
    {
        handlers.On(UseTeleportEvent, UseTeleport, RequestAccess.WithCharacter);
        handlers.On(KrygosTravelEvent, KrygosTravel, RequestAccess.WithCharacter);
    }

    // price|destination
    private static void UseTeleport(Request request)
    {
        var game = request.Game;
        var me = request.Session.CharacterId!.Value;
        var problem = CheckRide(request, out var destination, out var fare);
        if (problem is null && !Inventory.ChangeSilver(game.Db, me, -fare))
        {
            problem = $"{fare} silver is more than is held";
        }

        if (problem is not null)
        {
            game.Log.Info($"{request.Session}: \"{UseTeleportEvent}\" with \"{LogText.Safe(request.Data)}\" refused: {problem}");
            game.SendErrorWait(request.Session);
            Inventory.TellCurrency(game, me);
            return;
        }

        var arrival = destination!.Travel?.Arrival ?? Vector2.Zero;
        PositionStore.SetPlace(game.Db, me, destination.Name, arrival.X, arrival.Y);
        request.Reply(UseTeleportEvent, 0, destination.Name);
        Inventory.TellCurrency(game, me);
    }

    private static string? CheckRide(Request request, out LocationScene? destination, out int fare)
    {
        var game = request.Game;
        destination = null;
        fare = 0;
        var args = request.Args;
        if (args.Count != 2 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var price))
        {
            return "a price and a destination expected";
        }

        var locations = LocationCatalog.For(game.Options.ContentRoot, game.Log);
        var maps = TravelMaps.For(game.Options.ContentRoot, game.Log);
        var hero = CharacterStore.Load(game.Db, request.Session.CharacterId!.Value)!;
        if (!maps.Stops.TryGetValue(args[1], out var stop) || locations.Find(args[1]) is not { } target)
        {
            return "no coach goes there";
        }

        if (locations.Find(hero.Location) is not { Travel.CoachInWorld: { } coach } here)
        {
            return "no coachman where the hero stands";
        }

        if (target.Name == here.Name)
        {
            return "the hero is there already";
        }

        if (request.Session.Get<Presence>() is not { } presence || presence.Location != here.Name)
        {
            return "the hero is in no location";
        }

        if (Vector2.Distance(here.Travel!.Coachman!.Value, new Vector2(presence.X, presence.Y)) > BoardingReach)
        {
            return "the hero is not at the coach";
        }

        var needed = Math.Max(stop.ReqLevel, target.Travel?.ReqLevel ?? 0);
        if (hero.Level < needed)
        {
            return $"level {needed} is needed there";
        }

        fare = TravelMaps.Fare(coach, stop.InWorld);
        if (price != fare)
        {
            return $"the price {price} is not the fare {fare}";
        }

        // As the coach's own rule: the silver held must be more than the fare.
        if (hero.Silver <= fare)
        {
            return $"{hero.Silver} silver is not more than the fare {fare}";
        }

        destination = target;
        return null;
    }

    // scene: a territory of the Krygos map, or the capital
    private static void KrygosTravel(Request request)
    {
        var game = request.Game;
        var me = request.Session.CharacterId!.Value;
        var hero = CharacterStore.Load(game.Db, me)!;
        var locations = LocationCatalog.For(game.Options.ContentRoot, game.Log);
        var maps = TravelMaps.For(game.Options.ContentRoot, game.Log);
        string? problem = null;
        Vector2 arrival = default;
        LocationScene? target = null;
        if (hero.Level < KrygosLevel)
        {
            problem = $"level {KrygosLevel} is needed";
        }
        else if (request.Data == Capital && locations.Find(Capital) is { } capital
            && capital.Markers.FirstOrDefault(m => m.Neighbour == Lands) is { } gate)
        {
            target = capital;
            arrival = gate.Position;
        }
        else if (maps.Territories.TryGetValue(request.Data, out var territory) && locations.Find(territory.Location) is { } land)
        {
            target = land;
            arrival = territory.Arrival;
        }
        else
        {
            problem = "no such territory";
        }

        if (problem is null && target!.Travel?.ReqLevel > hero.Level)
        {
            problem = $"level {target.Travel.ReqLevel} is needed there";
        }

        if (problem is not null)
        {
            game.Log.Info($"{request.Session}: \"{KrygosTravelEvent}\" with \"{LogText.Safe(request.Data)}\" refused: {problem}");
            game.SendErrorWait(request.Session);
            return;
        }

        PositionStore.SetPlace(game.Db, me, target!.Name, arrival.X, arrival.Y);
        request.Reply(KrygosTravelEvent, 0, target.Name, RelayText.Fraction(arrival.X), RelayText.Fraction(arrival.Y));
    }
}
