/*
 * Checks the death screen, from the blow that opens it to the two ways out of it. The constructor
 * builds a small screen by hand and gives the hero 80 health, so a change of -100 through
 * StatsHero.UpdateHelath kills and opens the panel. From there a test either revives at the
 * respawn location or goes through the advertisement, which needs an answer from the server before
 * the hero returns. Scene changes are observed by comparing SceneManager.LoadRequestCount before
 * and after.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Monsters;

[Collection("statics")]
public sealed class RespawnHeroTests : MonsterFixture
{
    private readonly RespawnHero _screen;

    public RespawnHeroTests()
    {
        var root = new GameObject("Death screen");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform, false);
        var cause = new GameObject("Cause");
        cause.Transform.SetParent(panel.Transform, false);
        var ad = new GameObject("Ad");
        ad.Transform.SetParent(panel.Transform, false);
        var revive = new GameObject("Revive");
        revive.Transform.SetParent(panel.Transform, false);
        _screen = root.AddComponent<RespawnHero>();
        _screen.PanelDeathScreen = panel;
        _screen.UDeath = cause.AddComponent<Text>();
        _screen.BTN_AD = ad.AddComponent<Button>();
        _screen.BTN_Revive = revive.AddComponent<Button>();
        _screen.BlackScreen = root.AddComponent<Image>();
        // Awake is called by hand only after the panel, text and buttons are assigned.
        _screen.Awake();
        StatsHero.MaxHealth = StatsHero.Health = new SecureInt(80);
        // The respawn place and the place of death differ, so a test can tell which of them a
        // revival chose.
        StatsHero.LocRespawn = "Город Вальтемир";
        StatsHero.Locations = "Пещера Теней";
        ControllerPlayer.BlockMove = false;
        // Revival requests scene loads, so the scene manager gets the real scenes and their build
        // list first.
        var source = new YamlSceneSource(Resources.Store);
        SceneManager.Configure(source, source.ReadBuildList());
    }

    /// <summary>
    /// The advertisement callback and the world links are static and would otherwise reach the next
    /// test.
    /// </summary>
    protected override void Cleanup()
    {
        base.Cleanup();
        WorldLinks.Reset();
        RespawnHero.ShowAdvertisement = null;
    }

    [Fact]
    public void Dying_opens_the_screen_once_with_the_cause_and_blocks_the_hero()
    {
        StatsHero.UpdateHelath(-100, "Ядовитое облако", false);
        // Closing the panel by hand makes a second opening visible: if the next hit reopened it,
        // ActiveSelf would be true. The cause must also stay that of the first, fatal hit.
        _screen.PanelDeathScreen!.SetActive(false);
        StatsHero.UpdateHelath(-5, "Wolf", false); // already dead: no second opening

        Assert.False(_screen.PanelDeathScreen.ActiveSelf);
        Assert.Equal(Extension._Language.UDeath + "\nЯдовитое облако", _screen.UDeath!.Value);
        Assert.True(StatsHero.IDeath);
        Assert.True(ControllerPlayer.BlockMove);
    }

    /// <summary>
    /// The button needs both the location's permission and a service. Both are set before the fatal
    /// hit because the screen decides on the button when it opens.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)] // no advertising service: no button that cannot work
    public void The_advertisement_revive_is_offered_only_where_the_location_allows_it(bool allowed, bool service, bool shown)
    {
        WorldLinks.ReviveAdAllowed(allowed);
        RespawnHero.ShowAdvertisement = service ? static _ => { } : null;

        StatsHero.UpdateHelath(-100, "Wolf", false);

        Assert.True(_screen.PanelDeathScreen!.ActiveSelf);
        Assert.Equal(shown, _screen.BTN_AD!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Revive only names the target location and requests one load. The hero stays dead until that
    /// load is done, so IDeath must still be true here.
    /// </summary>
    [Fact]
    public void Revive_goes_to_the_revival_location_through_the_loading_scene()
    {
        StatsHero.UpdateHelath(-100, "Wolf", false);
        long loads = SceneManager.LoadRequestCount;

        _screen.BTN_Revive!.OnClick.Invoke();

        Assert.Equal("Город Вальтемир", StatsHero.LoadLocations);
        Assert.True(StatsHero.IDeath); // the location load restores health and clears it
        Assert.False(_screen.PanelDeathScreen!.ActiveSelf);
        Assert.Equal(0f, _screen.BlackScreen!.Color.A);
        Assert.Equal(loads + 1, SceneManager.LoadRequestCount);
    }

    [Fact]
    public void A_watched_advertisement_brings_the_hero_back_where_it_died_with_full_health_once_the_server_grants_it()
    {
        // This service finishes at once, so DoneAdvertising runs inside ReviveAD.
        RespawnHero.ShowAdvertisement = static screen => screen.DoneAdvertising();
        StatsHero.UpdateHelath(-100, "Wolf", false);
        // Reading Sent also empties it, which keeps messages from the death out of the next
        // comparison.
        Sent();
        long loads = SceneManager.LoadRequestCount;

        _screen.ReviveAD();

        // Watching the advertisement only asks the server. No load starts and the hero stays dead
        // until ReviveGranted.
        Assert.Equal(["AdMob|Revive"], Sent());
        Assert.True(StatsHero.IDeath);
        Assert.Equal(loads, SceneManager.LoadRequestCount);

        _screen.ReviveGranted();
        // The repeated grant must do nothing: the checks below allow one load and one health
        // message in total.
        _screen.ReviveGranted();

        Assert.Equal(loads + 1, SceneManager.LoadRequestCount);
        Assert.Equal("Пещера Теней", StatsHero.LoadLocations);
        Assert.False(StatsHero.IDeath);
        Assert.Equal(80, StatsHero.Health.GetValue());
        Assert.Equal(["MyHealth|80"], Sent());
    }

    [Fact]
    public void Without_an_advertising_service_the_screen_stays()
    {
        StatsHero.UpdateHelath(-100, "Wolf", false);
        long loads = SceneManager.LoadRequestCount;

        _screen.ReviveAD();

        Assert.True(_screen.PanelDeathScreen!.ActiveSelf);
        Assert.Equal(loads, SceneManager.LoadRequestCount);
    }

    [Fact]
    public void Without_a_screen_in_the_interface_the_first_death_makes_one_from_its_prefab()
    {
        GameObject.Destroy(_screen.GameObject);
        // The tick lets the engine carry out the destruction, so the next death finds no screen
        // and has to make one.
        EngineRuntime.Tick();
        WorldLinks.ReviveAdAllowed(true);
        RespawnHero.ShowAdvertisement = static _ => { };

        StatsHero.UpdateHelath(-100, "Wolf", false);

        var made = RespawnHero.instance!;
        Assert.NotSame(_screen, made);
        Assert.True(made.PanelDeathScreen!.ActiveSelf);
        Assert.True(made.BTN_AD!.GameObject.ActiveSelf);
        Assert.EndsWith("\nWolf", made.UDeath!.Value, StringComparison.Ordinal);
    }
}
