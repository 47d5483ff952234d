namespace Duskvale.Server.World;

/// <summary>How the world's clock and weather run on one server.</summary>
public sealed record WorldTimeOptions
{
    /// <summary>The world hour (0 to 23) the clock is set to when the server starts; null keeps the calendar's own hour.</summary>
    public int? StartHour { get; init; }

    /// <summary>Chance in percent that a spell of weather is rain; 0 keeps the world dry, 100 lets it rain always.</summary>
    public int RainChance { get; init; } = 20;

    /// <summary>Throws <see cref="ArgumentException"/> naming the first bad setting.</summary>
    public void Validate()
    {
        if (StartHour is < 0 or >= WorldClock.HoursPerDay)
        {
            throw new ArgumentException($"The world start hour must be between 0 and 23, not {StartHour}.");
        }

        if (RainChance is < 0 or > 100)
        {
            throw new ArgumentException($"The rain chance must be between 0 and 100 percent, not {RainChance}.");
        }
    }
}
