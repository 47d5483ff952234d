using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;

namespace Duskvale.Server.Tests.Monsters;

/// <summary>
/// A forest with monsters in the layout the client loads: two wolves from a prefab that carries its
/// own drop table (one with an instance override), a boar whose table is in the location's list, a
/// boss, a monster the server does not share, and a stump that is no monster; a meadow with a wolf and a
/// boar, whose table only the forest lists. Both border the town new heroes start in, and each other.
/// </summary>
public static class MonsterFixture
{
    public const string Forest = "Волчий лес";
    public const string Meadow = "Луг";

    /// <summary>Where new heroes start; not a scene of this folder.</summary>
    public const string Town = Duskvale.Server.Characters.CharacterStore.StartLocation;

    public const int WolfHealth = 60;
    public const int BoarHealth = 90;
    public const int WolfExp = 300;

    /// <summary>Wolf silver plus five silver coins dropped as items.</summary>
    public const int WolfSilver = 12;

    public static readonly TimeSpan WolfRespawn = TimeSpan.FromSeconds(30);

    public static string Write(string directory)
    {
        var root = InventoryServer.WriteContent(directory);
        ItemFixture.File(root, "_mobs/Волк", $$"""
            name: Wolf
            components:
              - Mob: {LanguageName: [Волк, Wolf], Lvl: 2, Synchronization: true, stats: {Health: {{WolfHealth}}, Damage: [3, 6]} }
              - MobDrop:
                  Name: Волк
                  EXP: {{WolfExp}}
                  Silver: 7
                  AncientRunes: 1
                  ChanceDrop: 100
                  TimeRespawn: {{(int)WolfRespawn.TotalSeconds}}
                  TrueDrop: ["_item/Ресурсы/Руда/{{InventoryServer.Ore}}", "_item/[IT]Silver", "_item/Зелья/{{ItemFixture.Potion}}"]
                  Num_TrueDrop: [3, 5, 1]
                  Chance_TrueDrop: [100, 100, 0]
                  ItemDrop: ["_item/All Item/Кольца/{{InventoryServer.Ring}}"]
                  Num_ItemDrop: [1]
                  Chance_ItemDrop: [10]
            children:
              - name: Body
            """);
        ItemFixture.File(root, "_mobs/Кабан", """
            name: Boar
            children:
              - name: Body
                components:
                  - Mob: {LanguageName: [Кабан, Boar], Lvl: 3, Synchronization: true, stats: {Health: 90}}
            """);
        ItemFixture.File(root, "_mobs/drops/Кабан", """
            components:
              - MobDrop: {Name: Кабан, EXP: 10}
            """);
        ItemFixture.File(root, "scenes/" + Forest, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations:
                      NameLocations: {{Forest}}
                      mobLoad: Location/Mobs
                      AllDrops: [_mobs/drops/Кабан]
                children:
                  - name: Mobs
                    children:
                      - prefab: _mobs/Волк
                        position: [1, 2]
                      - prefab: _mobs/Волк
                        components:
                          - Mob: {Lvl: 3}
                      - prefab: _mobs/Кабан
                      - name: Boss
                        components:
                          - Mob: {LanguageName: [Хозяин леса, Forest Lord], Boss: true, Synchronization: true, stats: {Health: 500} }
                      - name: Hare
                        components:
                          - Mob: {LanguageName: [Заяц, Hare], stats: {Health: 10} }
                      - name: Stump
              - name: ToTown
                components:
                  - JoinedLocations: {NameLocations: {{Town}}}
            """);
        ItemFixture.File(root, "scenes/" + Meadow, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {NameLocations: {{Meadow}}, mobLoad: Location/Mobs}
                children:
                  - name: Mobs
                    children: [{prefab: _mobs/Волк}, {prefab: _mobs/Кабан}]
              - name: ToTown
                components:
                  - JoinedLocations: {NameLocations: {{Town}}}
              - name: ToForest
                components:
                  - JoinedLocations: {NameLocations: {{Forest}}}
            """);
        return root;
    }
}
