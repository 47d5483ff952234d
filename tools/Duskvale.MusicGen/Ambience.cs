namespace Duskvale.MusicGen;

/// <summary>Ambient loops written to content/sounds/NAME.wav: noises shaped like places rather than tunes.</summary>
public static class Ambience
{
    public static readonly (string Name, string Title, Func<Mix> Write)[] All =
    [
        ("stream", "a brook over stones: filtered noise with gurgles", Stream),
        ("rain", "steady rain: hiss of falling water with drops on leaves and stone", Rain),
    ];

    private static Mix Stream()
    {
        var mix = new Mix(8.0);
        var rng = new Rng(0x57AE_0001);
        float low = 0f, band = 0f;
        for (var i = 0; i < mix.Length; i++)
        {
            var white = rng.Range(-1f, 1f);

            // Two one-pole filters make a rushing band; a slow swell keeps it from sounding like a fan.
            low += (white - low) * 0.08f;
            band += (low - band) * 0.5f;
            var t = i / (float)Mix.SampleRate;
            var swell = 0.75f + 0.25f * MathF.Sin(t * MathF.Tau / 8f) * MathF.Sin(t * MathF.Tau / 2.7f);
            mix.Add(i, (low - band) * 0.9f * swell);
        }

        // Bubbles: short rising chirps scattered over the loop.
        for (var b = 0; b < 70; b++)
        {
            var start = (long)(rng.NextFloat() * mix.Length);
            var length = (int)(Mix.SampleRate * rng.Range(0.02f, 0.06f));
            var from = rng.Range(400f, 900f);
            var phase = 0.0;
            for (var j = 0; j < length; j++)
            {
                var k = j / (float)length;
                phase += (from * (1f + k * 1.5f)) / Mix.SampleRate;
                var envelope = MathF.Sin(k * MathF.PI);
                mix.Add(start + j, (float)Math.Sin(phase * Math.Tau) * envelope * 0.12f);
            }
        }

        mix.Reverb(wet: 0.3f, roomSize: 0.5f);
        mix.Master(0.6f);
        return mix;
    }

    private static Mix Rain()
    {
        var mix = new Mix(8);
        var rng = new Rng(0x5241494E);

        // The hiss: white noise through two one-pole filters (a soft band), its level breathing slowly.
        // Run over the loop twice so the filters are settled where the loop starts again.
        float low = 0f, lower = 0f;
        var hiss = new float[mix.Length];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < mix.Length; i++)
            {
                var white = (rng.NextFloat() * 2f) - 1f;
                low += 0.35f * (white - low);
                lower += 0.04f * (white - lower);
                hiss[i] = low - lower;
            }
        }

        for (var i = 0; i < mix.Length; i++)
        {
            var t = i / (float)Mix.SampleRate;
            var swell = 0.8f + (0.2f * MathF.Sin(t * MathF.Tau / 8f)) + (0.05f * MathF.Sin(t * MathF.Tau * 3f / 8f));
            mix.Add(i, hiss[i] * 0.55f * swell);
        }

        // Drops: short bright pings that fall off at once, here and there, some louder and nearer.
        for (var n = 0; n < 900; n++)
        {
            long start = rng.Next(mix.Length);
            var pitch = rng.Range(1800f, 5200f);
            var level = rng.NextFloat() < 0.1f ? rng.Range(0.12f, 0.22f) : rng.Range(0.02f, 0.07f);
            var length = (int)(Mix.SampleRate * rng.Range(0.006f, 0.02f));
            for (var k = 0; k < length; k++)
            {
                var env = MathF.Exp(-6f * k / length);
                mix.Add(start + k, level * env * MathF.Sin(MathF.Tau * pitch * k / Mix.SampleRate));
            }
        }

        mix.Reverb(0.25f, 0.7f);
        mix.Master(0.5f);
        return mix;
    }
}
