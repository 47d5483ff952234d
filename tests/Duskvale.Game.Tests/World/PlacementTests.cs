/*
 * Checks which point SetPositionPlayer picks for the hero when a location starts, and the price of
 * a coach ride. The choice depends on statics that the tests set beforehand: travel, restart and
 * death flags, the saved position, and StatsHero.Locations, the place the hero comes from, which
 * is matched against the names of the border markers. One-time flags are cleared once used, so
 * several cases can follow one another in a single test.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>Where the hero appears when a location starts.</summary>
[Collection("statics")]
public sealed class PlacementTests : WorldFixture
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this overlay is created before
    /// WorldFixture's constructor body runs.
    /// </summary>
    private readonly UILoadLocations _overlay = new GameObject("Overlay").AddComponent<UILoadLocations>();

    // Never started: placement reads only the authored fields.
    private static CreateLocations Idle(string name, bool dungeon = false)
    {
        var go = new GameObject("Location");
        go.SetActive(false);
        var c = go.AddComponent<CreateLocations>();
        c.NameLocations = name;
        c.Dungeon = dungeon;
        // The three points differ from one another and from the markers, so the hero's final
        // position tells which rule was applied.
        c.NpcFastTravel = new Vector3(-3f, -3f, 0f);
        c.Respawn = new Vector3(7f, 7f, 0f);
        c.PosRestart = new Vector3(8f, -8f, 0f);
        return c;
    }

    /// <summary>
    /// The hero stands at (5, 2) beforehand. "x" takes only the marker's x and keeps y = 2, "y"
    /// keeps x = 5, and other values, even "both", take both axes.
    /// </summary>
    [Theory]
    [InlineData("x", -9f, 2f)]
    [InlineData("y", 5f, 0.5f)]
    [InlineData("", -9f, 0.5f)]
    [InlineData("both", -9f, 0.5f)]
    public void Arriving_over_a_border_takes_the_markers_axes_by_its_load_rule(string loadPos, float x, float y)
    {
        StatsHero.Locations = "Окрестности Вальтемира";
        var town = Idle("Город Вальтемир");
        // This marker names another place and must be skipped, although it comes first.
        town.LocationsСompound.Add(Border("Сосновый бор", "", 0f, 6f));
        town.LocationsСompound.Add(Border("Окрестности Вальтемира", loadPos, -9f, 0.5f));
        var placed = new List<Vector3>();
        WorldLinks.HeroPlaced = placed.Add;

        _overlay.SetPositionPlayer(town, false);

        Assert.Equal(new Vector3(x, y, 0f), HeroObject.Transform.Position);
        Assert.Equal([new Vector3(x, y, 0f)], placed);
    }

    [Fact]
    public void Later_matching_markers_win_and_inactive_ones_are_passed_over()
    {
        StatsHero.Locations = "Окрестности Вальтемира";
        var town = Idle("Город Вальтемир");
        town.LocationsСompound.Add(Border("Окрестности Вальтемира", "", 1f, 1f));
        town.LocationsСompound.Add(Border("Окрестности Вальтемира", "", 2f, 2f));
        var hidden = Border("Окрестности Вальтемира", "", 3f, 3f);
        hidden.GameObject.SetActive(false);
        town.LocationsСompound.Add(hidden);

        _overlay.SetPositionPlayer(town, false);

        Assert.Equal(new Vector3(2f, 2f, 0f), HeroObject.Transform.Position);
    }

    [Fact]
    public void Coach_revival_restart_saved_position_and_dungeon_each_have_their_point()
    {
        var town = Idle("Город Вальтемир");
        town.LocationsСompound.Add(Border("Окрестности Вальтемира", "", 1f, 1f));

        FastTravel.Teleport = true;
        _overlay.SetPositionPlayer(town, false);
        Assert.Equal(new Vector3(-3f, -3f, 0f), HeroObject.Transform.Position);
        Assert.False(FastTravel.Teleport);

        StatsHero.MaxHealth = new SecureInt(300);
        // Revival has to replace even a negative health with the full maximum, and clear the death
        // flag.
        StatsHero.Health = new SecureInt(-20);
        StatsHero.IDeath = true;
        _overlay.SetPositionPlayer(town, true);
        Assert.Equal(new Vector3(7f, 7f, 0f), HeroObject.Transform.Position);
        Assert.Equal(300, StatsHero.Health.GetValue());
        Assert.False(StatsHero.IDeath);

        StatsHero.Restart = true;
        _overlay.SetPositionPlayer(town, false);
        Assert.Equal(new Vector3(8f, -8f, 0f), HeroObject.Transform.Position);
        Assert.False(StatsHero.Restart);

        // Entering the game or moved by the server: the saved position.
        StatsHero.Locations = "Город Вальтемир";
        // The hero's place is now the town itself, so no border was crossed and the saved position
        // applies.
        StatsHero.PlayerPosition = new Vector3(0.5f, -1.5f, 0f);
        _overlay.SetPositionPlayer(town, false);
        Assert.Equal(new Vector3(0.5f, -1.5f, 0f), HeroObject.Transform.Position);

        var cave = Idle("Пещера Теней", dungeon: true);
        cave.LocationsСompound.Add(Border("Окрестности Вальтемира", "x", 4f, -4f));
        cave.LocationsСompound.Add(Border("Город Вальтемир", "", 9f, 9f));
        // The hero comes from the town, whose marker is second, yet the dungeon uses its first
        // marker. It also ignores the "x" rule, which would have kept y at -1.5.
        _overlay.SetPositionPlayer(cave, false);
        Assert.Equal(new Vector3(4f, -4f, 0f), HeroObject.Transform.Position);
    }

    [Fact]
    public void Coach_fare_is_seven_silver_per_unit_truncated()
    {
        FastTravel.Pos = new Vector3(1f, 2f, 5f);
        // The distance is flat: 6 and 8 give 10 units, hence 70, and the difference of 8 in z does
        // not count.
        Assert.Equal(70, FastTravel.GetValueTeleport(new Vector3(7f, 10f, -3f)));
        Assert.Equal(0, FastTravel.GetValueTeleport(new Vector3(1.1f, 2f, 0f)));
        // 1.3 units cost 9.1, cut down to 9; in the case above, 0.7 becomes 0.
        Assert.Equal(9, FastTravel.GetValueTeleport(new Vector3(2.3f, 2f, 0f)));
    }
}
