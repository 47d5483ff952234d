/*
 * Item records are turned into live items and back into text here, and the stat block drawn from
 * those items is compared letter by letter. A record is a key, an id, an improvement level and a
 * count joined by "-" and closed by "#", so "[М]ITEM Меч-12-0-1#" is one sword with id 12 and
 * level 0. Inventory.ReadItemList hands each restored item to a callback, ConvertItemToSend writes
 * the text, and Extension.DescriptionsItem builds the block. The tests start from Restore or from
 * a whole list and read static hero and language state.
 */
using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;

namespace Duskvale.Game.Tests.Items;

/// <summary>Items restored from their records and written back, and the stat block the check panels show.</summary>
[Collection("statics")]
public sealed class ItemEncodingTests : ItemContent
{
    /// <summary>
    /// Cut at "#", a list leaves an empty piece after its last record, so "" and "#" hold nothing
    /// but empty pieces and must never reach the callback.
    /// </summary>
    [Theory]
    [InlineData("[Ore]Железная руда---5#", new[] { Ore }, new[] { 5 })]
    [InlineData("[Ore]Железная руда---1#[М]ITEM Меч-12-0-1#", new[] { Ore, Sword }, new[] { 1, 1 })]
    [InlineData("", new string[0], new int[0])]
    [InlineData("#", new string[0], new int[0])]
    public void A_list_yields_one_item_and_count_per_record_and_skips_empty_pieces(string list, string[] keys, int[] counts)
    {
        var read = new List<(Item Item, int Count)>();
        Inventory.ReadItemList(list, (it, c) => read.Add((it, c)));

        Assert.Equal(keys, read.Select(r => r.Item.GameObjectName));
        Assert.Equal(counts, read.Select(r => r.Count));
        // A stacked item has no id of its own and must read as 0 from the empty field. Items that
        // do not stack are mapped to 0, so the check passes them over.
        Assert.All(read, r => Assert.Equal(0, r.Item.IsStacked ? r.Item.ID : 0));
    }

    [Fact]
    public void An_improved_record_restores_its_number_and_raises_damage_armour_and_health()
    {
        var it = Restore(Plate + "-77-3-1#");

        Assert.Equal(77, it.ID);
        var st = it.StatsItem!;
        Assert.Equal(3, st.Improvement.GetValue());
        // Each level adds 1 to damage, 1 to armour and 20 to health: level 3 makes 1 into 4, 8
        // into 11 and 40 into 100. Strength and required level do not grow.
        Assert.Equal((1 + 3, 8 + 3, 40 + 60), (st.Damage.GetValue(), st.Armor.GetValue(), st.AddHealth.GetValue()));
        Assert.Equal((2, 2), (st.Strength.GetValue(), st.ReqLevel.GetValue()));

        // Loading the settings again resets the level and the stats.
        it.LoadSettings();
        // The check reads the same stats object as before, so the reset has to happen in place.
        Assert.Equal((0, 1, 8, 40), (st.Improvement.GetValue(), st.Damage.GetValue(), st.Armor.GetValue(), st.AddHealth.GetValue()));
    }

    [Fact]
    public void A_field_that_is_not_a_number_stops_the_list_keeping_the_items_before_it_and_leaking_none()
    {
        var read = new List<Item>();
        // The good list comes first and its two items stay alive, so they are already part of the
        // count taken next.
        Inventory.ReadItemList(Ore + "---1#" + Sword + "-1-0-1#", (it, _) => read.Add(it));
        int live = LiveItems();

        // The callback gets the ore, then the "x" in the id field throws, so the ore with count 3
        // is never reached. The next three lists break on the improvement, the count and a missing
        // field, each in its first record, and hand over nothing.
        Assert.Throws<FormatException>(() => Inventory.ReadItemList(Ore + "---2#" + Sword + "-x-0-1#" + Ore + "---3#", (it, _) => read.Add(it)));
        Assert.Throws<FormatException>(() => Inventory.ReadItemList(Sword + "-4-y-1#", (it, _) => read.Add(it)));
        Assert.Throws<FormatException>(() => Inventory.ReadItemList(Ore + "---many#", (it, _) => read.Add(it)));
        Assert.Throws<FormatException>(() => Inventory.ReadItemList(Ore + "-5#", (it, _) => read.Add(it)));

        // Only the record before the bad one was handed over; the copy of the bad one is gone.
        Assert.Equal(3, read.Count);
        Assert.Equal(live + 1, LiveItems());
    }

    [Fact]
    public void Records_are_written_in_short_and_counted_form_and_read_back_the_same()
    {
        var ore = Restore(Ore + "---5#");
        var sword = Restore(Sword + "-1234-2-1#");
        var robe = Restore(Robe + "-9-0-1#");

        // Without a count the last field stays empty, while the list form below writes 0 there
        // when no counts are passed.
        Assert.Equal(Ore + "---#", Inventory.ConvertItemToSend(ore));
        Assert.Equal(Ore + "---5#", Inventory.ConvertItemToSend(ore, 5));
        Assert.Equal(Sword + "-1234-2-#", Inventory.ConvertItemToSend(sword));
        Assert.Equal(Sword + "-1234-2-1#", Inventory.ConvertItemToSend(sword, 1));
        Assert.Equal(Ore + "---0#" + Sword + "-1234-2-0#", Inventory.ConvertItemToSend([ore, sword]));
        Assert.Equal(Ore + "---7#" + Robe + "-9-0-1#", Inventory.ConvertItemToSend([ore, robe], [7, 1]));
        Assert.Equal("", Inventory.ConvertItemToSend(Array.Empty<Item>()));

        var back = new List<(Item, int)>();
        Inventory.ReadItemList(Inventory.ConvertItemToSend([ore, sword], [5, 1]), (it, c) => back.Add((it, c)));
        // The ore's empty id field comes back as 0, and the order of the list is kept.
        Assert.Equal([(Ore, 0, 5), (Sword, 1234, 1)], back.Select(b => (b.Item1.GameObjectName, b.Item1.ID, b.Item2)));
        Assert.Equal(2, back[1].Item1.StatsItem!.Improvement.GetValue());
    }

    [Fact]
    public void The_stat_block_of_an_improved_weapon_shows_the_bonus_and_the_class_in_its_colour()
    {
        var sword = Restore(Sword + "-1-2-1#");

        // The number before the brackets is the value without improvement; the bonus stands apart,
        // so level 2 shows 10 and +2, not 12.
        Assert.Equal("level:5\ndamage:10 (<color=green>+2</color>)\nclass:<color=green>barbarian</color>\n", Extension.DescriptionsItem(sword));

        // The hero's class now differs from the sword's, which changes the colour of the class
        // line and nothing else.
        StatsHero.Class = new SecureInt(1);
        Assert.Equal("level:5\ndamage:10 (<color=green>+2</color>)\nclass:<color=red>barbarian</color>\n", Extension.DescriptionsItem(sword));

        Language(0);
        Assert.Equal("уровень:5\nурон:10 (<color=green>+2</color>)\nкласс:<color=red>варвар</color>\n", Extension.DescriptionsItem(sword));
    }

    [Fact]
    public void The_stat_block_of_armour_shows_health_bonus_and_armour_type_with_the_class_advice()
    {
        var plate = Restore(Plate + "-1-1-1#");
        var block = "level:2\ndamage:1 (<color=green>+1</color>)\narmor:8 (<color=green>+1</color>)\nextra health:40 (<color=green>+20</color>)\nstrength:2\n\r\narmor type: heavy\n";

        // With no advice to give, the last line is still written, but empty.
        Assert.Equal(block + "\n", Extension.DescriptionsItem(plate));

        // The block compares the recommended type with the plate's own, and a mismatch fills the
        // last line.
        ParamSkilPasive.RecommendedArmor = "Л";
        Assert.Equal(block + "<color=red>Not recommended.</color>\n", Extension.DescriptionsItem(plate));
    }

    [Theory]
    [InlineData(Ore, "Ore.")]
    [InlineData(Fish, "Fish.")]
    [InlineData(Horse, "Horse: a story.")]
    [InlineData(Spirit, "Spirit: a story.")]
    public void Non_equipment_mounts_and_companions_are_described_by_their_story(string key, string story)
    {
        // The record carries id 3, yet the expected text is the story alone, with no level or stat
        // lines.
        var it = Restore(key + "-3-0-1#");

        Assert.Equal(story, Extension.DescriptionsItem(it));
    }

    [Fact]
    public void Armour_of_no_known_weight_gets_an_empty_armour_type_line()
    {
        var robe = Restore(Robe + "-2-0-1#");

        Assert.Equal("", Extension.GetTypeArmor(robe));
        // The empty type leaves a bare line break after "\r\n", and the advice against the armour
        // still follows. At level 0 no bonus brackets are written.
        Assert.Equal("level:0\narmor:2\n\r\n\n<color=red>Not recommended.</color>\n", Extension.DescriptionsItem(robe));
    }

    [Fact]
    public void A_catalog_copy_made_for_a_record_is_its_own_object()
    {
        var a = Restore(Sword + "-1-0-1#");
        var b = Restore(Sword + "-2-3-1#");

        Assert.NotSame(a, b);
        Assert.NotSame(a.StatsItem, b.StatsItem);
        // The second sword was restored at level 3. If the two shared stats, the first would no
        // longer show level 0 and damage 10.
        Assert.Equal((1, 0, 10), (a.ID, a.StatsItem!.Improvement.GetValue(), a.StatsItem.Damage.GetValue()));
        Assert.True(a.GameObject.Transform.Parent == Extension.PSI);
        GameObject.Destroy(a.GameObject);
        GameObject.Destroy(b.GameObject);
    }
}
