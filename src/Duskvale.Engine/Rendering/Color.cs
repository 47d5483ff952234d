using System.Globalization;

namespace Duskvale.Engine.Rendering;

/// <summary>An RGBA colour with float channels in 0..1. Multiplying two colours tints.</summary>
public readonly struct Color : IEquatable<Color>
{
    /// <summary>Red, 0 to 1.</summary>
    public readonly float R;
    /// <summary>Green, 0 to 1.</summary>
    public readonly float G;
    /// <summary>Blue, 0 to 1.</summary>
    public readonly float B;
    /// <summary>Opacity, 0 (clear) to 1 (opaque).</summary>
    public readonly float A;

    /// <summary>A colour from its channels, 0 to 1; opaque unless told otherwise.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Opaque white.</summary>
    public static Color White => new(1f, 1f, 1f);
    /// <summary>Opaque black.</summary>
    public static Color Black => new(0f, 0f, 0f);
    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);
    /// <summary>Opaque red.</summary>
    public static Color Red => new(1f, 0f, 0f);
    /// <summary>Opaque green.</summary>
    public static Color Green => new(0f, 1f, 0f);
    /// <summary>Opaque blue.</summary>
    public static Color Blue => new(0f, 0f, 1f);
    /// <summary>Opaque yellow.</summary>
    public static Color Yellow => new(1f, 1f, 0f);
    /// <summary>Opaque cyan.</summary>
    public static Color Cyan => new(0f, 1f, 1f);
    /// <summary>Opaque magenta.</summary>
    public static Color Magenta => new(1f, 0f, 1f);
    /// <summary>Opaque middle grey.</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>The same colour with another opacity.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>A colour from byte channels, 0 to 255.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Tints one colour by another, channel by channel.</summary>
    public static Color operator *(Color x, Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    /// <summary>Scales every channel, opacity included.</summary>
    public static Color operator *(Color x, float k) => new(x.R * k, x.G * k, x.B * k, x.A * k);

    /// <summary>Whether every channel is equal.</summary>
    public static bool operator ==(Color x, Color y) => x.Equals(y);

    /// <summary>Whether any channel differs.</summary>
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>The colour a share t (clamped to 0..1) of the way from one colour to another.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        // Keeps the result between the two ends: t = 1.5 gives the same as t = 1.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }

    /// <summary>Channel as a byte, clamped; what a 32-bit target receives.</summary>
    public static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>Whether every channel is equal.</summary>
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Color c && Equals(c);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>"#RRGGBBAA".</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    /// <summary>
    /// Reads a colour name ("red", "white", ...; case-insensitive) or "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA".
    /// Anything else is refused, so callers can show the text literally.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // Only the outer blanks are dropped; one after the '#' counts as a bad digit and the text
        // is refused.
        text = text.Trim();
        if (text.Length > 0 && text[0] == '#')
        {
            return TryParseHex(text[1..], out color);
        }

        return TryParseName(text, out color);
    }

    /// <summary>Reads a colour name or #RRGGBB / #RRGGBBAA; throws on anything else.</summary>
    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException("Not a colour: \"" + text + "\"");

    /// <summary>
    /// Expects the '#' already removed; the number of remaining digits alone selects the format.
    /// </summary>
    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        switch (hex.Length)
        {
            case 3:
            case 4:
                {
                    Span<byte> v = stackalloc byte[4];
                    // Opaque unless a fourth digit overwrites it: 15 becomes 15 × 17 = 255 below.
                    v[3] = 15;
                    for (var i = 0; i < hex.Length; i++)
                    {
                        var d = HexDigit(hex[i]);
                        if (d < 0)
                        {
                            return false;
                        }

                        v[i] = (byte)d;
                    }

                    // Multiplying by 17 repeats the digit, as in 8 × 17 = 136 = 0x88, so "#F80"
                    // reads the same as "#FF8800".
                    color = FromBytes((byte)(v[0] * 17), (byte)(v[1] * 17), (byte)(v[2] * 17), (byte)(v[3] * 17));
                    return true;
                }
            case 6:
            case 8:
                {
                    Span<byte> v = stackalloc byte[4];
                    v[3] = 255;
                    // Six digits make three passes and leave the preset alpha of 255; eight make a
                    // fourth pass that replaces it.
                    for (var i = 0; i < hex.Length / 2; i++)
                    {
                        var hi = HexDigit(hex[2 * i]);
                        var lo = HexDigit(hex[2 * i + 1]);
                        if (hi < 0 || lo < 0)
                        {
                            return false;
                        }

                        v[i] = (byte)(hi * 16 + lo);
                    }

                    color = FromBytes(v[0], v[1], v[2], v[3]);
                    return true;
                }
            default:
                return false;
        }
    }

    /// <summary>
    /// Returns -1 for a non-digit; callers must test for it before casting, since (byte)-1 would
    /// pass as 255.
    /// </summary>
    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    // The names labels use in markup, with the usual web values.
    private static readonly (string Name, uint Rgb)[] Names =
    [
        ("white", 0xFFFFFF), ("black", 0x000000), ("red", 0xFF0000), ("green", 0x008000),
        ("yellow", 0xFFFF00), ("purple", 0x800080), ("blue", 0x0000FF), ("orange", 0xFFA500),
        ("grey", 0x808080), ("gray", 0x808080), ("cyan", 0x00FFFF), ("aqua", 0x00FFFF),
        ("magenta", 0xFF00FF), ("fuchsia", 0xFF00FF), ("lime", 0x00FF00), ("brown", 0xA52A2A),
        ("darkblue", 0x0000A0), ("lightblue", 0xADD8E6), ("maroon", 0x800000), ("navy", 0x000080),
        ("olive", 0x808000), ("silver", 0xC0C0C0), ("teal", 0x008080), ("pink", 0xFFC0CB),
        ("gold", 0xFFD700),
    ];

    /// <summary>
    /// Scans the table in order, ignoring case, and falls through to "clear" before refusing.
    /// </summary>
    private static bool TryParseName(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (n, rgb) in Names)
        {
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                // Each cast keeps the low eight bits after the shift: 0xFFA500 splits into 0xFF,
                // 0xA5 and 0x00. Alpha takes its default of 255.
                color = FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
                return true;
            }
        }

        // Handled apart from the table, whose entries carry no alpha and so come out opaque.
        if (name.Equals("clear", StringComparison.OrdinalIgnoreCase))
        {
            color = Clear;
            return true;
        }

        color = default;
        return false;
    }
}
