namespace Duskvale.Server.Premium;

/// <summary>One offer of the premium shop, as the content describes it.</summary>
/// <param name="Key">The item given.</param>
/// <param name="Count">How many units; 0 shows no count and gives one.</param>
/// <param name="Kind">The price kind: 0 crystals, 1 ancient runes, 2 money in hundredths.</param>
/// <param name="Price">The price in that kind.</param>
/// <param name="Color">The highlight colour, red*green*blue as the client reads it.</param>
/// <param name="Rare">Shows the rare mark.</param>
/// <param name="Vip">The VIP experience the purchase gives.</param>
public sealed record PremiumOffer(string Key, int Count, int Kind, int Price, string Color, bool Rare, int Vip)
{
    public const int Crystals = 0;
    public const int Runes = 1;
    public const int Money = 2;

    /// <summary>key`count`kind`price`colour`rare: one field of the shop's "Load".</summary>
    public string Text() => string.Join(
        '`',
        Key,
        Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Kind.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Price.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Color,
        Rare ? "True" : "False");
}
