namespace Duskvale.Server.Monsters;

/// <summary>How fast kill reports may come; beyond it a report pays nothing.</summary>
public sealed record KillOptions
{
    /// <summary>
    /// A report this soon after entering a location is refused: the client needs a few seconds to load it, and
    /// then the hero has to reach a monster and fight it.
    /// </summary>
    public TimeSpan AfterEntry { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Kills paid in a row (a skill may fell a whole pack at once).</summary>
    public int Burst { get; init; } = 6;

    /// <summary>
    /// After a burst, one more kill is paid each this long: about what one location's monsters give back while
    /// their dead return (five or so, back after 25 to 30 seconds).
    /// </summary>
    public TimeSpan Interval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Refused reports of one hero are logged at most once in this time, with the count of the rest.</summary>
    public TimeSpan LogQuiet { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Throws <see cref="ArgumentException"/> naming the first bad setting.</summary>
    public void Validate()
    {
        if (AfterEntry < TimeSpan.Zero)
        {
            throw new ArgumentException("The wait after entering a location cannot be negative.");
        }

        if (Burst < 1 || Interval <= TimeSpan.Zero)
        {
            throw new ArgumentException("Kill reports need a burst of at least one and a positive interval.");
        }

        if (LogQuiet < TimeSpan.Zero)
        {
            throw new ArgumentException("The quiet time of refusal notes cannot be negative.");
        }
    }
}
