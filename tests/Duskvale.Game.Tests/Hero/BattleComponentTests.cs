/*
 * Exercises the hero's attack from StartAttack to the end of its animation: refusals, the hit
 * window, repeating while held, walking attacks and choosing a target. Animation time moves only
 * when a test calls Skin.Step, so each check sits at a known point of the attack. Sent hands over
 * the messages sent since it was last called, which is why a second call can be empty. Attack,
 * speed, equipment and mob lists are static and are cleared around each test.
 */
using Duskvale.Game.Hero;
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.Items;
using Duskvale.Game.Tests.UI;
using Duskvale.Game.UI;

namespace Duskvale.Game.Tests.Hero;

[Collection("statics")]
public sealed class BattleComponentTests : HeroFixture
{
    private readonly HeroBody _hero;

    public BattleComponentTests()
    {
        // Must come before the new body, which would otherwise start with attack state left by an
        // earlier test.
        HeroBody.ResetStatics();
        _hero = new HeroBody();
    }

    protected override void Cleanup()
    {
        HeroBody.ResetStatics();
        // The mob list is static as well; monsters left in it could be picked as targets by a
        // later test.
        Duskvale.Game.World.LocationsData.AllMobs = [];
    }

    [Fact]
    public void Without_a_weapon_the_attack_is_refused_with_a_notice()
    {
        _hero.Battle.StartAttack();

        Assert.False(BattleComponent.startAttack);
        Assert.Contains(LogLines, l => l.Contains(BattleComponent.NoWeaponText, StringComparison.Ordinal));
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_mounted_hero_does_not_attack()
    {
        // With a weapon in hand, only the horse can be the reason for the refusal.
        EquipItems.weapons[0] = HeroItems.Weapon("Attack_1");
        ControllerPlayer.horse = true;

        _hero.Battle.StartAttack();

        Assert.False(BattleComponent.startAttack);
        Assert.Empty(Sent());
    }

    [Fact]
    public void The_attack_animation_runs_its_events_and_ends_the_attack()
    {
        // Placed in the second slot, to show that a weapon there is enough to attack.
        EquipItems.weapons[1] = HeroItems.Weapon("Attack_2");

        _hero.Battle.StartAttack();
        Assert.True(BattleComponent.startAttack);
        Assert.Equal("Attack_2", _hero.Skin.CurrentStateName);
        Assert.Equal(["PlayAnim|Attack_2`1"], Sent());

        _hero.Battle.StartAttack(); // a second press while it runs changes nothing
        Assert.Empty(Sent());

        // The steps add up: at 0.15 the hit area is on, at 0.25 it is off again, and by 0.55 the
        // attack is over.
        _hero.Skin.Step(0.15f);
        Assert.True(_hero.HitArea.area!.Enabled); // melee reach: the hit area is on during the window
        _hero.Skin.Step(0.1f);
        Assert.False(_hero.HitArea.area.Enabled);
        _hero.Skin.Step(0.3f);

        Assert.False(BattleComponent.startAttack);
        Assert.Equal(ControllerPlayer.RunningSpeed(), ControllerPlayer.maxSpeedPlayer);
    }

    [Fact]
    public void Holding_the_button_repeats_attacks_and_releasing_lets_the_last_one_finish()
    {
        EquipItems.weapons[0] = HeroItems.Weapon("Attack_1");
        BattleComponent.StartEndAttack = true;
        _hero.Battle.StartAttack();

        // A single step of 0.45 runs past the end of the first attack, so the second is already
        // under way and both messages are waiting.
        _hero.Skin.Step(0.45f);
        Assert.True(BattleComponent.startAttack); // the held button started the next one
        Assert.Equal(["PlayAnim|Attack_1`1", "PlayAnim|Attack_1`1"], Sent());

        BattleComponent.StartEndAttack = false;
        _hero.Skin.Step(0.45f);
        Assert.False(BattleComponent.startAttack);
        Assert.Empty(Sent());
    }

    [Fact]
    public void Attacking_while_walking_plays_the_walking_attack_at_half_speed_until_it_ends()
    {
        EquipItems.weapons[0] = HeroItems.Weapon("Attack_1");
        // The hero must already be moving when the attack starts, or the plain animation would be
        // chosen instead of the one prefixed with "Walk".
        _hero.Stick.Push(new System.Numerics.Vector2(60f, 0f));
        _hero.Steps(3);

        _hero.Battle.StartAttack();
        Assert.Equal("Walk Attack_1", _hero.Skin.CurrentStateName);
        Assert.Equal(ControllerPlayer.BaseSpeed / 2f, ControllerPlayer.maxSpeedPlayer, 4);

        _hero.Skin.Step(0.45f);
        Assert.Equal(ControllerPlayer.RunningSpeed(), ControllerPlayer.maxSpeedPlayer, 4);
    }

    [Fact]
    public void The_nearest_living_monster_within_reach_plus_two_is_selected_and_faced()
    {
        var panel = new GameObject("Target").AddComponent<SliderEnemy>();
        EquipItems.weapons[0] = HeroItems.Weapon("Attack_1");
        // Reach is 0.3 + 2 = 2.3. From the origin, Far is at 2.2 and Near at about 1.58, so Near
        // wins. Dead at 0.2 and Unregistered at 0.1 are closer but do not count, and Out at 2.4 is
        // too far.
        BattleComponent.RangeAttack = 0.3f;
        var far = TestMob.Create("Far", new Vector2(-2.2f, 0f)).In(0);
        var near = TestMob.Create("Near", new Vector2(-1.5f, 0.5f)).In(1);
        var dead = TestMob.Create("Dead", new Vector2(-0.2f, 0f)).In(2);
        dead.Dead = true;
        TestMob.Create("Out", new Vector2(0f, 2.4f)).In(3);
        TestMob.Create("Unregistered", new Vector2(0.1f, 0f));
        // Starts flipped, so the check below proves that the attack turned the hero.
        _hero.Render.FlipX = true;

        _hero.Battle.StartAttack();

        Assert.Same(near, panel.targetMob);
        Assert.True(panel.IsISelect);
        Assert.False(_hero.Render.FlipX); // the monster is on the left
        Assert.NotSame(far, panel.targetMob);

        // With nothing in reach the selection is left as it is.
        _hero.Skin.Step(0.45f);
        far.Transform.Position = new Vector3(10f, 0f, 0f);
        near.Transform.Position = new Vector3(0f, -5f, 0f);
        var other = TestMob.Create("Other", new Vector2(-9f, 0f));
        panel.ISelectTarget(other);
        // Far is now 10 away and Near 5, so the search finds nothing. The attack must start all
        // the same: a target is not required.
        _hero.Battle.StartAttack();
        Assert.Same(other, panel.targetMob);
        Assert.True(BattleComponent.startAttack);
    }
}
