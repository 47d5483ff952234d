namespace Duskvale.ArtGen.Drawing;

/// <summary>Ordered (Bayer) dithering: gradients become pixel patterns instead of smooth blends.</summary>
public static class Dither
{
    private static readonly int[] Bayer4 = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    public static float Threshold(int x, int y) => (Bayer4[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f;

    /// <summary>True where a pixel of coverage <paramref name="level"/> (0..1) is set.</summary>
    public static bool On(int x, int y, float level) => level > Threshold(x, y);

    /// <summary>Picks one of the ramp's colours for position t (0..1), dithering between neighbours.</summary>
    public static Rgba Ramp(ReadOnlySpan<Rgba> ramp, float t, int x, int y)
    {
        float p = Math.Clamp(t, 0f, 1f) * (ramp.Length - 1);
        int i = Math.Min((int)p, ramp.Length - 2);
        return On(x, y, p - i) ? ramp[i + 1] : ramp[i];
    }
}
