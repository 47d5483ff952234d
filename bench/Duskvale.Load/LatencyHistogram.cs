/*
 * Counts durations in fixed buckets with interlocked operations, so recording takes no lock.
 * Record turns a start timestamp into elapsed ticks, RecordTicks files them, and Millis walks the
 * buckets to find a quantile.
 */
using System.Diagnostics;

namespace Duskvale.Load;

/// <summary>Round trips of one request kind in 10 µs steps up to two seconds; safe to record from any thread, allocation-free.</summary>
internal sealed class LatencyHistogram(string name)
{
    private const int StepMicros = 10;
    private const int Buckets = 200_000;

    /// <summary>
    /// The extra last bucket collects everything of two seconds or more.
    /// </summary>
    private readonly long[] _counts = new long[Buckets + 1];
    private long _max;
    private long _total;

    public string Name { get; } = name;

    public long Count => Interlocked.Read(ref _total);

    public void Record(long startedTimestamp) => RecordTicks(Stopwatch.GetTimestamp() - startedTimestamp);

    public void RecordTicks(long ticks)
    {
        // At 10,000,000 ticks a second, 12,345 ticks are 1,234 µs and go to bucket 123, which
        // Millis reports as 1.24 ms, its upper edge. Ticks must not be negative.
        var micros = ticks * 1_000_000 / Stopwatch.Frequency;
        var bucket = (int)Math.Min(Buckets, micros / StepMicros);
        Interlocked.Increment(ref _counts[bucket]);
        Interlocked.Increment(ref _total);
        long seen;
        // Retries only while this sample still exceeds the maximum another thread may have just
        // raised.
        while (micros > (seen = Interlocked.Read(ref _max)) && Interlocked.CompareExchange(ref _max, micros, seen) != seen)
        {
        }
    }

    public void Reset()
    {
        Array.Clear(_counts);
        Interlocked.Exchange(ref _max, 0);
        Interlocked.Exchange(ref _total, 0);
    }

    /// <summary>The quantile in milliseconds (0 with no samples).</summary>
    public double Millis(double quantile)
    {
        var total = Count;
        if (total == 0)
        {
            return 0;
        }

        // For 250 samples, 0.99 gives rank 248.
        var rank = (long)Math.Ceiling(quantile * total);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += Interlocked.Read(ref _counts[i]);
            if (seen >= rank)
            {
                return (i + 1) * StepMicros / 1000.0;
            }
        }

        return MaxMillis;
    }

    public double MaxMillis => Interlocked.Read(ref _max) / 1000.0;
}
