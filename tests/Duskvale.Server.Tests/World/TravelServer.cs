/*
 * Builds the content for the travel tests and adds two test-only requests to a server running on
 * it. Start makes a new directory, the constructor writes the scenes and maps there before the
 * base class receives the path, and Boot then starts the server. Tests set silver and level with
 * SetAsync and read the saved result with StateAsync; both talk to the handlers that Driver
 * registers. Scene positions, map positions and expected fares depend on one another, so moving a
 * stop changes the numbers in the tests.
 */
using System.Globalization;
using Duskvale.Server.Game;
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.World;

/// <summary>
/// A real server over a small world for travel: a town with a coachman 10 world units from the village's coach
/// stop, the village, a level-50 land beyond the town's border and its capital, the world map with the stops and
/// the map of the lands; a test request sets a hero's silver and level.
/// </summary>
public sealed class TravelServer : PlayServer
{
    /// <summary>
    /// These names serve as scene file names, as NameLocations values and as node names on the
    /// world map, and the tests send them as destinations, so the spelling must agree in all of
    /// those places.
    /// </summary>
    public const string Town = "Город Вальтемир";
    public const string Village = "Деревня Ольховка";
    public const string Lands = "Земли Кригоса";
    public const string Capital = "Столица КеЗар 2";
    /// <summary>
    /// A valid scene with no coach stop, no border and no place on either map, so a ride there is
    /// refused although the location exists.
    /// </summary>
    public const string Nowhere = "Пустошь";

    /// <summary>
    /// The content is written while the base constructor's arguments are evaluated, so the files
    /// exist before the base class or Boot can look for them.
    /// </summary>
    private TravelServer(string directory)
        : base(directory, WriteContent(directory))
    {
        Boot();
    }

    public static TravelServer Start() => new(TestServer.NewDirectory());

    public static string WriteContent(string directory)
    {
        // The item fixture's content comes first and gives the root directory; the scenes and maps
        // below are added to it.
        var root = ItemFixture.Write(directory);

        // The town lies at the map's origin, its coachman at (5, 0); the village's stop is at map (1.5, 0),
        // world (15, 0): 10 world units, 70 silver.
        ItemFixture.File(root, "scenes/" + Town, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {NameLocations: {{Town}}, Region: Вальтемир, MapPosition: [0, 0], NpcFastTravel: [5, 0.5, 0], Respawn: [0, 0, 0], LocationsСompound: [ToLands]}
              - name: Coachman
                position: [5, 0]
                components:
                  - NPC: {ID: 1, Coachman: true}
              - name: ToLands
                position: [9, 0]
                components:
                  - JoinedLocations: {NameLocations: {{Lands}}, LoadPos: x}
            """);
        // The stop is at map 1.4 + 0.1 = 1.5, or world 15. Arrival is at NpcFastTravel, (1, 0),
        // while the coachman stands at (1, -0.5), so a test can tell the two apart. No border
        // leads here, which leaves the coach as the way in.
        ItemFixture.File(root, "scenes/" + Village, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {NameLocations: {{Village}}, Region: Вальтемир, MapPosition: [1.4, 0], NpcFastTravel: [1, 0, 0]}
              - name: Coachman
                position: [1, -0.5]
                components:
                  - NPC: {ID: 1, Coachman: true}
            """);
        // Has borders with the town and the capital but no coach stop. ReqLevel 50 is what stops a
        // level 49 hero at the town's border.
        ItemFixture.File(root, "scenes/" + Lands, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {NameLocations: {{Lands}}, Region: Кригос, ReqLevel: 50, LocationsСompound: [ToTown, ToCapital]}
              - name: ToTown
                position: [-9, 0]
                components:
                  - JoinedLocations: {NameLocations: {{Town}}, LoadPos: x}
              - name: ToCapital
                position: [9, 0.25]
                components:
                  - JoinedLocations: {NameLocations: {{Capital}}, LoadPos: x}
            """);
        // The stop is at map (7.3, 2.4), world (73, 24). From the town's coachman at (5, 0) that
        // is 68 by 24, about 72.1 units, and 7 silver a unit truncates to 504. The border object
        // at (-9, 0.25) is where a Krygos trip arrives.
        ItemFixture.File(root, "scenes/" + Capital, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {NameLocations: {{Capital}}, Region: Кригос, ReqLevel: 50, MapPosition: [7, 2.6], NpcFastTravel: [3, -2, 0], LocationsСompound: [ToLands]}
              - name: ToLands
                position: [-9, 0.25]
                components:
                  - JoinedLocations: {NameLocations: {{Lands}}, LoadPos: x}
            """);
        ItemFixture.File(root, "scenes/" + Nowhere, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {NameLocations: {{Nowhere}}, Region: Вальтемир}
            """);
        // A stop's map position is its location node plus its FAST TRAVEL child, for example 1.4 +
        // 0.1 for the village. These sums must stay in step with MapPosition and NpcFastTravel in
        // the scenes, which are ten times smaller and equal in scale respectively.
        ItemFixture.File(root, "scenes/GlobalMap", $$"""
            objects:
              - name: Map
                position: [1000, 0]
                components:
                  - GlobalMap: {ObjectFasttravel: Map/Travel}
                children:
                  - name: Travel
                    children:
                      - name: {{Town}}
                        children:
                          - name: FAST TRAVEL
                            position: [0.5, 0.05]
                      - name: {{Village}}
                        position: [1.4, 0]
                        children:
                          - name: FAST TRAVEL
                            position: [0.1, 0]
                      - name: {{Capital}}
                        position: [7, 2.6]
                        components:
                          - MapStop: {ReqLevel: 50}
                        children:
                          - name: FAST TRAVEL
                            position: [0.3, -0.2]
            """);
        // Lists only the lands, with the arrival point (-8.6, 0.2) of a trip there. The capital
        // has no entry, so its arrival point comes from its border in the scene.
        ItemFixture.File(root, "scenes/KrygosMap", $$"""
            objects:
              - name: Map
                position: [2000, 0]
                children:
                  - name: Lands
                    components:
                      - DataLocKrygos: {Scene: {{Lands}}, Level: 50, PosTeleport: [-8.6, 0.2, 0]}
            """);
        return root;
    }

    /// <summary>Sets the playing hero's silver and level.</summary>
    public static async Task SetAsync(TestClient client, long silver, int level)
    {
        await client.SendAsync(FormattableString.Invariant($"TTravelSet|{silver}|{level}"));
        // Waiting for the reply ensures that the new values are in the database before the test
        // sends its next request.
        Assert.Equal("TTravelSet|0", await client.ReadTextAsync());
    }

    /// <summary>Silver and place as the save has them: "silver|location|x|y".</summary>
    public static async Task<string> StateAsync(TestClient client)
    {
        await client.SendAsync("TTravelState|");
        var reply = await client.ReadTextAsync();
        Assert.StartsWith("TTravelState|0|", reply, StringComparison.Ordinal);
        return reply["TTravelState|0|".Length..];
    }

    /// <summary>
    /// The handlers use the session's character id without a null check, which holds because both
    /// are registered with RequestAccess.WithCharacter.
    /// </summary>
    private static TestModule Driver() => new(h =>
    {
        h.On(
            "TTravelSet",
            r =>
            {
                var a = r.Data.Split('|');
                // Writes straight to the character's row, past the rules by which a hero earns
                // silver or levels, so a test can start exactly at a limit such as 70 silver or
                // level 49.
                r.Game.Db.Execute(
                    "UPDATE characters SET silver = $s, level = $l WHERE id = $c",
                    ("$s", long.Parse(a[0], CultureInfo.InvariantCulture)),
                    ("$l", int.Parse(a[1], CultureInfo.InvariantCulture)),
                    ("$c", r.Session.CharacterId!.Value));
                r.Reply("TTravelSet", 0);
            },
            RequestAccess.WithCharacter);
        h.On(
            "TTravelState",
            r =>
            {
                // Loads the hero from the database and not from the session, so a test sees what
                // was really saved.
                var hero = Duskvale.Server.Characters.CharacterStore.Load(r.Game.Db, r.Session.CharacterId!.Value)!;
                // Coordinates are rounded to at most two decimals, so a stored -8.6 compares equal
                // as text whatever its floating-point tail.
                r.Reply("TTravelState", 0, hero.Silver.ToString(CultureInfo.InvariantCulture), hero.Location,
                    hero.PosX.ToString("0.##", CultureInfo.InvariantCulture), hero.PosY.ToString("0.##", CultureInfo.InvariantCulture));
            },
            RequestAccess.WithCharacter);
    });

    protected override GameServerOptions Options() => Options(Driver());
}
