/*
 * Checks what a monster does when the server reports the deeds of players, and how kill rewards
 * are paid out. An event is text split at '|': its name, the acting player's id, the action, the
 * monster's id and, for an attack, the damage. Most tests pass it to Client.OnIncomingData, which
 * leads to Synchronization_Mob, and then look at the monster, the target panel or the inventory.
 * The local player has id 7 and the others use 12 or 99, since the same event has another effect
 * when it comes from the local player.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Monsters;

[Collection("statics")]
public sealed class SynchronizationTests : MonsterFixture
{
    private const int Me = 7;

    public SynchronizationTests()
    {
        Client.PlayerData.MyID = Me;
        Client.GameStart = true;
    }

    /// <summary>
    /// The fixture has registered the events on its own client, so a second client is needed to see
    /// that spawning a monster does the registration.
    /// </summary>
    [Fact]
    public void The_first_monster_of_a_run_registers_the_monster_events_with_the_client()
    {
        // A later run's client: the one before is gone, as only one client lives at a time.
        GameObject.Destroy(Client.GameObject);
        var other = new GameObject("Client 2").AddComponent<Duskvale.Game.Net.Client>();
        Assert.False(other.InGame.IsHandled("DropMob"));

        Spawn("Wolf", Vector2.Zero);

        Assert.True(other.InGame.IsHandled("DropMob"));
        Assert.True(other.InGame.IsHandled("Synchronization_Mob"));
    }

    [Fact]
    public void A_waking_monster_makes_the_hero_s_health_changes_float_up_from_the_hero()
    {
        // Clearing the listeners first proves that the spawned wolf attaches the floating numbers
        // to the hero's health again.
        StatsHero.Reset(); // forgets every listener
        StatsHero.MaxHealth = StatsHero.Health = new SecureInt(50);
        HeroNode.Position = new Vector3(3f, -1f, 0f);

        Spawn("Wolf", Vector2.Zero);
        StatsHero.UpdateHelath(-5, "Wolf", false);

        var number = Assert.Single(GameObject.FindObjectsOfType<DamageOutput>());
        Assert.Equal(("-5", new Vector3(3f, -1f, 0f)), (number.TMP!.Text, number.Transform.Position));
    }

    /// <summary>
    /// The wolf has 60 health and the sender's figure is taken as it stands: 60 - 15 = 45, where
    /// armour would have left 46. The first wolf is there to show that the id picks the right
    /// monster.
    /// </summary>
    [Fact]
    public void Another_player_s_hit_takes_health_without_armour_and_floats_over_that_monster()
    {
        Spawn("Wolf", new Vector2(-1f, 0f), 0);
        var hit = Spawn("Wolf", new Vector2(2f, 1f), 1);

        Client.OnIncomingData("Synchronization_Mob|12|Attack|1|15");

        Assert.Equal(45, hit.Health.GetValue()); // the wolf's armour of 1 does not count here
        var number = Assert.Single(GameObject.FindObjectsOfType<DamageOutput>());
        Assert.Equal(("-15", new Vector3(2f, 1f, 0f)), (number.TMP!.Text, number.Transform.Position));
    }

    [Fact]
    public void Another_player_s_killing_blow_hides_the_monster_without_effect_report_or_quest_count()
    {
        var mob = Spawn("Wolf", Vector2.Zero, 0);
        var killed = new List<Mob>();
        Mob.Killed += killed.Add;

        // 60 is the wolf's whole health. Unlike a local kill, this one raises no Killed event and
        // sends nothing back, so the kill is neither counted here nor reported a second time.
        Client.OnIncomingData("Synchronization_Mob|12|Attack|0|60");

        Assert.True(mob.death);
        Assert.False(mob.GameObject.ActiveSelf);
        Assert.Empty(GameObject.FindObjectsOfType<DeathAnim>());
        Assert.Empty(killed);
        Assert.Empty(Sent());
    }

    /// <summary>
    /// Covers a target pinned with ISelectTarget and one merely shown with NewTarget. The panel
    /// must close when its own monster 0 dies and stay untouched when monster 1 does.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(false, 0, false)]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, true)]
    public void The_target_panel_lets_go_of_a_monster_another_player_killed(bool selected, int killed, bool stillShown)
    {
        var panelObject = new GameObject("Panel");
        var panel = Panel;
        panel.objectSlider = panelObject;
        var shown = Spawn("Wolf", new Vector2(0.5f, 0f), 0);
        Spawn("Wolf", new Vector2(-0.5f, 0f), 1);
        if (selected)
        {
            panel.ISelectTarget(shown);
        }
        else
        {
            panel.NewTarget(shown);
        }

        Client.OnIncomingData($"Synchronization_Mob|12|Attack|{killed}|60");

        Assert.Equal(stillShown, panelObject.ActiveSelf);
        Assert.Equal(stillShown ? shown : null, panel.targetMob);
        Assert.Equal(stillShown && selected, panel.IsISelect);
    }

    /// <summary>
    /// The server sends the attack back to its author. The local hit has already taken the health
    /// when it landed, so applying the echo would count it twice.
    /// </summary>
    [Fact]
    public void The_local_hero_s_own_attack_coming_back_changes_nothing()
    {
        var mob = Spawn("Wolf", Vector2.Zero, 0);

        Client.OnIncomingData($"Synchronization_Mob|{Me}|Attack|0|15");

        Assert.Equal(60, mob.Health.GetValue());
        Assert.Empty(GameObject.FindObjectsOfType<DamageOutput>());
    }

    /// <summary>
    /// For the local hero the chase runs on this machine, so the controller is enabled. For another
    /// player only the target is set, to the avatar found in AllUnit under the sender's id. Sender
    /// 99 has no avatar and must leave the earlier target in place.
    /// </summary>
    [Fact]
    public void A_taunt_by_the_local_hero_starts_the_chase_and_one_by_another_player_only_sets_the_target()
    {
        var mine = Spawn("Wolf", new Vector2(1f, 0f), 0);
        var theirs = Spawn("Wolf", new Vector2(-1f, 0f), 1);
        var avatar = new GameObject("Avatar").AddComponent<ActionUnit>();
        LocationsData.AllUnit[12] = avatar;

        Client.OnIncomingData($"Synchronization_Mob|{Me}|SetNewAgr|0");
        Client.OnIncomingData("Synchronization_Mob|12|SetNewAgr|1");
        Client.OnIncomingData("Synchronization_Mob|99|SetNewAgr|1"); // nobody here

        Assert.Same(HeroNode, mine.controller!.Target);
        Assert.True(mine.controller.Enabled);
        Assert.Same(avatar.Transform, theirs.controller!.Target);
        Assert.False(theirs.controller.Enabled);
    }

    [Theory]
    [InlineData("Synchronization_Mob|12|Attack|5|15")] // no such monster
    [InlineData("Synchronization_Mob|12|Attack|0|much")]
    [InlineData("Synchronization_Mob|12|Attack|0")]
    [InlineData("Synchronization_Mob|12|Attack|x|15")]
    public void A_malformed_event_fails_whole_and_leaves_the_monster_alone(string text)
    {
        var mob = Spawn("Wolf", Vector2.Zero, 0);

        // IncomingData is called directly so that its exception reaches the test. The event must
        // be read completely before any health is taken.
        Assert.ThrowsAny<Exception>(() => Synchronization_Mob.IncomingData(text.Split('|')));

        Assert.Equal(60, mob.Health.GetValue());
    }

    [Fact]
    public void A_kill_reward_adds_experience_currencies_and_items_each_with_a_notice()
    {
        StatsHero.Lvl = new SecureInt(1);
        StatsHero.LoadReqExp();
        // The drop texts compared below are filled by LoadLanguage, which has to follow the choice
        // of language.
        Extension.Language = 1;
        Extension.LoadLanguage();

        // After the sender field come experience, silver, ancient runes and the items. An item is
        // written as name---count and closed with '#', so the two entries of the same ore add up
        // to 3 + 2 = 5 but still give two notices.
        Client.OnIncomingData("DropMob|0|20|5|1|[Ore]Медная руда---3#[Ore]Медная руда---2#");

        Assert.Equal(20, StatsHero.EXP.GetValue());
        Assert.Equal((5, 1), (Inventory.MeSilver, Inventory.MeAncientRunes));
        Assert.Equal(5, Inventory.Count("[Ore]Медная руда"));
        Assert.Contains(LogLines, l => l.EndsWith(Extension.L_drop[0] + ": 20 " + Extension.L_drop[1], StringComparison.Ordinal));
        Assert.Equal(2, LogLines.Count(l => l.Contains(Extension._Language.InventroyWorl[0] + " ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The second text holds a valid 20 and 5 but ends before the runes. Nothing may be credited
    /// until all the fields have been read, or half a reward would stay behind.
    /// </summary>
    [Theory]
    [InlineData("DropMob|0|lots|5|1|")]
    [InlineData("DropMob|0|20|5")]
    public void A_reward_with_a_bad_number_applies_nothing(string text)
    {
        Assert.ThrowsAny<Exception>(() => Synchronization_Mob.DropMob(text.Split('|')));

        Assert.Equal(0, StatsHero.EXP.GetValue());
        Assert.Equal(0, Inventory.MeSilver);
    }
}
