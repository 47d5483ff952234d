namespace Duskvale.Server.Events;

/// <summary>The server's calendar days in its own time zone: daily counts start again at its midnight.</summary>
internal static class EventDay
{
    /// <summary>A number that grows by one each local day.</summary>
    public static int Today(TimeProvider time) => DateOnly.FromDateTime(Local(time, time.GetUtcNow()).DateTime).DayNumber;

    /// <summary>The next local midnight, in Unix seconds.</summary>
    public static long NextMidnight(TimeProvider time)
    {
        var now = time.GetUtcNow();
        var local = Local(time, now);
        var midnight = local.Date.AddDays(1);
        var zone = time.LocalTimeZone;

        // A midnight skipped by a clock change falls on the first valid moment after it.
        while (zone.IsInvalidTime(midnight))
        {
            midnight = midnight.AddMinutes(30);
        }

        return new DateTimeOffset(midnight, zone.GetUtcOffset(midnight)).ToUnixTimeSeconds();
    }

    private static DateTimeOffset Local(TimeProvider time, DateTimeOffset utc) => TimeZoneInfo.ConvertTime(utc, time.LocalTimeZone);
}
