using System.Globalization;
using System.Text;

namespace Duskvale.Server.Characters;

/// <summary>
/// Character names: letters of any script, digits, '_' and single inner spaces, 4 to 16 characters.
/// That keeps out every separator of the records a name travels in ('|', '`', '*', '#', '$', '-').
/// </summary>
internal static class CharacterNames
{
    public const int MinLength = 4;
    public const int MaxLength = 16;

    /// <summary>The name as stored, or null when it breaks a rule.</summary>
    public static string? Clean(string name)
    {
        if (!name.IsNormalized(NormalizationForm.FormC))
        {
            name = name.Normalize(NormalizationForm.FormC);
        }

        if (name.Length is < MinLength or > MaxLength || name[0] == ' ' || name[^1] == ' ' || name.Contains("  ", StringComparison.Ordinal))
        {
            return null;
        }

        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c) && c is not ('_' or ' '))
            {
                return null;
            }
        }

        return name;
    }

    /// <summary>What uniqueness is checked on: "Ivan", "IVAN" and "ivan" are one name, in Cyrillic too.</summary>
    public static string KeyOf(string cleanName) =>
        cleanName.Normalize(NormalizationForm.FormKC).ToLower(CultureInfo.InvariantCulture);
}
