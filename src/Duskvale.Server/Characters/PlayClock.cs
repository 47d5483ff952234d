namespace Duskvale.Server.Characters;

/// <summary>Per session: which character is being played and since when its time was last saved.</summary>
internal sealed class PlayClock(long characterId, DateTimeOffset since)
{
    public long CharacterId { get; } = characterId;

    public DateTimeOffset Since { get; private set; } = since;

    /// <summary>Whole seconds played since the last call (the remainder carries over).</summary>
    public long Take(DateTimeOffset now)
    {
        var seconds = (long)Math.Floor((now - Since).TotalSeconds);
        if (seconds <= 0)
        {
            return 0;
        }

        Since += TimeSpan.FromSeconds(seconds);
        return seconds;
    }
}
