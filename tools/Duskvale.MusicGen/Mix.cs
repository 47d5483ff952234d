namespace Duskvale.MusicGen;

/// <summary>
/// A loop of fixed length. Everything written past the end wraps to the start, reverb included, so the
/// last bar flows into the first without a click or a gap.
/// </summary>
public sealed class Mix
{
    public const int SampleRate = 22050;

    public Mix(double seconds)
    {
        Samples = new float[(int)Math.Round(seconds * SampleRate)];
    }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public double Seconds => Length / (double)SampleRate;

    public void Add(long index, float value)
    {
        var i = (int)(index % Length);
        Samples[i < 0 ? i + Length : i] += value;
    }

    /// <summary>Schroeder reverb run over the loop twice, so the tail of the end already rings at the start.</summary>
    public void Reverb(float wet, float roomSize)
    {
        int[] combDelays = [1557, 1617, 1491, 1422];
        int[] allpassDelays = [225, 341];
        var combs = combDelays.Select(d => new float[(int)(d * SampleRate / 44100f)]).ToArray();
        var combAt = new int[combs.Length];
        var combLow = new float[combs.Length];
        var allpasses = allpassDelays.Select(d => new float[(int)(d * SampleRate / 44100f)]).ToArray();
        var allpassAt = new int[allpasses.Length];
        var dry = (float[])Samples.Clone();
        var wetOut = new float[Length];
        const float damp = 0.35f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < Length; i++)
            {
                var input = dry[i] * 0.2f;
                var sum = 0f;
                for (var c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    var y = buf[combAt[c]];
                    combLow[c] = y * (1 - damp) + combLow[c] * damp;
                    buf[combAt[c]] = input + combLow[c] * roomSize;
                    combAt[c] = (combAt[c] + 1) % buf.Length;
                    sum += y;
                }

                for (var a = 0; a < allpasses.Length; a++)
                {
                    var buf = allpasses[a];
                    var delayed = buf[allpassAt[a]];
                    var y = -sum + delayed;
                    buf[allpassAt[a]] = sum + delayed * 0.5f;
                    allpassAt[a] = (allpassAt[a] + 1) % buf.Length;
                    sum = y;
                }

                wetOut[i] = sum;
            }
        }

        for (var i = 0; i < Length; i++)
        {
            Samples[i] = dry[i] + wetOut[i] * wet;
        }
    }

    /// <summary>Soft-limits and scales the loudest sample to <paramref name="peak"/>.</summary>
    public void Master(float peak)
    {
        // Plucked noise leaves a small offset; a gentle high-pass around the loop removes it.
        float prevIn = Samples[^1], prevOut = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < Length; i++)
            {
                var x = Samples[i];
                var y = x - prevIn + 0.999f * prevOut;
                prevIn = x;
                prevOut = y;
                if (pass == 1)
                {
                    Samples[i] = y;
                }
            }
        }

        var max = 0f;
        foreach (var s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        for (var i = 0; i < Length; i++)
        {
            Samples[i] = MathF.Tanh(Samples[i] / max * 1.2f) / MathF.Tanh(1.2f) * peak;
        }
    }
}
