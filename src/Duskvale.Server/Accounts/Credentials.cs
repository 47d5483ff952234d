using System.Text;

namespace Duskvale.Server.Accounts;

/// <summary>
/// What a login and a password may be. The client checks the same length and space rules; the
/// server checks them again, plus the separators that would break the request or later records.
/// </summary>
public static class Credentials
{
    public const int MinLength = 3;
    public const int MaxLoginLength = 32;
    public const int MaxPasswordLength = 64;

    public static bool IsValidLogin(string? login) => IsValid(login, MaxLoginLength);

    public static bool IsValidPassword(string? password) => IsValid(password, MaxPasswordLength);

    /// <summary>
    /// The form logins are unique and looked up by: compatibility-normalised and lower-cased, so
    /// "Ivan", "IVAN" and a full-width "Ｉｖａｎ" are one account. The login is stored as typed.
    /// </summary>
    public static string Key(string login) => login.Normalize(NormalizationForm.FormKC).ToLowerInvariant();

    private static bool IsValid(string? text, int maxLength)
    {
        if (text is null || text.Length < MinLength || text.Length > maxLength)
        {
            return false;
        }

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is '|' or '`' || char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }

            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            if (char.IsSurrogate(c) || c is '\uFFFD' or '\uFEFF' || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format)
            {
                // Broken text, or invisible characters that would make two logins look the same.
                return false;
            }
        }

        return true;
    }
}
