using System.Globalization;
using Duskvale.Server.Characters;
using Duskvale.Server.Data;

namespace Duskvale.Server.CraftShops;

/// <summary>
/// Craft shops in the running unit's transaction. A shop's energy grows back by <see cref="EnergyPerMinute"/>
/// each whole minute up to its owner's maximum energy; it is worked out when read, from the stored amount and
/// the moment that amount was right, so no timer has to run while nobody orders.
/// </summary>
internal static class CraftShopStore
{
    /// <summary>As the hero's own energy comes back.</summary>
    public const int EnergyPerMinute = 15;

    private const string Select = """
        SELECT s.id, s.owner_id, c.name, c.class, c.skin_worn, c.unit_id, c.level, s.energy, s.energy_at
        FROM craft_shops s JOIN characters c ON c.id = s.owner_id
        """;

    public static CraftShop? Find(Database db, long shopId, DateTimeOffset now) =>
        Read(db, Select + " WHERE s.id = $id", now, ("$id", shopId)).FirstOrDefault();

    public static long? IdOfOwner(Database db, long ownerId) =>
        db.Scalar("SELECT id FROM craft_shops WHERE owner_id = $o", ("$o", ownerId)) is { } id ? Convert.ToInt64(id, CultureInfo.InvariantCulture) : null;

    /// <summary>Shops that offer something, and the viewer's own even when empty, oldest first.</summary>
    public static IReadOnlyList<CraftShop> Listing(Database db, long viewer, int limit, DateTimeOffset now) =>
        Read(
            db,
            Select + """
                 WHERE s.owner_id = $v OR EXISTS (SELECT 1 FROM craft_shop_offers o WHERE o.shop_id = s.id)
                 ORDER BY (s.owner_id = $v) DESC, s.id LIMIT $n
                """,
            now,
            ("$v", viewer),
            ("$n", limit));

    /// <summary>Replaces the owner's offer, creating the shop (with full energy) the first time; returns its id.</summary>
    public static long SaveOffer(Database db, long ownerId, IReadOnlyList<CraftShopOffer> offers, int maxEnergy, DateTimeOffset now)
    {
        var id = IdOfOwner(db, ownerId) ?? Convert.ToInt64(
            db.Scalar(
                "INSERT INTO craft_shops (owner_id, energy, energy_at, created_at) VALUES ($o, $e, $at, $now) RETURNING id",
                ("$o", ownerId), ("$e", maxEnergy), ("$at", now.ToUnixTimeSeconds()), ("$now", CharacterStore.Stamp(now))),
            CultureInfo.InvariantCulture);
        db.Execute("DELETE FROM craft_shop_offers WHERE shop_id = $s", ("$s", id));
        for (var i = 0; i < offers.Count; i++)
        {
            db.Execute(
                "INSERT INTO craft_shop_offers (shop_id, position, item_key, price) VALUES ($s, $p, $k, $v)",
                ("$s", id), ("$p", i), ("$k", offers[i].Key), ("$v", offers[i].Price));
        }

        return id;
    }

    /// <summary>Takes energy the caller has checked is there; what had grown back until now is banked first.</summary>
    public static void SpendEnergy(Database db, long shopId, int amount, DateTimeOffset now)
    {
        var (stored, at, level) = Stored(db, shopId);
        var (energy, since) = Grown(stored, at, HeroRules.MaxEnergy(level), now);
        if (energy < amount)
        {
            throw new InvalidOperationException($"Craft shop {shopId} has {energy} energy, {amount} cannot be taken.");
        }

        db.Execute("UPDATE craft_shops SET energy = $e, energy_at = $at WHERE id = $id", ("$e", energy - amount), ("$at", since), ("$id", shopId));
    }

    /// <summary>
    /// Energy as of <paramref name="now"/>, and the moment to count further growth from: the last whole minute
    /// counted, or now once the shop is full (a full shop banks nothing for later).
    /// </summary>
    internal static (int Energy, long Since) Grown(int stored, long at, int max, DateTimeOffset now)
    {
        var seconds = now.ToUnixTimeSeconds();
        if (stored >= max)
        {
            return (stored, seconds);
        }

        var minutes = Math.Max(seconds - at, 0) / 60;
        var energy = stored + (minutes * EnergyPerMinute);
        return energy >= max ? (max, seconds) : ((int)energy, at + (minutes * 60));
    }

    private static (int Energy, long At, int Level) Stored(Database db, long shopId)
    {
        using var command = db.Command("SELECT s.energy, s.energy_at, c.level FROM craft_shops s JOIN characters c ON c.id = s.owner_id WHERE s.id = $id");
        command.Parameters.AddWithValue("$id", shopId);
        using var rows = command.ExecuteReader();
        return rows.Read() ? (rows.GetInt32(0), rows.GetInt64(1), rows.GetInt32(2)) : throw new InvalidOperationException($"No craft shop {shopId}.");
    }

    private static List<CraftShop> Read(Database db, string sql, DateTimeOffset now, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var shops = new List<(long Id, long Owner, string Name, int Class, int Skin, int Unit, int Max, int Energy)>();
        using (var command = db.Command(sql))
        {
            foreach (var (name, value) in parameters)
            {
                command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            }

            using var rows = command.ExecuteReader();
            while (rows.Read())
            {
                var max = HeroRules.MaxEnergy(rows.GetInt32(6));
                var (energy, _) = Grown(rows.GetInt32(7), rows.GetInt64(8), max, now);
                shops.Add((rows.GetInt64(0), rows.GetInt64(1), rows.GetString(2), rows.GetInt32(3), rows.GetInt32(4), rows.GetInt32(5), max, energy));
            }
        }

        var result = new List<CraftShop>(shops.Count);
        foreach (var s in shops)
        {
            result.Add(new CraftShop(s.Id, s.Owner, s.Name, s.Class, s.Skin, s.Unit, s.Max, s.Energy, Offers(db, s.Id)));
        }

        return result;
    }

    private static List<CraftShopOffer> Offers(Database db, long shopId)
    {
        using var command = db.Command("SELECT item_key, price FROM craft_shop_offers WHERE shop_id = $s ORDER BY position");
        command.Parameters.AddWithValue("$s", shopId);
        using var rows = command.ExecuteReader();
        var offers = new List<CraftShopOffer>();
        while (rows.Read())
        {
            offers.Add(new CraftShopOffer(rows.GetString(0), rows.GetInt32(1)));
        }

        return offers;
    }
}
