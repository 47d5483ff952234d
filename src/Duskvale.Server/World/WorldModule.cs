using System.Numerics;
using Duskvale.Server.Characters;
using Duskvale.Server.Content;
using Duskvale.Server.Game;
using Duskvale.Server.Logging;
using Duskvale.Server.Net;
using Duskvale.Server.Quests;

namespace Duskvale.Server.World;

/// <summary>
/// Locations and presence: entering and leaving a location, the moves, animations and mounts passed
/// on to the others there, the world clock, the location's resource states, the dungeon
/// exit, and the hero's place, revival location and introduction in the save. A hero enters only where
/// it could have travelled: over a border of its saved location, to its revival location, or back into
/// the saved location itself (where the game and every move the server makes put it).
/// </summary>
internal sealed class WorldModule : IServerModule
{
    public const string NoEvent = "NoEvent";

    /// <summary>Positions arrive a few times a second; the save follows at most this often, and at every leave.</summary>
    public static readonly TimeSpan PositionSaveInterval = TimeSpan.FromSeconds(10);

    /// <summary>The mode may change this often.</summary>
    public static readonly TimeSpan PvpChangeInterval = TimeSpan.FromSeconds(30);

    private const string Mount = "ездовое";
    private const string Dismounted = "none";

    private LocationCatalog? _locations;

    public void Register(HandlerTable handlers)
    {
        handlers.On(LocationScene.DefaultTypeJoined, Enter, RequestAccess.WithCharacter);
        handlers.On("Moved", Moved, RequestAccess.WithCharacter);
        handlers.On("PlayAnim", PlayAnim, RequestAccess.WithCharacter);
        handlers.On("HorseEquip", HorseEquip, RequestAccess.WithCharacter);
        handlers.On("GetWorldTime", GetWorldTime, RequestAccess.WithCharacter);
        handlers.On("LocRespawn", LocRespawn, RequestAccess.WithCharacter);
        handlers.On("SynchronizationPosition", ExitDungeon, RequestAccess.WithCharacter);
        handlers.On("IsIntroduction", Introduction, RequestAccess.WithCharacter);
        handlers.On("SetNewPvpStatus", SetPvp, RequestAccess.WithCharacter);
        handlers.On("EquipSkin", EquipSkin, RequestAccess.WithCharacter);

        // Reading the scenes takes a moment: start it beside the loop before anyone enters a location.
        handlers.OnConnected((game, session) =>
        {
            if (_locations is null)
            {
                var root = game.Options.ContentRoot;
                var log = game.Log;
                _ = Task.Run(() => LocationCatalog.For(root, log));
            }
        });
        handlers.OnDisconnected(Disconnected);
    }

    /// <summary>Region|Location|x|y: the hero stands in that location now.</summary>
    private void Enter(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        if (session.IsClosed)
        {
            // Read before a newer connection took the player over: it must not push that one out.
            return;
        }

        // Entering a location is the first thing a client does in the game; refusals take that form from here on.
        session.InGame = true;
        var args = request.Args;
        var location = args.Count == 4 ? Locations(game).Find(args[1]) : null;
        if (location is null || !RelayText.TryCoordinate(args[2], out var x) || !RelayText.TryCoordinate(args[3], out var y))
        {
            game.Log.Error($"{session}: cannot enter \"{LogText.Safe(request.Data)}\" (no such location or a bad position), refused");
            request.Refuse();
            return;
        }

        var characterId = session.CharacterId!.Value;
        var hero = CharacterStore.Load(game.Db, characterId)
            ?? throw new InvalidOperationException($"The selected character {characterId} is gone.");
        if (!MayTravel(game, hero, location.Name))
        {
            game.Log.Error($"{session}: cannot enter \"{LogText.Safe(location.Name)}\" from \"{LogText.Safe(hero.Location)}\" (no border, not the revival location, or below its level), refused");
            request.Refuse();
            return;
        }

        var world = WorldPresence.For(game);

        // Dead until revived: at the revival location, or where it fell after watching an advertisement for it.
        if (hero.Health <= 0 && (location.Name == hero.ReviveLocation
            || (session.Get<Presence>()?.Location == location.Name && Events.AdsModule.TakeRevive(session))))
        {
            CharacterStore.Revive(game.Db, characterId);
            hero = CharacterStore.Load(game.Db, characterId)!;
        }

        // A newer connection of the same account may arrive before the old one's close is handled.
        if (world.ByUnit(session.UnitId) is { } stale && stale.Session != session)
        {
            Leave(game, world, stale);
        }

        if (session.Get<Presence>() is { } previous)
        {
            Leave(game, world, previous);
        }

        PositionStore.SetPlace(game.Db, characterId, location.Name, x, y);
        QuestProgress.Entered(game, characterId, location.Name);
        var presence = new Presence(session, characterId, session.UnitId, location.Name, x, y, game.Time.GetUtcNow());

        var others = world.OthersIn(presence).Where(p => !p.Session.IsClosed).ToList();
        var records = new List<string>(others.Count);
        foreach (var other in others)
        {
            if (CharacterStore.Load(game.Db, other.CharacterId) is { } otherHero)
            {
                records.Add(UnitRecord.Of(game.Db, game.Time.GetUtcNow(), other.Session, otherHero, other.X, other.Y));
            }
        }

        world.Add(presence);
        request.Reply("AllUnitOnThisLoc", 0, string.Join('`', records));
        foreach (var rider in others.Where(p => p.MountKey is not null))
        {
            request.Reply("HorseEquip", rider.UnitId, rider.MountKey!, rider.MountSpeed);
        }

        var siege = Events.VillageSiege.For(game);
        request.Reply("EventInLoc", 0, siege.EventIn(game, location.Name));
        siege.Entered(game, session, location.Name);
        game.Send(world.Others(presence), LocationScene.DefaultTypeJoined, presence.UnitId, UnitRecord.Of(game.Db, game.Time.GetUtcNow(), session, hero, x, y));
        WorldWeather.For(game).Entered(game, session, location);
    }

    /// <summary>x`y`speed: the point the hero walks to and how fast.</summary>
    private static void Moved(Request request)
    {
        if (Present(request) is not { } presence)
        {
            return;
        }

        var parts = request.Data.Split('`');
        if (parts.Length != 3 || !RelayText.TryCoordinate(parts[0], out var x) || !RelayText.TryCoordinate(parts[1], out var y)
            || !RelayText.TryFraction(parts[2], out var speed))
        {
            Drop(request);
            return;
        }

        var game = request.Game;
        var world = WorldPresence.For(game);
        presence.X = x;
        presence.Y = y;
        presence.Unsaved = true;
        var now = game.Time.GetUtcNow();
        if (now - presence.SavedAt >= PositionSaveInterval)
        {
            Save(game, presence, now);
        }

        var record = string.Join('`', RelayText.Fraction(x), RelayText.Fraction(y), RelayText.Fraction(Math.Clamp(speed, 0, RelayText.MaxSpeed)));
        game.Send(world.Others(presence), "Moved", presence.UnitId, record);
    }

    /// <summary>anim`speed: an animation played once (or a walk switched on).</summary>
    private static void PlayAnim(Request request)
    {
        if (Present(request) is not { } presence)
        {
            return;
        }

        var parts = request.Data.Split('`');
        if (parts.Length != 2 || !RelayText.IsName(parts[0]) || !RelayText.TryFraction(parts[1], out var speed))
        {
            Drop(request);
            return;
        }

        var record = parts[0] + "`" + RelayText.Fraction(Math.Clamp(speed, 0, RelayText.MaxAnimationSpeed));
        request.Game.Send(WorldPresence.For(request.Game).Others(presence), "PlayAnim", presence.UnitId, record);
    }

    /// <summary>key|speed: mounting a worn mount, or "none" to get off; the speed is the new walking speed.</summary>
    private static void HorseEquip(Request request)
    {
        if (Present(request) is not { } presence)
        {
            return;
        }

        var game = request.Game;
        var args = request.Args;
        if (args.Count != 2 || !RelayText.TryFraction(args[1], out var speed) || !IsRideable(game, presence, args[0]))
        {
            Drop(request);
            return;
        }

        var key = args[0];
        var speedText = RelayText.Fraction(Math.Clamp(speed, 0, RelayText.MaxSpeed));
        presence.MountKey = key == Dismounted ? null : key;
        presence.MountSpeed = speedText;
        game.Send(WorldPresence.For(game).Others(presence), "HorseEquip", presence.UnitId, key, speedText);
    }

    private static bool IsRideable(GameContext game, Presence presence, string key)
    {
        if (key == Dismounted)
        {
            return true;
        }

        // Only a mount the hero wears, so nobody makes others load an arbitrary key.
        return ItemPaths.IsUsableKey(key)
            && ItemCatalog.For(game.Options.ContentRoot, game.Log).Find(key) is { TypeItem: Mount }
            && PositionStore.Wears(game.Db, presence.CharacterId, key);
    }

    private static void GetWorldTime(Request request)
    {
        request.Session.InGame = true;
        var game = request.Game;
        request.Reply("UpdateWorldTime", 0, WorldWeather.For(game).Date(game).ToWire());
    }

    /// <summary>The location's name: the hero revives there from now on. It comes just before the entry, so it names a place the hero may enter.</summary>
    private void LocRespawn(Request request)
    {
        var game = request.Game;
        if (Locations(game).Find(request.Data) is not { IsRevivalLocation: true } location
            || !MayTravel(game, CharacterStore.Load(game.Db, request.Session.CharacterId!.Value)!, location.Name))
        {
            Drop(request);
            return;
        }

        PositionStore.SetReviveLocation(game.Db, request.Session.CharacterId!.Value, location.Name);
    }

    /// <summary>Leaving a dungeon: back to where its first marker leads, at that location's marker for the dungeon.</summary>
    private void ExitDungeon(Request request)
    {
        var game = request.Game;
        if (CurrentLocation(request) is not { } dungeon)
        {
            return;
        }

        if (!dungeon.Dungeon)
        {
            game.Log.Error($"{request.Session}: asks to leave \"{LogText.Safe(dungeon.Name)}\", which is not a dungeon; dropped");
            return;
        }

        var characterId = request.Session.CharacterId!.Value;
        var catalog = Locations(game);
        var target = dungeon.Markers.Select(m => catalog.Find(m.Neighbour)).FirstOrDefault(l => l is not null);
        Vector2 position;
        if (target?.Markers.FirstOrDefault(m => m.Neighbour == dungeon.Name) is { } back)
        {
            position = back.Position;
        }
        else
        {
            // No way back marked: the hero goes to their revival location's revival point.
            var hero = CharacterStore.Load(game.Db, characterId)!;
            target = target is { Respawn: not null } ? target : catalog.Find(hero.ReviveLocation) ?? catalog.Find(CharacterStore.StartLocation);
            if (target is null)
            {
                game.Log.Error($"{request.Session}: dungeon \"{LogText.Safe(dungeon.Name)}\" leads nowhere known; the hero stays");
                request.Refuse();
                return;
            }

            position = target.Respawn ?? Vector2.Zero;
        }

        PositionStore.SetPlace(game.Db, characterId, target.Name, position.X, position.Y);
        request.Reply("SynchronizationPosition", 0, target.Name, RelayText.Fraction(position.X), RelayText.Fraction(position.Y));
    }

    /// <summary>
    /// The saved location itself (entering the game, a revival in place, a server move), the revival location
    /// (death or the way home), or a location one border away: either side's marker counts, a dungeon's
    /// entrance and exit included.
    /// </summary>
    private bool MayTravel(GameContext game, CharacterRecord hero, string target)
    {
        if (target == hero.Location || target == hero.ReviveLocation)
        {
            return true;
        }

        // The boss's hall has no road to it: the events screen leads there while the event is open.
        if (target == Events.BossDungeon.Hall)
        {
            return Events.BossDungeon.IsOpen(game, hero);
        }

        var catalog = Locations(game);
        if (catalog.Find(target)?.Travel?.ReqLevel > hero.Level)
        {
            return false;
        }

        return catalog.Find(target)?.Markers.Any(m => m.Neighbour == hero.Location) == true
            || catalog.Find(hero.Location)?.Markers.Any(m => m.Neighbour == target) == true;
    }

    /// <summary>True or False: the hero's player-versus-player mode, changed at most once per <see cref="PvpChangeInterval"/>.</summary>
    private static void SetPvp(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        var now = game.Time.GetUtcNow();
        if (request.Data is not ("True" or "False"))
        {
            Drop(request);
            return;
        }

        var on = request.Data == "True";
        if (session.Get<PvpState>() is { } state && (state.On == on || now - state.ChangedAt < PvpChangeInterval))
        {
            game.Log.Error($"{session}: PvP change to {request.Data} refused (unchanged, or within {PvpChangeInterval.TotalSeconds:0} s of the last)");
            return;
        }

        // The client keeps its own mode and the same interval; only the others are told.
        session.Set(new PvpState(on, now));
        WorldPresence.For(game).SendToLocation(game, session, false, "SetNewPvpStatus", session.UnitId, request.Data);
    }

    /// <summary>A skin number the hero owns: worn from now on, and shown to the others in the location.</summary>
    private static void EquipSkin(Request request)
    {
        var game = request.Game;
        var session = request.Session;
        var id = session.CharacterId!.Value;
        if (!int.TryParse(request.Data, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var skin)
            || game.Db.Scalar("SELECT 1 FROM character_skins WHERE character_id = $c AND skin = $s", ("$c", id), ("$s", skin)) is null)
        {
            Drop(request);
            return;
        }

        game.Db.Execute("UPDATE characters SET skin_worn = $s WHERE id = $c", ("$s", skin), ("$c", id));
        var hero = CharacterStore.Load(game.Db, id)!;
        WorldPresence.For(game).SendToLocation(
            game, session, false, "EquipSkin", session.UnitId,
            hero.Class.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Data);
    }

    private static void Introduction(Request request) =>
        PositionStore.SetIntroductionSeen(request.Game.Db, request.Session.CharacterId!.Value);

    private void Disconnected(GameContext game, Session session) => LeaveWorld(game, session);

    /// <summary>The session's hero leaves its location (a closed connection, a deleted character).</summary>
    internal static void LeaveWorld(GameContext game, Session session)
    {
        if (session.Get<Presence>() is { } presence)
        {
            Leave(game, WorldPresence.For(game), presence);
        }
    }

    /// <summary>Out of the location: the others stop seeing the hero, and the last position is kept.</summary>
    private static void Leave(GameContext game, WorldPresence world, Presence presence)
    {
        if (!world.Remove(presence))
        {
            return;
        }

        if (presence.Unsaved)
        {
            Save(game, presence, game.Time.GetUtcNow());
        }

        var others = world.Others(presence);
        if (others.Count > 0)
        {
            game.Send(others, "ExitLocations", presence.UnitId);
        }
    }

    private static void Save(GameContext game, Presence presence, DateTimeOffset now)
    {
        PositionStore.SetPosition(game.Db, presence.CharacterId, presence.X, presence.Y);
        presence.Unsaved = false;
        presence.SavedAt = now;
    }

    private static Presence? Present(Request request)
    {
        var presence = request.Session.Get<Presence>();
        if (presence is null)
        {
            request.Game.Log.Error($"{request.Session}: \"{request.Name}\" outside any location, dropped");
        }

        return presence;
    }

    private LocationScene? CurrentLocation(Request request)
    {
        if (Present(request) is not { } presence)
        {
            return null;
        }

        return Locations(request.Game).Find(presence.Location);
    }

    private static void Drop(Request request) =>
        request.Game.Log.Error($"{request.Session}: \"{request.Name}\" with \"{LogText.Safe(request.Data)}\" is not valid, dropped");

    private LocationCatalog Locations(GameContext game) => _locations ??= LocationCatalog.For(game.Options.ContentRoot, game.Log);
}
