using Duskvale.Server.Game;

namespace Duskvale.Server.Monsters;

/// <summary>
/// One hero's kill reports over time: the rate that pays, and notes of refusals kept to one line per
/// quiet time so a script cannot flood the log. Game loop only.
/// </summary>
internal sealed class KillGuard(KillOptions options, TimeProvider time)
{
    private readonly TokenBucket _rate = new(time, options.Burst, options.Interval);
    private DateTimeOffset? _quietUntil;
    private int _unlogged;

    /// <summary>The bucket is full: forgetting this guard gives nothing away.</summary>
    public bool AtRest => _rate.IsFull && (_quietUntil is null || time.GetUtcNow() >= _quietUntil);

    /// <summary>Takes a kill from the rate; false when the hero reports faster than it allows.</summary>
    public bool TryPay() => _rate.TryTake();

    /// <summary>The line to log for a refusal, or null while the last note's quiet time runs.</summary>
    public string? Note(string reason)
    {
        var now = time.GetUtcNow();
        if (_quietUntil is { } until && now < until)
        {
            _unlogged++;
            return null;
        }

        var line = _unlogged > 0 ? $"{reason} ({_unlogged} more refused before, unlogged)" : reason;
        _unlogged = 0;
        _quietUntil = now + options.LogQuiet;
        return line;
    }
}
