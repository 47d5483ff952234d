/*
 * Feeds the boss events' state in as an EventsParam message and reads the resulting card from the
 * events screen. NotificationControll takes the message and PanelEvents shows it on Open, so a
 * test must send first and open afterwards. An event's entry holds three parts split by
 * backquotes: whether it was passed, the seconds until it returns, and the advertisements watched.
 * CheckDubgeon then opens the details, provided the event is open.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Market;
using Duskvale.Game.Social;
using Duskvale.Game.Tests.Hero;

namespace Duskvale.Game.Tests.Market;

/// <summary>The boss event's card and the events screen made from their real prefab.</summary>
[Collection("statics")]
public sealed class EventCardTests : HeroFixture
{
    private readonly NotificationControll _events;
    private readonly PanelEvents _screen;

    /// <summary>
    /// The clock is fixed before the prefab is made, so the countdown does not depend on the time
    /// of the run. Both components sit on the same instantiated object.
    /// </summary>
    public EventCardTests()
    {
        EngineRuntime.SetClock(new FakeClock(new DateTime(2027, 1, 3, 12, 0, 0)));
        Resources.Use(new ContentStore(ContentRoot.Find()));
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var made = GameObject.Instantiate(Resources.Load("ui/events/Events")!, canvas.Transform);
        _events = made.GetComponent<NotificationControll>()!;
        _screen = made.GetComponent<PanelEvents>()!;
    }

    private Events Card => _screen.events[0];

    /// <summary>
    /// NotPassed covers a closed card. Its first child is the countdown, its second the question
    /// mark of an event not yet passed.
    /// </summary>
    private GameObject Timer => Card.NotPassed!.Transform.GetChild(0).GameObject;

    private string TimerText => Timer.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    protected override void Cleanup() => Resources.Use(null);

    // "revival", a line break, the number and its unit (1 minutes, 2 hours) in the language the table holds.
    private static string Revival(string number, int unit) =>
        Extension._Language.EventsCheck[4] + "\n" + number + " " + Extension._Language.Time[unit];

    /// <summary>
    /// Below an hour the time reads in minutes, from there in hours rounded down: 150 minutes are
    /// 2.5 hours and show as 2.
    /// </summary>
    [Theory]
    [InlineData(59 * 60, "59", 1)]
    [InlineData(61 * 60, "1", 2)]
    [InlineData(150 * 60, "2", 2)]
    public void A_passed_event_counting_down_shows_its_time_in_minutes_or_whole_hours(int seconds, string number, int unit)
    {
        var shown = Revival(number, unit);
        _events.IncomingData(["EventsParam", "0", $"True`{seconds}`0", "False`0`0"]);
        _screen.Open();

        Assert.True(Card.NotPassed!.ActiveSelf);
        Assert.Equal(shown, TimerText);
        Assert.Equal("Nether Mage", Card.NM_Name);
    }

    [Fact]
    public void An_event_never_passed_shows_a_question_mark_and_no_title_and_a_closed_card_opens_nothing()
    {
        _events.IncomingData(["EventsParam", "0", "False`0`0", "False`0`0"]);
        _screen.Open();
        Assert.Equal(string.Empty, Card.TextName!.Value);
        Assert.True(Card.NotPassed!.Transform.GetChild(1).GameObject.ActiveSelf);

        // Clicking a closed card must leave the details hidden in both closed states: not yet
        // passed, and passed with 600 seconds still to run.
        _screen.CheckDubgeon(0);
        Assert.False(_screen.PanelCheck!.ActiveSelf);

        _events.IncomingData(["EventsParam", "0", "True`600`0", "False`0`0"]);
        _screen.Open();
        _screen.CheckDubgeon(0);
        Assert.False(_screen.PanelCheck!.ActiveSelf);
    }

    /// <summary>
    /// With 2 watched the offer still shows and with 3 it is gone, so three is the limit.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_advertisement_offer_shows_while_advertisements_are_left(int watched, bool offered)
    {
        _events.IncomingData(["EventsParam", "0", $"True`600`{watched}", "False`0`0"]);
        _screen.Open();
        Assert.Equal(offered, Timer.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(offered, Timer.Transform.GetChild(2).GameObject.ActiveSelf);
    }

    [Fact]
    public void An_open_event_shows_its_details_and_rewards_and_the_guild_boss_card_reads_minutes()
    {
        // Passed with no seconds left means open, so the cover is hidden and the details can be
        // shown.
        _events.IncomingData(["EventsParam", "0", "True`0`0", "False`0`0"]);
        _screen.Open();
        Assert.False(Card.NotPassed!.ActiveSelf);

        _screen.CheckDubgeon(0);
        Assert.True(_screen.PanelCheck!.ActiveSelf);
        Assert.Equal(Extension._Language.EventsCheck[0] + Card.BossName, _screen.BossName!.Value);
        Assert.Equal(4, _screen.instatiateReward.Count);
        // Close must remove the four reward rows, or the next opening would add to them.
        _screen.Close();
        Assert.Empty(_screen.instatiateReward);

        // LoadSettings counts in minutes, unlike the message's seconds. A negative rest means
        // open, and 90 minutes read as 1 hour.
        Card.LoadSettings(true, -5);
        Assert.False(Card.NotPassed.ActiveSelf);
        Card.LoadSettings(true, 90);
        Assert.Equal(Revival("1", 2), TimerText);
    }
}
