using System.Runtime.CompilerServices;
using Duskvale.Server.Game;
using Duskvale.Server.Net;

namespace Duskvale.Server.World;

/// <summary>
/// Who is in which location, per server instance. Game loop only. Other features use it to reach the
/// players of a location (monster kills, gathering, health relays).
/// </summary>
public sealed class WorldPresence
{
    private static readonly ConditionalWeakTable<GameContext, WorldPresence> ByServer = [];

    private readonly Dictionary<string, List<Presence>> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Presence> _byUnit = [];

    private WorldPresence()
    {
    }

    public static WorldPresence For(GameContext game) => ByServer.GetValue(game, _ => new WorldPresence());

    /// <summary>The location a session's player stands in, or null before it entered one.</summary>
    public static string? LocationOf(Session session) => session.Get<Presence>()?.Location;

    /// <summary>The sessions in a location, in the order they came.</summary>
    public IReadOnlyList<Session> SessionsIn(string location) =>
        _rooms.TryGetValue(location, out var room) ? room.Select(p => p.Session).ToArray() : [];

    /// <summary>Every session standing in some location.</summary>
    public IEnumerable<Session> AllPresent() => _byUnit.Values.Select(p => p.Session);

    /// <summary>Sends an event to the players in the sender's location, the sender included or not.</summary>
    public void SendToLocation(GameContext game, Session sender, bool includeSender, string name, int unitId, params ReadOnlySpan<string> fields)
    {
        if (sender.Get<Presence>() is not { } presence)
        {
            return;
        }

        var targets = Others(presence);
        if (includeSender)
        {
            targets.Add(sender);
        }

        game.Send(targets, name, unitId, fields);
    }

    internal List<Session> Others(Presence presence)
    {
        var list = new List<Session>();
        if (_rooms.TryGetValue(presence.Location, out var room))
        {
            foreach (var other in room)
            {
                if (other != presence && !other.Session.IsClosed)
                {
                    list.Add(other.Session);
                }
            }
        }

        return list;
    }

    internal IEnumerable<Presence> OthersIn(Presence presence) =>
        _rooms.TryGetValue(presence.Location, out var room) ? room.Where(p => p != presence) : [];

    internal Presence? ByUnit(int unitId) => _byUnit.GetValueOrDefault(unitId);

    internal void Add(Presence presence)
    {
        if (!_rooms.TryGetValue(presence.Location, out var room))
        {
            _rooms[presence.Location] = room = [];
        }

        room.Add(presence);
        _byUnit[presence.UnitId] = presence;
        presence.Session.Set(presence);
    }

    /// <summary>Takes a player out of their location; false when they were not in one.</summary>
    internal bool Remove(Presence presence)
    {
        if (!_rooms.TryGetValue(presence.Location, out var room) || !room.Remove(presence))
        {
            return false;
        }

        if (room.Count == 0)
        {
            _rooms.Remove(presence.Location);
        }

        if (_byUnit.GetValueOrDefault(presence.UnitId) == presence)
        {
            _byUnit.Remove(presence.UnitId);
        }

        if (presence.Session.Get<Presence>() == presence)
        {
            presence.Session.Set<Presence>(null);
        }

        return true;
    }
}
