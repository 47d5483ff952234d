/*
 * Checks how MonsterCatalog.Load turns location scenes into numbered monsters with their health,
 * level and drop table. Two tests write small content folders, one sound but for a single object
 * and one full of faults, and compare both the monsters and the reported problems. The last loads
 * the game's own content and compares it with LocationCatalog.
 */
using Duskvale.Server.Content;
using Duskvale.Server.Monsters;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using Duskvale.Server.World;

namespace Duskvale.Server.Tests.Monsters;

public sealed class MonsterCatalogTests
{
    [Fact]
    public void Monsters_are_numbered_in_holder_order_with_their_prefab_kinds_and_drop_tables()
    {
        var root = MonsterFixture.Write(TestServer.NewDirectory());
        var catalog = MonsterCatalog.Load(root, new MemoryServerLog());

        var forest = catalog.In(MonsterFixture.Forest);
        // The count includes the object without a Mob component, which is null at number 5.
        Assert.Equal(6, forest.Count);
        var wolf = forest[0]!;
        Assert.Equal(("Волк", 2, MonsterFixture.WolfHealth, true), (wolf.Name, wolf.Level, wolf.Health, wolf.Shared));
        Assert.Equal(MonsterFixture.WolfRespawn, wolf.Drop.Respawn);
        // An entry with chance 0 stays in the table; it is the roll that leaves it out.
        Assert.Equal(
            [new DropEntry(InventoryServer.Ore, 3, 100), new DropEntry("[IT]Silver", 5, 100), new DropEntry(ItemFixture.Potion, 1, 0)],
            wolf.Drop.TrueDrop);

        // The instance overrides the level only; the boar's table comes from the location's list by name.
        Assert.Equal((3, MonsterFixture.WolfHealth), (forest[1]!.Level, forest[1]!.Health));
        Assert.Equal(("Кабан", 10, MonsterDrop.DefaultRespawn), (forest[2]!.Name, forest[2]!.Drop.Exp, forest[2]!.Drop.Respawn));
        Assert.False(forest[3]!.Shared);
        Assert.False(forest[4]!.Shared);
        // The slot is kept as null, so a faulty object does not shift the numbers of the others.
        Assert.Null(forest[5]);
        // Numbers outside the list give null and an unknown location gives an empty list; neither
        // throws.
        Assert.Null(catalog.Find(MonsterFixture.Forest, 6));
        Assert.Null(catalog.Find(MonsterFixture.Forest, -1));
        Assert.Empty(catalog.In("Нигде"));

        // A kind's table listed by one location serves it in another.
        Assert.Equal(("Кабан", 10), (catalog.Find(MonsterFixture.Meadow, 1)!.Name, catalog.Find(MonsterFixture.Meadow, 1)!.Drop.Exp));

        // The boss and the hare are never paid through the server, so they need no table.
        Assert.Contains("monster 5 (\"Stump\") has no Mob component", Assert.Single(catalog.Problems));
    }

    [Fact]
    public void Faulty_drop_tables_are_reported_and_keep_what_is_sound()
    {
        var root = InventoryServer.WriteContent(TestServer.NewDirectory());
        // With two dollar signs only doubled braces insert values, so the single braces of the
        // YAML can stand as they are. The drop list names a missing file, a scene object and a
        // path leading out of the content folder.
        ItemFixture.File(root, "scenes/Болото", $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {mobLoad: Location/Mobs, AllDrops: [_mobs/none, Location/Mobs, ../../etc/passwd]}
                children:
                  - name: Mobs
                    children:
                      - name: Toad
                        components:
                          - Mob: {LanguageName: [Жаба, Toad], Synchronization: true, stats: {Health: 5} }
                          - MobDrop:
                              EXP: -3
                              TimeRespawn: 0
                              TrueDrop: ["_item/Ресурсы/Руда/[Ore]Нет такой", "_item/Зелья/{{InventoryServer.Ore}}", "_item/Ресурсы/Руда/{{InventoryServer.Ore}}"]
                              Num_TrueDrop: [1, 1]
                              Chance_TrueDrop: [50, 50, 50]
                      - name: Leech
                        components:
                          - Mob: {LanguageName: [Пиявка, Leech], stats: {Health: 0} }
                      - name: Heron
                        components:
                          - Mob: {LanguageName: [Цапля, Heron], Synchronization: true, stats: {Health: 8} }
            """);
        var catalog = MonsterCatalog.Load(root, new MemoryServerLog());

        var toad = catalog.Find("Болото", 0)!;
        // Experience of -3 becomes 0 and a respawn time of 0 becomes the default, so the toad
        // stays usable.
        Assert.Equal((0, MonsterDrop.DefaultRespawn), (toad.Drop.Exp, toad.Drop.Respawn));
        // Of the three items the first does not exist and the second is a real key under the wrong
        // folder. The third is kept with its own chance of 50; as only two counts are given, its
        // count falls back to 1.
        Assert.Equal([new DropEntry(InventoryServer.Ore, 1, 50)], toad.Drop.TrueDrop);
        // Joined into one text, so the check depends neither on the order of the problems nor on
        // their full wording.
        var problems = string.Join('\n', catalog.Problems);
        foreach (var part in new[]
        {
            "no file", "\"Location/Mobs\" is no drop table", "\"../../etc/passwd\" is no drop table", "EXP -3 is below 0", "TimeRespawn 0",
            "3 items but 2 counts", "[Ore]Нет такой\" is no item", $"\"_item/Зелья/{InventoryServer.Ore}\" is no item", "monster 1 (\"Пиявка\") has no health", "monster 2 (\"Цапля\") has no drop table",
        })
        {
            Assert.Contains(part, problems);
        }
    }

    [Fact]
    public void The_shipped_locations_have_readable_monsters_with_drop_tables()
    {
        var root = ContentFolder.Find();
        var log = new MemoryServerLog();
        var catalog = MonsterCatalog.Load(root, log);
        Assert.Empty(catalog.Problems);
        foreach (var location in LocationCatalog.Load(root, log).All)
        {
            var monsters = catalog.In(location.Name);
            // Both catalogs read the same scenes and must agree on the number of monsters in a
            // location.
            Assert.Equal(location.MonsterCount, monsters.Count);
            // The pattern fails on null as well, so the shipped content may have no empty slots.
            Assert.All(monsters, m => Assert.True(m is { Health: > 0 }, $"{location.Name}: every monster has a kind"));
        }
    }
}
