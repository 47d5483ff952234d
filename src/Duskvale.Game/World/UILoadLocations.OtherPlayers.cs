/*
 * Connects server events to the avatars of other players. In the handlers field 0 is the event
 * name, field 1 the unit's identifier and the later fields its data. Arrivals come as a full list
 * through IncomingData or singly through Joined, and both end in SpawnOne; the remaining unit
 * events look up an existing avatar through Unit. A malformed record in the list is logged and
 * skipped, whereas a malformed single event throws out of its handler.
 */
using Duskvale.Engine.Logging;
using Duskvale.Game.Content;
using Duskvale.Game.Net;

namespace Duskvale.Game.World;

// The other players in the location: their arrival and the events that drive their avatars.
public sealed partial class UILoadLocations
{
    /// <summary>Registers the location and other-player events with the client.</summary>
    public void RegisterHandlers(Client client)
    {
        ArgumentNullException.ThrowIfNull(client);
        LocationsData.RegisterHandlers(client);
        client.Register("AllUnitOnThisLoc", (string[] f) =>
        {
            // StartLoad raised this flag before asking to join, and the list of units marks the
            // arrival. ReplaceUnits has to run before IncomingData, which skips identifiers still
            // present in AllUnit. A message without a third field counts as an empty list.
            LocationsData.Travelling = false;
            LocationsData.ReplaceUnits();
            IncomingData(f.Length > 2 ? f[2].Split('`') : []);
        });
        client.Register("JoinedLocations", (in IncomingEvent e) => Joined(e.Key, e.Fields()));
        client.Register("Moved", static (string[] f) => Unit(f).Moved(World.Moved.Parse(LocationsData.Field(f, 2))));
        client.Register("PlayAnim", static (string[] f) =>
        {
            var record = World.PlayAnim.Parse(LocationsData.Field(f, 2));
            Unit(f).SetAnim(record.anim, record.speed);
        });
        client.Register("EquipSkin", static (string[] f) => Unit(f).EquipSkin(LocationsData.IntField(f, 2), LocationsData.IntField(f, 3)));
        client.Register("SetHealth", static (string[] f) => Unit(f).SetHealth(LocationsData.IntField(f, 2)));
        client.Register("SetMaxHealth", static (string[] f) => Unit(f).SetMaxHealth(LocationsData.IntField(f, 2)));
        client.Register("Death", static (string[] f) => Unit(f).Death());
        client.Register("ExitLocations", static (string[] f) => Unit(f).ExitLocations());
        client.Register("HorseEquip", static (string[] f) =>
        {
            float speed = Extension.GetFloat(LocationsData.Field(f, 3));
            // NaN and infinity parse as floats, so they are refused here before the avatar is
            // looked up or changed.
            if (!float.IsFinite(speed))
            {
                throw new FormatException($"HorseEquip speed '{f[3]}' is not finite");
            }

            Unit(f).Horse(LocationsData.Field(f, 2), speed);
        });
        client.Register("SetNewPvpStatus", static (string[] f) => Unit(f).SetNewPvpStatus(WireText.ParseBool(LocationsData.Field(f, 2))));

        // Another player founded, joined or left a guild while here: the name over them changes.
        client.Register("SetGuildName", static (string[] f) => Unit(f).SetGuildName(LocationsData.Field(f, 2)));
    }

    /// <summary>
    /// The players already in the location: every record is read first, then spawned in order. A malformed
    /// record, a repeated identifier and the local player's own are skipped.
    /// </summary>
    public void IncomingData(string[] records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var units = new List<LoadOtherUnit>(records.Length);
        foreach (var record in records)
        {
            // A closing separator leaves an empty last part: "a`b`" splits into "a", "b" and "".
            if (record.Length == 0)
            {
                continue;
            }

            try
            {
                // Only FormatException is handled, so any other exception from parsing abandons
                // the whole list before a single unit is spawned.
                units.Add(LoadOtherUnit.Parse(record));
            }
            catch (FormatException e)
            {
                Log.Error($"AllUnitOnThisLoc: record skipped: {e.Message}");
            }
        }

        int me = MyID();
        var seen = new HashSet<int>();
        foreach (var unit in units)
        {
            // The order matters: Add both tests and records, and runs only for identifiers that
            // passed the first two checks. It catches repeats without relying on when a spawned
            // unit enters AllUnit. With own identifier 9, the list 7, 7, 9 spawns 7 once and logs
            // two skips.
            if (unit.ID == me || LocationsData.AllUnit.ContainsKey(unit.ID) || !seen.Add(unit.ID))
            {
                Log.Error($"AllUnitOnThisLoc: unit {unit.ID} skipped (own or repeated identifier)");
                continue;
            }

            SpawnOne(unit);
        }
    }

    /// <summary>
    /// Without a client the result is int.MinValue, so ordinary identifiers do not count as the
    /// player's own.
    /// </summary>
    private static int MyID() => Client.instance?.PlayerData.MyID ?? int.MinValue;

    /// <summary>
    /// Never returns null: an event for a unit that has not arrived or has already left throws, and
    /// the handler changes nothing.
    /// </summary>
    private static ActionUnit Unit(string[] f) =>
        LocationsData.AllUnit.TryGetValue(LocationsData.IntField(f, 1), out var unit)
            ? unit
            : throw new KeyNotFoundException($"{f[0]}: unit {f[1]} is not in the location");

    private void Joined(int key, string[] f)
    {
        // Tested before parsing, so a repeated join is ignored without a log entry even if its
        // record is malformed.
        if (key == MyID() || LocationsData.AllUnit.ContainsKey(key))
        {
            return;
        }

        var unit = LoadOtherUnit.Parse(LocationsData.Field(f, 2));
        // The key was checked against AllUnit above, but the avatar is spawned from the record; a
        // mismatch would bypass that check.
        if (unit.ID != key)
        {
            throw new FormatException($"JoinedLocations for unit {key} carries the record of unit {unit.ID}");
        }

        SpawnOne(unit);
    }

    private static void SpawnOne(LoadOtherUnit unit)
    {
        // A destroyed factory counts as none. IncomingData does not catch this exception, so the
        // units after the failing one are not spawned either.
        var spawner = SpawnUnit.instance is { IsDestroyed: false } made ? made : throw new InvalidOperationException("no avatar factory");
        spawner.Spawn(unit);
    }
}
