using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Content.Yaml;

/// <summary>
/// What a plain value in a content file means, for the client and the server alike: null, truth
/// values and numbers, so one file never reads two ways.
/// </summary>
public static class YamlScalars
{
    /// <summary>Absent, or an unquoted empty, "~" or null; a quoted one is a text.</summary>
    public static bool IsNull(YamlNode? node) =>
        node is null || node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    /// <summary>true, True, TRUE, yes, on / false, False, FALSE, no, off.</summary>
    public static bool TryBool(string? text, out bool value)
    {
        switch (text)
        {
            case "true" or "True" or "TRUE" or "yes" or "on":
                value = true;
                return true;
            case "false" or "False" or "FALSE" or "no" or "off":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    /// <summary>An optional sign and decimal digits, within int32.</summary>
    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>An optional sign and decimal digits, within int64.</summary>
    public static bool TryLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A finite number with '.' as the decimal point and an optional exponent.</summary>
    public static bool TryDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
