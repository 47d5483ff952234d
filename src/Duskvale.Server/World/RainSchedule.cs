namespace Duskvale.Server.World;

/// <summary>
/// Whether it rains, as a pure function of the world hour: the weather changes only at the start of a spell of
/// <see cref="SpellHours"/> world hours, and each spell's weather follows from its number, so every server and
/// restart agrees, as the calendar does.
/// </summary>
public static class RainSchedule
{
    public const int SpellHours = 3;

    /// <summary>The spell an hour (counted from the calendar's start) belongs to.</summary>
    public static long SpellOf(long hour) => hour < 0 ? 0 : hour / SpellHours;

    /// <summary>Whether spell <paramref name="spell"/> is rain at a chance of <paramref name="chance"/> percent.</summary>
    public static bool IsRaining(long spell, int chance)
    {
        if (chance <= 0)
        {
            return false;
        }

        if (chance >= 100)
        {
            return true;
        }

        // A fixed mix of the number (splitmix64): spells next to each other look unrelated.
        var z = unchecked((ulong)spell + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return (int)(z % 100) < chance;
    }
}
