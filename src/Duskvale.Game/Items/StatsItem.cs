using Duskvale.Engine.Rendering;
using Duskvale.Game.Hero;

namespace Duskvale.Game.Items;

/// <summary>The live equipment stats of one item object, reset from <see cref="s"/> when its settings load.</summary>
[Serializable]
public sealed class StatsItem
{
    public SecureInt ReqLevel;

    public bool isWeapon;

    public bool isTwoHanded;

    public bool isRing;

    public bool isGloves;

    /// <summary>Picture of the second weapon cell of a two-handed weapon.</summary>
    public Sprite? TwoHandsSprite;

    /// <summary>Attack animation names of a weapon.</summary>
    public string[] AnimationAttack = [];

    public SecureInt Damage;

    public SecureInt SpeedAtack;

    public SecureInt Accuracy;

    public SecureInt DistanceAttack;

    public SecureInt Armor;

    public SecureInt AddHealth;

    public SecureInt Strength;

    public SecureInt Intelligence;

    public SecureInt Agility;

    public SecureInt Improvement;

    public StandartStatsItem s = new();

    /// <summary>Resets the live stats and the improvement level to the template and gives the item its value.</summary>
    public void LoadStandartStats(Item it)
    {
        ArgumentNullException.ThrowIfNull(it);
        s ??= new StandartStatsItem();
        ReqLevel = new SecureInt(s.ReqLevel);
        Damage = new SecureInt(s.Damage);
        SpeedAtack = new SecureInt(s.SpeedAtack);
        Accuracy = new SecureInt(s.Accuracy);
        DistanceAttack = new SecureInt(s.DistanceAttack);
        Armor = new SecureInt(s.Armor);
        AddHealth = new SecureInt(s.AddHealth);
        Strength = new SecureInt(s.Strength);
        Intelligence = new SecureInt(s.Intelligence);
        Agility = new SecureInt(s.Agility);
        Improvement = new SecureInt(0);
        it.Value = new SecureInt(Item.ValueEntry(s.Value));
    }
}
