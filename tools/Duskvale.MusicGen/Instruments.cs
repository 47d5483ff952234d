/*
 * Synthesises notes sample by sample and adds them to the caller's Mix, so overlapping notes
 * simply sum. Each voice converts its start time to a sample index and leaves wrapping past the
 * loop's end to Mix.Add. Pad, Flute and Bass last for length plus release and are shaped by
 * Envelope, while Pluck and Bell last for their ring time and carry their own decay and end fade.
 */
namespace Duskvale.MusicGen;

/// <summary>The voices the tracks are played on. Times in seconds, pitches as MIDI note numbers.</summary>
public static class Instruments
{
    private const float Tau = MathF.PI * 2f;
    private const int Rate = Mix.SampleRate;

    /// <summary>
    /// Note 69 is 440 Hz and twelve steps double the pitch, so 81 gives 880 Hz and 57 gives 220 Hz.
    /// </summary>
    public static float Frequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A plucked string (harp, lute): a noise burst ringing in a tuned delay line.</summary>
    public static void Pluck(Mix mix, Rng rng, double start, int note, float velocity, float ring = 2.5f, float brightness = 0.5f)
    {
        var f = Frequency(note);
        // The delay line holds about one period, rounded to whole samples: 440 Hz gives 22050 /
        // 440 = 50.1, so 50. The minimum of 2 keeps the two averaged slots distinct.
        var period = Math.Max(2, (int)MathF.Round(Rate / f));
        var line = new float[period];
        var low = 0f;
        for (var i = 0; i < period; i++)
        {
            // Smooths the noise before it rings: brightness 1 keeps it raw, lower values dull the
            // attack.
            low += (rng.Range(-1f, 1f) - low) * brightness;
            line[i] = low;
        }

        var count = (int)(ring * Rate);
        var at0 = (long)(start * Rate);
        // Each slot is rewritten once per period, so the factor is applied about ring * f times
        // and multiplies up to 0.001.
        var decay = MathF.Pow(0.001f, 1f / (ring * f)); // about -60 dB by the end of the ring
        var at = 0;
        var fadeFrom = count - Rate / 10;
        for (var i = 0; i < count; i++)
        {
            var next = (at + 1) % period;
            // Averaging neighbouring slots damps high partials faster than low ones, which gives
            // the string its mellowing tail.
            var y = 0.5f * (line[at] + line[next]) * decay;
            var fade = i < fadeFrom ? 1f : (count - i) / (float)(count - fadeFrom);
            mix.Add(at0 + i, line[at] * velocity * fade);
            line[at] = y;
            at = next;
        }
    }

    /// <summary>A soft sustained chord voice with slow attack and release.</summary>
    public static void Pad(Mix mix, double start, double length, int note, float velocity, float attack = 1.2f, float release = 1.8f)
    {
        var f = Frequency(note);
        var total = (int)((length + release) * Rate);
        var at0 = (long)(start * Rate);
        // The slightly mistuned copies beat against each other and thicken the chord; the sum is
        // divided by 3 below to make up for them.
        float[] detune = [-0.004f, 0f, 0.005f];
        var low = 0f;
        // Comes to about 0.128 at 22050 Hz; a larger factor lets more treble through.
        var cutoff = MathF.Min(0.25f, 900f / Rate * Tau / 2f);
        for (var i = 0; i < total; i++)
        {
            var t = i / (float)Rate;
            var s = 0f;
            foreach (var d in detune)
            {
                var ph = Tau * f * (1 + d) * t;
                // A few odd harmonics: a hollow, warm tone.
                s += MathF.Sin(ph) + MathF.Sin(3 * ph) / 9f + MathF.Sin(5 * ph) / 25f;
            }

            low += (s - low) * cutoff;
            mix.Add(at0 + i, low / 3f * velocity * Envelope(t, attack, (float)length, release));
        }
    }

    /// <summary>A breathy wooden flute with a vibrato that grows into long notes.</summary>
    public static void Flute(Mix mix, Rng rng, double start, double length, int note, float velocity)
    {
        var f = Frequency(note);
        const float release = 0.25f;
        var total = (int)((length + release) * Rate);
        var at0 = (long)(start * Rate);
        var phase = 0f;
        var breath = 0f;
        for (var i = 0; i < total; i++)
        {
            var t = i / (float)Rate;
            // Vibrato is zero for the first 0.25 s and reaches full depth, 0.6 percent of the
            // pitch, at 0.75 s, so short notes stay straight.
            var vib = MathF.Min(1f, MathF.Max(0f, (t - 0.25f) * 2f)) * 0.006f * MathF.Sin(Tau * 5f * t);
            // Phase is accumulated because the frequency varies; multiplying the current frequency
            // by t would make the pitch swings grow as the note goes on.
            phase += Tau * f * (1 + vib) / Rate;
            breath += (rng.Range(-1f, 1f) - breath) * 0.08f;
            var s = MathF.Sin(phase) + 0.18f * MathF.Sin(2 * phase) + 0.05f * MathF.Sin(3 * phase) + breath * 0.12f;
            mix.Add(at0 + i, s * velocity * Envelope(t, 0.08f, (float)length, release));
        }
    }

    /// <summary>A struck bell: frequency modulation that fades faster than the tone.</summary>
    public static void Bell(Mix mix, double start, int note, float velocity, float ring = 3.5f)
    {
        var f = Frequency(note);
        var total = (int)(ring * Rate);
        var at0 = (long)(start * Rate);
        for (var i = 0; i < total; i++)
        {
            var t = i / (float)Rate;
            var index = 2.2f * MathF.Exp(-t * 2.5f);
            var s = MathF.Sin(Tau * f * t + index * MathF.Sin(Tau * f * 3.5f * t));
            // Combines a decay to e^-4 (about 0.018) over the ring, a 2.5 ms rise that avoids a
            // click, and a linear fade over the last 0.1 s.
            var amp = MathF.Exp(-t * 4f / ring) * MathF.Min(1f, t * 400f) * MathF.Min(1f, (total - i) / (Rate * 0.1f));
            mix.Add(at0 + i, s * amp * velocity);
        }
    }

    /// <summary>A round low note.</summary>
    public static void Bass(Mix mix, double start, double length, int note, float velocity)
    {
        var f = Frequency(note);
        const float release = 0.4f;
        var total = (int)((length + release) * Rate);
        var at0 = (long)(start * Rate);
        for (var i = 0; i < total; i++)
        {
            var t = i / (float)Rate;
            var s = MathF.Sin(Tau * f * t) + 0.25f * MathF.Sin(Tau * 2 * f * t);
            var body = 0.6f + 0.4f * MathF.Exp(-t * 1.5f);
            mix.Add(at0 + i, s * body * velocity * Envelope(t, 0.03f, (float)length, release));
        }
    }

    /// <summary>Attack, hold until <paramref name="length"/>, then release; smooth at both ends.</summary>
    private static float Envelope(float t, float attack, float length, float release)
    {
        if (t < attack)
        {
            return 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack);
        }

        if (t < length)
        {
            return 1f;
        }

        // Half a cosine carries the level from 1 at length through 0.5 midway to 0 at length +
        // release, where the voices stop.
        var r = (t - length) / release;
        return r >= 1f ? 0f : 0.5f + 0.5f * MathF.Cos(MathF.PI * r);
    }
}
