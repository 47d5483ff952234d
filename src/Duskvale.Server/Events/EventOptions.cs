namespace Duskvale.Server.Events;

/// <summary>How the timed events, the advertisements and the siege run.</summary>
public sealed record EventOptions
{
    /// <summary>How long the house advertisement runs before it counts as watched.</summary>
    public TimeSpan AdLength { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Extra openings of an event by advertisement per day.</summary>
    public int AdsPerEvent { get; init; } = 3;

    /// <summary>Revives in place by advertisement per day.</summary>
    public int AdRevivesPerDay { get; init; } = 5;

    /// <summary>Time between the end of one siege and the start of the next; null (the default here): only the console or <see cref="SiegeAtStart"/> starts one.</summary>
    public TimeSpan? SiegeEvery { get; init; }

    /// <summary>The village the siege falls on.</summary>
    public string SiegeLocation { get; init; } = "Деревня Ольховка";

    /// <summary>How long a siege lasts.</summary>
    public TimeSpan SiegeLength { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>A siege starts as soon as the server does.</summary>
    public bool SiegeAtStart { get; init; }

    /// <summary>Siege quests one hero may hand in during one siege.</summary>
    public int SiegeQuestsPerHero { get; init; } = 3;

    /// <summary>Confirms purchases priced in money; the default refuses every one until an operator configures a provider.</summary>
    public Premium.IPaymentProvider Payments { get; init; } = new Premium.NoPaymentProvider();

    /// <summary>Throws <see cref="ArgumentException"/> naming the first bad setting.</summary>
    public void Validate()
    {
        if (AdLength < TimeSpan.FromSeconds(1) || AdLength > TimeSpan.FromMinutes(5))
        {
            throw new ArgumentException("The advertisement length must be between 1 second and 5 minutes.");
        }

        if (AdsPerEvent < 0 || AdRevivesPerDay < 0 || SiegeQuestsPerHero < 1)
        {
            throw new ArgumentException("Advertisement limits cannot be negative and a siege must allow at least one quest.");
        }

        if (SiegeEvery is { } every && (every < TimeSpan.FromSeconds(1) || every > TimeSpan.FromDays(30)))
        {
            throw new ArgumentException("The time between sieges must be between 1 second and 30 days.");
        }

        if (string.IsNullOrWhiteSpace(SiegeLocation) || SiegeLocation.Contains('|') || SiegeLocation.Contains('`'))
        {
            throw new ArgumentException("The siege needs a location name without '|' or '`'.");
        }

        if (SiegeLength < TimeSpan.FromSeconds(1) || SiegeLength > TimeSpan.FromDays(1))
        {
            throw new ArgumentException("A siege lasts between 1 second and 1 day.");
        }
    }
}
