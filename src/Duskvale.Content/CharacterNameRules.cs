using System.Text;

namespace Duskvale.Content;

/// <summary>Which rule a character name breaks, first rule first.</summary>
public enum NameBreach
{
    None,
    TooShort,
    TooLong,
    Characters,
    Spaces,
}

/// <summary>
/// Character names: letters of any script, digits, '_' and single inner spaces, 4 to 16 characters. One table
/// for the creation panel and the server, so the panel names the rule the server would refuse a name for.
/// That keeps out every separator of the records a name travels in ('|', '`', '*', '#', '$', '-').
/// </summary>
public static class CharacterNameRules
{
    public const int MinLength = 4;
    public const int MaxLength = 16;

    /// <summary>The first rule <paramref name="name"/> breaks, counted after composing it (NFC) as it would be stored.</summary>
    public static NameBreach Check(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!name.IsNormalized(NormalizationForm.FormC))
        {
            name = name.Normalize(NormalizationForm.FormC);
        }

        if (name.Length < MinLength)
        {
            return NameBreach.TooShort;
        }

        if (name.Length > MaxLength)
        {
            return NameBreach.TooLong;
        }

        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c) && c is not ('_' or ' '))
            {
                return NameBreach.Characters;
            }
        }

        return name[0] == ' ' || name[^1] == ' ' || name.Contains("  ", StringComparison.Ordinal) ? NameBreach.Spaces : NameBreach.None;
    }
}
