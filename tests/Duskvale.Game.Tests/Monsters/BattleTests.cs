/*
 * Checks the blows between hero and monsters, and the floating numbers that show them. Monster
 * hits enter through IncomingAttackMob, which turns damage into a health change, reports it as
 * MyHealth and may kill the hero. Hero hits start in StartAttack, which picks a target, and land
 * in OnAttack when the animation reaches its hit; tests that need no animation call OnAttack
 * directly. Hero stats, the selected target and the monsters in the hit area are static, so each
 * test sets those it relies on. Floating numbers live on the runtime's clock, which Frames moves
 * by hand.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;
using Duskvale.Game.Tests.Hero;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.Monsters;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that change the
/// same static stats, equipment and clock.
/// </summary>
[Collection("statics")]
public sealed class BattleTests : MonsterFixture
{
    /// <summary>
    /// The block is armour less the part the monster ignores, and the piercing share is added back
    /// after it. In the first case 12 − 2 = 10 are blocked, 30 − 10 leaves 20, and 3 piercing make
    /// 23. With armour 100 the blocked part stops at zero instead of healing, so the 3 remain. The
    /// result is a change, hence negative.
    /// </summary>
    [Theory]
    [InlineData(12, 2, 11, 30, -23)] // 3 pierce the armour, 10 are blocked
    [InlineData(1, 2, 0, 30, -30)] // armour below what the monster ignores blocks nothing
    [InlineData(2, 2, 0, 30, -29)] // armour equal to it still blocks one
    [InlineData(100, 0, 11, 30, -3)] // a block above the hit leaves the piercing share
    [InlineData(0, 0, 1, 30, -29)] // no share beyond the hero's own piercing defence; bare skin blocks one
    public void A_monster_hit_goes_through_the_block_and_the_piercing_share(int armor, int ign, int clearDamage, int damage, int change)
    {
        StatsHero.Armor = new SecureInt(armor);

        Assert.Equal(change, BattleComponent.HealthChange(damage, ign, clearDamage));
    }

    [Fact]
    public void A_killing_monster_hit_reports_health_names_the_killer_and_stops_the_monster()
    {
        // 20 health against a hit of 30: the report must stop at 0 and not go to −10, while the
        // floating number still shows the full 30.
        StatsHero.MaxHealth = StatsHero.Health = new SecureInt(20);
        var mob = Spawn("Wolf", new Vector2(0.1f, 0f));
        mob.SetTarget(HeroNode);
        var deaths = new List<string>();
        StatsHero.Died += deaths.Add;

        HeroBody.Battle.IncomingAttackMob(30, 1, mob, true);

        Assert.Equal(["MyHealth|0"], Sent());
        Assert.Equal(["Wolf"], deaths);
        // The killer drops its target and its controller is switched off, so it does not go on
        // attacking a dead hero.
        Assert.Null(mob.controller!.Target);
        Assert.False(mob.controller.Enabled);
        Assert.Contains(GameObject.FindObjectsOfType<DamageOutput>(), d => d.TMP!.Text == "-30" && d.TMP.Color == DamageOutput.Critical);
    }

    [Fact]
    public void A_dead_hero_is_not_hit_and_neither_attacks_nor_kills_nor_reports_anything()
    {
        StatsHero.MaxHealth = StatsHero.Health = new SecureInt(20);
        ParamSkilPasive.ChanceCrit = new SecureInt(0);
        StatsHero.Damage = new SecureInt(30);
        BattleComponent.RangeAttack = 0.5f;
        Duskvale.Game.Items.EquipItems.weapons[0] = HeroItems.Weapon("Attack_1");
        var killer = Spawn("Wolf", new Vector2(0.1f, 0f), 0);
        var victim = Spawn("Wolf", new Vector2(0.2f, 0f), 1);
        // With 1 health left, any blow that got through would kill this monster and show up in the
        // killed list.
        victim.Health = new SecureInt(1);
        var killed = new List<Mob>();
        Mob.Killed += killed.Add;
        killer.SetTarget(HeroNode);
        HeroBody.Battle.IncomingAttackMob(30, 1, killer, false);
        // Reading the messages here also empties them, so the check at the end covers what comes
        // after the death.
        Assert.Equal(["MyHealth|0"], Sent());
        Assert.Equal("0/20", T_health.Value);
        Assert.True(StatsHero.IsDead);
        // Counted after the fatal blow and compared at the end, to prove that no later blow shows
        // a number.
        var numbers = Numbers();

        // Every way of hitting the hero after the blow that killed it.
        killer.SetTarget(HeroNode);
        killer.OnAttack2();
        Assert.Null(killer.controller!.Target);
        victim.SetTarget(HeroNode);
        HeroBody.Battle.IncomingAttackMob(30, 1, victim, true);
        Assert.Null(victim.controller!.Target);
        HeroBody.Battle.IncomingClearDamage(-12, "Ядовитое облако");

        // Every way of the hero hitting: Space, a swing already under way, a skill's hit.
        Panel.ISelectTarget(victim);
        // Selected and in the hit area, the victim could be reached both as target and by the
        // splash, so a living hero's attack would hit it.
        ColliderAttack.mobs.Add(victim);
        HeroBody.Battle.StartAttack();
        Assert.False(BattleComponent.startAttack);
        HeroBody.Battle.OnAttack();
        // Calls the monster directly, past the hero's own attack code, so the monster's side must
        // refuse a dead attacker too.
        victim.IncomingAttack(1000, HeroNode, true, false);

        Assert.Equal(0, StatsHero.Health.GetValue());
        Assert.Equal("0/20", T_health.Value);
        Assert.Equal(1, victim.Health.GetValue());
        Assert.False(victim.death);
        Assert.Empty(killed);
        Assert.Empty(Sent());
        Assert.Equal(numbers, Numbers());

        static int Numbers() => GameObject.FindObjectsOfType<DamageOutput>().Count(d => d.GameObject.ActiveSelf);
    }

    [Fact]
    public void Damage_without_armour_changes_health_as_given()
    {
        // Armour this high would swallow the whole hit if it counted. The value is a signed
        // change, so 50 − 12 = 38.
        StatsHero.Armor = new SecureInt(1000);
        StatsHero.MaxHealth = StatsHero.Health = new SecureInt(50);

        HeroBody.Battle.IncomingClearDamage(-12, "Ядовитое облако");

        Assert.Equal(38, StatsHero.Health.GetValue());
    }

    /// <summary>
    /// The difference counts in thousandths: 400 − 100 = 300 gives 30 %. Both ends are covered,
    /// zero and a full thousand.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0)] // chance minus resistance of zero: never critical
    [InlineData(1100, 100, 100)] // a thousand or more: always
    [InlineData(400, 100, 30)] // the usual 30 %
    public void The_critical_chance_is_the_hero_s_chance_less_the_monster_s_resistance(int chance, int resistance, int percent)
    {
        ParamSkilPasive.ChanceCrit = new SecureInt(chance);
        StatsHero.Damage = new SecureInt(20);
        BattleComponent.RangeAttack = 1f;
        var mob = Spawn("Wolf", new Vector2(0.5f, 0f));
        // LoadScene has to follow, since it applies the new stats to the monster. 2000 hits of at
        // most 30 take 60,000, so a million health outlasts the loop.
        mob.stats = new StatsMob { Health = 1_000_000, CritResistance = resistance, Damage = [1, 2] };
        mob.LoadScene();
        Panel.ISelectTarget(mob);

        int crits = 0;
        const int hits = 2000;
        for (int i = 0; i < hits; i++)
        {
            int before = mob.Health.GetValue();
            HeroBody.Battle.OnAttack();
            int loss = before - mob.Health.GetValue();
            Assert.Contains(loss, new[] { 20, 30 }); // 150 % when critical
            crits += loss == 30 ? 1 : 0;
        }

        // For 2000 rolls at 30 % the standard deviation is about one percentage point, so a margin
        // of 3 rarely fails by chance.
        Assert.InRange(crits * 100.0 / hits, percent - 3, percent + 3);
    }

    [Fact]
    public void The_hero_s_attack_picks_the_nearest_monster_and_lands_at_the_animation_s_hit()
    {
        // Switches critical hits off so that the loss is a fixed number.
        ParamSkilPasive.ChanceCrit = new SecureInt(0);
        StatsHero.Damage = new SecureInt(30);
        BattleComponent.RangeAttack = 0.3f;
        Duskvale.Game.Items.EquipItems.weapons[0] = HeroItems.Weapon("Attack_1");
        var near = Spawn("Wolf", new Vector2(0.2f, 0f), 0);
        var far = Spawn("Wolf", new Vector2(1.2f, 0f), 1);

        // No monster is selected beforehand, so StartAttack has to choose one itself. Health
        // changes once the skin's animation has been stepped to its hit.
        HeroBody.Battle.StartAttack();
        Assert.Equal(60, near.Health.GetValue()); // nothing before the hit
        HeroBody.Skin.Step(0.6f);

        // The wolf blocks 1 of the 30. The hit also makes it turn on the hero, as its target
        // shows.
        Assert.Equal(60 - 29, near.Health.GetValue());
        Assert.Equal(60, far.Health.GetValue());
        Assert.Same(near, Panel.targetMob);
        Assert.Same(HeroNode, near.controller!.Target);
    }

    [Fact]
    public void The_splash_hits_the_others_in_the_hit_area_even_when_the_target_is_out_of_reach()
    {
        StatsHero.Damage = new SecureInt(20);
        BattleComponent.RangeAttack = 0.3f;
        var far = Spawn("Wolf", new Vector2(1.5f, 0f), 0);
        var near = Spawn("Wolf", new Vector2(0.2f, 0f), 1);
        SetStats(far);
        SetStats(near);
        // The selected monster stands at 1.5 with a reach of 0.3. It is in the hit area as well,
        // yet the splash must not hit it, as it is the target and not one of the others.
        Panel.ISelectTarget(far);
        ColliderAttack.mobs.Add(near);
        ColliderAttack.mobs.Add(far);

        HeroBody.Battle.OnAttack();

        Assert.Equal(100, far.Health.GetValue());
        // 100 − 20 = 80: the splash deals the hero's full damage, and the monster hit by it turns
        // on the hero.
        Assert.Equal(80, near.Health.GetValue());
        Assert.Same(HeroNode, near.controller!.Target);
    }

    [Fact]
    public void A_bow_out_of_reach_says_so_and_other_weapons_stay_silent()
    {
        BattleComponent.RangeAttack = 0.3f;
        var mob = Spawn("Wolf", new Vector2(3f, 0f));
        Panel.ISelectTarget(mob);
        var bow = HeroItems.Weapon("Attack_1");
        bow.StatsItem!.s.Type = BattleComponent.BowType;
        Duskvale.Game.Items.EquipItems.weapons[0] = bow;

        HeroBody.Battle.OnAttack();
        Assert.Contains(LogLines, l => l.Contains(Far, StringComparison.Ordinal));

        // The same weapon with another type must add no line. The log keeps growing, so the count
        // before and after is compared.
        bow.StatsItem.s.Type = 1;
        int before = LogLines.Count(l => l.Contains(Far, StringComparison.Ordinal));
        HeroBody.Battle.OnAttack();
        Assert.Equal(before, LogLines.Count(l => l.Contains(Far, StringComparison.Ordinal)));
        Assert.Equal(mob.MaxHealth, mob.Health);
    }

    /// <summary>
    /// Read from the language table on each use, so the test follows the language loaded.
    /// </summary>
    private static string Far => Duskvale.Game.Content.Extension._Language.TargetRange;

    /// <summary>
    /// Zero counts as a loss: red and without a plus sign.
    /// </summary>
    [Theory]
    [InlineData(12, false, "+12", 0f, 1f, 0f)]
    [InlineData(-12, false, "-12", 1f, 0f, 0f)]
    [InlineData(0, false, "0", 1f, 0f, 0f)]
    [InlineData(-7, true, "-7", 1f, 0f, 1f)]
    public void A_floating_number_shows_gains_in_green_losses_in_red_and_critical_hits_in_magenta(int value, bool crit, string text, float r, float g, float b)
    {
        var number = DamageOutput.Spawn(null, new Vector2(1f, 2f), value, crit)!;

        Assert.Equal(text, number.TMP!.Text);
        Assert.Equal(new Color(r, g, b, 1f), number.TMP.Color);
        // An ordinary number starts almost invisible at 0.001, a critical one at its own larger
        // scale.
        Assert.Equal(crit ? DamageOutput.CriticalScale.X : 0.001f, number.Transform.LocalScale.X, 6);
        Assert.Equal(new Vector3(1f, 2f, 0f), number.Transform.Position);
        // The goal of the drift lies 2 units above the start (2 + 2 = 4) and up to 0.6 to either
        // side.
        Assert.Equal(4f, number.newPos.Y);
        Assert.InRange(number.newPos.X, 0.4f, 1.6f);
    }

    [Fact]
    public void A_number_whose_time_is_up_goes_and_the_next_one_reuses_it_as_an_ordinary_number_without_allocating()
    {
        var critical = DamageOutput.Spawn(null, new Vector2(1f, 2f), -7, true)!;
        // A number lives about two seconds: it is still there after 1.9 and gone after 2.1.
        Frames(1.9);
        Assert.Single(GameObject.FindObjectsOfType<DamageOutput>());
        Frames(0.2);
        Assert.Empty(GameObject.FindObjectsOfType<DamageOutput>());

        var next = DamageOutput.Spawn(null, new Vector2(-1f, 0f), 12, false)!;

        // The same object comes back, so colour, scale, font size and position must all be set
        // anew, or the critical look would stick.
        Assert.Same(critical, next);
        Assert.True(next.GameObject.ActiveSelf);
        Assert.Equal(("+12", DamageOutput.Heal), (next.TMP!.Text, next.TMP.Color));
        Assert.Equal(0.001f, next.Transform.LocalScale.X, 6);
        Assert.Equal(0.16f, next.TMP.FontSize, 6);
        Assert.Equal(new Vector3(-1f, 0f, 0f), next.Transform.Position);
        Assert.Equal(["+12"], Numbers());

        // The text of a value is made the first time it is shown; the steady state starts after that.
        Frames(2.1);
        DamageOutput.Spawn(null, Vector2.Zero, -5, false);
        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            // Lets the previous number expire outside the measured part, so that each Spawn finds
            // one to reuse. Critical and ordinary take turns to cover both looks.
            Frames(2.1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            DamageOutput.Spawn(null, Vector2.Zero, -5, i % 2 == 0);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal(["-5"], Numbers());
    }

    [Fact]
    public void Numbers_starting_together_at_one_spot_stack_a_row_apart_and_a_later_one_starts_at_the_bottom_again()
    {
        var spot = new Vector2(1f, 2f);
        // An offset of 0.1 still counts as the same spot and stacks, while an offset of 1 starts
        // its own row 0.
        var three = new[]
        {
            DamageOutput.Spawn(null, spot, -7, false)!,
            DamageOutput.Spawn(null, spot + new Vector2(0.1f, 0f), -9, true)!,
            DamageOutput.Spawn(null, spot, 5, false)!,
        };
        var elsewhere = DamageOutput.Spawn(null, spot + new Vector2(1f, 0f), -3, false)!;

        Assert.Equal([0, 1, 2], three.Select(n => n.Row));
        Assert.Equal([2f, 2f + DamageOutput.RowHeight, 2f + 2 * DamageOutput.RowHeight], three.Select(n => n.Transform.Position.Y));
        Assert.Equal(0, elsewhere.Row);

        // The bottom row drifts up out of the way; a number a moment later starts at the spot itself.
        Frames(DamageOutput.StackWindow + 0.1);
        // Once the stacking window is over, the row count starts from 0 although the older numbers
        // are still on screen.
        var later = DamageOutput.Spawn(null, spot, -4, false)!;
        Assert.Equal(0, later.Row);
        Assert.Equal(2f, later.Transform.Position.Y);
    }

    [Fact]
    public void Numbers_of_a_reset_runtime_are_not_reused()
    {
        var old = DamageOutput.Spawn(null, Vector2.Zero, -3, false)!;
        // The old number has expired and would be reused by the next Spawn. The reset must prevent
        // that, since the object belongs to the runtime before it.
        Frames(2.1);
        EngineRuntime.Reset(Clock);

        var made = DamageOutput.Spawn(null, Vector2.Zero, -4, false)!;

        Assert.NotSame(old, made);
        Assert.Equal(["-4"], Numbers());
    }

    /// <summary>
    /// Moves the clock before each tick, in steps of 0.1 s, so a length between two steps is
    /// rounded up. The small allowance absorbs rounding errors in the sum, which could otherwise
    /// add a frame: 0.2 s gives two frames.
    /// </summary>
    private void Frames(double seconds)
    {
        for (double t = 0; t < seconds - 1e-9; t += 0.1)
        {
            Clock.Advance(0.1);
            EngineRuntime.Tick();
        }
    }
}
