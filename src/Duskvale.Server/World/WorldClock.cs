namespace Duskvale.Server.World;

/// <summary>
/// The world calendar, derived from real time so every server and restart agrees: one world day
/// lasts two real hours (an hour five minutes), months have 30 days, years 12 months, and the first
/// day of year 1250 began at the start of 2025 (UTC).
/// </summary>
public static class WorldClock
{
    public const int FirstYear = 1250;
    public const int DaysPerMonth = 30;
    public const int MonthsPerYear = 12;
    public const int HoursPerDay = 24;

    public static readonly TimeSpan DayLength = TimeSpan.FromHours(2);

    public static readonly TimeSpan HourLength = DayLength / HoursPerDay;

    public static readonly DateTimeOffset Epoch = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The world date at a real moment; moments before the epoch read as its first hour.</summary>
    public static WorldDate At(DateTimeOffset now)
    {
        var hours = HoursSinceEpoch(now);
        var days = hours / HoursPerDay;
        var months = days / DaysPerMonth;
        var years = months / MonthsPerYear;
        return new WorldDate(
            (int)Math.Min(FirstYear + years, int.MaxValue),
            (int)(months % MonthsPerYear) + 1,
            (int)(days % DaysPerMonth) + 1,
            (int)(hours % HoursPerDay));
    }

    /// <summary>Real time left until the next world hour begins.</summary>
    public static TimeSpan UntilNextHour(DateTimeOffset now)
    {
        var next = Epoch + (HourLength * (HoursSinceEpoch(now) + 1));
        return next - now;
    }

    /// <summary>Whole world hours since the calendar began (0 before it).</summary>
    public static long HoursSinceEpoch(DateTimeOffset now) =>
        now <= Epoch ? 0 : (now - Epoch).Ticks / HourLength.Ticks;

    /// <summary>The real moment world hour number <paramref name="hour"/> begins.</summary>
    public static DateTimeOffset HourStart(long hour) => Epoch + (HourLength * hour);
}
