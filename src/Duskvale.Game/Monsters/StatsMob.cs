namespace Duskvale.Game.Monsters;

/// <summary>Authored base statistics of one monster kind.</summary>
[Serializable]
public sealed class StatsMob
{
    public int Health;

    /// <summary>Percent of a hit that ignores the hero's armour.</summary>
    public int ClearDamage;

    /// <summary>Lowest and highest hit; the highest is never rolled unless both are equal.</summary>
    public int[] Damage = new int[2];

    /// <summary>Armour of the hero the monster ignores.</summary>
    public int IgnoreArmor;

    public int Armor;

    /// <summary>Percent of the armour that counts against skills.</summary>
    public int SkillResistance = 100;

    /// <summary>Subtracted from the hero's critical chance.</summary>
    public int CritResistance = 100;
}
