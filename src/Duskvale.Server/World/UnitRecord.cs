/*
 * Flattens one player into a single '*'-joined line for the entry handler, which sends it both to
 * the newcomer about those present and to those present about the newcomer, reading buffs and
 * guild from the database and PvP mode and companion from the session.
 */
using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Data;
using Duskvale.Server.Guilds;
using Duskvale.Server.Net;

namespace Duskvale.Server.World;

/// <summary>
/// A player as the others in the location see them:
/// Nickname*ID*MaxHealth*Health*PVP*PosX*PosY*Effects*Guildname*Pets*Class*Skin.
/// </summary>
internal static class UnitRecord
{
    /// <summary>
    /// Fields are positional, so a missing companion still yields an empty slot and missing PvP
    /// state reads "False". Position comes from the caller because the saved one lags behind the
    /// live presence. Time is cut to whole seconds: a buff with ends_at 100 is already gone at 100.
    /// </summary>
    public static string Of(Database db, DateTimeOffset now, Session session, CharacterRecord hero, float x, float y) => string.Join(
        '*',
        hero.Name,
        Int(hero.UnitId),
        Int(hero.MaxHealth),
        Int(hero.Health),
        session.Get<PvpState>()?.On == true ? "True" : "False",
        RelayText.Fraction(x),
        RelayText.Fraction(y),
        Effects(db, hero.Id, now.ToUnixTimeSeconds()),
        GuildsModule.NameOf(db, hero.Id),
        session.Get<WornCompanion>()?.Key ?? string.Empty,
        Int(hero.Class),
        Int(hero.SkinWorn));

    /// <summary>The buffs in force, '$'-separated: the effects others see on the hero.</summary>
    private static string Effects(Database db, long characterId, long now) =>
         string.Join('$', CharacterStore.Rows(db, "SELECT buff_key, ends_at FROM character_buffs WHERE character_id = $c ORDER BY position", characterId,
            r => (Key: r.GetString(0), EndsAt: r.GetInt64(1))).Where(b => b.EndsAt > now && IsKey(b.Key)).Select(b => b.Key));

    /// <summary>
    /// Keeps a key from breaking the record's framing: "a$b" would read as two effects, and a '*'
    /// would shift every later field.
    /// </summary>
    private static bool IsKey(string key) => key.Length > 0 && key.AsSpan().IndexOfAny("|`*$#") < 0 && !Duskvale.Content.ContentKeys.HasPathParts(key);

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
