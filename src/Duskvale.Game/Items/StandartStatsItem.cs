namespace Duskvale.Game.Items;

/// <summary>The authored values of an equipment item; the live stats are reset to these.</summary>
[Serializable]
public sealed class StandartStatsItem
{
    public int ReqLevel;

    public int Damage;

    public int SpeedAtack;

    public int Accuracy;

    /// <summary>Reach in thousandths of a world unit.</summary>
    public int DistanceAttack = 130;

    /// <summary>The hero class a weapon is made for: 0 barbarian, 1 knight, 2 thief, 3 archer.</summary>
    public int Type;

    public int Armor;

    public int AddHealth;

    /// <summary>"Л" light, "С" medium, "Т" heavy; anything else for items without a weight.</summary>
    public string ArmorWeight = string.Empty;

    public int Strength;

    public int Intelligence;

    public int Agility;

    /// <summary>Entry 1 is the item's value in silver.</summary>
    public int[] Value = new int[2];
}
