namespace Duskvale.Server.Content;

/// <summary>Which item keys the server keeps; where a key's file lies is the shared item path rule.</summary>
public static class ItemPaths
{
    /// <summary>
    /// A key as it may travel in the item encoding and name a file: no field or record separators,
    /// no path parts, no control characters.
    /// </summary>
    public static bool IsUsableKey(string key) =>
        key.Length is > 0 and <= 128
        && key.AsSpan().IndexOfAny("-#|`*$/\\") < 0
        && !key.Contains("..", StringComparison.Ordinal)
        && !key.Any(char.IsControl);
}
