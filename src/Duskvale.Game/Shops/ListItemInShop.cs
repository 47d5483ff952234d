using Duskvale.Engine;

namespace Duskvale.Game.Shops;

/// <summary>A trader's goods: item asset paths in display order. The server reads the same list for its prices.</summary>
public sealed class ListItemInShop : Component
{
    public List<string> items = [];

    /// <summary>The item key of each good (the last part of its path).</summary>
    public IEnumerable<string> Keys => items.Where(p => !string.IsNullOrEmpty(p)).Select(p => p[(p.LastIndexOf('/') + 1)..]);
}
