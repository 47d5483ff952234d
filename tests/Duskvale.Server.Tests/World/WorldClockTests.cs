/*
 * Pins the world calendar's rate, its carries from hour to year, and the wait until the next world
 * hour.
 */
using Duskvale.Server.World;

namespace Duskvale.Server.Tests.World;

public sealed class WorldClockTests
{
    /// <summary>
    /// An hour lasts 300 seconds and a day 24 * 300 = 7200; months have 30 days and years 360.
    /// Times before the epoch give its first hour.
    /// </summary>
    [Theory]
    [InlineData(0, "1250`1`1`0")]
    [InlineData(-86_400, "1250`1`1`0")]
    [InlineData(299, "1250`1`1`0")]
    [InlineData(300, "1250`1`1`1")]
    [InlineData(7_199, "1250`1`1`23")]
    [InlineData(7_200, "1250`1`2`0")]
    [InlineData((7_200 * 30) + (300 * 14), "1250`2`1`14")]
    [InlineData(7_200 * 360, "1251`1`1`0")]
    public void Two_real_hours_make_a_world_day(long secondsAfterEpoch, string expected) =>
        Assert.Equal(expected, WorldClock.At(WorldClock.Epoch.AddSeconds(secondsAfterEpoch)).ToWire());

    /// <summary>
    /// 61 minutes is one minute into a five-minute hour, leaving four; exactly on a boundary the
    /// wait is a full hour, not zero.
    /// </summary>
    [Fact]
    public void The_next_hour_is_counted_from_the_hour_boundary()
    {
        Assert.Equal(TimeSpan.FromMinutes(4), WorldClock.UntilNextHour(WorldClock.Epoch.AddMinutes(61)));
        Assert.Equal(TimeSpan.FromMinutes(5), WorldClock.UntilNextHour(WorldClock.Epoch.AddHours(3)));
    }
}
