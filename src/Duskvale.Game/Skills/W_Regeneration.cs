using Duskvale.Engine.Timing;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;

namespace Duskvale.Game.Skills;

/// <summary>
/// Health regeneration: every fifteen seconds the hero regains the regeneration skill's value plus the
/// buffs' regeneration bonus. Ticks missed while the client stood still are gathered and applied as one
/// change; ticks at full health are lost.
/// </summary>
public sealed class W_Regeneration : Regeneration<S_Regeneration>
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(15);

    /// <summary>When the next tick is due.</summary>
    public DateTime DateRegen;

    /// <summary>Nothing gathered waits to be applied.</summary>
    public bool send = true;

    /// <summary>Health gathered for the next application.</summary>
    public int add;

    /// <summary>Health per tick now: the skill's and the buffs'.</summary>
    public int Amount => SkillAmount() + paramBaff.AddHealthRegen.GetValue();

    public override void Start() => DateRegen = Time.Now;

    public override void Update()
    {
        if (StatsHero.IsDead)
        {
            return;
        }

        var now = Time.Now;
        var amount = 0;
        if (now > DateRegen)
        {
            amount = Amount;
            DateRegen += Interval;
            add += amount;
            send = now > DateRegen;
            if (send)
            {
                // Overdue: gather the next tick in the next frame before applying.
                return;
            }
        }

        if (!send)
        {
            if (StatsHero.Health.GetValue() < StatsHero.MaxHealth.GetValue() && amount > 0)
            {
                StatsHero.UpdateHelath(add, string.Empty, false);
            }

            add = 0;
            send = true;
        }
    }
}
