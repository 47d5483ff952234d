/*
 * Turns coordinates and a seed into repeatable pseudo-random values. Hash gives a value for each
 * whole-number point, Value1 and Value2 blend smoothly between those points, and the fractal
 * methods add several octaves of them. Nothing is stored, so calls may come in any order.
 */
namespace Duskvale.ArtGen.Drawing;

/// <summary>Hash-based value noise: stateless, so any coordinate gives the same value on every run.</summary>
public static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // The low 24 bits fit a float exactly, so the largest result is 16777215 / 16777216,
            // still below 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    public static float Value1(float x, int seed)
    {
        // Floor, not a plain cast, keeps negatives continuous: -0.25 gives i = -1 and f = 0.75.
        // The curve then gives t = 0.84375 and is flat at whole numbers, which hides the joins.
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float t = f * f * (3f - 2f * f);
        return Hash(i, 0, seed) + (Hash(i + 1, 0, seed) - Hash(i, 0, seed)) * t;
    }

    public static float Value2(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float tx = fx * fx * (3f - 2f * fx), ty = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed);
        float c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Fractal sum of 1D octaves, 0..1.</summary>
    public static float Fbm1(float x, int seed, int octaves)
    {
        // norm collects the weights, 1.75 for three octaves, so the sum stays in range. At least
        // one octave is needed, or 0 / 0 gives NaN.
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value1(x, seed + o * 101) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal noise, 0..1: sharp crests suit mountain ridges.</summary>
    public static float Ridged1(float x, int seed, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            // Folds the value about its middle: 0.5 becomes the crest at 1, while 0 and 1 fall to
            // 0. Squaring narrows the crest, so 0.75 gives 0.5 and then 0.25.
            float n = 1f - MathF.Abs(Value1(x, seed + o * 131) * 2f - 1f);
            sum += n * n * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.1f;
        }
        return sum / norm;
    }

    public static float Fbm2(float x, float y, int seed, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value2(x, y, seed + o * 211) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.01f;
            y *= 2.01f;
        }
        return sum / norm;
    }
}
