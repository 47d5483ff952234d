namespace Duskvale.MusicGen;

/// <summary>A small seeded generator, so the same seed always writes the same track.</summary>
public sealed class Rng(ulong seed)
{
    private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong NextULong()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return _state;
    }

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>0 (included) to <paramref name="max"/> (excluded).</summary>
    public int Next(int max) => (int)(NextULong() % (ulong)max);

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
