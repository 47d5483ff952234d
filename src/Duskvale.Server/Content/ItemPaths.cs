using Duskvale.Content;

namespace Duskvale.Server.Content;

/// <summary>
/// Where the client looks for an item's file, by its key. The server reads an item only from that
/// place, so it never knows an item the client cannot load.
/// </summary>
public static class ItemPaths
{
    /// <summary>The equipment folder under "_item/All Item/" that holds keys with this prefix, or null.</summary>
    public static string? EquipmentFolder(string prefix) => ItemPathRules.EquipmentFolder(prefix);

    /// <summary>"[М]" of "[М]ITEM Меч"; empty when the key has no ']'.</summary>
    public static string PrefixOf(string key) => ItemPathRules.PrefixOf(key);

    /// <summary>The asset path of an item or buff key (no file ending), or null for an equipment key with an unknown prefix.</summary>
    public static string? PathOf(string key) => ItemPathRules.PathOf(key, out _);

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
