/*
 * Builds a content folder on disk for tests that read location scenes. Write lets ItemFixture
 * create the folder first, because the root it returns is where WriteScenes then adds two prefabs
 * and the scene files. The three location constants serve both as scene file names and as the
 * names the scenes use to refer to each other, so the town leads to the field, the field to town
 * and cave, and the cave back to the field. Besides these good scenes it writes files that hold no
 * usable location, so a reader's handling of them can be tested.
 */
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.World;

/// <summary>
/// Location scenes in the layout the client reads: a town with a revival point, a field between the
/// town and a cave, the cave as a dungeon, a screen that is no location, and two faulty files.
/// </summary>
public static class SceneFixture
{
    /// <summary>
    /// Interpolated into the scene path, the scene's own NameLocations and the markers of
    /// neighbouring scenes, so changing the constant keeps all of them in step.
    /// </summary>
    public const string Town = "Город Вальтемир";
    public const string Field = "Окрестности Вальтемира";
    public const string Cave = "Пещера Теней";

    /// <summary>A content folder with the character items and these scenes.</summary>
    public static string Write(string directory)
    {
        var root = ItemFixture.Write(directory);
        WriteScenes(root);
        return root;
    }

    /// <summary>
    /// In the strings opened with two dollar signs only double braces interpolate; single braces
    /// stay in the text as inline maps.
    /// </summary>
    public static void WriteScenes(string root)
    {
        // The Mining component sits two levels below the prefab root, so a search limited to the
        // root or its direct children misses it.
        ItemFixture.File(root, "props/OreNode", """
            name: OreNode
            children:
              - name: Art
                children:
                  - name: Ore
                    components:
                      - Mining: {ReqLevel: 1}
            """);
        // The target and position here are placeholders that the instance in the field scene
        // overrides; "nowhere" turning up in a result means the override was not applied.
        ItemFixture.File(root, "props/Border", """
            name: Border
            position: [1, 1]
            components:
              - JoinedLocations: {NameLocations: nowhere, LoadPos: x}
            """);

        // The monster holder is addressed by path, the markers sit under a moved and scaled parent.
        ItemFixture.File(root, "scenes/" + Town, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations:
                      Region: Вальтемир
                      NameLocations: {{Town}}
                      Territory: Вальтемир
                      mobLoad: Location/Mobs
                      ObjectResources: Resources
                      Respawn: Location/RespawnPoint
                      LocationsСompound: [Borders/ToField]
                children:
                  - name: Mobs
                    children: [{name: Wolf}, {name: Wolf}, {name: Boar}]
                  - name: RespawnPoint
                    position: [3, 4]
              - name: Resources
                position: [10, 0]
                children:
                  - prefab: props/OreNode
                  - name: Tree
                    children: [{name: Body, children: [{name: Node, components: [Mining]}]}]
                  - name: Fence
              - name: Borders
                position: [100, 0]
                scale: [2, 2]
                children:
                  - name: ToField
                    position: [5, 1]
                    components:
                      - JoinedLocations: {NameLocations: {{Field}}, LoadPos: x}
            """);

        // No marker list: the markers are found in file order; one is a prefab instance with its target overridden.
        ItemFixture.File(root, "scenes/" + Field, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {Region: Вальтемир, NameLocations: {{Field}}, mobLoad: Mobs}
              - name: Mobs
                children: [{name: Goblin}, {name: Goblin}]
              - name: ToTown
                position: [-20, 5]
                components:
                  - JoinedLocations: {NameLocations: {{Town}}, LoadPos: x}
              - prefab: props/Border
                name: ToCave
                position: [40, -7]
                components:
                  - JoinedLocations: {NameLocations: {{Cave}}, LoadPos: y}
            """);

        // The optional parts are thin here: no Region, no Respawn, and an exit without position or
        // LoadPos. The floor holds three bats and two spiders.
        ItemFixture.File(root, "scenes/" + Cave, $$"""
            objects:
              - name: Cave
                components:
                  - CreateLocations:
                      NameLocations: {{Cave}}
                      Dungeon: true
                      notInTheWorld: true
                      mobLoad: Cave/Floor
                      LocationsСompound: [Cave/Exit]
                children:
                  - name: Floor
                    children: [{name: Bat}, {name: Bat}, {name: Bat}, {name: Spider}, {name: Spider}]
                  - name: Exit
                    components:
                      - JoinedLocations: {NameLocations: {{Field}}}
            """);

        // Parses as a scene but has no CreateLocations component.
        ItemFixture.File(root, "scenes/Demo", """
            objects:
              - name: Main Camera
                components: [Camera]
            """);
        // The list and map are left open on purpose, so this is not valid YAML.
        ItemFixture.File(root, "scenes/Сломанная", "objects: [ {name: ");
        // Parses, but gives no NameLocations, writes Respawn as coordinates instead of a path, and
        // lists a marker that matches no object in the scene.
        ItemFixture.File(root, "scenes/Пустошь", """
            objects:
              - name: Location
                components:
                  - CreateLocations: {TypeJoined: JoinedWaste, Respawn: [7, 8], LocationsСompound: [Nowhere]}
            """);
        // Sits among the scenes but has no objects list, only a number mapped to a scene name.
        ItemFixture.File(root, "scenes/build", "0: Demo");
    }
}
