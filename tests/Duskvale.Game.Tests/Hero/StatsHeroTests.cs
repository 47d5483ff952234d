/*
 * Checks how StatsHero turns class, level, vitality and buffs into statistics, and how it then
 * reports and draws them. The tests write static inputs, through the Hero helper or straight into
 * StatsHero and paramBaff, call a load or update method, then read back static results, sent
 * messages and drawn widgets. Inputs must be in place before the call, since the results are
 * derived at that moment. The expected numbers pin the formulas, so a change of balance has to be
 * matched here.
 */
using Duskvale.Game.Hero;
using Duskvale.Game.Items;

namespace Duskvale.Game.Tests.Hero;

/// <summary>
/// Hero state is static, so the shared collection keeps xUnit from running this class in parallel
/// with others that change it.
/// </summary>
[Collection("statics")]
public sealed class StatsHeroTests : HeroFixture
{
    [Theory]
    [InlineData(1, 284)]
    [InlineData(2, 420)]
    [InlineData(3, 555)]
    [InlineData(10, 1540)]
    [InlineData(69, 11742)]
    public void Level_requirement_grows_with_the_level(int level, int required)
    {
        StatsHero.Lvl = new SecureInt(level);
        StatsHero.LoadReqExp();
        Assert.Equal(required, StatsHero.ReqEXP.GetValue());
    }

    [Theory]
    // class, level, vitality: strength, agility, accuracy, intelligence, health, energy, damage, armour, combat strength
    [InlineData(1, 10, 10, 4, 3, 1, 2, 332, 80, 3, 1, 33)]
    [InlineData(0, 20, 10, 11, 3, 2, 3, 553, 110, 4, 1, 67)]
    [InlineData(3, 7, 20, 2, 4, 1, 1, 287, 71, 3, 1, 23)]
    [InlineData(2, 70, 10, 8, 22, 4, 8, 1164, 260, 3, 3, 234)]
    [InlineData(1, 1, 0, 1, 1, 1, 1, 166, 53, 3, 1, 3)]
    public void Base_statistics_follow_class_and_level(int heroClass, int level, int vitality,
        int strength, int agility, int accuracy, int intelligence, int health, int energy, int damage, int armor, int combat)
    {
        Hero(heroClass, level, vitality);

        StatsHero.LoadStats();

        Assert.Equal(
            (strength, agility, accuracy, intelligence, health, energy, damage, armor, combat),
            (StatsHero.Strength.GetValue(), StatsHero.Agility.GetValue(), StatsHero.Accuracy.GetValue(),
                StatsHero.Intelligence.GetValue(), StatsHero.MaxHealth.GetValue(), StatsHero.MaxEnergy.GetValue(),
                StatsHero.Damage.GetValue(), StatsHero.Armor.GetValue(), StatsHero.CombatStrength));
        // Attack speed is agility over 35 plus 1, so the first row's agility of 3 gives about
        // 1.086. The comparison is exact, hence the same float expression.
        Assert.Equal(agility / 35f + 1f, StatsHero.SpeedAttack);
    }

    [Fact]
    public void Buffs_add_to_the_derived_statistics_and_an_unknown_class_keeps_the_factors()
    {
        Hero(1, 10);
        paramBaff.AddHealth = new SecureInt(50);
        paramBaff.AddDamage = new SecureInt(2);
        paramBaff.AddArmor = new SecureInt(3);
        paramBaff.AddSpeedAttack = new SecureInt(10);

        StatsHero.LoadStats();

        // Without buffs this hero has 332 health, 3 damage and 1 armour, as in the first row
        // above; the buffs make 332 + 50, 3 + 2 and 1 + 3.
        Assert.Equal((382, 5, 4), (StatsHero.MaxHealth.GetValue(), StatsHero.Damage.GetValue(), StatsHero.Armor.GetValue()));
        // A speed buff counts in hundredths: 10 adds 0.1.
        Assert.Equal(3 / 35f + 1f + 0.1f, StatsHero.SpeedAttack);

        // Class 7 has no factors of its own, so those loaded for class 1 must survive the call.
        StatsHero.Class = new SecureInt(7);
        StatsHero.LoadClassBonus();
        Assert.Equal((0.3f, 0.2f), (StatsHero.BonusStrength, StatsHero.BonusAgility));
    }

    [Fact]
    public void The_sheet_lists_eight_statistics_with_the_attack_speed_scaled()
    {
        Hero(1, 10);
        StatsHero.LoadStats();

        Assert.Equal(
            "level:10\ndamage:3\nattack speed:167\naccuracy:1\narmor:1\nstrength:4\nintelligence:2\nagility:3\n",
            StatsHero.ToStringStats());
    }

    [Fact]
    public void Recomputing_reports_the_maximum_and_draws_the_bars_and_sheet()
    {
        Hero(1, 10);
        StatsHero.Health = new SecureInt(100);
        StatsHero.Energy = new SecureInt(20);

        StatsHero.UpdateStats();

        // Health of 100 lies below the maximum, so no MyHealth message follows.
        Assert.Equal(["MaxHealth|332"], Sent());
        Assert.Equal(332f, SliderHealth.MaxValue);
        Assert.Equal(80f, SliderEnergy.MaxValue);
        Assert.Equal("100/332", T_health.Value);
        Assert.Equal("20/80", T_enegry.Value);
        Assert.Equal(StatsHero.ToStringStats(), StatsHero.StatsString);
    }

    [Fact]
    public void Entering_the_game_derives_reports_and_draws_everything()
    {
        Hero(1, 10);
        StatsHero.Health = new SecureInt(500);
        StatsHero.Energy = new SecureInt(90);
        // Level 10 requires 1540 experience, so 385 fills exactly a quarter of the bar.
        StatsHero.EXP = new SecureInt(385);

        StatsHero.EnterGame();

        // The save's health above the new maximum is cut to it and reported.
        Assert.Equal(["MaxHealth|332", "MyHealth|332"], Sent());
        Assert.Equal((332f, 332f), (SliderHealth.Value, SliderHealth.MaxValue));
        // Energy is cut as well, from 90 to 80, but no message reports it.
        Assert.Equal((80f, 80f), (SliderEnergy.Value, SliderEnergy.MaxValue));
        Assert.Equal("332/332", T_health.Value);
        Assert.Equal("80/80", T_enegry.Value);
        Assert.Equal(0.25f, SliderEXP.FillAmount);
        Assert.Equal("EXP\n385", T_exp.Value);
        Assert.Equal("10", Level.Value);
    }

    [Fact]
    public void Experience_bar_before_any_save_stays_empty()
    {
        // No level, experience or requirement is set first. The fill must still be 0, where
        // dividing zero by zero in floats would give NaN.
        StatsHero.UpdateEXP();

        Assert.Equal(0f, SliderEXP.FillAmount);
        Assert.Equal("EXP\n0", T_exp.Value);
    }
}
