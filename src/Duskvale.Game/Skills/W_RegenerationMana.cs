using Duskvale.Engine.Timing;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;

namespace Duskvale.Game.Skills;

/// <summary>
/// Energy regeneration: every minute the hero regains the endurance skill's value plus the buffs' stamina
/// bonus, up to the maximum. Minutes missed while the client stood still come back one per frame.
/// </summary>
public sealed class W_RegenerationMana : Regeneration<S_RegenerationMana>
{
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    /// <summary>When the next tick is due.</summary>
    public DateTime DateRegen;

    /// <summary>Energy per tick now: the skill's and the buffs'.</summary>
    public int Amount => SkillAmount() + paramBaff.AddStaminaRegen.GetValue();

    public override void Start() => DateRegen = Time.Now;

    public override void Update()
    {
        var now = Time.Now;
        if (StatsHero.IsDead || now <= DateRegen)
        {
            return;
        }

        DateRegen += Interval;
        var amount = Amount;
        if (StatsHero.Energy.GetValue() < StatsHero.MaxEnergy.GetValue() && amount > 0)
        {
            StatsHero.UpdateEnergy(amount);
        }
    }
}
