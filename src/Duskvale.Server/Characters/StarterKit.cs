using Duskvale.Content;
using Duskvale.Server.Content;

namespace Duskvale.Server.Characters;

/// <summary>
/// What a new character is given, chosen from the content by rule: the first-level weapon of its
/// class (the cheapest if there are several) and a few units of the cheapest potion and food, and bait.
/// </summary>
internal sealed class StarterKit
{
    private static readonly string[] WeaponPrefixes = ["[Т]", "[М]", "[К]", "[Л]"];

    private static readonly (string Prefix, int Count)[] BagItems = [("[З]", 5), ("[FOOD]", 5)];

    private const int BaitCount = 10;

    private readonly ItemKind?[] _weapons = new ItemKind?[4];

    public StarterKit(ItemCatalog catalog)
    {
        for (var heroClass = 0; heroClass < 4; heroClass++)
        {
            var prefix = WeaponPrefixes[heroClass];
            _weapons[heroClass] = catalog.All
                .Where(k => k.IsWeapon && k.ReqLevel <= 1 && ItemPathRules.PrefixOf(k.Key) == prefix
                    && k.Key.Contains("ITEM", StringComparison.Ordinal) && (k.WeaponClass == -1 || k.WeaponClass == heroClass))
                .OrderBy(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal)
                .FirstOrDefault();
        }

        Bag = BagItems
            .Select(b => (Kind: catalog.All
                .Where(k => k.IsStacked && !k.InstantApplication && ItemPathRules.PrefixOf(k.Key) == b.Prefix)
                .OrderBy(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal)
                .FirstOrDefault(), b.Count))
            .Where(b => b.Kind is not null)
            .Select(b => (b.Kind!, b.Count))
            .Concat(Professions.FishingBait.Key(catalog.Root) is { } bait && catalog.Find(bait) is { IsStacked: true } kind ? [(kind, BaitCount)] : [])
            .ToArray();
    }

    /// <summary>Stacked items put in every new character's bag, with their counts.</summary>
    public IReadOnlyList<(ItemKind Kind, int Count)> Bag { get; }

    /// <summary>The weapon a new character of this class wears, or null when the content has none.</summary>
    public ItemKind? WeaponFor(int heroClass) => heroClass is >= 0 and < 4 ? _weapons[heroClass] : null;
}
