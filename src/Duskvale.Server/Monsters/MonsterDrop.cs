using Duskvale.Server.Items;

namespace Duskvale.Server.Monsters;

/// <summary>
/// The drop table of a monster kind. Experience, silver and ancient runes are paid on every kill, with
/// <see cref="AddBonus"/> as a fractional extra on experience and silver. Each guaranteed-list item
/// drops on its own chance in percent; with <see cref="ChanceDrop"/> percent one item of the ordinary
/// list drops, picked by its chance as a weight.
/// </summary>
public sealed record MonsterDrop(
    int Exp,
    int Silver,
    int AncientRunes,
    int ChanceDrop,
    float AddBonus,
    IReadOnlyList<DropEntry> TrueDrop,
    IReadOnlyList<DropEntry> ItemDrop,
    TimeSpan Respawn)
{
    /// <summary>How long a killed monster stays dead when its table names no time.</summary>
    public static readonly TimeSpan DefaultRespawn = TimeSpan.FromSeconds(25);

    /// <summary>Pays nothing; for monsters whose table is missing.</summary>
    public static readonly MonsterDrop Nothing = new(0, 0, 0, 0, 0, [], [], DefaultRespawn);

    /// <summary>Rolls one kill's reward; <paramref name="random"/> draws integers with the upper bound excluded.</summary>
    public KillPay Roll(Random random)
    {
        var items = new List<ItemAmount>();
        foreach (var entry in TrueDrop)
        {
            if (random.Next(100) < entry.Chance)
            {
                items.Add(new ItemAmount(entry.Key, entry.Count));
            }
        }

        if (ItemDrop.Count > 0 && random.Next(100) < ChanceDrop && Pick(random) is { } picked)
        {
            items.Add(new ItemAmount(picked.Key, picked.Count));
        }

        return new KillPay(WithBonus(Exp), WithBonus(Silver), AncientRunes, items);
    }

    private DropEntry? Pick(Random random)
    {
        var total = 0L;
        foreach (var entry in ItemDrop)
        {
            total += entry.Chance;
        }

        if (total <= 0)
        {
            return null;
        }

        var roll = random.NextInt64(total);
        foreach (var entry in ItemDrop)
        {
            if (roll < entry.Chance)
            {
                return entry;
            }

            roll -= entry.Chance;
        }

        return null;
    }

    private int WithBonus(int amount) => (int)Math.Clamp(amount + Math.Truncate((double)amount * AddBonus), 0, int.MaxValue);
}
