/*
 * Checks what LocationCatalog reads from a set of scenes that SceneFixture writes to a temporary
 * folder. The catalog and its log are made once, on first use, and shared by the tests, which only
 * read them. They cover the contents of good scenes, the names that must not be found, and the
 * problems reported for faulty scenes.
 */
using System.Numerics;
using Duskvale.Server.World;

namespace Duskvale.Server.Tests.World;

public sealed class LocationCatalogTests
{
    private static readonly Lazy<(LocationCatalog Catalog, MemoryServerLog Log)> Loaded = new(() =>
    {
        var root = Path.Combine(TestServer.NewDirectory(), "content");
        SceneFixture.WriteScenes(root);
        var log = new MemoryServerLog();
        return (LocationCatalog.Load(root, log), log);
    });

    private static LocationCatalog Catalog => Loaded.Value.Catalog;

    [Fact]
    public void A_location_is_read_as_the_client_builds_its_scene()
    {
        var town = Catalog.Find(SceneFixture.Town)!;
        Assert.Equal(("Вальтемир", "Вальтемир", "JoinedLocations"), (town.Region, town.Territory, town.TypeJoined));
        Assert.Equal((false, false), (town.Dungeon, town.NotInTheWorld));
        Assert.Equal(3, town.MonsterCount);

        // The ore node is a prefab instance with its node three levels down; the fence holds none.
        Assert.Equal(2, town.ResourceCount);
        Assert.Equal(new Vector2(3, 4), town.Respawn);
        // Markers name the neighbour they lead to. Town points to Field, and Field points back to
        // Town and on to Cave, in that order.
        Assert.Equal([new LocationMarker(SceneFixture.Field, "x", new Vector2(110, 2))], town.Markers);

        var field = Catalog.Find(SceneFixture.Field)!;
        // Field has no revival point, which reads as null rather than as a position of zero.
        Assert.Equal((2, 0, null), (field.MonsterCount, field.ResourceCount, field.Respawn));
        Assert.Equal(
            [new LocationMarker(SceneFixture.Town, "x", new Vector2(-20, 5)), new LocationMarker(SceneFixture.Cave, "y", new Vector2(40, -7))],
            field.Markers);

        var cave = Catalog.Find(SceneFixture.Cave)!;
        Assert.Equal((true, true, 5), (cave.Dungeon, cave.NotInTheWorld, cave.MonsterCount));
        Assert.Equal(SceneFixture.Field, Assert.Single(cave.Markers).Neighbour);
    }

    /// <summary>
    /// Lookup takes the bare scene name only: a path that would lead to the existing Town scene, or
    /// its name with a line break added, finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Demo")]
    [InlineData("build")]
    [InlineData("Сломанная")]
    [InlineData("Нет такой")]
    [InlineData("")]
    [InlineData("../scenes/" + SceneFixture.Town)]
    [InlineData("scenes/" + SceneFixture.Town)]
    [InlineData("..\\" + SceneFixture.Town)]
    [InlineData(SceneFixture.Town + "\n")]
    public void Only_a_scene_with_a_location_description_is_a_location(string name) => Assert.Null(Catalog.Find(name));

    [Fact]
    public void Faults_in_the_scenes_are_reported_and_the_rest_still_loads()
    {
        var problems = Catalog.Problems;
        Assert.Contains(problems, p => p.Contains("Сломанная", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("\"Nowhere\" is not a border marker", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("TypeJoined \"JoinedWaste\" is not served", StringComparison.Ordinal));
        // Single does the real checking here: it throws unless exactly one log line contains the
        // problem.
        Assert.All(problems, p => Assert.Contains(p, Loaded.Value.Log.Lines.Single(l => l.Contains(p, StringComparison.Ordinal))));

        var waste = Catalog.Find("Пустошь")!;
        Assert.Equal((new Vector2(7, 8), 0), (waste.Respawn, waste.Markers.Count));
        // Town, Field, Cave and Пустошь; a scene that is reported can still be a location, as
        // Пустошь with its revival point shows.
        Assert.Equal(4, Catalog.All.Count);
    }
}
