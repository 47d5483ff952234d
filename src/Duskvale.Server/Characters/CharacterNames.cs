using System.Globalization;
using System.Text;
using Duskvale.Content;

namespace Duskvale.Server.Characters;

/// <summary>Character names as the server stores them; the rules themselves are shared with the client.</summary>
internal static class CharacterNames
{
    public const int MinLength = CharacterNameRules.MinLength;
    public const int MaxLength = CharacterNameRules.MaxLength;

    /// <summary>The name as stored, or null when it breaks a rule.</summary>
    public static string? Clean(string name) => Check(name, out var clean) == NameBreach.None ? clean : null;

    /// <summary>The first rule the name breaks; <paramref name="clean"/> is the name as it would be stored.</summary>
    public static NameBreach Check(string name, out string clean)
    {
        clean = name.IsNormalized(NormalizationForm.FormC) ? name : name.Normalize(NormalizationForm.FormC);
        return CharacterNameRules.Check(clean);
    }

    /// <summary>What uniqueness is checked on: "Ivan", "IVAN" and "ivan" are one name, in Cyrillic too.</summary>
    public static string KeyOf(string cleanName) =>
        cleanName.Normalize(NormalizationForm.FormKC).ToLower(CultureInfo.InvariantCulture);
}
