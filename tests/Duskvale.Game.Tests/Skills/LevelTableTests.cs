/*
 * Checks the numbers that the level tables produce. Make puts a Skill and one table component on
 * the same object and loads a level; the table then fills the skill's own values, reload and
 * requirements, and a passive one also writes to the static ParamSkilPasive. The tests therefore
 * look at both sides: the skill that was returned and the shared modifiers. Since those modifiers
 * are static, a second table loaded in the same test adds to or replaces what the first one left.
 */
using Duskvale.Engine;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Skills;
using Duskvale.Game.Tests.Hero;

namespace Duskvale.Game.Tests.Skills;

/// <summary>The level tables turn a level into the skill's values and reload and into the hero's modifiers.</summary>
[Collection("statics")]
public sealed class LevelTableTests : HeroFixture
{
    /// <summary>
    /// Inline data can hold only constants, so a case names its modifier by a string and this table
    /// finds the reader. The entries are functions because the value must be read after the table
    /// was loaded, not when the dictionary is built.
    /// </summary>
    private static readonly Dictionary<string, Func<int>> Modifiers = new()
    {
        ["_Accuracy"] = () => ParamSkilPasive._Accuracy.GetValue(),
        ["_Dodge"] = () => ParamSkilPasive._Dodge.GetValue(),
        ["_HuntingOnMob"] = () => ParamSkilPasive._HuntingOnMob.GetValue(),
        ["_ResistanceMob"] = () => ParamSkilPasive._ResistanceMob.GetValue(),
        ["_SkillResistance"] = () => ParamSkilPasive._SkillResistance.GetValue(),
        ["_RunningSpeed"] = () => ParamSkilPasive._RunningSpeed.GetValue(),
        ["_Vitality"] = () => ParamSkilPasive._Vitality.GetValue(),
        ["axe"] = () => ParamSkilPasive.MasteryWeapon[0].GetValue(),
        ["sword"] = () => ParamSkilPasive.MasteryWeapon[1].GetValue(),
        ["dagger"] = () => ParamSkilPasive.MasteryWeapon[2].GetValue(),
        ["bow"] = () => ParamSkilPasive.MasteryWeapon[3].GetValue(),
        ["_ShieldMastery"] = () => ParamSkilPasive._ShieldMastery.GetValue(),
        ["MaxEnergy"] = () => ParamSkilPasive.MaxEnergy.GetValue(),
    };

    // Shares start from the hero's defaults: running speed 10 + 0, vitality 10 + 0, dodge 0 + 0.
    [Theory]
    [InlineData(typeof(S_Accuracy), 3, "_Accuracy", 115)]
    [InlineData(typeof(S_Dodges), 2, "_Dodge", 15)]
    [InlineData(typeof(S_Mastery), 9, "_Dodge", 15)]
    [InlineData(typeof(S_HuntersOnMob), 7, "_HuntingOnMob", 170)]
    [InlineData(typeof(S_ResistanceMob), -1, "_ResistanceMob", 130)]
    [InlineData(typeof(S_SkillResistance), 7, "_SkillResistance", 40)]
    [InlineData(typeof(S_RunningSpeed), 1, "_RunningSpeed", 10)]
    [InlineData(typeof(S_Vitality), 0, "_Vitality", 10)]
    [InlineData(typeof(S_Vitality), 6, "_Vitality", 30)]
    [InlineData(typeof(S_AxMastery), 0, "axe", 100)]
    [InlineData(typeof(S_SwordMastery), 0, "sword", 110)]
    [InlineData(typeof(S_DaggerMastery), 1, "dagger", 110)]
    [InlineData(typeof(S_BowMastery), 5, "bow", 150)]
    [InlineData(typeof(S_ShieldMastery), 8, "_ShieldMastery", 130)]
    [InlineData(typeof(S_RegenerationMana), 3, "MaxEnergy", 300)]
    public void A_passive_table_writes_its_row_into_its_modifier(Type table, int level, string modifier, int expected)
    {
        var skill = Make(table, level);

        Assert.Equal(expected, Modifiers[modifier]());
        // The same number must stand in the skill itself. The last value is compared because a
        // table may fill more than one.
        Assert.Equal(expected, skill.value[^1].GetValue());
    }

    [Fact]
    public void Two_shares_of_one_modifier_add_up()
    {
        var first = Make(typeof(S_RunningSpeed), 2);
        // The second table is given share 1 while the first keeps its default share, so they do
        // not overwrite each other. Level 2 gives 15 and level 4 gives 25, together 40.
        var second = Make(typeof(S_RunningSpeed), 4, t => ((S_RunningSpeed)t).Num_RunningSpeed = 1);
        Assert.Equal(15 + 25, ParamSkilPasive._RunningSpeed.GetValue());

        // Loading a level again replaces the table's own share: 15 becomes 20 and the sum becomes
        // 45. If the share were added instead, the sum would grow with each reload.
        first.LoadSettings(3);

        Assert.Equal(20 + 25, ParamSkilPasive._RunningSpeed.GetValue());
        Assert.Equal(25, second.value[0].GetValue());
    }

    [Fact]
    public void A_defence_table_favours_its_armour_weight_and_the_last_one_loaded_wins()
    {
        var plate = Armour("Т", 20);
        EquipItems.EquipItem.Add(plate);
        StatsHero.Lvl = new SecureInt(10);

        Make(typeof(S_DefendersDefense), 3);

        // The armour counts for 29 instead of its own 20, because its weight "Т" is the one that
        // the defence table recommends.
        Assert.Equal(29, StatsHero.ArmorBaffSkill(plate));
        Assert.Equal((15, "Т"), (ParamSkilPasive.DefClearDamage.GetValue(), ParamSkilPasive.RecommendedArmor));
        Assert.Contains(Sent(), s => s.StartsWith("MaxHealth|", StringComparison.Ordinal));

        Make(typeof(S_ThiefsDefense), 1);

        // The second table recommends "Л", so the plate falls back to its bare 20, although
        // _ArmorBonus itself now stands at 107. RecommendedArmor holds a single weight, so the two
        // defences do not add up.
        Assert.Equal(20, StatsHero.ArmorBaffSkill(plate));
        Assert.Equal((107, 4, "Л"), (ParamSkilPasive._ArmorBonus.GetValue(), ParamSkilPasive.DefClearDamage.GetValue(), ParamSkilPasive.RecommendedArmor));
    }

    [Fact]
    public void The_knights_defence_beyond_its_rows_fills_only_the_armour_bonus()
    {
        var skill = Make(typeof(S_DefendersDefense), 8);

        // The first value is the armour bonus and the second the clear damage. Past the last row
        // the bonus is still filled with 100 while the other stays 0.
        Assert.Equal([100, 0], skill.value.Select(v => v.GetValue()));
    }

    [Theory]
    [InlineData(typeof(S_Lunge), 1, 250, 15)]
    [InlineData(typeof(S_Lunge), 2, 300, 3)]
    [InlineData(typeof(S_StrongHit), 0, 0, 0)]
    [InlineData(typeof(S_DevastatingBlow), 7, 360, 8)]
    [InlineData(typeof(S_Heal), 0, 0, 15)]
    [InlineData(typeof(S_Heal), 12, 75, 15)]
    [InlineData(typeof(S_Return), 4, 75, 600)]
    [InlineData(typeof(S_Aggression), 8, 10, 15)]
    public void An_active_table_sets_the_strength_and_the_reload(Type table, int level, int strength, int reload)
    {
        var skill = Make(table, level);

        // Single also requires that an active table fills exactly one value. Strength and reload
        // are independent: Heal at level 0 has strength 0 but already a reload of 15, and Lunge's
        // reload drops from 15 to 3 between levels 1 and 2.
        Assert.Equal((strength, reload), (skill.value.Single().GetValue(), skill.TimeReload.GetValue()));
    }

    [Theory]
    [InlineData(typeof(S_DeathBlow), 0, 180, 1, 0)]
    [InlineData(typeof(S_StrongShot), 3, 200, 15, 500)]
    [InlineData(typeof(S_Lunge), 6, 0, 50, 3500)]
    [InlineData(typeof(S_Accuracy), 7, 0, 999999, 99999999)]
    public void The_next_level_asks_for_the_hero_level_and_silver_of_the_current_one(Type table, int level, int range, int heroLevel, int silver)
    {
        var skill = Make(table, level);

        // The requirements come from the row of the level the skill has now, not of the one it is
        // going to. Lunge at level 6 asks for hero level 50 and 3500 silver to go further.
        Assert.Equal((range, heroLevel, silver), (skill.RangeSkill.GetValue(), skill.ReqLvl.GetValue(), skill.ReqSilver.GetValue()));
    }

    /// <summary>
    /// Builds a skill the way a table expects it: both components on one object, then the optional
    /// settings, then the level. LoadSettings has to come last, because configure may choose the
    /// share that the table writes to.
    /// </summary>
    private static Skill Make(Type table, int level, Action<Component>? configure = null)
    {
        var go = new GameObject(table.Name);
        var skill = go.AddComponent<Skill>();
        skill.LanguageName = ["Умение", "Skill"];
        var component = go.AddComponent(table);
        configure?.Invoke(component);
        skill.LoadSettings(level);
        return skill;
    }

    /// <summary>
    /// The armour figure is held both in the plain item data and in the SecureInt, so both are
    /// given the same number.
    /// </summary>
    private static Item Armour(string weight, int armour)
    {
        var item = new GameObject("armour").AddComponent<Item>();
        item.StatsItem = new StatsItem { s = new StandartStatsItem { Armor = armour, ArmorWeight = weight } };
        item.StatsItem.Armor = new SecureInt(armour);
        return item;
    }
}
