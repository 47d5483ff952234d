/*
 * Turns a colour name or a # followed by hex digits into one packed number, red in the highest
 * byte and alpha in the lowest. TryParse picks the route by the first character, and names are
 * matched without regard to case.
 */
namespace Duskvale.Engine.UI;

/// <summary>Colour values a colour tag accepts: a known name, #RRGGBB or #RRGGBBAA.</summary>
public static class MarkupColors
{
    private static readonly Dictionary<string, uint> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00FFFFFF,
        ["black"] = 0x000000FF,
        ["blue"] = 0x0000FFFF,
        ["brown"] = 0xA52A2AFF,
        ["cyan"] = 0x00FFFFFF,
        ["darkblue"] = 0x0000A0FF,
        ["fuchsia"] = 0xFF00FFFF,
        ["green"] = 0x008000FF,
        ["grey"] = 0x808080FF,
        ["gray"] = 0x808080FF,
        ["lightblue"] = 0xADD8E6FF,
        ["lime"] = 0x00FF00FF,
        ["magenta"] = 0xFF00FFFF,
        ["maroon"] = 0x800000FF,
        ["navy"] = 0x000080FF,
        ["olive"] = 0x808000FF,
        ["orange"] = 0xFFA500FF,
        ["purple"] = 0x800080FF,
        ["red"] = 0xFF0000FF,
        ["silver"] = 0xC0C0C0FF,
        ["teal"] = 0x008080FF,
        ["white"] = 0xFFFFFFFF,
        ["yellow"] = 0xFFFF00FF,
    };

    /// <summary>
    /// Looks names up by span without allocating a string. It must stay below Named, because static
    /// fields are initialized in textual order.
    /// </summary>
    private static readonly Dictionary<string, uint>.AlternateLookup<ReadOnlySpan<char>> NamedBySpan =
        Named.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Parses a colour value; the result is 0xRRGGBBAA.</summary>
    public static bool TryParse(ReadOnlySpan<char> value, out uint rgba)
    {
        // Set up front so that each failing return leaves 0.
        rgba = 0;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8)
            {
                return false;
            }

            uint result = 0;
            foreach (var c in hex)
            {
                var digit = HexDigit(c);
                if (digit < 0)
                {
                    return false;
                }

                // Each digit adds four bits, so eight digits exactly fill the 32.
                result = (result << 4) | (uint)digit;
            }

            // Six digits get full alpha: #FF8000 becomes 0xFF8000FF.
            rgba = hex.Length == 6 ? (result << 8) | 0xFF : result;
            return true;
        }

        return NamedBySpan.TryGetValue(value, out rgba);
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
