namespace Duskvale.Content;

/// <summary>
/// Keys and names from the server, saves and other players become parts of asset paths; one that holds a
/// path part could reach another file, so both sides refuse it.
/// </summary>
public static class ContentKeys
{
    /// <summary>True when <paramref name="key"/> holds '/', '\' or "..".</summary>
    public static bool HasPathParts(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.AsSpan().IndexOfAny('/', '\\') >= 0 || key.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>A key that can name an asset: not empty, no path parts, no NUL.</summary>
    public static bool IsPlain(string key) => key.Length > 0 && !HasPathParts(key) && !key.Contains('\0');
}
