using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;

namespace Duskvale.Server.Tests.Professions;

/// <summary>
/// A mine beside the start town: node 1 an ore vein (2 ore, 10 energy, 100 mining experience, back
/// after 30 s), node 2 a vein for mining level 5, node 3 a vein dearer than a new hero's 53 energy,
/// node 4 one that costs exactly 52; a plain rock that is no node sits between 1 and 2.
/// </summary>
public static class GatheringFixture
{
    public const string Mine = "Шахта";
    public const string Town = Duskvale.Server.Characters.CharacterStore.StartLocation;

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
              - name: ToTown
                components:
                  - JoinedLocations: {NameLocations: {{Town}}}
            """);
        return root;
    }
}
