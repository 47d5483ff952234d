namespace Duskvale.ArtGen.Drawing;

/// <summary>A straight (non-premultiplied) RGBA colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Rgba WithAlpha(byte alpha) => this with { A = alpha };

    public Rgba WithAlpha(float alpha) => this with { A = ToByte(alpha * 255f) };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(
            ToByte(a.R + (b.R - a.R) * t),
            ToByte(a.G + (b.G - a.G) * t),
            ToByte(a.B + (b.B - a.B) * t),
            ToByte(a.A + (b.A - a.A) * t));
    }

    /// <summary>Moves toward a warm near-white, keeping alpha.</summary>
    public Rgba Lighten(float t) => Lerp(this, Hex(0xFFF4E0, A), t);

    /// <summary>Moves toward the deep violet shadow colour rather than black, which keeps shading dusky.</summary>
    public Rgba Darken(float t) => Lerp(this, Hex(0x0A0614, A), t);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
