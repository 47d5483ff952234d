/*
 * Checks how the world clock turns the server's date text into an hour, a light level and the
 * state of the hero's light. Messages pass through the client as in play, while SetTime and
 * EnterLocation are called directly to prepare a state. The light follows the hour where the
 * location allows it; elsewhere the location's own level holds.
 */
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

[Collection("statics")]
public sealed class WorldTimeTests : WeatherFixture
{
    /// <summary>
    /// Hour, world light and hero's light. The hero's light is on from 22 to 5 and off from 6 to
    /// 21, so the switch lies between 0.5 and 0.4 in the evening and between 0.45 and 0.6 in the
    /// morning.
    /// </summary>
    public static TheoryData<int, float, bool> Table => new()
    {
        { 0, 0.1f, true }, { 1, 0.05f, true }, { 2, 0.07f, true }, { 3, 0.1f, true }, { 4, 0.2f, true },
        { 5, 0.45f, true }, { 6, 0.6f, false }, { 7, 0.7f, false }, { 8, 0.8f, false }, { 9, 0.9f, false },
        { 10, 1f, false }, { 13, 1f, false }, { 16, 1f, false }, { 17, 0.9f, false }, { 18, 0.8f, false },
        { 19, 0.7f, false }, { 20, 0.6f, false }, { 21, 0.5f, false }, { 22, 0.4f, true }, { 23, 0.3f, true },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_server_hour_sets_the_world_light_and_the_heros_light(int hour, float intensity, bool heroLight)
    {
        // From the opposite state, so each case shows a change.
        Clock.SetTime(intensity > 0.5f ? 0.01f : 1f, !heroLight);

        Hour(hour);

        Assert.Equal(intensity, World.Intensity, 5);
        Assert.Equal(heroLight, HeroLight.Enabled);
        Assert.Equal(hour, Clock.Hour);
    }

    [Theory]
    [InlineData("05")]
    [InlineData("24")]
    [InlineData("-1")]
    [InlineData("")]
    public void An_hour_text_that_is_not_one_of_the_servers_changes_nothing(string hour)
    {
        // Hour 14 gives a known bright state, so any change to the lights would show.
        Hour(14);
        Tell("UpdateWorldTime|0|1250`3`5`" + hour);

        Assert.Equal(1f, World.Intensity);
        Assert.False(HeroLight.Enabled);
        // The lights stay as they were, but the clock no longer claims hour 14: it reports -1 for
        // an hour it did not accept.
        Assert.Equal(-1, Clock.Hour);
    }

    [Fact]
    public void A_date_of_too_few_parts_is_refused_and_the_clock_keeps_its_hour()
    {
        Hour(22);

        // A missing part is treated more strictly than a bad hour: the message throws before the
        // stored hour is touched.
        Assert.Throws<FormatException>(() => Tell("UpdateWorldTime|0|1250`3`5"));
        Assert.Equal(22, Clock.Hour);
    }

    [Theory]
    [InlineData("1250`3`5`14", "05.03.1250, 14.00")]
    [InlineData("1251`12`30`0", "30.12.1251, 0.00")]
    public void The_date_reads_day_month_year_and_hour(string date, string text)
    {
        // The message runs year, month, day, hour. Day and month are padded to two digits in the
        // text, the hour is not: 0 reads "0.00".
        Tell("UpdateWorldTime|0|" + date);

        Assert.Equal(text, Clock.ToString());
    }

    [Fact]
    public void A_location_kept_from_the_clock_keeps_its_own_light_and_the_hero_carries_one()
    {
        Clock.EnterLocation(loadNight: false, defIntensity: 0.4f);
        Hour(13);

        Assert.Equal(0.4f, World.Intensity, 5);
        Assert.True(HeroLight.Enabled);

        // Back under the sky at night: dark at once, before the server's answer.
        Clock.EnterLocation(loadNight: true, defIntensity: 1f);
        Hour(1);
        // The second entry uses the hour already known, 1, and so gives 0.05 and not the
        // defIntensity of 1 passed in.
        Clock.EnterLocation(loadNight: true, defIntensity: 1f);
        Assert.Equal(0.05f, World.Intensity, 5);
    }
}
