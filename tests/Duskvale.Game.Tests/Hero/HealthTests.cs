/*
 * Checks how health and energy changes are limited, displayed and reported. The constructor
 * listens to the static HealthNumber and Died events and loads a class 1, level 10 hero, whose
 * maxima are 332 health and 80 energy. Each test then sets a starting value, applies a change
 * directly or through an incoming client message, and compares the stored value, labels, events
 * and sent messages.
 */
using Duskvale.Game.Hero;

namespace Duskvale.Game.Tests.Hero;

[Collection("statics")]
public sealed class HealthTests : HeroFixture
{
    private readonly List<(int Value, bool Crit)> _numbers = [];
    private readonly List<string> _deaths = [];

    public HealthTests()
    {
        StatsHero.HealthNumber += (value, crit) => _numbers.Add((value, crit));
        StatsHero.Died += _deaths.Add;
        // Class and level have to be set before the two loads, since the expected maxima belong to
        // this hero.
        Hero(1, 10);
        StatsHero.LoadStats();
        StatsHero.LoadMaxValue();
    }

    /// <summary>
    /// Results are held within 0 and 332: 322 + 50 stops at 332, and 500 - 10 also comes down to
    /// 332. The int.MaxValue row would wrap to a negative number in plain int addition.
    /// </summary>
    [Theory]
    // health before, change: health after
    [InlineData(322, 50, 332)]
    [InlineData(332, 0, 332)]
    [InlineData(100, -30, 70)]
    [InlineData(10, -25, 0)]
    [InlineData(10, -10, 0)]
    [InlineData(500, -10, 332)]
    [InlineData(100, int.MaxValue, 332)]
    [InlineData(5, int.MinValue, 0)]
    public void Health_changes_between_zero_and_the_maximum(int before, int change, int after)
    {
        StatsHero.Health = new SecureInt(before);

        StatsHero.UpdateHelath(change, "Wolf", crit: false);

        Assert.Equal(after, StatsHero.Health.GetValue());
        Assert.Equal(["MyHealth|" + after], Sent());
        Assert.Equal($"{after}/332", T_health.Value);
        // The event carries the requested change, not the part that took effect: 322 + 50 adds
        // only 10 but announces 50.
        Assert.Equal([(change, false)], _numbers);
        Assert.Equal(after <= 0 ? ["Wolf"] : [], _deaths);
    }

    /// <summary>
    /// The -163 row shows that a dead hero's health is left as it is, not even raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-163, false)]
    [InlineData(40, true)]
    public void Damage_to_a_dead_hero_changes_nothing_and_reports_nothing(int health, bool deathScreen)
    {
        StatsHero.Health = new SecureInt(health);
        StatsHero.IDeath = deathScreen;

        StatsHero.UpdateHelath(-30, "Wolf", crit: false);

        Assert.Equal(health, StatsHero.Health.GetValue());
        Assert.Empty(Sent());
        Assert.Empty(_numbers);
        Assert.Empty(_deaths);
    }

    [Fact]
    public void Healing_to_the_maximum_shows_the_amount_given_and_moves_the_bar()
    {
        StatsHero.Health = new SecureInt(322);

        StatsHero.UpdateHelath(50, string.Empty, crit: true);

        Assert.Equal(332f, SliderHealth.Value);
        Assert.Equal([(50, true)], _numbers);
    }

    [Fact]
    public void The_server_changes_health_through_field_one()
    {
        new PlayerData().RegisterHandlers(Client);
        Client.GameStart = true;
        StatsHero.Health = new SecureInt(200);

        // The messages build on each other: 200 - 45 gives 155, then 155 + 1000 is cut to 332.
        Client.OnIncomingData("UpdateHelath|-45");
        Client.OnIncomingData("UpdateHelath|1000");

        Assert.Equal(["MyHealth|155", "MyHealth|332"], Sent());
        Assert.Equal([(-45, false), (1000, false)], _numbers);
    }

    /// <summary>
    /// Unlike health, energy has no floor at zero: 10 - 15 gives -5. The last row would wrap to a
    /// positive number in plain int addition, but stays at int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(70, 20, 80)]
    [InlineData(10, -15, -5)]
    [InlineData(80, 0, 80)]
    [InlineData(-5, int.MinValue, int.MinValue)]
    public void Energy_changes_up_to_the_maximum_and_is_not_reported(int before, int change, int after)
    {
        StatsHero.Energy = new SecureInt(before);

        StatsHero.UpdateEnergy(change);

        Assert.Equal(after, StatsHero.Energy.GetValue());
        Assert.Equal($"{after}/80", T_enegry.Value);
        Assert.Empty(Sent());
    }
}
