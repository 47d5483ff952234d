/*
 * Checks how saved equipment text becomes item copies and how worn items change the hero's
 * statistics. PlayerData.LoadEquipItem reads records ended by # into the static EquipItems and
 * leaves the statistics alone. StatsHero.UpdateStats then computes the totals from the worn items,
 * while UpdateStatsAdd and UpdateStatsRemove shift them by one item. Contributions depend on the
 * ParamSkilPasive statics, so a test sets those before it asks for a result.
 */
using Duskvale.Engine;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;

namespace Duskvale.Game.Tests.Hero;

[Collection("statics")]
public sealed class EquipmentStatsTests : HeroFixture
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the test items are created before
    /// HeroFixture resets the engine and the hero.
    /// </summary>
    private readonly TestItems _items = new();
    private readonly PlayerData _data = new();

    protected override void Cleanup() => _items.Dispose();

    private static Item Get(string key) => Inventory.ConvertStringToItem([key, "1", "0", "1"]);

    /// <summary>Item copies alive under the catalog's item root.</summary>
    private static int LiveItems()
    {
        var root = Extension.PSI;
        if (root == null)
        {
            return 0;
        }

        // The root also holds the templates, one per key loaded.
        var templates = Extension.AllItem.Values.Select(t => t.GameObject).ToHashSet();
        // A destroyed copy may still be listed under the root, so it counts as 0, as a template
        // does.
        int live = 0;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).GameObject;
            live += child.IsDestroyed || templates.Contains(child) ? 0 : 1;
        }

        return live;
    }

    /// <summary>
    /// Fractions are dropped: mastery 130 turns the dagger's 6 damage into 7 (from 7.8), and armour
    /// bonus 120 turns the mail's 7 into 8 (from 8.4), but just when the favoured weight is the
    /// mail's own. The ring's 10 damage ignores mastery. Health follows vitality: the mail gives 20
    /// at 10, 30 at 15, 50 at 25 and nothing at 0.
    /// </summary>
    [Theory]
    // item, mastery of every weapon type, armour bonus, favoured weight, vitality: health, damage, armour
    [InlineData(TestItems.Sword, 130, 100, "", 10, 0, 13, 0)]
    [InlineData(TestItems.Dagger, 130, 100, "", 10, 0, 7, 0)]
    [InlineData(TestItems.Ring, 130, 100, "", 10, 15, 10, 0)]
    [InlineData(TestItems.Mail, 100, 120, "С", 10, 20, 0, 8)]
    [InlineData(TestItems.Mail, 100, 120, "Т", 15, 30, 0, 7)]
    [InlineData(TestItems.Mail, 100, 120, "", 25, 50, 0, 7)]
    [InlineData(TestItems.Mail, 100, 100, "С", 0, 0, 0, 7)]
    public void Item_contributions_follow_the_passive_modifiers(string key, int mastery, int armorBonus, string favoured,
        int vitality, int health, int damage, int armor)
    {
        ParamSkilPasive.MasteryWeapon = [new(mastery), new(mastery), new(mastery), new(mastery)];
        ParamSkilPasive._ArmorBonus = new SecureInt(armorBonus);
        ParamSkilPasive.RecommendedArmor = favoured;
        ParamSkilPasive._Vitality = new SecureInt(vitality);
        var it = Get(key);

        // The tuple is evaluated from left to right, so health and damage are read before ArmorOf
        // changes the level and reloads the hero's statistics.
        Assert.Equal((health, damage, armor), (StatsHero.HealthBaffSkill(it), StatsHero.DamageBaffSkill(it), ArmorOf(it)));
    }

    // The armour share is only visible through a recomputation.
    private static int ArmorOf(Item it)
    {
        // LoadStats gives the base values of a level 1 hero, so the difference across
        // UpdateStatsAdd is the armour of this item alone.
        StatsHero.Lvl = new SecureInt(1);
        StatsHero.LoadStats();
        int before = StatsHero.Armor.GetValue();
        StatsHero.UpdateStatsAdd(it);
        return StatsHero.Armor.GetValue() - before;
    }

    [Fact]
    public void Mastery_applies_to_the_weapon_type_only()
    {
        // Element 1 is the sword's: its 10 damage becomes 13, while the dagger reads an element
        // left at 100 and stays at 6.
        ParamSkilPasive.MasteryWeapon = [new(100), new(130), new(100), new(100)];

        Assert.Equal((13, 6), (StatsHero.DamageBaffSkill(Get(TestItems.Sword)), StatsHero.DamageBaffSkill(Get(TestItems.Dagger))));
    }

    [Fact]
    public void The_saved_equipment_is_worn_without_requests_or_statistics()
    {
        // The pet needs a current scene to be created in, so that the later switch to Next can
        // show that it outlives that scene. A load takes effect in the following Tick.
        SceneManager.Configure(new CodeSceneSource().Add("Load", _ => { }).Add("Next", _ => { }), ["Load", "Next"]);
        SceneManager.LoadScene(0);
        EngineRuntime.Tick();

        // Hyphens separate the key, the ID, the improvement and a last field. The ore's ID is
        // empty; that record is logged and passed over, and the ones behind it still load, unlike
        // a broken record, which ends the list.
        _data.LoadEquipItem(
            $"{TestItems.Sword}-101-2-1#{TestItems.Ore}--5#{TestItems.Dagger}-102-0-1#{TestItems.Horse}-103-0-1#{TestItems.Spirit}-104-1-1#");

        var worn = EquipItems.EquipItem;
        Assert.Equal([TestItems.Sword, TestItems.Dagger, TestItems.Horse, TestItems.Spirit], worn.Select(i => i.GameObjectName));
        Assert.Equal((101, 102), (worn[0].ID, worn[1].ID));
        // Improvement 2 raises only the stats the sword has.
        var sword = worn[0].StatsItem!;
        Assert.Equal((12, 0, 0), (sword.Damage.GetValue(), sword.Armor.GetValue(), sword.AddHealth.GetValue()));
        Assert.Equal(2, sword.Improvement.GetValue());
        Assert.Same(worn[0], EquipItems.weapons[0]);
        Assert.Same(worn[1], EquipItems.weapons[1]);
        Assert.Same(worn[2], EquipItems.PET_Horse);
        // Sword and dagger together give a reach of 0.13, against 0.45 for the sword alone.
        Assert.Equal(0.13f, BattleComponent.RangeAttack);
        // The ore was dropped and destroyed: only the four worn copies are new.
        Assert.Equal(4, LiveItems());
        Assert.Contains(LogLines, l => l.Contains(TestItems.Ore, StringComparison.Ordinal));

        var pet = EquipItems.InstatiatePet;
        Assert.NotNull(pet);
        SceneManager.LoadScene(1);
        EngineRuntime.Tick();
        Assert.False(pet.IsDestroyed);

        // Wearing the saved items computes no totals: the maximum stays 0 until the statistics are
        // updated.
        Assert.Empty(Sent());
        Assert.Equal(0, StatsHero.MaxHealth.GetValue());
    }

    [Fact]
    public void A_single_weapon_sets_the_reach_and_a_third_finds_no_slot()
    {
        _data.LoadEquipItem($"{TestItems.Sword}-1-0-1#");
        Assert.Equal(0.45f, BattleComponent.RangeAttack);

        // A second call adds to the worn list. The dagger takes the free slot; sword 3 is worn as
        // well but gets no slot, so the slots keep IDs 1 and 2.
        _data.LoadEquipItem($"{TestItems.Dagger}-2-0-1#{TestItems.Sword}-3-0-1#");

        Assert.Equal(3, EquipItems.EquipItem.Count);
        Assert.Equal([1, 2], EquipItems.weapons.Select(w => w!.ID));
    }

    /// <summary>
    /// The rows fail through an unknown key, an ID that is not a number, a lone plus sign as
    /// improvement, missing fields and a key with path parts.
    /// </summary>
    [Theory]
    [InlineData("x-101-0-1#")]
    [InlineData("[М]ITEM Тестовый меч-abc-0-1#")]
    [InlineData("[М]ITEM Тестовый меч-101-+-1#")]
    [InlineData("[М]ITEM Тестовый меч-101#")]
    [InlineData("[М]ITEM Тестовый меч/../../x-101-0-1#")]
    public void A_broken_record_stops_the_list_and_leaks_no_copy(string broken)
    {
        // The mail is worn first so that there is earlier state to keep. The valid ring record
        // behind the broken one must not be worn, and an unchanged copy count shows that no
        // half-loaded item stayed behind.
        _data.LoadEquipItem($"{TestItems.Mail}-7-0-1#");
        int before = LiveItems();

        var error = Record.Exception(() => _data.LoadEquipItem(broken + $"{TestItems.Ring}-8-0-1#"));

        Assert.True(error is FormatException or MissingContentException, error?.ToString());
        Assert.Equal([7], EquipItems.EquipItem.Select(i => i.ID));
        Assert.Equal(before, LiveItems());
    }

    [Fact]
    public void Recomputing_adds_every_worn_item_once_and_shows_the_weapons()
    {
        Hero(1, 10);
        var render = new GameObject("Weapon0").AddComponent<SpriteRenderer>();
        StatsHero.renderWeapon[0] = render;
        _data.LoadEquipItem($"{TestItems.Sword}-1-0-1#{TestItems.Mail}-2-1-1#");
        var sword = new Sprite(new Texture("sword", 16, 16), new PixelRect(0, 0, 16, 16), new System.Numerics.Vector2(0.5f, 0.5f));
        EquipItems.weapons[0]!.Sprite = sword;
        StatsHero.Health = new SecureInt(100);

        // The second call must repeat the first result. If it added to the old totals instead of
        // starting from the base, the maximum would rise by the mail's 40 again, to 412.
        StatsHero.UpdateStats();
        StatsHero.UpdateStats();

        // Knight 10: 332 health, 3 damage, 1 armour, 4/2/3 attributes, 33 combat strength; the mail is +1.
        Assert.Equal(["MaxHealth|372", "MaxHealth|372"], Sent());
        Assert.Equal(
            (372, 13, 9, 6, 3, 3, 33 + 8 + 16),
            (StatsHero.MaxHealth.GetValue(), StatsHero.Damage.GetValue(), StatsHero.Armor.GetValue(), StatsHero.Strength.GetValue(),
                StatsHero.Intelligence.GetValue(), StatsHero.Agility.GetValue(), StatsHero.CombatStrength));
        Assert.Same(sword, render.Sprite);
        Assert.Equal(372f, SliderHealth.MaxValue);
        Assert.Contains("strength:6\n", StatsHero.StatsString, StringComparison.Ordinal);
    }

    /// <summary>
    /// 360 lies above the new maximum and is cut, while 300 and the exact limit 332 stay. MyHealth
    /// is sent in the unchanged cases too.
    /// </summary>
    [Theory]
    // health before taking the mail off: health after (the maximum drops from 372 to 332)
    [InlineData(360, 332)]
    [InlineData(300, 300)]
    [InlineData(332, 332)]
    public void Taking_an_item_off_lowers_the_maximum_and_cuts_health_to_it(int health, int after)
    {
        Hero(1, 10);
        _data.LoadEquipItem($"{TestItems.Mail}-2-1-1#");
        StatsHero.UpdateStats();
        StatsHero.Health = new SecureInt(health);
        // Drops the MaxHealth event sent by UpdateStats, so that the check below sees just what
        // the removal sends.
        Sent();

        StatsHero.UpdateStatsRemove(EquipItems.EquipItem[0]);

        Assert.Equal((332, 1, after), (StatsHero.MaxHealth.GetValue(), StatsHero.Armor.GetValue(), StatsHero.Health.GetValue()));
        Assert.Equal(["MyHealth|" + after], Sent());
        Assert.Equal($"{after}/332", T_health.Value);
        Assert.Equal(332f, SliderHealth.MaxValue);
    }

    [Fact]
    public void Putting_an_item_on_raises_the_maximum_without_healing_or_reporting()
    {
        Hero(1, 10);
        StatsHero.UpdateStats();
        StatsHero.Health = new SecureInt(332);
        Sent();

        // The ring adds 15 health, 10 damage and 4 combat strength. Current health stays at 332,
        // so the label shows the hero 15 short of the new maximum.
        StatsHero.UpdateStatsAdd(Get(TestItems.Ring));

        Assert.Equal((347, 13, 332), (StatsHero.MaxHealth.GetValue(), StatsHero.Damage.GetValue(), StatsHero.Health.GetValue()));
        Assert.Empty(Sent());
        Assert.Equal("332/347", T_health.Value);
        Assert.Equal(33 + 4, StatsHero.CombatStrength);
    }
}
