using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Game.Net;

namespace Duskvale.Game.World;

/// <summary>
/// Lookup tables of the current location: monsters, inhabitants, gathering nodes and other players by
/// identifier. Rebuilt by every location load; the server's later events address entries by identifier.
/// </summary>
public static class LocationsData
{
    /// <summary>The split fields of the last "DataMobs" or "DataResources".</summary>
    public static List<string> DataIncoming = [];

    public static Dictionary<int, ILocationNpc> AllNPC = [];

    /// <summary>"DataResources" has arrived.</summary>
    public static bool ResourcesLoad;

    /// <summary>Next resource identifier to assign.</summary>
    public static int indexID;

    public static Dictionary<int, ILocationResource> AllResources = [];

    /// <summary>"DataMobs" has arrived.</summary>
    public static bool MobsLoad;

    public static Dictionary<int, ILocationMob> AllMobs = [];

    /// <summary>Monsters reported dead when the location loaded and not revived since.</summary>
    public static HashSet<int> DeadMobs = [];

    /// <summary>Other players of the location by unit identifier.</summary>
    public static Dictionary<int, ActionUnit> AllUnit = [];

    /// <summary>
    /// The hero announced itself in a new location and the server has not answered yet: monster events
    /// until then belong to the location left behind, though the new one's monsters already carry its numbers.
    /// </summary>
    public static bool Travelling;

    /// <summary>The server revived monster <paramref name="ID"/>; an unknown identifier throws.</summary>
    public static void RespawnMob(int ID)
    {
        Lookup(AllMobs, ID, "monster").Respawn();
        DeadMobs.Remove(ID);
    }

    public static void RespawnResources(int ID) => Lookup(AllResources, ID, "resource").Respawn();

    /// <summary>Someone gathered node <paramref name="ID"/>.</summary>
    public static void Loot(int ID) => Lookup(AllResources, ID, "resource").SetLoot();

    /// <summary>Registers a node under the next identifier; a false state shows it gathered.</summary>
    public static void AddResources(ILocationResource obj, bool state)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.ID = indexID;
        AllResources[indexID] = obj;
        indexID++;
        if (!state)
        {
            obj.SetLoot();
        }
    }

    /// <summary>
    /// Applies "DataResources": field 2 + i is the state of resource i. Resources without a field keep
    /// their state and are still registered, so later events find them.
    /// </summary>
    public static void LoadDataResources(IReadOnlyList<ILocationResource> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        indexID = 1;
        for (int i = 0; i < objects.Count; i++)
        {
            int field = 2 + i;
            bool state = true;
            if (field < DataIncoming.Count)
            {
                if (!TryBool(DataIncoming[field], out state))
                {
                    Log.Error($"DataResources: field {field} '{DataIncoming[field]}' is not True or False; resource kept available");
                    state = true;
                }
            }
            else
            {
                Log.Error($"DataResources has no field for resource {i + 1}; resource kept available");
            }

            AddResources(objects[i], state);
        }
    }

    /// <summary>Applies "DataMobs": pairs of identifier and "dead" from field 2; dead monsters are hidden.</summary>
    public static void LoadDataMobs()
    {
        for (int i = 2; i + 1 < DataIncoming.Count; i += 2)
        {
            string id = DataIncoming[i];
            if (id.Length == 0)
            {
                continue;
            }

            if (!WireText.TryParseInt(id, out int key) || !TryBool(DataIncoming[i + 1], out bool dead))
            {
                Log.Error($"DataMobs: pair '{id}', '{DataIncoming[i + 1]}' dropped");
                continue;
            }

            if (!dead)
            {
                continue;
            }

            if (AllMobs.TryGetValue(key, out var mob))
            {
                mob.Disable();
                DeadMobs.Add(key);
            }
            else
            {
                Log.Error($"DataMobs: no monster {key} in this location");
            }
        }
    }

    /// <summary>Empties the monster, inhabitant and resource tables for a new location.</summary>
    public static void ResetForLoad()
    {
        AllNPC = [];
        AllResources = [];
        AllMobs = [];
        DeadMobs = [];
        ResourcesLoad = false;
        MobsLoad = false;
        DataIncoming = [];
        indexID = 0;
    }

    /// <summary>A fresh empty player registry; the avatars of the old one are removed with it.</summary>
    public static void ReplaceUnits()
    {
        var old = AllUnit;
        AllUnit = [];
        foreach (var unit in old.Values)
        {
            unit.DestroyAvatar();
        }
    }

    /// <summary>Registers the handlers of the location events with the client.</summary>
    public static void RegisterHandlers(Client client)
    {
        ArgumentNullException.ThrowIfNull(client);
        client.InGame.IsUnitKnown = static id => AllUnit.ContainsKey(id);
        client.Register("DataMobs", static (string[] f) =>
        {
            DataIncoming = [.. f];
            MobsLoad = true;
        });
        client.Register("DataResources", static (string[] f) =>
        {
            DataIncoming = [.. f];
            ResourcesLoad = true;
        });
        client.Register("MobRespawn", static (string[] f) =>
        {
            if (Travelling)
            {
                Log.Info("MobRespawn of the location left behind dropped: " + string.Join('|', f));
                return;
            }

            RespawnMob(IntField(f, 2));
        });
        client.Register("ResourcesRespawn", static (string[] f) => RespawnResources(IntField(f, 2)));
        client.Register("LootResources", static (string[] f) => Loot(IntField(f, 2)));
        client.Register("EventInLoc", static (string[] f) => CreateLocations.ActiveEvent = Field(f, 2));
    }

    /// <summary>Back to the process-start state, for tests.</summary>
    internal static void Reset()
    {
        ResetForLoad();
        AllUnit = [];
        Travelling = false;
    }

    internal static string Field(string[] f, int index) =>
        index < f.Length ? f[index] : throw new FormatException($"{f[0]} has no field {index}");

    internal static int IntField(string[] f, int index) =>
        WireText.TryParseInt(Field(f, index), out int value) ? value : throw new FormatException($"{f[0]} field {index} '{f[index]}' is not a whole number");

    private static bool TryBool(string text, out bool value)
    {
        value = string.Equals(text, "True", StringComparison.OrdinalIgnoreCase);
        return value || string.Equals(text, "False", StringComparison.OrdinalIgnoreCase);
    }

    private static T Lookup<T>(Dictionary<int, T> map, int id, string what) =>
        map.TryGetValue(id, out var value) ? value : throw new KeyNotFoundException($"no {what} {id} in this location");
}
