/*
 * Searches the location graph breadth-first from the start location and turns each place reached
 * into a target with its route and a monster to attack. Targets drives the search, Neighbours
 * decides which borders count, and Entry writes the message that enters a location, so a route is
 * ready to be sent hop by hop.
 */
using System.Globalization;
using System.Numerics;
using Duskvale.Server.Characters;
using Duskvale.Server.Monsters;
using Duskvale.Server.World;

namespace Duskvale.Load;

/// <summary>Where the players go: the locations a new hero reaches over borders (dungeons included), nearest first.</summary>
internal static class LoadPlan
{
    public static IReadOnlyList<LoadTarget> Targets(LocationCatalog locations, MonsterCatalog monsters)
    {
        var start = locations.Find(CharacterStore.StartLocation) ?? throw new InvalidOperationException("The start location is missing from the content.");
        var targets = new List<LoadTarget>();
        var seen = new HashSet<string> { start.Name };
        var queue = new Queue<(LocationScene Location, List<string> Route)>();
        // The route begins with entering the start location itself.
        queue.Enqueue((start, [Entry(start)]));
        while (queue.Count > 0)
        {
            var (location, route) = queue.Dequeue();
            targets.Add(new LoadTarget(location.Name, route, SharedMonster(monsters, location.Name)));
            foreach (var next in Neighbours(locations, location))
            {
                // Marked when queued, so a place appears once, with a route of the fewest hops.
                if (seen.Add(next.Name))
                {
                    queue.Enqueue((next, [.. route, Entry(next)]));
                }
            }
        }

        return targets;
    }

    /// <summary>Where a player stands in its location: spread around the arrival point.</summary>
    public static (float X, float Y) Spawn(LoadTarget target, int index) =>
        (((index % 20) - 10) * 0.5f, (((index / 20) % 10) - 5) * 0.5f);

    private static IEnumerable<LocationScene> Neighbours(LocationCatalog locations, LocationScene from)
    {
        // Either side's marker lets a hero cross; the boss's hall, places off the world and above level 1 are left out.
        var names = from.Markers.Select(m => m.Neighbour)
            .Concat(locations.All.Where(l => l.Markers.Any(m => m.Neighbour == from.Name)).Select(l => l.Name));
        // A border marked on both sides yields its name twice.
        foreach (var name in names.Distinct())
        {
            // A location without travel data counts as level 0 and stays in.
            if (locations.Find(name) is { NotInTheWorld: false } next && (next.Travel?.ReqLevel ?? 0) <= 1
                && name != Duskvale.Server.Events.BossDungeon.Hall)
            {
                yield return next;
            }
        }
    }

    private static string Entry(LocationScene location)
    {
        // Prefers the respawn point, then the first marker, then the origin. The invariant culture
        // keeps a point in the decimals: 1.5 and -2 end the line as "1.5|-2".
        var at = location.Respawn ?? location.Markers.FirstOrDefault()?.Position ?? Vector2.Zero;
        return string.Create(CultureInfo.InvariantCulture, $"{location.TypeJoined}|{location.Region}|{location.Name}|{at.X:0.###}|{at.Y:0.###}");
    }

    /// <summary>
    /// Returns the position in the location's monster list, or -1 when none is shared; SendSkill
    /// then leaves out the attack request.
    /// </summary>
    private static int SharedMonster(MonsterCatalog monsters, string location)
    {
        var kinds = monsters.In(location);
        for (var i = 0; i < kinds.Count; i++)
        {
            if (kinds[i] is { Shared: true })
            {
                return i;
            }
        }

        return -1;
    }
}
