/*
 * Turns the shop's YAML files into checked lists of offers and keeps them for the life of the
 * process. For hands out the cached catalogue of a content folder; Load walks the numbered files
 * and ReadTab builds one list from each. PremiumModule uses positions in these lists as tab and
 * offer numbers, so their order matters. Content mistakes are logged and do not stop the load.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Server.Content;
using Duskvale.Server.Logging;
using YamlDotNet.RepresentationModel;
using static Duskvale.Content.Yaml.YamlFields;

namespace Duskvale.Server.Premium;

/// <summary>
/// The premium shop's tabs, read once per content folder from "_premium/N.yaml" (tab N, from 0, without gaps):
/// each a <c>DonateShopTab</c> with parallel lists items, Num, Kind, Price, Color, Rare and Vip. A broken offer is
/// logged and left out.
/// </summary>
public sealed class PremiumCatalog
{
    public const string Folder = "_premium";

    /// <summary>The premium currency, given as an amount rather than an item.</summary>
    public const string CrystalKey = "[IT]Crystall";

    private const string DefaultColor = "0.47*1*0";

    private static readonly ConcurrentDictionary<string, Lazy<PremiumCatalog>> Loaded = new(StringComparer.Ordinal);

    private PremiumCatalog(IReadOnlyList<IReadOnlyList<PremiumOffer>> tabs) => Tabs = tabs;

    public IReadOnlyList<IReadOnlyList<PremiumOffer>> Tabs { get; }

    public static PremiumCatalog For(string contentRoot, ItemCatalog items, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        // Racing calls may each build a Lazy, but only the stored one is evaluated, with the items
        // and log of the call that made it. Later edits to the files are not seen through For.
        return Loaded.GetOrAdd(root, r => new Lazy<PremiumCatalog>(() => Load(r, items, log))).Value;
    }

    public static PremiumCatalog Load(string contentRoot, ItemCatalog items, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        var tabs = new List<IReadOnlyList<PremiumOffer>>();
        for (var tab = 0; ; tab++)
        {
            var file = Path.Combine(root, Folder, tab.ToString(CultureInfo.InvariantCulture) + ".yaml");
            // The first missing number ends the loop: with files 0, 1 and 3, tab 3 is not read.
            if (!File.Exists(file))
            {
                break;
            }

            tabs.Add(ReadTab(root, file, items, log));
        }

        log.Info($"Premium shop: {tabs.Count} tabs, {tabs.Sum(t => t.Count)} offers");
        return new PremiumCatalog(tabs);
    }

    private static List<PremiumOffer> ReadTab(string root, string file, ItemCatalog items, IServerLog log)
    {
        var offers = new List<PremiumOffer>();
        YamlMappingNode? tab = null;
        try
        {
            tab = SceneFile.ReadPrefabFileWhole(root, file).Components.GetValueOrDefault("DonateShopTab");
        }
        catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Premium shop: {file}: {e.Message}");
        }

        // An unreadable file leaves tab null and ends here too. The empty list still takes its
        // place in Tabs, so later tabs keep their numbers.
        if (tab is null || Child(tab, "items") is not YamlSequenceNode list)
        {
            log.Error($"Premium shop: {file}: no DonateShopTab with items");
            return offers;
        }

        for (var i = 0; i < list.Children.Count; i++)
        {
            var path = Text(list.Children[i]) ?? string.Empty;
            // "shop/[IT]Crystall" gives "[IT]Crystall"; without a slash LastIndexOf is -1, so the
            // whole text is the key.
            var key = path[(path.LastIndexOf('/') + 1)..];
            try
            {
                // A missing Kind or Price becomes -1 and fails the check below; a missing Num
                // becomes 0, which passes.
                var kind = Int(tab, "Kind", i, -1);
                var price = Int(tab, "Price", i, -1);
                var count = Int(tab, "Num", i, 0);
                var color = Text(Entry(tab, "Color", i)) ?? DefaultColor;
                // The backtick separates values in PremiumOffer.Text and the bar separates message
                // fields, so a colour holding either would shift what the client reads.
                if (items.Find(key) is null || kind is < 0 or > 2 || price < 0 || count < 0 || color.Contains('`') || color.Contains('|'))
                {
                    // Here i counts entries in the file; after one is left out, later offers have
                    // lower numbers in the list.
                    log.Error($"Premium shop: {file}: offer {i} (\"{LogText.Safe(path)}\") left out: an item of the content, a price kind 0 to 2 and a price are needed");
                    continue;
                }

                offers.Add(new PremiumOffer(key, count, kind, price, color, BoolOr(Entry(tab, "Rare", i), false), Math.Max(Int(tab, "Vip", i, 0), 0)));
            }
            catch (InvalidDataException e)
            {
                log.Error($"Premium shop: {file}: offer {i} left out: {e.Message}");
            }
        }

        return offers;
    }

    /// <summary>
    /// The parallel lists may be shorter than items; past the end the result is null and the
    /// caller's default applies.
    /// </summary>
    private static YamlNode? Entry(YamlMappingNode tab, string name, int index) =>
        Child(tab, name) is YamlSequenceNode list && index < list.Children.Count ? list.Children[index] : null;

    private static int Int(YamlMappingNode tab, string name, int index, int fallback) =>
        Entry(tab, name, index) is { } node ? YamlFields.Int(node, name) ?? fallback : fallback;
}
