/*
 * Joins one player's fields with '*' in a fixed order, using invariant digits, for WorldModule to
 * send when someone enters a location.
 */
using System.Globalization;
using Duskvale.Server.Characters;

namespace Duskvale.Server.World;

/// <summary>
/// A player as the others in the location see them:
/// Nickname*ID*MaxHealth*Health*PVP*PosX*PosY*Effects*Guildname*Pets*Class*Skin.
/// </summary>
internal static class UnitRecord
{
    /// <summary>
    /// Callers pass x and y because the saved position can lag behind the live one.
    /// </summary>
    public static string Of(CharacterRecord hero, float x, float y) => string.Join(
        '*',
        hero.Name,
        Int(hero.UnitId),
        Int(hero.MaxHealth),
        Int(hero.Health),
        "False",
        RelayText.Fraction(x),
        RelayText.Fraction(y),
        string.Empty,
        string.Empty,
        string.Empty,
        Int(hero.Class),
        Int(hero.SkinWorn));

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
