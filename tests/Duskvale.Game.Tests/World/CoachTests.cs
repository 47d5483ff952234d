/*
 * Follows a coach trip from the map's confirmation to the server's reply. GlobalMap prices the
 * chosen stop and, on Accept, either sends a request through FastTravel or shows a notice;
 * FastTravel then holds Pending until the reply sets Teleport and the destination in StatsHero.
 * Both tests call FastTravel.Install before anything else, and the Map helper builds the small
 * object tree that GlobalMap reads.
 */
using System.Numerics;
using Duskvale.Engine;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

/// <summary>The coach's confirmation and the server's answer, on a map built by hand: the price, the refusal without the silver, the trip.</summary>
[Collection("statics")]
public sealed class CoachTests : WorldFixture
{
    private const string Destination = "Город Вальтемир";

    /// <summary>
    /// With no notice area in the test, a notice ends up in the log under this prefix, so counting
    /// these lines counts notices.
    /// </summary>
    private List<string> Notices => [.. LogLines.Where(l => l.Contains("Notice (no notice area): ", StringComparison.Ordinal))];

    /// <summary>
    /// The silver must exceed the price: exactly 70 is refused like 10, and 71 is enough.
    /// </summary>
    [Theory]
    [InlineData(70, false)]
    [InlineData(10, false)]
    [InlineData(71, true)]
    public void A_stop_ten_units_away_costs_seventy_and_is_asked_of_the_server_only_with_more_silver(int silver, bool asked)
    {
        FastTravel.Install();
        var (map, stop) = Map(new Vector2(1.5f, 0f));
        FastTravel.Pos = new Vector3(5f, 0f, 0f);
        Inventory.MeSilver = silver;

        map.Choose(stop, Destination);
        Assert.Equal(70, map.Price);
        Assert.Contains("70", map.Value!.Value, StringComparison.Ordinal);
        map.Accept();

        var sent = Sent().Where(s => s.StartsWith(FastTravel.UseTeleportEvent, StringComparison.Ordinal)).ToList();
        if (asked)
        {
            Assert.Equal(["UseTeleport|70|" + Destination], sent);
            Assert.True(FastTravel.Pending);
            Assert.False(map.PanelAccept!.ActiveSelf);
        }
        else
        {
            Assert.Empty(sent);
            Assert.Single(Notices);
            Assert.False(FastTravel.Pending);
        }

        // The client takes nothing itself: the server's "Currency" sets the silver.
        Assert.Equal(silver, Inventory.MeSilver);
    }

    [Fact]
    public void The_servers_answer_sends_the_hero_by_coach_and_a_second_trip_waits_for_it()
    {
        FastTravel.Install();
        FastTravel.RequestTrip(Destination, 70);
        // Dropped because the first request is still pending, hence the single message below.
        FastTravel.RequestTrip(Destination, 70);
        Assert.Single(Sent(), s => s.StartsWith(FastTravel.UseTeleportEvent, StringComparison.Ordinal));

        Receive("UseTeleport|0|" + Destination);
        Runner.Step();
        Assert.False(FastTravel.Pending);
        Assert.True(FastTravel.Teleport);
        Assert.Equal(Destination, StatsHero.LoadLocations);

        // An answer naming a place that does not exist moves nobody.
        FastTravel.Teleport = false;
        // Cleared by hand together with Teleport, so a value left by the first answer cannot be
        // mistaken for an effect of the second.
        StatsHero.LoadLocations = string.Empty;
        Receive("UseTeleport|0|../Атлантида");
        Assert.False(FastTravel.Teleport);
        Assert.Equal(string.Empty, StatsHero.LoadLocations);
    }

    /// <summary>
    /// Builds layer, place and stop as nested objects: the place carries the destination's name and
    /// the stop the fixed StopName. The root stays inactive until the map's references are set.
    /// </summary>
    private static (GlobalMap Map, GameObject Stop) Map(Vector2 stopPoint)
    {
        var root = new GameObject("Map");
        // The map lies far from the origin, so the price comes out at 70 only if the stop is
        // measured relative to the map.
        root.Transform.Position = new Vector3(1000f, 0f, 0f);
        root.SetActive(false);
        var map = root.AddComponent<GlobalMap>();
        var layer = new GameObject("Travel");
        layer.Transform.SetParent(root.Transform);
        var place = new GameObject(Destination);
        place.Transform.SetParent(layer.Transform);
        var stop = new GameObject(GlobalMap.StopName);
        stop.Transform.SetParent(place.Transform);
        stop.Transform.Position = root.Transform.Position + new Vector3(stopPoint, 0f);
        map.ObjectFasttravel = layer;
        map.PanelAccept = new GameObject("Accept");
        map.Value = new GameObject("Text").AddComponent<Text>();
        root.SetActive(true);
        return (map, stop);
    }
}
