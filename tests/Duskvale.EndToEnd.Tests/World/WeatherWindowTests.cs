/*
 * Drives the game's clock and weather through the administrator's console and checks how the town
 * answers. The script registers an account, marks it as administrator in the database, and only
 * then logs in and creates the hero. Each command is stored in _command and then goes through
 * Open, Type, Send and Close, with frames between them for the console to react. After each change
 * the script waits for the game's state, copies light, elder, drops or music into a tuple, and the
 * asserts compare those tuples once the run is over. It shares the "statics" collection, so xUnit
 * does not run it beside that collection's other tests.
 */
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.Animation;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.UI;
using Duskvale.Game.Net;
using Duskvale.Game.Quests;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.World;

/// <summary>
/// The world's hours and weather in a real window against a real server, moved by commands typed into an
/// administrator's console: noon in the town, then the server's midnight (the world dark, the hero's light on, the elder gone home),
/// morning again, then rain the server starts (drops over the view, the world dimmed) and stops; the town's hare
/// wanders meanwhile. Pictures go to the folder named by DUSKVALE_SCREENSHOTS (default: the temp folder).
/// </summary>
[Collection("statics")]
public sealed class WeatherWindowTests : IAsyncLifetime
{
    private const string Login = "weatherman";
    private const string Password = "lantern-and-cloak-7";
    private const string Hero = "Фонарщик";
    /// <summary>
    /// Scene path of the elder's figure. Its being active is what the test takes as the elder being
    /// out, and inactive as being at home.
    /// </summary>
    private const string Elder = "Location/Inhabitants/Elder/Npc";

    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("weather-window");
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void The_town_darkens_at_the_servers_night_and_it_rains_when_the_server_says_so()
    {
        // The snapshots begin with values opposite to the expected ones, such as a lit hero and an
        // absent elder for noon, or -1 drops for the dry town, so a snapshot never taken fails its
        // assert.
        var noon = (Light: 0f, Hero: true, Elder: false);
        var night = (Light: 0f, Hero: false, Elder: true, Date: string.Empty);
        var rain = (Light: 0f, Hero: false, Drops: 0, Music: 1f);
        var dry = (Light: 0f, Drops: -1);
        var hareFrom = System.Numerics.Vector3.Zero;
        var hareWalked = false;
        var script = new WindowScript(_game.Pictures);
        script
            .WaitFor("the play connection", () => Client.instance is { iSelectServer: true } && Game.Login.ErrorAutefications.instance != null)
            .Frames(30)
            .Click("Canvas/Login/ToRegistration")
            .Frames(2)
            .Type("Canvas/Registration/LoginInput", Login)
            .Type("Canvas/Registration/PasswordInput", Password)
            .Type("Canvas/Registration/RepeatInput", Password)
            .Click("Canvas/Registration/Policy")
            .Click("Canvas/Registration/Create")
            .WaitFor("the login form again", () => GameObject.Find("Canvas/Login") is { ActiveInHierarchy: true })

            // The operator's mark before the login that reads it: the console comes with the login.
            .Do(_ => Assert.Equal(1, _game.Server.Execute("UPDATE accounts SET is_admin = 1 WHERE login = $l", ("$l", Login))))
            .WaitOutLoginPause()
            .Type("Canvas/Login/PasswordInput", Password)
            .Click("Canvas/Login/Enter")
            .WaitFor("character selection", () => Game.Login.SelectCharacter.instance is { } s && s.WaitAnswerServer is { ActiveSelf: false })
            .CreateFirst(0, Hero)
            .Do(_ => _game.Server.MarkIntroductionSeen(Hero))
            .StartFirst()
            .WaitFastForwarded("the game started and the town loaded", () => Client.instance!.GameStart
                && Engine.Scenes.SceneManager.GetActiveScene()?.Name == WindowSteps.Town && UILoadLocations.EndLoadLoc)
            .Frames(30)
            .WaitFor("the noon hour told and the console made", () => WorldTime.Current is { Hour: 12 } && AdminPanel.inc != null)
            .Do(_ =>
            {
                ControllNPcDay.WorldHour = WorldTime.CurrentHour;
                var clock = WorldTime.Current!;
                // A missing light counts as off and a missing elder as not out, because the
                // patterns are false on null.
                noon = (clock.Light!.Intensity, clock.PlayerLight is { Enabled: true }, GameObject.Find(Elder) is { ActiveSelf: true });
                // The starting point for the last wait, so the hare has the night, the morning and
                // the rain in which to wander.
                hareFrom = Hare().Transform.Position;
            })
            .Shot("weather-1-noon.png")
            .Do(_ => _command = "SetHour 0").Do(Open).Frames(3).Do(Type).Frames(2).Do(Send).Frames(2).Do(Close)
            .WaitFastForwarded("the server's night and the elder home", () => WorldTime.Current is { Hour: 0 } && GameObject.Find(Elder) is { ActiveSelf: false })
            .Frames(10)
            .Do(_ =>
            {
                var clock = WorldTime.Current!;
                // The clock's text is taken in the same step as the light, so the date checked
                // below belongs to the night that was measured.
                night = (clock.Light!.Intensity, clock.PlayerLight is { Enabled: true }, GameObject.Find(Elder) is { ActiveSelf: true }, clock.ToString());
            })
            .Shot("weather-2-night.png")
            .Do(_ => _command = "SetHour 9").Do(Open).Frames(3).Do(Type).Frames(2).Do(Send).Frames(2).Do(Close)
            .WaitFastForwarded("the morning and the elder out", () => WorldTime.Current is { Hour: 9 } && GameObject.Find(Elder) is { ActiveSelf: true })
            .Do(_ => _command = "StartRain").Do(Open).Frames(3).Do(Type).Frames(2).Do(Send).Frames(2).Do(Close)
            .WaitFastForwarded("rain over the town", () => Rain.rain is { RainPlay: true, spawnRain.Shown: >= 40 }, secondsPerFrame: 1.0 / 60)
            .Frames(20)
            .Do(_ =>
            {
                var clock = WorldTime.Current!;
                var r = Rain.rain!;
                // Counts the drops active at this moment, twenty frames after the wait saw at
                // least 40 shown. Without a music player the volume reads as 1, the value the
                // snapshot started with.
                rain = (clock.Light!.Intensity, clock.PlayerLight is { Enabled: true }, r.spawnRain!.Objects.Count(d => d.ActiveSelf), BackgroundPlayer.instance?.TargetVolume ?? 1f);
            })
            .Shot("weather-3-rain.png")
            .Do(_ => _command = "EndRain").Do(Open).Frames(3).Do(Type).Frames(2).Do(Send).Frames(2).Do(Close)
            .WaitFor("the rain over", () => Rain.rain is { RainPlay: false })
            .Frames(5)
            .Do(_ => dry = (WorldTime.Current!.Light!.Intensity, Rain.rain!.spawnRain!.Objects.Count(d => d.ActiveSelf)))
            .WaitFastForwarded("the hare wandering", () =>
            {
                var hare = Hare();
                // Remembers a walk seen on any poll of this wait. The flag and the distance need
                // not come together: a hare that walked and then paused still passes once it is
                // over 0.1 from its noon position.
                hareWalked |= hare.GetComponent<Animator>()!.GetBool("walk");
                return hareWalked && System.Numerics.Vector3.Distance(hare.Transform.Position, hareFrom) > 0.1f;
            })
            .Shot("weather-4-after-rain.png");

        script.Run(TimeSpan.FromSeconds(240));

        Assert.Equal((1f, false, true), noon);
        // Compared to three decimals, since the intensity is a computed float; noon must be
        // exactly 1.
        Assert.Equal(0.1f, night.Light, 3);
        Assert.True(night.Hero, "the hero's light burns at night");
        Assert.False(night.Elder, "the elder went home");
        // The clock's text must end with the hour, so midnight reads 0.00.
        Assert.EndsWith(", 0.00", night.Date);
        // Rain dims the morning: 0.3 here against 0.9 once it has stopped. The hero's light, off
        // at noon, must be on in the rain as it was at night.
        Assert.Equal(0.3f, rain.Light, 3);
        Assert.True(rain.Hero);
        // The lower bound repeats the 40 of the wait, so the shower must not have thinned out in
        // the frames since.
        Assert.InRange(rain.Drops, 40, 96);
        Assert.Equal(BackgroundPlayer.RainVolume, rain.Music, 3);
        // Rounded first because tuples are compared exactly: 0.90004 becomes 0.9 and passes. No
        // drop may still be active five frames after the rain has ended.
        Assert.Equal((0.9f, 0), (MathF.Round(dry.Light, 3), dry.Drops));
        Assert.True(hareWalked);
    }

    // Typed into the administrator's console and sent with its button; the console closed again for the pictures.
    private string _command = string.Empty;

    private static void Open(GameHost h) => WindowScript.ClickOn(h, (RectTransform)AdminPanel.inc!.BTN_OPEN!.Transform);

    /// <summary>
    /// Reads _command when the step plays and not when it is listed, which is why each command is
    /// set in a step of its own before this one. The input's path starts from the console object's
    /// own name.
    /// </summary>
    private void Type(GameHost h) => WindowScript.TypeInto(h, AdminPanel.inc!.GameObject.Name + "/Panel/Input", _command);

    private static void Send(GameHost h) => WindowScript.ClickOn(h, (RectTransform)AdminPanel.inc!.SendButton!.Transform);

    /// <summary>
    /// Closes the console by a direct call instead of a click, so the next Open starts from a
    /// closed console.
    /// </summary>
    private static void Close(GameHost h) => AdminPanel.inc!.Close();

    /// <summary>
    /// Takes whichever Animals object is found and expects one to exist; the noon position and the
    /// later distance are only comparable if both calls return the same animal.
    /// </summary>
    private static Animals Hare() => GameObject.FindObjectOfType<Animals>()!;
}
