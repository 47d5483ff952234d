/*
 * Feeds server events to the client as text and checks the avatars registered in
 * LocationsData.AllUnit. A unit record arrives first and creates an ActionUnit from the spawner's
 * template; later events name that unit by id and change its movement, health, guild name or
 * mount. Walking tests call Walk with a chosen time step to get exact distances, while tests of
 * destruction or companions step the runner. Event fields are split by |, values inside a field by
 * a backtick, and the parts of a unit record by an asterisk.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>Other players' avatars driven by the server's events.</summary>
[Collection("statics")]
public sealed class UnitTests : WorldFixture
{
    /// <summary>
    /// Runs after the base constructor, so the client and hero exist already. The spawner supplies
    /// the template from which arriving records become avatars.
    /// </summary>
    public UnitTests()
    {
        new GameObject("Overlay").AddComponent<UILoadLocations>();
        Spawner();
    }

    [Fact]
    public void The_unit_list_replaces_the_registry_and_skips_bad_repeated_and_own_records()
    {
        // Unit 5 is missing from the list that follows, so it shows whether the old registry is
        // dropped.
        Receive("JoinedLocations|5|" + UnitRecord(5, "Old"));
        var old = LocationsData.AllUnit[5];

        // Of the seven entries 1, 2 and 4 survive: the empty one and "Broken*3" are not full
        // records, the second 1 is a repeat, and MyId is the local player.
        Receive("AllUnitOnThisLoc|0|" + string.Join('`', UnitRecord(1), "", UnitRecord(2, "Bob"), UnitRecord(1, "Twin"),
            UnitRecord(MyId, "Me"), "Broken*3", UnitRecord(4, "<color=red>Eve</color>")));
        // A frame passes before the checks so that the destruction of old units has taken effect
        // and FindObjectsOfType counts the three new ones.
        Runner.Step();

        Assert.True(old.GameObject.IsDestroyed);
        Assert.Equal([1, 2, 4], LocationsData.AllUnit.Keys.Order());
        // "Ann" and not "Twin": the first record of an id wins.
        Assert.Equal("Ann", LocationsData.AllUnit[1].Nickname);
        Assert.Equal(new Vector3(1f, 2f, 0f), LocationsData.AllUnit[1].Transform.Position);
        // Current health is the fourth part of the record, 150; the 200 stands before it.
        Assert.Equal(150, LocationsData.AllUnit[2].Health.GetValue());
        Assert.Equal(3, Duskvale.Engine.GameObject.FindObjectsOfType<ActionUnit>().Length);
        Assert.Equal("<color=red>Eve</color>", LocationsData.AllUnit[4].Nickname);
    }

    [Fact]
    public void JoinedLocations_ignores_the_local_player_and_known_units_and_ExitLocations_destroys()
    {
        // A record carrying the player's own id must add nothing, which the single key 8 below
        // confirms.
        Receive("JoinedLocations|" + MyId + "|" + UnitRecord(MyId));
        Receive("JoinedLocations|8|" + UnitRecord(8));
        var first = LocationsData.AllUnit[8];
        Receive("JoinedLocations|8|" + UnitRecord(8, "Again"));
        Assert.Equal([8], LocationsData.AllUnit.Keys);
        Assert.Equal("Ann", first.Nickname);

        Receive("ExitLocations|8");
        Runner.Step();
        Assert.Empty(LocationsData.AllUnit);
        Assert.True(first.GameObject.IsDestroyed);
        // Unknown now: ignored by the dispatcher.
        Receive("Moved|8|1`1`1");
    }

    [Fact]
    public void A_worn_companion_in_the_record_is_spawned_follows_the_avatar_and_leaves_with_it()
    {
        // The companion's key stands in the part after the guild, the one UnitRecord leaves empty.
        Receive("JoinedLocations|6|Ann*6*200*150*False*0*0**Guild*[PET]Лесной дух*0*0");
        var unit = LocationsData.AllUnit[6];
        var pet = unit.Pet;
        Assert.NotNull(pet);
        Assert.NotNull(pet!.GetComponent<PetMove>());

        // The avatar walks off; the companion trots after it and settles beside it.
        Receive("Moved|6|2`1`1.6");
        // From (0, 0) to (2, 1) is about 2.24 units, some 1.4 s at speed 1.6, so the limit of 600
        // leaves ample room.
        Assert.True(Runner.StepUntil(() => unit.Transform.Position == new Vector3(2f, 1f, 0f), 600));
        // The companion settles near the avatar and not on it, hence a distance below 0.3 instead
        // of equal positions.
        Assert.True(Runner.StepUntil(() => Vector3.Distance(pet.Transform.Position, unit.Transform.Position) < 0.3f, 600));
        Assert.True(pet.Transform.Position.X > 1.5f, pet.Transform.Position.ToString());

        Receive("ExitLocations|6");
        Runner.Step();
        Assert.True(pet.IsDestroyed);
    }

    [Theory]
    [InlineData("[PET]Нет такого")]
    [InlineData("[PET]../../Skin/0/0")]
    [InlineData("[ITEM]Гнедой конь")]
    public void A_companion_that_cannot_be_loaded_leaves_the_avatar_without_one(string key)
    {
        // The keys fail in different ways: a name with no content, a path in place of a name, and
        // a prefix other than [PET]. In each case the avatar must still join, with a log line
        // telling of the missing companion.
        Receive("JoinedLocations|6|Ann*6*200*150*False*0*0**Guild*" + key + "*0*0");

        var unit = LocationsData.AllUnit[6];
        Assert.Null(unit.Pet);
        Assert.Contains(LogLines, l => l.Contains("companion", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3f, 1f, true, "walkAside")]
    [InlineData(-3f, 1f, false, "walkAside")]
    [InlineData(1f, 3f, true, "walkTop")]
    [InlineData(1f, -3f, true, "walkBot")]
    public void An_avatar_walks_straight_to_the_relayed_point_facing_by_the_offset(float dx, float dy, bool mirrored, string walk)
    {
        // Starting at the origin makes the position after a step equal to the distance and
        // direction walked.
        Receive("JoinedLocations|3|" + UnitRecord(3, x: 0f, y: 0f));
        var unit = LocationsData.AllUnit[3];
        Receive($"Moved|3|{dx}`{dy}`1.6");

        unit.Walk(0.5f);

        var p = unit.Transform.Position;
        // Speed 1.6 for 0.5 s covers 0.8 units whatever the direction; comparing the angles shows
        // that the path is straight.
        Assert.Equal(0.8f, new Vector2(p.X, p.Y).Length(), 4);
        Assert.Equal(MathF.Atan2(dy, dx), MathF.Atan2(p.Y, p.X), 4);
        Assert.Equal(mirrored, unit.sprite!.FlipX);
        // The larger part of the offset picks the animation: (3, 1) walks aside, (1, 3) to the top
        // and (1, -3) to the bottom. The mirroring goes by the sign of x alone, so (1, -3) is
        // mirrored too.
        Assert.Equal(walk, unit.PlayAnim);

        // Ten seconds would cover 16 units where about 3.16 are needed; the avatar must stop on
        // the point and not run past it.
        unit.Walk(10f);
        Assert.Equal(new Vector3(dx, dy, 0f), unit.Transform.Position);
    }

    [Fact]
    public void Straight_up_keeps_the_facing_and_a_new_point_turns_at_once()
    {
        Receive("JoinedLocations|3|" + UnitRecord(3, x: 0f, y: 0f));
        var unit = LocationsData.AllUnit[3];
        Receive("Moved|3|2`0`1");
        unit.Walk(0.1f);
        Assert.True(unit.sprite!.FlipX);

        Receive("Moved|3|0.2`5`1");
        // Placed exactly below the new point, so the sideways offset is zero and gives no side to
        // turn to.
        unit.Transform.Position = new Vector3(0.2f, 0f, 0f);
        unit.Walk(0.5f);
        Assert.True(unit.sprite.FlipX);
        // With no sideways offset the earlier animation stays as well, although the avatar now
        // moves up.
        Assert.Equal("walkAside", unit.PlayAnim);
        Assert.Equal(new Vector3(0.2f, 0.5f, 0f), unit.Transform.Position);

        Receive("Moved|3|-4`0.5`2");
        unit.Walk(0.5f);
        Assert.False(unit.sprite.FlipX);
        // Speed 2 for 0.5 s is one unit to the left: x goes from 0.2 to -0.8, already facing the
        // new way.
        Assert.Equal(new Vector3(-0.8f, 0.5f, 0f), unit.Transform.Position);
    }

    [Theory]
    [InlineData("Moved|3|NaN`1`1")]
    [InlineData("Moved|3|1`Infinity`1")]
    [InlineData("Moved|3|1`1")]
    [InlineData("PlayAnim|3|Attack_1`NaN")]
    [InlineData("HorseEquip|3|../../secret|1")]
    public void Relayed_data_that_is_not_finite_or_not_a_plain_key_changes_nothing(string text)
    {
        Receive("JoinedLocations|3|" + UnitRecord(3, x: 0f, y: 0f));
        var unit = LocationsData.AllUnit[3];
        // Refusing by exception and ignoring in silence both pass; what counts is the state of the
        // unit afterwards.
        try
        {
            Receive(text);
        }
        catch (FormatException)
        {
            // A handler failure is logged and the event dropped by the client.
        }

        Assert.Equal(Vector3.Zero, unit.newVectorMoved);
        // The movement and mount events above carry a speed of 1, so an event applied in part
        // would replace the 1.6 the unit joined with.
        Assert.Equal(1.6f, unit.speedPlayer);
    }

    [Fact]
    public void Relayed_speeds_are_clamped_and_pvp_and_health_apply()
    {
        Receive("JoinedLocations|3|" + UnitRecord(3));
        var unit = LocationsData.AllUnit[3];
        Receive("Moved|3|1`1`500");
        // 500 is cut to the upper limit of 20.
        Assert.Equal(20f, unit.speedPlayer);
        Receive("SetNewPvpStatus|3|True");
        Assert.True(unit.PVP);
        Receive("SetHealth|3|12");
        Receive("SetMaxHealth|3|400");
        Assert.Equal((12, 400), (unit.Health.GetValue(), unit.MaxHealth.GetValue()));
        // Taking the mount off with "none" still sets the speed sent along with it.
        Receive("HorseEquip|3|none|2.5");
        Assert.Equal(2.5f, unit.speedPlayer);
    }

    [Fact]
    public void A_guild_name_change_shows_literally_over_the_avatar()
    {
        Receive("JoinedLocations|3|" + UnitRecord(3));
        var unit = LocationsData.AllUnit[3];
        // The test template has no guild label, so one is attached by hand for the event to write
        // to.
        unit.Guild = new GameObject("Guild").AddComponent<WorldLabel>();
        Receive("SetGuildName|3|<b>Стражи</b>");
        // With RichText off the label draws the tags as plain characters, and the name itself is
        // stored unchanged.
        Assert.Equal(("<b>Стражи</b>", "<b>Стражи</b>", false), (unit.Guildname, unit.Guild!.Text, unit.Guild.RichText));
        Receive("SetGuildName|3|");
        Assert.Equal(string.Empty, unit.Guild.Text);
    }

    /// <summary>A house's area names its base: the avatar's depth goes by the base's height, not the area's.</summary>
    [Theory]
    [InlineData(1f, 3f, -2)] // the base is lower on screen than the avatar: behind
    [InlineData(3f, 1f, 2)] // the base is higher: in front, whatever the area's own height
    public void Depth_against_scenery_takes_the_layer_object_of_the_area(float baseY, float areaY, int offset)
    {
        // The avatar stands at height 2, between the two heights of each case. Base and area lie
        // on opposite sides of it, so measuring from the area would give the opposite result.
        Receive("JoinedLocations|3|" + UnitRecord(3, y: 2f));
        var unit = LocationsData.AllUnit[3];
        unit.Transform.Position = new Vector3(0f, 2f, 0f);
        var house = new GameObject("House");
        var roof = house.AddComponent<SpriteRenderer>();
        roof.SortingOrder = 10;
        var area = new GameObject("Area") { Tag = ActionUnit.SetLayerTag };
        area.Transform.SetParent(house.Transform);
        area.Transform.Position = new Vector3(0f, areaY, 0f);
        var trigger = area.AddComponent<BoxCollider2D>();
        var foot = new GameObject("Base");
        foot.Transform.Position = new Vector3(0f, baseY, 0f);
        area.AddComponent<Duskvale.Game.UI.CheckSetLayer>().ObjectLayer = foot;

        unit.SetLayer(trigger);

        // The order is counted from the roof's 10: 8 puts the avatar behind, 12 in front.
        Assert.Equal(10 + offset, unit.sprite!.SortingOrder);
        // A roof that covers the avatar turns half transparent; otherwise it stays opaque.
        Assert.Equal(offset < 0 ? 0.5f : 1f, roof.Color.A);
    }
}
