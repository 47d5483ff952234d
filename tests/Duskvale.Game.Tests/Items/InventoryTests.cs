/*
 * Checks the static bag behind the screen: how items join, leave and are found, and how server
 * events change them. Stacked kinds keep one object in ItemList and their amount in CountItem
 * under the item's key, while other items are separate objects told apart by number. Tests build
 * objects with Restore or send whole event fields, then compare the list, the counts and which
 * objects were destroyed. Ownership matters throughout: an item that is merged or removed is
 * destroyed, but one handed over to be worn is not.
 */
using Duskvale.Engine;
using Duskvale.Game.Items;

namespace Duskvale.Game.Tests.Items;

/// <summary>The carried items: stacks, removal, lookups and the server's item events with their notices.</summary>
[Collection("statics")]
public sealed class InventoryTests : ItemContent
{
    /// <summary>
    /// Counts log lines, where notices go when there is no notice area. It matches the beginning of
    /// a notice, so a short text covers several kinds.
    /// </summary>
    private static int NoticesOf(IReadOnlyList<string> lines, string text) =>
        lines.Count(l => l.Contains("Notice (no notice area): " + text, StringComparison.Ordinal));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-4, 1)]
    [InlineData(7, 7)]
    public void A_new_stacked_kind_holds_at_least_one_unit(int count, int held)
    {
        // The amount comes from the argument and not from the record's own count of 1; 0 and -4
        // are raised to 1.
        Inventory.AddItem(Restore(Ore + "---1#"), count);

        Assert.Equal(held, Inventory.CountItem[Ore]);
        Assert.Single(Inventory.ItemList);
    }

    [Fact]
    public void Units_of_a_held_kind_join_its_stack_and_the_extra_object_is_destroyed()
    {
        var held = Restore(Ore + "---1#");
        Inventory.AddItem(held, 2);
        var more = Restore(Ore + "---5#");

        Inventory.AddItem(more, 5);

        Assert.Same(held, Assert.Single(Inventory.ItemList));
        Assert.Equal(7, Inventory.CountItem[Ore]);
        Assert.True(more.IsDestroyed);
        // Lookup of a stacked kind goes by key, so even the destroyed extra object finds the held
        // one.
        Assert.Same(held, Inventory.GetItem(more));
    }

    [Theory]
    [InlineData(3, 2, 1)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 5, 0)]
    [InlineData(3, 0, 2)]
    public void Removing_units_keeps_the_stack_until_the_last_one_then_destroys_its_object(int have, int take, int left)
    {
        var held = Restore(Ore + "---1#");
        Inventory.AddItem(held, have);

        Inventory.RemoveItem(held, take);

        Assert.Equal(left, Inventory.Count(Ore));
        Assert.Equal(left > 0, Inventory.CountItem.ContainsKey(Ore));
        Assert.Equal(left > 0, Inventory.ItemList.Contains(held));
        Assert.Equal(left == 0, held.IsDestroyed);
    }

    [Fact]
    public void Non_stacked_items_are_told_apart_by_number_and_the_first_match_leaves()
    {
        var first = Restore(Sword + "-5-0-1#");
        var second = Restore(Sword + "-5-1-1#");
        var other = Restore(Sword + "-6-0-1#");
        // An amount of 3 does not multiply gear: the object enters the list once.
        Inventory.AddItem(first, 3);
        Inventory.AddItem(second, 1);
        Inventory.AddItem(other, 1);

        Assert.Equal(3, Inventory.ItemList.Count);
        // The match uses key and number but not improvement, so the +1 sword finds the plain sword
        // with the same number 5.
        Assert.Same(first, Inventory.GetItem(second));

        Inventory.RemoveItem(second, 1);
        // Asking for the second sword therefore removes and destroys the first, and the second
        // stays.
        Assert.Equal([second, other], Inventory.ItemList);
        Assert.True(first.IsDestroyed);

        // Number 99 is not held, so the call changes nothing.
        Inventory.RemoveItem(Restore(Sword + "-99-0-1#"), 1);
        Assert.Equal(2, Inventory.ItemList.Count);
    }

    [Fact]
    public void Add_item_events_add_with_or_without_notices_and_grant_silver_by_the_unit()
    {
        Inventory.IncomingAddItem(["AddItem", "0", Ore + "---5#" + Sword + "-8-2-1#", "False"]);
        Assert.Equal(0, NoticesOf(LogLines, "item received"));

        // The last field switches notices on and is read without regard to case. Silver goes to
        // the balance and leaves no item in the bag.
        Inventory.IncomingAddItem(["AddItem", "0", Ore + "---2#" + Sword + "-9-3-1#" + Silver + "---150#", "true"]);

        Assert.Equal(7, Inventory.Count(Ore));
        Assert.Equal([Ore, Sword, Sword], Inventory.ItemList.Select(i => i.GameObjectName));
        Assert.Equal(150, Inventory.MeSilver);
        Assert.DoesNotContain(Inventory.ItemList, i => i.InstantApplication);
        // There is one notice per record, not per unit: two pieces of ore arrive but are announced
        // once.
        Assert.Equal(1, NoticesOf(LogLines, "item received Iron ore"));
        Assert.Equal(1, NoticesOf(LogLines, "item received Sword +3"));
        Assert.Equal(1, NoticesOf(LogLines, "item received Silver"));
    }

    [Fact]
    public void Remove_item_events_take_from_the_held_objects_skip_what_is_not_held_and_leak_nothing()
    {
        Inventory.IncomingAddItem(["AddItem", "0", Ore + "---5#" + Sword + "-8-0-1#", "False"]);
        int live = LiveItems();

        // Sword 1 is not held, so it is passed over without a notice; ore drops from 5 to 3 and
        // sword 8 leaves.
        Inventory.IncomingRemoveItem(["RemoveItem", "0", Ore + "---2#" + Sword + "-1-0-1#" + Sword + "-8-0-1#", "True"]);

        Assert.Equal(3, Inventory.Count(Ore));
        Assert.Equal([Ore], Inventory.ItemList.Select(i => i.GameObjectName));
        Assert.Equal(1, NoticesOf(LogLines, "item lost Iron ore"));
        Assert.Equal(1, NoticesOf(LogLines, "item lost Sword"));
        // Just the held sword is gone from the live objects, so those restored to read the event
        // were destroyed again.
        Assert.Equal(live - 1, LiveItems());
    }

    [Fact]
    public void A_bad_record_stops_the_event_and_keeps_what_came_before()
    {
        Assert.Throws<FormatException>(() =>
            Inventory.IncomingAddItem(["AddItem", "0", Ore + "---5#" + Sword + "-x-0-1#" + Ore + "---9#", "False"]));
        // Records are applied one by one: the first 5 ore stay, the bad number stops the event,
        // and the last 9 are not added.
        Assert.Equal(5, Inventory.Count(Ore));

        // The notice flag is checked before the records are applied, so a wrong or missing one
        // leaves the 5 ore unchanged.
        Assert.Throws<FormatException>(() => Inventory.IncomingAddItem(["AddItem", "0", Ore + "---5#", "Maybe"]));
        Assert.Throws<FormatException>(() => Inventory.IncomingAddItem(["AddItem", "0", Ore + "---5#"]));
        Assert.Equal(5, Inventory.Count(Ore));
    }

    [Fact]
    public void The_saved_inventory_replaces_what_was_held()
    {
        Inventory.IncomingAddItem(["AddItem", "0", Sword + "-8-0-1#", "False"]);
        var old = Inventory.ItemList[0];

        Inventory.LoadSaveItems(Ore + "---4#" + Fish + "---2#" + Sword + "-3-1-1#");

        Assert.True(old.IsDestroyed);
        // Gear has no stack to count, so the comparison puts 1 for it.
        Assert.Equal([(Ore, 4), (Fish, 2), (Sword, 1)], Inventory.ItemList.Select(i => (i.GameObjectName, i.IsStacked ? Inventory.Count(i.GameObjectName) : 1)));
    }

    [Fact]
    public void A_worn_item_handed_over_and_back_keeps_its_object()
    {
        var sword = Restore(Sword + "-4-0-1#");
        Inventory.AddItem(sword, 1);

        // HandOver takes the item out of the bag without destroying it, unlike RemoveItem, so that
        // it can be worn.
        Assert.True(Inventory.HandOver(sword));
        Assert.Empty(Inventory.ItemList);
        Assert.False(sword.IsDestroyed);

        Inventory.HandBack(sword);
        Assert.Same(sword, Assert.Single(Inventory.ItemList));
    }

    [Theory]
    [InlineData("Currency|0|1200|7", 1200, 7)]
    [InlineData("Currency|0|0|0", 0, 0)]
    [InlineData("Currency|0|2147483647|3", int.MaxValue, 3)]
    public void The_servers_currency_replaces_what_the_client_counted(string text, int silver, int runes)
    {
        Inventory.LoadSaveCurrency(50, 9);
        int changes = 0;
        void Count() => changes++;
        Inventory.Changed += Count;
        try
        {
            Inventory.IncomingCurrency(text.Split('|'));
        }
        finally
        {
            // Changed is static and would keep calling this handler after the test, so it is
            // removed even when the event throws.
            Inventory.Changed -= Count;
        }

        Assert.Equal((silver, runes), (Inventory.MeSilver, Inventory.MeAncientRunes));
        // Silver and runes change together but raise one notification.
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData("Currency|0|12")]
    [InlineData("Currency|0|-5|1")]
    [InlineData("Currency|0|10|x")]
    [InlineData("Currency|0|2147483648|0")]
    public void A_malformed_currency_event_is_refused_and_changes_nothing(string text)
    {
        Inventory.LoadSaveCurrency(50, 9);

        Assert.Throws<FormatException>(() => Inventory.IncomingCurrency(text.Split('|')));
        // In the third row the silver is valid and the runes are not, yet silver stays 50: both
        // values are read before either is stored.
        Assert.Equal((50, 9), (Inventory.MeSilver, Inventory.MeAncientRunes));
    }
}
