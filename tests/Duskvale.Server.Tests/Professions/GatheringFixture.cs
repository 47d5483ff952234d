using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;

namespace Duskvale.Server.Tests.Professions;

/// <summary>
/// A mine beside the start town: node 1 an ore vein (2 ore, 10 energy, 100 mining experience, back
/// after 30 s), node 2 a vein for mining level 5, node 3 a vein dearer than a new hero's 53 energy,
/// node 4 one that costs exactly 52; a plain rock that is no node sits between 1 and 2. A pond has a
/// shore where perch bite at fishing level 1 and deep water where pike bite from level 5; new heroes carry bait.
/// An iron ingot is smelted from two ore for 3 energy; a heavy ingot from one ore costs 50; a mithril ingot
/// needs craft level 3. Fried fish is cooked from a perch at any cooking level for 400 cooking experience,
/// fish soup from a perch needs cooking level 2.
/// </summary>
public static class GatheringFixture
{
    public const string Mine = "Шахта";
    public const string Town = Duskvale.Server.Characters.CharacterStore.StartLocation;

    public const string Bait = "[IT]Червь";
    public const string Perch = "[F]Окунь";
    public const string Pike = "[F2]Щука";

    public const string Ingot = "[Ingot]Железный слиток";
    public const string Dear = "[Ingot]Тяжёлый слиток";
    public const string Mithril = "[Ingot]Мифриловый слиток";
    public const string FriedFish = "[FOOD]Жареная рыба";
    public const string Soup = "[FOOD2]Рыбный суп";

    public static readonly TimeSpan OreRespawn = TimeSpan.FromSeconds(30);

    public static string Write(string directory)
    {
        var root = InventoryServer.WriteContent(directory);
        ItemFixture.File(root, "props/Vein", $$"""
            name: Vein
            children:
              - name: Art
                components:
                  - Mining: {Item: "{{InventoryServer.Ore}}", Num: 2, TimeRespawn: 30, ReqLevel: 1, ReqEnergy: 10, AddExp: 100}
            """);
        ItemFixture.Stacked(root, "_item", Bait, value: 1);
        ItemFixture.File(root, "_item/Ресурсы/Слитки/" + Ingot, $$"""
            components:
              - Item:
                  TypeItem: ресурс
                  IsStacked: true
                  crafting: {ReqItems: ["_item/Ресурсы/Руда/{{InventoryServer.Ore}}"], Counts: [2], AddExp: 20, ReqEnergy: 3, MinValue: 12}
            """);
        ItemFixture.File(root, "_item/Ресурсы/Слитки/" + Dear, $$"""
            components:
              - Item:
                  TypeItem: ресурс
                  IsStacked: true
                  crafting: {ReqItems: ["_item/Ресурсы/Руда/{{InventoryServer.Ore}}"], Counts: [1], ReqEnergy: 50}
            """);
        ItemFixture.File(root, "_item/Ресурсы/Слитки/" + Mithril, $$"""
            components:
              - Item:
                  TypeItem: ресурс
                  IsStacked: true
                  crafting: {ReqItems: ["_item/Ресурсы/Руда/{{InventoryServer.Ore}}"], Counts: [1], ReqLevel: 3}
            """);
        ItemFixture.File(root, "_item/Еда/" + FriedFish, $$"""
            components:
              - Item:
                  TypeItem: еда
                  IsStacked: true
                  crafting: {ReqItems: ["_item/Рыба/{{Perch}}"], Counts: [1], AddExp: 400}
            """);
        ItemFixture.File(root, "_item/Еда/Level 2/" + Soup, $$"""
            components:
              - Item:
                  TypeItem: еда
                  IsStacked: true
                  crafting: {ReqItems: ["_item/Рыба/{{Perch}}"], Counts: [1], AddExp: 25, ReqLevel: 2}
            """);
        ItemFixture.Stacked(root, "_item/Рыба", Perch, value: 8);
        ItemFixture.Stacked(root, "_item/Рыба/Level 2", Pike, value: 20);
        ItemFixture.File(root, "ui/hud/Fishing", $$"""
            name: Fishing
            components:
              - PlayerAction: {Worm: "_item/{{Bait}}"}
            """);
        ItemFixture.File(root, "scenes/" + Mine, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {NameLocations: {{Mine}}, ObjectResources: Resources}
              - name: Resources
                children:
                  - prefab: props/Vein
                  - name: Rock
                  - name: Gold
                    components:
                      - Mining: {Item: "{{InventoryServer.Ore}}", ReqLevel: 5}
                  - name: Deep
                    components:
                      - Mining: {Item: "{{InventoryServer.Ore}}", ReqEnergy: 60}
                  - name: Edge
                    components:
                      - Mining: {Item: "{{InventoryServer.Ore}}", ReqEnergy: 52, AddExp: 5}
              - name: Pond
                children:
                  - name: Shore
                    components:
                      - FishingArea: {ReqLevel: 1, drops: ["_item/Рыба/{{Perch}}"]}
                  - name: Deep
                    components:
                      - FishingArea: {ReqLevel: 5, drops: ["_item/Рыба/Level 2/{{Pike}}"]}
              - name: ToTown
                components:
                  - JoinedLocations: {NameLocations: {{Town}}}
            """);
        return root;
    }
}
