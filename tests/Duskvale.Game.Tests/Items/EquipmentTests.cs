/*
 * Exercises the static EquipItems rules directly, without a screen: which slot an item takes, what
 * it displaces, which requests go out and in what order, and how reach and statistics follow.
 * Carry creates an item in the bag, PutOn moves it to the worn items, and TakeOffItem brings it
 * back. The tests then compare the bag, the worn list, the weapon slots and the requests.
 * Requests() empties the message list as it reads, so each comparison covers only what happened
 * since the last read.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Tests.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Items;

/// <summary>Putting the game's own equipment on and taking it off: slots, requests, reach and statistics.</summary>
[Collection("statics")]
public sealed class EquipmentTests : HeroFixture
{
    public const string IronSword = "[М]ITEM Железный меч";
    public const string SteelSword = "[М]ITEM Стальной меч";
    public const string Hatchet = "[Т]ITEM Топор новобранца";
    public const string BattleAxe = "[Т]ITEM Боевой топор";
    public const string Ring = "[Ко]ITEM Медное кольцо";
    public const string LeatherGloves = "[Л_Пе]ITEM Кожаные перчатки";
    public const string MailGloves = "[С_Пе]ITEM Кольчужные рукавицы";
    public const string Jacket = "[Л_Бр]ITEM Кожаная куртка";
    public const string Mail = "[С_Бр]ITEM Кольчуга";
    public const string Horse = "[Пе]ITEM Гнедой конь";
    public const string Spirit = "[Пе]ITEM Лесной дух";

    private readonly HeadlessRunner _runner = new();

    /// <summary>
    /// "Next" exists so that a test can change scenes while a companion is out. The character is
    /// class 0 at level 10, and its first statistics messages are dropped at the end so that tests
    /// begin with an empty list.
    /// </summary>
    public EquipmentTests()
    {
        SceneManager.Configure(new CodeSceneSource().Add("Game", _ => { }).Add("Next", _ => { }), ["Game", "Next"]);
        SceneManager.LoadScene("Game");
        _runner.Step();
        Resources.Use(new ContentStore(ContentRoot.Find()));
        Inventory.Clear();
        Hero(0, 10);
        StatsHero.UpdateStats();
        Sent();
    }

    protected override void Cleanup()
    {
        Inventory.Clear();
        // The riding flag is static, so a test that sets it must not leave the next one mounted.
        ControllerPlayer.horse = false;
        Resources.Use(null);
    }

    /// <summary>A fresh copy of an item, carried in the inventory.</summary>
    private static Item Carry(string key, int id)
    {
        // The four fields are key, id, improvement and count, the same order as in a save record.
        // Distinct ids let the tests tell copies of one key apart.
        var it = Inventory.ConvertStringToItem([key, id.ToString(System.Globalization.CultureInfo.InvariantCulture), "0", "1"]);
        Inventory.AddItem(it, 1);
        return it;
    }

    // What the inventory's action does for equipment.
    private static void PutOn(Item it)
    {
        // HandOver takes the item out of the bag without destroying it, so the same object can be
        // worn. It must come first, or the item would be in both places.
        Assert.True(Inventory.HandOver(it));
        // Weapons go through their own method because they fill the two-place weapons array. An
        // item without StatsItem takes the other branch.
        if (it.StatsItem is { isWeapon: true })
        {
            EquipItems.AddItemWeapon(it);
        }
        else
        {
            EquipItems.AddItem(it);
        }
    }

    // Equipment requests; the health report that follows a take-off belongs to the statistics.
    private List<string> Requests() => Sent().Where(t => !t.StartsWith("MyHealth|", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The text of a request for an unimproved item: improvement 0 and an empty count, as in
    /// "key-1-0-#".
    /// </summary>
    private static string Record(string key, int id) => $"{key}-{id}-0-#";

    private static int[] Bag() => Inventory.ItemList.Select(i => i.ID).ToArray();

    [Fact]
    public void A_two_handed_weapon_sends_both_worn_weapons_back_and_a_one_handed_one_sends_it_back()
    {
        var first = Carry(Hatchet, 1);
        var second = Carry(Hatchet, 2);
        var axe = Carry(BattleAxe, 3);
        PutOn(first);
        PutOn(second);
        Sent();

        PutOn(axe);

        // The new weapon is announced before the ones it displaces, and those follow in slot
        // order.
        Assert.Equal(["EquipItem|" + Record(BattleAxe, 3), "UnEquipItem|" + Record(Hatchet, 1), "UnEquipItem|" + Record(Hatchet, 2)], Requests());
        Assert.Equal([1, 2], Bag());
        // The two-handed axe sits in the first slot and leaves the second null, although it blocks
        // both.
        Assert.Equal([axe, null], EquipItems.weapons);
        Assert.Equal(0.38f, BattleComponent.RangeAttack);

        // The bag's first entry is hatchet 1, and the check against first below shows that the
        // same object came back, not a copy.
        PutOn(Inventory.ItemList[0]);

        Assert.Equal(["EquipItem|" + Record(Hatchet, 1), "UnEquipItem|" + Record(BattleAxe, 3)], Requests());
        Assert.Equal([2, 3], Bag());
        Assert.Equal([first, null], EquipItems.weapons);
        Assert.Equal(0.36f, BattleComponent.RangeAttack);
    }

    [Fact]
    public void A_third_one_handed_weapon_pushes_out_the_one_worn_first_and_takes_its_slot()
    {
        var a = Carry(Hatchet, 1);
        var b = Carry(Hatchet, 2);
        var c = Carry(Hatchet, 3);
        PutOn(a);
        PutOn(b);
        Sent();

        PutOn(c);

        Assert.Equal(["EquipItem|" + Record(Hatchet, 3), "UnEquipItem|" + Record(Hatchet, 1)], Requests());
        // The slots and the worn list differ in order: c takes over slot 0 from a, while the list
        // runs by time of putting on, so b comes before c.
        Assert.Equal([c, b], EquipItems.weapons);
        Assert.Equal([b, c], EquipItems.EquipItem);
        Assert.Equal([1], Bag());
    }

    [Fact]
    public void Taking_off_one_weapon_leaves_the_reach_of_the_other_and_the_last_one_bare_hands()
    {
        // The swords need class 1, so the barbarian from the constructor is replaced.
        Hero(1, 10);
        var iron = Carry(IronSword, 1);
        var steel = Carry(SteelSword, 2);
        PutOn(iron);
        PutOn(steel);
        // With both swords worn the reach is the iron one's 0.35; steel has 0.36, so the two are
        // not added or maximised.
        Assert.Equal(0.35f, BattleComponent.RangeAttack);

        EquipItems.TakeOffItem(iron);
        Assert.Equal(0.36f, BattleComponent.RangeAttack);
        // The steel sword stays in slot 1; taking off the other does not shift it down.
        Assert.Equal([null, steel], EquipItems.weapons);

        EquipItems.TakeOffItem(steel);
        Assert.Equal(0.3f, BattleComponent.RangeAttack);
        Assert.Equal([1, 2], Bag());
    }

    [Fact]
    public void A_third_ring_takes_off_the_first_and_new_gloves_replace_the_worn_ones()
    {
        var rings = Enumerable.Range(1, 3).Select(i => Carry(Ring, i)).ToArray();
        var leather = Carry(LeatherGloves, 4);
        var mail = Carry(MailGloves, 5);
        PutOn(rings[0]);
        PutOn(rings[1]);
        PutOn(leather);
        Sent();

        // Two rings fit, so the third sends ring 1 back, whereas gloves have a single place and
        // the new pair displaces the old at once.
        PutOn(rings[2]);
        PutOn(mail);

        Assert.Equal(
            ["EquipItem|" + Record(Ring, 3), "UnEquipItem|" + Record(Ring, 1), "EquipItem|" + Record(MailGloves, 5), "UnEquipItem|" + Record(LeatherGloves, 4)],
            Requests());
        Assert.Equal([2, 3, 5], EquipItems.EquipItem.Select(i => i.ID));
        Assert.Same(mail, EquipItems.Gloves);
        Assert.Equal([1, 4], Bag());
    }

    [Fact]
    public void Statistics_follow_what_is_worn_and_a_swap_of_armour_keeps_the_health_it_had()
    {
        // The jacket adds 4 armour and 10 health, the mail 7 and 20, the hatchet 8 damage.
        var jacket = Carry(Jacket, 1);
        var mail = Carry(Mail, 2);
        var axe = Carry(Hatchet, 3);
        int health = StatsHero.MaxHealth.GetValue();
        // Health starts full, so that any cut by a lower maximum shows up in the later checks.
        StatsHero.Health = new SecureInt(health);
        var before = (StatsHero.MaxHealth.GetValue(), StatsHero.Damage.GetValue(), StatsHero.Armor.GetValue());

        PutOn(jacket);
        PutOn(axe);
        Assert.Equal((before.Item1 + 10, before.Item2 + 8, before.Item3 + 4), (StatsHero.MaxHealth.GetValue(), StatsHero.Damage.GetValue(), StatsHero.Armor.GetValue()));
        StatsHero.Health = new SecureInt(before.Item1 + 10);

        // The maximum goes from +10 with the jacket to +20 with the mail. If it fell to the bare
        // figure between the two, health would be cut by 10, so the swap must not let that show.
        PutOn(mail);
        Assert.Equal((before.Item1 + 20, before.Item3 + 7), (StatsHero.MaxHealth.GetValue(), StatsHero.Armor.GetValue()));
        Assert.Equal(before.Item1 + 10, StatsHero.Health.GetValue());

        EquipItems.TakeOffItem(mail);
        EquipItems.TakeOffItem(axe);
        Assert.Equal(before, (StatsHero.MaxHealth.GetValue(), StatsHero.Damage.GetValue(), StatsHero.Armor.GetValue()));
        // Now the maximum really drops, and health is cut from +10 down to the bare maximum.
        Assert.Equal(before.Item1, StatsHero.Health.GetValue());
    }

    [Fact]
    public void A_second_companion_reports_the_new_one_before_the_old_and_its_creature_stays()
    {
        var first = Carry(Spirit, 1);
        var second = Carry(Spirit, 2);
        PutOn(first);
        var oldPet = EquipItems.InstatiatePet;
        Assert.Equal(["EquipItem|" + Record(Spirit, 1), "EquipPet|[PET]Лесной дух"], Requests());
        Assert.NotNull(oldPet?.GetComponent<PetMove>());

        PutOn(second);

        // The old companion's DeEquipPet comes last, after the new creature exists, so clearing
        // the old one must not take the new one with it.
        Assert.Equal(["EquipItem|" + Record(Spirit, 2), "EquipPet|[PET]Лесной дух", "UnEquipItem|" + Record(Spirit, 1), "DeEquipPet|"], Requests());
        // Destruction is carried out by the frame step, so the old creature is checked only after
        // one has run.
        _runner.Step();
        Assert.True(oldPet!.IsDestroyed);
        Assert.False(EquipItems.InstatiatePet!.IsDestroyed);

        SceneManager.LoadScene("Next");
        _runner.Step();
        // Unlike ordinary scene objects, the worn companion's creature must outlive a scene
        // change.
        Assert.False(EquipItems.InstatiatePet.IsDestroyed);

        EquipItems.TakeOffItem(second);
        _runner.Step();
        Assert.Null(EquipItems.InstatiatePet);
        Assert.Equal(["UnEquipItem|" + Record(Spirit, 2), "DeEquipPet|"], Requests());
    }

    [Fact]
    public void Another_characters_save_starts_from_nothing_worn()
    {
        var sword = Carry(Hatchet, 1);
        var spirit = Carry(Spirit, 2);
        PutOn(sword);
        PutOn(spirit);
        var pet = EquipItems.InstatiatePet!;

        // Loads a second character's bag and worn items over the first. What the first one wore,
        // its creature included, must be destroyed and not sent to the new bag.
        Inventory.LoadSaveItems($"{Ring}-5-0-1#");
        new PlayerData().LoadEquipItem($"{Jacket}-6-0-1#");
        _runner.Step();

        Assert.Equal([6], EquipItems.EquipItem.Select(i => i.ID));
        // The new save has no weapon, so both slots must be empty even though a hatchet was worn
        // before.
        Assert.Equal([null, null], EquipItems.weapons);
        Assert.True(sword.IsDestroyed && spirit.IsDestroyed && pet.IsDestroyed);
        Assert.Null(EquipItems.InstatiatePet);
    }

    [Fact]
    public void Taking_off_the_mount_while_riding_dismounts_first()
    {
        var horse = Carry(Horse, 1);
        PutOn(horse);
        Assert.Same(horse, EquipItems.PET_Horse);
        // Riding is switched on directly, and the messages so far are dropped, so the comparison
        // below sees only the take-off.
        ControllerPlayer.horse = true;
        Sent();

        EquipItems.TakeOffItem(horse);

        Assert.False(ControllerPlayer.horse);
        Assert.Null(EquipItems.PET_Horse);
        // In the messages the take-off comes first and the dismount second; by the end both the
        // flag and the mount slot are cleared.
        Assert.Equal(["UnEquipItem|" + Record(Horse, 1), "HorseEquip|none|1.3"], Requests());
    }
}
