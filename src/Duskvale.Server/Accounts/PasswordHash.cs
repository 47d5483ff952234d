using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Duskvale.Server.Accounts;

/// <summary>
/// Salted PBKDF2-SHA256 password hashes in a self-describing text form:
/// "pbkdf2-sha256$ITERATIONS$SALT$KEY", salt and key in standard base64. The scheme name lets
/// a later format sit beside this one; the iteration count lets it grow without breaking old rows.
/// </summary>
public static class PasswordHash
{
    public const string Scheme = "pbkdf2-sha256";

    /// <summary>A stored count above this is treated as damage, not as a reason to hash for minutes.</summary>
    public const int MaxIterations = 10_000_000;

    private const int SaltBytes = 16;
    private const int KeyBytes = 32;

    /// <summary>A new hash of the password with a fresh random salt.</summary>
    public static string Hash(string password, int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(iterations, MaxIterations);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var key = Derive(password, salt, iterations, KeyBytes);
        return Format(iterations, salt, key);
    }

    /// <summary>
    /// A hash that no password matches, costing the same work to check as a real one. Checking
    /// unknown logins against it keeps their answer time the same as that of known ones.
    /// </summary>
    public static string Unmatchable(int iterations) =>
        Format(iterations, RandomNumberGenerator.GetBytes(SaltBytes), RandomNumberGenerator.GetBytes(KeyBytes));

    /// <summary>
    /// True when the password matches. Anything wrong with the stored text (damaged, another scheme,
    /// absurd sizes) is a plain false, never an exception.
    /// </summary>
    public static bool Verify(string password, string? stored)
    {
        if (!TryParse(stored, out var iterations, out var salt, out var expected))
        {
            return false;
        }

        var actual = Derive(password, salt, iterations, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>True when the stored hash is readable but weaker than <paramref name="iterations"/> asks for.</summary>
    public static bool NeedsUpgrade(string? stored, int iterations) =>
        TryParse(stored, out var have, out _, out _) && have < iterations;

    /// <summary>Reads the stored form; false for anything this scheme did not write.</summary>
    public static bool TryParse(string? stored, out int iterations, out byte[] salt, out byte[] key)
    {
        iterations = 0;
        salt = [];
        key = [];
        if (string.IsNullOrEmpty(stored) || stored.Length > 512)
        {
            return false;
        }

        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme)
        {
            return false;
        }

        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations)
            || iterations is < 1 or > MaxIterations)
        {
            return false;
        }

        if (!TryBase64(parts[2], 8, 64, out salt) || !TryBase64(parts[3], 16, 64, out key))
        {
            return false;
        }

        return true;
    }

    private static bool TryBase64(string text, int minBytes, int maxBytes, out byte[] bytes)
    {
        bytes = [];
        Span<byte> buffer = stackalloc byte[96];
        if (text.Length == 0 || text.Length > 128 || !Convert.TryFromBase64String(text, buffer, out var written)
            || written < minBytes || written > maxBytes)
        {
            return false;
        }

        bytes = buffer[..written].ToArray();
        return true;
    }

    private static string Format(int iterations, byte[] salt, byte[] key) =>
        string.Create(CultureInfo.InvariantCulture, $"{Scheme}${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(key)}");

    private static byte[] Derive(string password, byte[] salt, int iterations, int length)
    {
        var bytes = Encoding.UTF8.GetBytes(password);
        try
        {
            return Rfc2898DeriveBytes.Pbkdf2(bytes, salt, iterations, HashAlgorithmName.SHA256, length);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(bytes);
        }
    }
}
