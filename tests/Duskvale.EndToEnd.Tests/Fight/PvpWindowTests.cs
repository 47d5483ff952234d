using System.Globalization;
using System.Numerics;
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Presence;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Hero;
using Duskvale.Game.Net;
using Duskvale.Game.Skills;
using Duskvale.Game.UI;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Fight;

/// <summary>
/// A fight between two players in a real window against a real server, out in the fields where fights are
/// allowed: the hero and a second player speaking the protocol both turn PvP on; the hero's skill takes the
/// other's health on the hero's screen and in the other's own client and save, until the other falls and the
/// death shows where they stood; then the other strikes the hero, the server judges each blow, and the hero's
/// own bar drops down to the death screen. Pictures go to the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class PvpWindowTests : IAsyncLifetime
{
    private const string Fields = "Окрестности Вальтемира";
    private const string Hero = "Задира";
    private const string Rival = "Соперник";
    private const string StrongHit = "Сильный удар";
    private const float X = 8.2f;
    private const float Y = -3f;

    private readonly ServerErrorLog _serverLog = new();
    private WindowGame _game = null!;

    public Task InitializeAsync()
    {
        _game = new WindowGame("pvp-window", o => o with { Log = _serverLog });
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    [WindowFact]
    public void Two_players_with_pvp_on_strike_each_other_down_on_both_screens()
    {
        using var rival = ProtocolPlayer.Connect(_game.Server.EndPoint, () => Thread.Sleep(5));
        rival.Play("rival", "rival-pass-7", Rival, heroClass: 0);
        var rivalId = CharacterId(Rival);

        ActionUnit? avatar = null;
        var heroUnit = 0;
        var shownBefore = 0;
        var shownAfterFirst = 0;
        var savedBefore = 0;
        var savedAfterFirst = 0;
        var rivalToldFirst = 0;
        var rivalToldLast = int.MaxValue;
        var fellAt = Vector3.Zero;
        var effectAt = Vector3.Zero;
        var blows = 0;
        var heroBefore = 0;
        var barAfterFirstBlow = 0f;
        var keyDown = false;
        var lastBar = 0f;
        var rivalSavedAtDeath = -1;
        var heroAtDeath = -1;
        GameHost h = null!;

        var script = new WindowScript(_game.Pictures);
        script
            .Do(host => h = host)
            .SignUp("brawler", "brawler-pass-7")
            .CreateFirst(0, Hero)
            .Do(_ => Prepare())
            .StartFirst()
            .WaitFastForwarded("the fields loaded", () => Client.instance!.GameStart && InScene(Fields))
            .Frames(30)
            .Do(_ =>
            {
                heroUnit = _game.Server.Query("SELECT unit_id FROM characters WHERE name = $n", r => r.GetInt32(0), ("$n", Hero))[0];
                rival.Enter(Fields, X + 0.2f, Y);
            })
            .WaitFor("the rival beside the hero", () => LocationsData.AllUnit.TryGetValue(rival.UnitId, out avatar))
            .Frames(10)

            // Both turn PvP on: the hero with the switch on the interface.
            .Do(_ => rival.Send("SetNewPvpStatus|True"))
            .WaitFor("the rival's PvP", () => avatar!.PVP)
            .Click("PlayerUI/Social/Pvp")
            .WaitFor("the hero's PvP told to the rival", () => Told(rival, $"SetNewPvpStatus|{heroUnit}|True"))

            // The first strike: the rival's bar on the hero's screen, the rival's own client and the save.
            .Do(_ =>
            {
                SliderEnemy.instance!.ISelectTarget(avatar!);
                shownBefore = avatar!.TargetHealth;
                savedBefore = SavedHealth(rivalId);
                h.Input.OnKeyDown(Key.D1);
            })
            .Frames(1)
            .Do(_ => h.Input.OnKeyUp(Key.D1))
            .WaitFor("the rival's client told of the strike", () => Told(rival, "UpdateHelath|", out rivalToldFirst))
            .WaitFor("the skill's end", () => EventSkill.UseSkill == null && !ControllerPlayer.BlockMove)
            .Do(_ =>
            {
                rival.Sync();
                shownAfterFirst = avatar!.TargetHealth;
                savedAfterFirst = SavedHealth(rivalId);
            })
            .Frames(5)
            .Shot("pvp-1-strike.png")

            // Strike after strike until the rival falls: the death where the avatar stood.
            .WaitFastForwarded("the rival struck down", () =>
            {
                if (!LocationsData.AllUnit.ContainsKey(rival.UnitId))
                {
                    return true;
                }

                fellAt = avatar!.Transform.Position;
                if (keyDown)
                {
                    h.Input.OnKeyUp(Key.D1);
                    keyDown = false;
                }
                else if (EventSkill.UseSkill == null && !ControllerPlayer.BlockMove)
                {
                    SliderEnemy.instance!.ISelectTarget(avatar);
                    h.Input.OnKeyDown(Key.D1);
                    keyDown = true;
                }

                return false;
            }, WindowSteps.WalkFrame)
            .Do(_ =>
            {
                if (keyDown)
                {
                    h.Input.OnKeyUp(Key.D1);
                }
            })
            .WaitFor("the death effect", () => GameObject.Find("DeathPlayer") is { } effect && (effectAt = effect.Transform.Position) == effectAt)
            .Frames(8)
            .Shot("pvp-2-death.png")
            .Do(_ =>
            {
                rival.Sync();
                foreach (var line in rival.Unread().Where(l => l.StartsWith("UpdateHelath|", StringComparison.Ordinal)))
                {
                    rivalToldLast = int.Parse(line.Split('|')[1], CultureInfo.InvariantCulture);
                }
            })

            // The other way round: the rival, up again, strikes the hero down.
            .Do(_ =>
            {
                rivalSavedAtDeath = SavedHealth(rivalId);
                _game.Server.Execute("UPDATE characters SET health = max_health WHERE id = $id", ("$id", rivalId));
                heroBefore = StatsHero.Health.GetValue();
                lastBar = StatsHero.SliderHealth!.Value;
            })
            .WaitFor("the hero struck down", () =>
            {
                if (RespawnHero.instance?.PanelDeathScreen is { ActiveInHierarchy: true })
                {
                    return true;
                }

                // One blow at a time: the next once the last has reached the hero's bar.
                var bar = StatsHero.SliderHealth!.Value;
                if (blows == 0 || bar < lastBar)
                {
                    if (blows == 1)
                    {
                        barAfterFirstBlow = bar;
                    }

                    lastBar = bar;
                    rival.Send(FormattableString.Invariant($"IncomingAttack|{heroUnit}|{Blow}"));
                    blows++;
                }

                return false;
            })
            .Do(_ => heroAtDeath = StatsHero.Health.GetValue())
            .Frames(20)
            .Shot("pvp-3-struck.png");

        try
        {
            script.Run(TimeSpan.FromSeconds(120));
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException(e.Message + "; the server refused: " + string.Join(" / ", _serverLog.Errors)
                + $"; hero at {ControllerPlayer.MyTransform?.Position}, rival at {avatar?.Transform.Position}, skill {EventSkill.UseSkill?.GameObjectName}");
        }
        finally
        {
            StatsHero.Reset();
            LocationsData.Reset();
        }

        Assert.True(shownAfterFirst < shownBefore, $"the rival's bar on the hero's screen: {shownBefore} -> {shownAfterFirst}");
        Assert.True(savedAfterFirst < savedBefore, $"the rival's saved health: {savedBefore} -> {savedAfterFirst}");
        Assert.Equal(savedAfterFirst - savedBefore, rivalToldFirst);
        Assert.Equal(shownAfterFirst, savedAfterFirst);
        Assert.True(rivalToldLast < 0, "the rival's client was told of the killing strike");
        Assert.Equal(0, rivalSavedAtDeath);
        Assert.True(Vector2.Distance(new(effectAt.X, effectAt.Y), new(fellAt.X, fellAt.Y)) < 0.05f, $"the death effect at {effectAt}, the rival fell at {fellAt}");
        Assert.True(barAfterFirstBlow < heroBefore, $"the hero's bar after the first blow: {barAfterFirstBlow} of {heroBefore}");
        Assert.Equal(0, heroAtDeath);
        Assert.Equal(0, SavedHealth(CharacterId(Hero)));
    }

    // Each of the rival's blows; a level-20 hero takes several.
    private const int Blow = 150;

    // Level 20 with the strong hit on the bar, past the introduction, in the fields rather than the safe town.
    private void Prepare()
    {
        Assert.Equal(1, _game.Server.Execute(
            "UPDATE characters SET introduction_seen = 1, level = 20, location = $l, pos_x = $x, pos_y = $y WHERE name = $n",
            ("$l", Fields), ("$x", (double)X), ("$y", (double)Y), ("$n", Hero)));
        var id = CharacterId(Hero);
        _game.Server.Execute(
            "INSERT INTO character_skills (character_id, position, skill_key, level) VALUES ($c, 0, $k, 1) ON CONFLICT (character_id, skill_key) DO UPDATE SET level = 1",
            ("$c", id), ("$k", StrongHit));
        _game.Server.Execute(
            "INSERT INTO character_skill_bar (character_id, slot, skill_name) VALUES ($c, 0, $k) ON CONFLICT (character_id, slot) DO UPDATE SET skill_name = $k",
            ("$c", id), ("$k", StrongHit));
    }

    private long CharacterId(string name) =>
        _game.Server.Query("SELECT id FROM characters WHERE name = $n", r => r.GetInt64(0), ("$n", name))[0];

    private int SavedHealth(long id) =>
        _game.Server.Query("SELECT health FROM characters WHERE id = $id", r => r.GetInt32(0), ("$id", id))[0];

    private static bool Told(ProtocolPlayer player, string prefix) => player.Unread().Any(l => l.StartsWith(prefix, StringComparison.Ordinal));

    // The change the first such frame carries.
    private static bool Told(ProtocolPlayer player, string prefix, out int change)
    {
        change = 0;
        if (player.Unread().FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal)) is not { } line)
        {
            return false;
        }

        change = int.Parse(line.Split('|')[1], CultureInfo.InvariantCulture);
        return true;
    }

    private static bool InScene(string scene) =>
        SceneManager.GetActiveScene()?.Name == scene && UILoadLocations.EndLoadLoc && ControllerPlayer.MyTransform != null;
}
