using Duskvale.Engine.Logging;

namespace Duskvale.Game.Net;

/// <summary>
/// Event name → handler. Names are fixed by the protocol; the screens and models that handle them
/// register themselves with <see cref="Register(string, IncomingHandler)"/>. Until one does, the
/// name's entry logs the event and drops it.
/// </summary>
public sealed class EventTable
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public EventTable(string name)
    {
        Name = name;
        _lookup = _entries.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>"in-game" or "pre-game"; used in log lines.</summary>
    public string Name { get; }

    /// <summary>Whether a unit identifier belongs to another player in the current location. None is known until a location registers its players.</summary>
    public Func<int, bool> IsUnitKnown { get; set; } = static _ => false;

    public IEnumerable<string> Names => _entries.Keys;

    /// <summary>Events handled while the player is not yet in the world.</summary>
    public static EventTable CreatePreGame()
    {
        var table = new EventTable("pre-game");
        foreach (var name in (string[])[
            "Connected", "AunteficationsDone", "CreateAccountDone", "DataAllHero", "CreateCharactersDone",
            "SelectCharacter", "LoadSave", "Links", "Synchronization_Chat", "VipData", "ServerRestart", "Admin",
            "LoadAdminPanel", "ErrorServer", "ConnectedActive"])
        {
            table.Add(name, needsKnownUnit: false);
        }

        return table;
    }

    /// <summary>Events handled in the world. Those about another player's avatar need the unit to be known.</summary>
    public static EventTable CreateInGame()
    {
        var table = new EventTable("in-game");
        foreach (var name in (string[])[
            "AddItem", "RemoveItem", "Currency", "DropMob", "AddQuest", "JoinedLocations", "AllUnitOnThisLoc", "DataMobs",
            "DataResources", "MobRespawn", "ResourcesRespawn", "LootResources", "EventInLoc", "UpdateWorldTime", "Rain",
            "Message", "EventsParam", "UpdateEvent", "Synchronization_Mob", "SynchronizationPosition", "UpdateHelath",
            "RewardChest", "DataChest", "Result_Improvement", "CraftShop", "NPC_SHOP", "EndCraft", "RewardQuest",
            "PlayerInfo", "Guild", "Post", "DataLeaders", "Emporium", "DonateShop", "VipData", "StatementServer", "Admin",
            "ErrorServer", "ServerRestart", "ConnectedActive", "MessageServer", "ChatFlood", "AdMob", "UseTeleport", "KrygosTravel"])
        {
            table.Add(name, needsKnownUnit: false);
        }

        foreach (var name in (string[])[
            "Moved", "PlayAnim", "EquipSkin", "SetHealth", "SetMaxHealth", "Death", "ExitLocations", "PlayEmotion",
            "HorseEquip", "SetNewPvpStatus", "SetGuildName"])
        {
            table.Add(name, needsKnownUnit: true);
        }

        return table;
    }

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>True once something other than the logging placeholder handles the name.</summary>
    public bool IsHandled(string name) => _entries.TryGetValue(name, out var entry) && !entry.Placeholder;

    public bool NeedsKnownUnit(string name) =>
        _entries.TryGetValue(name, out var entry) ? entry.NeedsKnownUnit : throw UnknownName(name);

    /// <summary>Replaces the handler of an event of this table. Only names of the table are accepted, to catch typos.</summary>
    public void Register(string name, IncomingHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_entries.TryGetValue(name, out var entry))
        {
            throw UnknownName(name);
        }

        if (entry.BuiltIn)
        {
            throw new InvalidOperationException($"{name} is handled by the client itself; use its hooks instead");
        }

        entry.Handler = handler;
        entry.Placeholder = false;
    }

    /// <summary>For the events the client handles itself; later registrations of the name are refused.</summary>
    internal void SetBuiltIn(string name, IncomingHandler handler)
    {
        Register(name, handler);
        _entries[name].BuiltIn = true;
    }

    /// <summary>Registers a handler that takes the text split on '|', field 0 included.</summary>
    public void Register(string name, Action<string[]> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(name, (in IncomingEvent e) => handler(e.Fields()));
    }

    /// <summary>
    /// Parses name and key and runs the handler. A missing or non-numeric field 1 throws
    /// <see cref="FormatException"/>; unknown names and events about unknown units are ignored.
    /// </summary>
    public void Dispatch(string text)
    {
        var span = text.AsSpan();
        int bar = span.IndexOf(WireText.Separator);
        if (bar < 0)
        {
            throw new FormatException("event has no field 1");
        }

        var name = span[..bar];
        var rest = span[(bar + 1)..];
        int next = rest.IndexOf(WireText.Separator);
        var field1 = next < 0 ? rest : rest[..next];
        if (!WireText.TryParseInt(field1, out int key))
        {
            throw new FormatException($"field 1 '{field1}' is not a whole number");
        }

        if (!_lookup.TryGetValue(name, out var entry))
        {
            return;
        }

        if (entry.NeedsKnownUnit && !IsUnitKnown(key))
        {
            return;
        }

        entry.Handler(new IncomingEvent(text, entry.Name, key));
    }

    private void Add(string name, bool needsKnownUnit) => _entries.Add(name, new Entry(name, needsKnownUnit, Name));

    private ArgumentException UnknownName(string name) =>
        new($"'{name}' is not an event of the {Name} table", nameof(name));

    private sealed class Entry
    {
        public Entry(string name, bool needsKnownUnit, string table)
        {
            Name = name;
            NeedsKnownUnit = needsKnownUnit;
            Handler = (in IncomingEvent e) => Log.Info($"{table} event {e.Name} has no handler yet; dropped");
        }

        public string Name { get; }

        public bool NeedsKnownUnit { get; }

        public IncomingHandler Handler { get; set; }

        public bool Placeholder { get; set; } = true;

        public bool BuiltIn { get; set; }
    }
}
