namespace Duskvale.Game.Hero;

/// <summary>Damage that armour and skills do not touch.</summary>
public sealed partial class BattleComponent
{
    /// <summary><paramref name="damage"/> is the health change, negative for damage; <paramref name="name"/> its cause.</summary>
    public void IncomingClearDamage(int damage, string name) => StatsHero.UpdateHelath(damage, name, false);
}
