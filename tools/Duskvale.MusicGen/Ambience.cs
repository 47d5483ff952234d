namespace Duskvale.MusicGen;

/// <summary>Ambient loops written to content/sounds/NAME.wav: noises shaped like places rather than tunes.</summary>
public static class Ambience
{
    public static readonly (string Name, string Title, Func<Mix> Write)[] All =
    [
        ("stream", "a brook over stones: filtered noise with gurgles", Stream),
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
}
