using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Data;

namespace Duskvale.Server.Events;

/// <summary>
/// A character's state of the timed events: the boss dungeon "Nether Mage" and the daily chest. An event is
/// available once its time has come; taking it closes it until the next midnight; an advertisement opens
/// it again, a limited number of times a day.
/// </summary>
internal static class EventStore
{
    public const string Boss = "Nether Mage";
    public const string DailyChest = "Dialy Gold Chest";

    /// <summary>Heroes below this level have not found the boss dungeon yet.</summary>
    public const int BossLevel = 10;

    /// <summary>One event of one character, with its advertisement count of today.</summary>
    public sealed record State(string Name, bool Passed, long AvailableAt, int AdsToday)
    {
        public bool IsAvailable(long now) => AvailableAt <= now;
    }

    public static bool IsEvent(string name) => name is Boss or DailyChest;

    public static State Load(Database db, CharacterRecord hero, string name, int today)
    {
        var row = CharacterStore.Rows(db, "SELECT passed, available_at, ads_watched, ads_day FROM character_events WHERE character_id = $c AND event_name = $n", hero.Id,
            r => (Passed: r.GetInt64(0) != 0, AvailableAt: r.GetInt64(1), Ads: r.GetInt32(2), Day: r.GetInt32(3)), ("$n", name)).FirstOrDefault();
        var passed = row.Passed || (name == Boss && hero.Level >= BossLevel);
        return new State(name, passed, row.AvailableAt, row.Day == today ? row.Ads : 0);
    }

    /// <summary>Takes the event: closed until the next midnight.</summary>
    public static void Close(Database db, long characterId, string name, long nextMidnight) =>
        Upsert(db, characterId, name, "available_at = $at", ("$at", nextMidnight));

    /// <summary>One more advertisement watched today: the event is open again now.</summary>
    public static void OpenByAd(Database db, long characterId, State state, long now, int today) =>
        Upsert(db, characterId, state.Name, "available_at = $at, ads_watched = $ads, ads_day = $day", ("$at", now), ("$ads", state.AdsToday + 1), ("$day", today));

    /// <summary>passed`seconds until available`advertisements watched today, as the client reads an event.</summary>
    public static string Text(State state, long now) => string.Join(
        '`',
        state.Passed ? "True" : "False",
        Math.Clamp(state.AvailableAt - now, 0, int.MaxValue).ToString(CultureInfo.InvariantCulture),
        state.AdsToday.ToString(CultureInfo.InvariantCulture));

    /// <summary>The boss event then the daily chest: save step 12 and the fields of "EventsParam".</summary>
    public static string[] Fields(Database db, CharacterRecord hero, DateTimeOffset now, TimeProvider time)
    {
        var today = EventDay.Today(time);
        var seconds = now.ToUnixTimeSeconds();
        return [Text(Load(db, hero, Boss, today), seconds), Text(Load(db, hero, DailyChest, today), seconds)];
    }

    private static void Upsert(Database db, long characterId, string name, string set, params (string Name, object? Value)[] values)
    {
        // Characters made before the events existed may lack the row.
        db.Execute("INSERT OR IGNORE INTO character_events (character_id, event_name) VALUES ($c, $n)", ("$c", characterId), ("$n", name));
        var parameters = new List<(string, object?)>(values) { ("$c", characterId), ("$n", name) };
        db.Execute($"UPDATE character_events SET {set} WHERE character_id = $c AND event_name = $n", [.. parameters]);
    }
}
