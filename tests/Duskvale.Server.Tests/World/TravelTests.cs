/*
 * Sends ride and trip requests to a TravelServer and checks the answer together with the silver
 * and place in the save. A test sets silver and level, enters the town, takes the state, sends
 * UseTeleport or KrygosTravel and compares the state again. An accepted journey only moves the
 * hero's saved place, so the client must still enter the destination afterwards, which the tests
 * do to show that the entry is then allowed. The last test checks the fare formula alone, without
 * a server.
 */
using Duskvale.Server.World;

namespace Duskvale.Server.Tests.World;

/// <summary>
/// Coach rides and Krygos trips decided by the server: the fare is its own and is taken with the move of the
/// hero's place in one change; a refused request takes nothing and leaves the hero where it is.
/// </summary>
public sealed class TravelTests
{
    private const string Town = TravelServer.Town;
    private const string Village = TravelServer.Village;

    /// <summary>
    /// A request is the price and the destination. The price the client names must equal the
    /// server's fare, and the last column is the silver left: 500 - 70 = 430, or 5000 - 504 = 4496.
    /// </summary>
    [Theory]

    // 10 world units from the coach: 70 silver, and the hero must hold more than that.
    [InlineData(71, 1, "70|" + Village, true, 1)]
    [InlineData(500, 1, "70|" + Village, true, 430)]
    [InlineData(70, 1, "70|" + Village, false, 70)]
    [InlineData(10, 1, "70|" + Village, false, 10)]

    // A price other than the fare, an unknown or malformed destination, the place the hero stands in.
    [InlineData(500, 1, "69|" + Village, false, 500)]
    [InlineData(500, 1, "0|" + Village, false, 500)]
    [InlineData(500, 1, "70|Атлантида", false, 500)]
    [InlineData(500, 1, "70|" + TravelServer.Nowhere, false, 500)]
    [InlineData(500, 1, "0|" + Town, false, 500)]
    [InlineData(500, 1, "70", false, 500)]
    [InlineData(500, 1, "-70|" + Village, false, 500)]
    [InlineData(500, 1, "70|" + Village + "|x", false, 500)]

    // The capital's stop is for level 50: 72.1 units, 504 silver.
    [InlineData(5000, 49, "504|" + TravelServer.Capital, false, 5000)]
    [InlineData(5000, 50, "504|" + TravelServer.Capital, true, 4496)]
    public async Task A_ride_takes_the_fare_and_moves_the_hero_or_changes_nothing(long silver, int level, string request, bool rides, long silverAfter)
    {
        await using var server = TravelServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await TravelServer.SetAsync(client, silver, level);
            // Stands 0.3 from the coachman at (5, 0), so distance is not what refuses any of these
            // rides.
            await WorldPlayers.EnterAsync(client, Town, "5", "0.3");
            // Taken after the entry, because entering writes the hero's place to the save.
            var before = await TravelServer.StateAsync(client);

            await client.SendAsync("UseTeleport|" + request);
            var answer = await client.ReadTextAsync();
            // The balance follows a refusal as well as a ride, so it has to be read in both cases
            // before the next request, or it would be taken for that request's answer.
            Assert.Equal($"Currency|0|{silverAfter}|0", await client.ReadTextAsync());
            var after = await TravelServer.StateAsync(client);
            if (rides)
            {
                var destination = request.Split('|')[1];
                Assert.Equal("UseTeleport|0|" + destination, answer);
                Assert.StartsWith($"{silverAfter}|{destination}|", after, StringComparison.Ordinal);

                // The hero's next entry is where the coach went, at its arrival point.
                await WorldPlayers.EnterAsync(client, destination, "1", "0");
            }
            else
            {
                Assert.Equal("ErrorServer|0|ErrorWait", answer);
                // The state holds silver and place together, so one comparison shows that neither
                // was touched.
                Assert.Equal(before, after);
            }
        }
    }

    [Fact]
    public async Task A_hero_away_from_the_coach_or_where_no_coach_stands_does_not_ride()
    {
        await using var server = TravelServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await TravelServer.SetAsync(client, 500, 1);
            // At (-6, 0) the hero is 11 units from the coachman. Silver, price and destination are
            // right, so only the distance can refuse the ride.
            await WorldPlayers.EnterAsync(client, Town, "-6", "0");
            await client.SendAsync("UseTeleport|70|" + Village);
            Assert.Equal("ErrorServer|0|ErrorWait", await client.ReadTextAsync());
            Assert.Equal("Currency|0|500|0", await client.ReadTextAsync());

            // The walk up to the coachman is reported by "Moved"; from there the ride goes.
            await client.SendAsync("Moved|4.6`0.2`0.3");
            // The reported point (4.6, 0.2) is about 0.45 from the coachman, near enough to ride.
            await client.SendAsync("UseTeleport|70|" + Village);
            Assert.Equal("UseTeleport|0|" + Village, await client.ReadTextAsync());
            Assert.Equal("Currency|0|430|0", await client.ReadTextAsync());
            // The saved place is the village's arrival point (1, 0), not the coachman's own
            // position and not the coordinates the hero left from.
            Assert.StartsWith("430|" + Village + "|1|0", await TravelServer.StateAsync(client), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task The_village_cannot_be_entered_without_the_ride_and_the_level_fifty_land_not_below_level_fifty()
    {
        await using var server = TravelServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await TravelServer.SetAsync(client, 0, 49);
            await WorldPlayers.EnterAsync(client, Town);

            // The two requests fail for different reasons: the village has no border with the
            // town, while the land has one but asks for level 50 and the hero is at 49.
            await client.SendAsync($"JoinedLocations|Вальтемир|{Village}|1|0");
            Assert.Equal("ErrorServer|0|ErrorWait", await client.ReadTextAsync());
            await client.SendAsync($"JoinedLocations|Кригос|{TravelServer.Lands}|-8|0");
            Assert.Equal("ErrorServer|0|ErrorWait", await client.ReadTextAsync());
            Assert.StartsWith($"0|{Town}|", await TravelServer.StateAsync(client), StringComparison.Ordinal);

            // At level 50 the town's border leads into the land.
            await TravelServer.SetAsync(client, 0, 50);
            await WorldPlayers.EnterAsync(client, TravelServer.Lands, "-8", "0");
        }
    }

    /// <summary>
    /// A null answer stands for a refusal. The two accepted answers carry the arrival point, for
    /// the lands from the map entry and for the capital from its border.
    /// </summary>
    [Theory]
    [InlineData(49, TravelServer.Lands, null)]
    [InlineData(50, TravelServer.Lands, "KrygosTravel|0|Земли Кригоса|-8.6|0.2")]
    [InlineData(50, TravelServer.Capital, "KrygosTravel|0|Столица КеЗар 2|-9|0.25")]
    [InlineData(49, TravelServer.Capital, null)]
    [InlineData(70, Village, null)]
    [InlineData(70, "../scenes/Земли Кригоса", null)]
    [InlineData(70, "", null)]
    public async Task A_Krygos_trip_needs_level_fifty_and_a_territory_or_the_capital(int level, string target, string? answer)
    {
        await using var server = TravelServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await TravelServer.SetAsync(client, 100, level);
            await WorldPlayers.EnterAsync(client, Town);
            var before = await TravelServer.StateAsync(client);

            await client.SendAsync("KrygosTravel|" + target);
            var reply = await client.ReadTextAsync();
            if (answer is null)
            {
                Assert.Equal("ErrorServer|0|ErrorWait", reply);
                Assert.Equal(before, await TravelServer.StateAsync(client));
                return;
            }

            Assert.Equal(answer, reply);
            var fields = answer.Split('|');
            // Fields 2 to 4 of the answer are the location, x and y, and the save must hold the
            // same. The silver is still 100, so a trip costs nothing.
            Assert.Equal($"100|{fields[2]}|{fields[3]}|{fields[4]}", await TravelServer.StateAsync(client));
            await WorldPlayers.EnterAsync(client, fields[2], fields[3], fields[4]);
        }
    }

    /// <summary>
    /// Distance is the straight line: 3 and 4 give 5 units and 35 silver. Truncation shows around
    /// one silver, where 0.1428 x 7 = 0.9996 gives 0 and 0.1429 x 7 = 1.0003 gives 1. Starting from
    /// (5, -2) proves that the difference counts and not the position itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(10f, 0f, 70)]
    [InlineData(3f, 4f, 35)]
    [InlineData(0.1428f, 0f, 0)]
    [InlineData(0.1429f, 0f, 1)]
    [InlineData(72.1f, 0f, 504)]
    public void The_fare_is_seven_silver_a_world_unit_truncated(float dx, float dy, int fare) =>
        Assert.Equal(fare, TravelMaps.Fare(new System.Numerics.Vector2(5, -2), new System.Numerics.Vector2(5 + dx, -2 - dy)));
}
