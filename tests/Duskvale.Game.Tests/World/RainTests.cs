/*
 * Drives the rain through the messages a server would send and checks its effect on light, sound,
 * music and drops. A test sets the hour first, because that decides the light the rain covers and
 * later gives back; then it starts or ends the rain and lets simulated time pass. The world light,
 * hero light, audio source and spawner it reads belong to the fixture. Sharing the "statics"
 * collection keeps these tests from running in parallel with others that use the same global
 * state.
 */
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.World;

[Collection("statics")]
public sealed class RainTests : WeatherFixture
{
    [Fact]
    public void Rain_dims_the_world_lights_the_hero_sounds_quiets_the_music_and_shows_its_drops_one_by_one()
    {
        Hour(13);
        Tell("Rain|0|StartRain");

        Assert.True(Rain.RainPlay);
        // Hour 13 alone would give full light, 1, so the 0.3 here comes from the rain.
        Assert.Equal(0.3f, World.Intensity, 5);
        Assert.True(HeroLight.Enabled);
        Assert.True(Rain.audioSource!.IsPlaying);
        Assert.Equal(0.5f, Rain.audioSource.Volume, 5);
        Assert.Equal(1, Spawn.Shown);

        // One drop every 0.135 s; the music down by 0.01 every 0.1 s to 0.2.
        Seconds(0.3f);
        // The first drop shows at once and two more fall due at 0.135 s and 0.27 s, which makes 3.
        Assert.Equal(3, Spawn.Shown);
        Assert.InRange(MusicVolume, 0.96f, 0.99f);
        Seconds(10f);
        // The fixture's Count of 5 caps the drops. The music needs 80 steps of 0.01, about 8 s, to
        // get from 1 to 0.2, so 10 s is enough.
        Assert.Equal(5, Spawn.Shown);
        Assert.Equal(0.2f, MusicVolume, 3);
        Assert.All(Spawn.Objects, d => Assert.True(d.ActiveSelf));

        // The hour goes on under the rain without lighting the world.
        Hour(14);
        Assert.Equal(0.3f, World.Intensity, 5);
    }

    [Fact]
    public void A_second_start_changes_nothing_and_the_end_stops_the_drops_still_to_come()
    {
        Hour(23);
        Tell("Rain|0|StartRain");
        Seconds(0.2f);
        var shown = Spawn.Shown;
        Tell("Rain|0|StartRain");
        Assert.Equal(shown, Spawn.Shown);

        Tell("Rain|0|EndRain");
        // Drops three to five would have come by 0.54 s, so a spawner still running would show
        // here.
        Seconds(2f);

        Assert.False(Rain.RainPlay);
        Assert.Equal(0, Spawn.Shown);
        Assert.All(Spawn.Objects, d => Assert.False(d.ActiveSelf));
        // Hour 23 has the same 0.3 light as the rain, and the hero's light stays on for the night.
        Assert.Equal(0.3f, World.Intensity, 5);
        Assert.True(HeroLight.Enabled);
    }

    [Fact]
    public void After_the_rain_the_hour_lights_the_world_again_the_sound_fades_out_and_the_music_comes_back()
    {
        Hour(12);
        Tell("Rain|0|StartRain");
        Seconds(10f);
        Hour(15);
        Tell("Rain|0|EndRain");

        Assert.Equal(1f, World.Intensity, 5);
        Assert.False(HeroLight.Enabled);
        Seconds(1f);
        Assert.True(Rain.audioSource!.IsPlaying, "fading out, not cut");
        Seconds(10f);
        Assert.False(Rain.audioSource.IsPlaying);
        Assert.Equal(1f, MusicVolume, 3);

        // A dry sky told to stop stays as it is.
        Tell("Rain|0|EndRain");
        Assert.Equal(1f, World.Intensity, 5);
        Assert.Throws<FormatException>(() => Tell("Rain|0|Snow"));
    }

    [Fact]
    public void Under_a_roof_the_rain_stops_and_with_the_weather_sound_off_it_rains_in_silence()
    {
        Hour(12);
        Tell("Rain|0|StartRain");
        Clock.EnterLocation(loadNight: false, defIntensity: 0.4f);

        Assert.False(Rain.RainPlay);
        Assert.All(Spawn.Objects, d => Assert.False(d.ActiveSelf));
        Assert.Equal(0.4f, World.Intensity, 5);

        // The stored value takes effect through FollowSettings, so the two calls go together.
        Settings.SetInt("OnOff_WeatherSound", 0);
        Rain.FollowSettings();
        Clock.EnterLocation(loadNight: true, defIntensity: 1f);
        Tell("Rain|0|StartRain");
        Assert.True(Rain.RainPlay);
        Assert.False(Rain.audioSource!.IsPlaying);

        // Switched on again while it rains: the rain is heard.
        Settings.SetInt("OnOff_WeatherSound", 1);
        Rain.FollowSettings();
        Assert.True(Rain.audioSource.IsPlaying);
    }

    [Fact]
    public void A_drop_whose_fall_ended_lands_again_inside_the_view_widened_by_its_margin()
    {
        var camera = new Duskvale.Engine.GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Duskvale.Engine.Rendering.Camera>();
        camera.OrthographicSize = 2f;
        camera.Transform.Position = new System.Numerics.Vector3(10f, -4f, -10f);
        var half = camera.HalfExtents;
        Tell("Rain|0|StartRain");
        var drop = Spawn.Objects[0].GetComponent<RainEvent>()!;
        // Repeated because one landing inside the bounds would prove little if the place varies.
        for (int n = 0; n < 200; n++)
        {
            drop.EndPlay();
            var p = drop.Transform.Position;
            Assert.InRange(p.X, 10f - half.X - SpawnRain.Margin, 10f + half.X + SpawnRain.Margin);
            Assert.InRange(p.Y, -4f - half.Y - SpawnRain.Margin, -4f + half.Y + SpawnRain.Margin);
            Assert.Equal(0f, p.Z);
        }
    }
}
