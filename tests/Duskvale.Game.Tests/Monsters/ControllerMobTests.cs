/*
 * Checks how a monster's controller chases, holds and drops its target, and how its attack reaches
 * the hero. SetTarget switches the chase on; after that each Update moves the monster one step,
 * asks for the attack when in reach, or lets a target beyond the leash go. Tests call Update and
 * the animation's Step themselves, so one call stands for one frame. SetAgressiveMob locks the
 * target for some seconds, by way of the server or at once for a monster the server does not
 * follow.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.Hero;
using Duskvale.Game.Monsters;

namespace Duskvale.Game.Tests.Monsters;

[Collection("statics")]
public sealed class ControllerMobTests : MonsterFixture
{
    [Fact]
    public void A_chasing_monster_walks_towards_its_target_one_step_a_frame_and_never_past_it()
    {
        var mob = Spawn("Wolf", new Vector2(1f, 0f));
        var c = mob.controller!;
        // Speed is the distance per Update: 1 − 0.25 = 0.75. The later speed of 5 is longer than
        // the way left, so the step must end on the target.
        c.SpeedMob = 0.25f;
        mob.SetTarget(HeroNode);

        c.Update();
        Assert.Equal(new Vector3(0.75f, 0f, 0f), mob.Transform.Position);
        Assert.True(c.anim!.GetBool("walk"));
        Assert.True(c.sprite!.FlipX == false); // the pictures face left, towards the hero

        c.SpeedMob = 5f;
        c.Update();
        Assert.Equal(Vector3.Zero, mob.Transform.Position);
    }

    [Fact]
    public void A_target_beyond_the_leash_is_let_go_and_the_controller_stops()
    {
        var mob = Spawn("Wolf", new Vector2(2.5f, 0f));
        mob.SetTarget(HeroNode);

        // One Update is enough to let go, and the monster does not take a step in that frame.
        mob.controller!.Update();

        Assert.Null(mob.controller.Target);
        Assert.False(mob.controller.Enabled);
        Assert.False(mob.controller.anim!.GetBool("walk"));
        Assert.Equal(new Vector3(2.5f, 0f, 0f), mob.Transform.Position);
    }

    [Fact]
    public void The_aggro_lock_keeps_the_target_for_its_seconds_even_out_of_the_leash()
    {
        var other = new GameObject("Other player");
        other.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        var mob = Spawn("Wolf", new Vector2(1f, 0f));
        mob.SetTarget(other.Transform);

        // Asks the server for the lock, with the seconds as the last field, and leaves the present
        // target alone until the answer.
        mob.SetAgressiveMob(10);
        Assert.Equal(["Locations|SetAgr|0|10"], Sent());
        Assert.Same(other.Transform, mob.controller!.Target); // the server answers with the new target

        // Neither a hit from the hero nor a new SetTarget may replace the locked target, and its
        // move to 9, far beyond the leash, must not end the chase either.
        mob.IncomingAttack(1, HeroNode, false, false);
        mob.SetTarget(HeroNode);
        other.Transform.Position = new Vector3(9f, 0f, 0f);
        mob.controller.Update();
        Assert.Same(other.Transform, mob.controller.Target);

        // Just past the 10 seconds the lock is over and SetTarget works again.
        Clock.Advance(10.1);
        mob.SetTarget(HeroNode);
        Assert.Same(HeroNode, mob.controller.Target);
    }

    [Fact]
    public void A_taunted_monster_the_server_does_not_follow_chases_the_hero_at_once()
    {
        var other = new GameObject("Other player");
        var boar = Spawn("Boar", new Vector2(1f, 0f));
        // No server answer will come for such a monster, so the target changes locally and no
        // message is sent.
        boar.Synchronization = false;
        boar.SetTarget(other.Transform);

        boar.SetAgressiveMob(5);

        Assert.Same(HeroNode, boar.controller!.Target);
        Assert.True(boar.controller.Enabled);
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_monster_next_to_the_hero_lets_its_attack_run_to_the_hit()
    {
        StatsHero.MaxHealth = StatsHero.Health = new SecureInt(500);
        var mob = Spawn("Wolf", new Vector2(0.1f, 0f));
        SetStats(mob, low: 10, high: 11);
        mob.SetTarget(HeroNode);

        // One second of frames: the controller asks for the attack every frame it is in reach.
        for (int i = 0; i < 60; i++)
        {
            // Asking again each frame must not restart a running attack, or the animation would
            // never get to its hit.
            mob.controller!.Update();
            mob.controller.anim!.Step(1f / 60f);
        }

        Assert.Equal(ControllerMob.AttackState, mob.controller!.anim!.CurrentStateName);
        var reports = Sent().Where(s => s.StartsWith("MyHealth|", StringComparison.Ordinal)).ToList();
        Assert.InRange(reports.Count, 2, 3); // a 0.4 s attack lands about every 0.4 s
        Assert.True(StatsHero.Health.GetValue() < 500);
        Assert.Same(mob, Panel.targetMob);
    }

    [Fact]
    public void A_monster_chasing_another_player_deals_no_damage_here()
    {
        StatsHero.MaxHealth = StatsHero.Health = new SecureInt(500);
        var other = new GameObject("Other player");
        var mob = Spawn("Wolf", new Vector2(0.1f, 0f));
        mob.SetTarget(other.Transform);

        // The hit is applied when the monster's target is the hero. Here it chases someone else,
        // so neither health nor messages change.
        mob.OnAttack2();

        Assert.Equal(500, StatsHero.Health.GetValue());
        Assert.Empty(Sent());
    }

    [Fact]
    public void Chasing_attacking_and_drifting_numbers_allocate_nothing_per_frame()
    {
        var mob = Spawn("Wolf", new Vector2(1.5f, 0f));
        // Small steps keep both phases inside the loop: 210 updates of 0.01 cover more than the
        // 1.5 to the hero, so it first walks and then attacks.
        mob.controller!.SpeedMob = 0.01f;
        mob.SetTarget(HeroNode);
        var number = DamageOutput.Spawn(null, Vector2.Zero, -5, false)!;
        // Warm-up, so that one-time allocations of the first frames stay out of the measurement.
        for (int i = 0; i < 10; i++)
        {
            mob.controller.Update();
            number.Update();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            mob.controller.Update(); // walks in, then asks for its attack
            number.Update();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the controller was still working: one that had dropped its target would
        // allocate nothing either.
        Assert.True(mob.controller.Enabled);
    }
}
