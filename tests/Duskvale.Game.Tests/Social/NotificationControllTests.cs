/*
 * Exercises the daily chest, the boss event and the siege by sending server messages to a
 * NotificationControll built from its prefab. The constructor sets a fake clock and the content
 * store before the prefab is instantiated; the tests then advance the clock, click or send
 * messages, and read the badges, the chest's state and the static hero and quest data. A state
 * message carries the boss record first and the chest record second, and the badge arrays use the
 * same order.
 */
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Timing;
using Duskvale.Engine.UI;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Quests;
using Duskvale.Game.Social;
using Duskvale.Game.Tests.Hero;
using Duskvale.Game.World;

namespace Duskvale.Game.Tests.Social;

/// <summary>The event status made from its real prefab: countdowns, badges and the chest's claims.</summary>
[Collection("statics")]
public sealed class NotificationControllTests : HeroFixture
{
    /// <summary>
    /// Two hours before midnight on the last day of a month, so that the next day's chest falls in
    /// another month and its remaining time is a round 120 minutes.
    /// </summary>
    private readonly FakeClock _clock = new(new DateTime(2027, 1, 31, 22, 0, 0));
    private readonly NotificationControll _events;

    public NotificationControllTests()
    {
        EngineRuntime.SetClock(_clock);
        Resources.Use(new ContentStore(ContentRoot.Find()));
        var canvas = new GameObject("PlayerUI");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var prefab = Resources.Load("ui/events/Events") ?? throw new InvalidOperationException("no events prefab");
        _events = GameObject.Instantiate(prefab, canvas.Transform).GetComponent<NotificationControll>()!;
    }

    private NotificationControll.EventsParam Chest => _events.GetEvent(NotificationControll.DailyChest);

    private bool ChestBadge => _events.Notification[1].ActiveSelf;

    private bool AdBadge => _events.AD_Notification[1].ActiveSelf;

    protected override void Cleanup() => Resources.Use(null);

    [Fact]
    public void A_chest_counting_down_opens_with_its_badge_when_its_time_has_come()
    {
        // A record holds a flag, the seconds left and the advertisements used. The chest opens
        // here although its flag is False, because no seconds are left.
        _events.IncomingData(["EventsParam", "0", "False`0`0", "False`0`0"]);
        Assert.True(ChestBadge);
        Assert.False(AdBadge);

        // While the chest counts down the two badges swap: 3600 seconds remain, which GetTime
        // reports as 60 minutes, and one used advertisement still leaves another to offer.
        _events.IncomingData(["EventsParam", "0", "False`0`0", "False`3600`1"]);
        Assert.False(ChestBadge);
        Assert.True(AdBadge);
        Assert.Equal(60, Chest.GetTime());

        // 3600 - 1830 leaves 1770 seconds, or 29.5 minutes, which must read as 30. The further
        // 1770 seconds bring the count to exactly zero, and the tick lets the component notice it.
        _clock.Advance(TimeSpan.FromSeconds(1830));
        Assert.Equal(30, Chest.GetTime());
        _clock.Advance(TimeSpan.FromSeconds(1770));
        EngineRuntime.Tick();
        Assert.True(Chest.Available);
        Assert.True(ChestBadge);
    }

    [Fact]
    public void Taking_the_chest_on_the_last_day_of_a_month_closes_it_until_the_first_of_the_next()
    {
        _events.IncomingData(["EventsParam", "0", "False`0`0", "False`0`0"]);
        // Drops whatever was sent so far, so that the next check sees the claim alone.
        Sent();

        _events.ChestButton!.OnClick.Invoke();

        Assert.Equal(["EventCompleted|Dialy Gold Chest"], Sent());
        Assert.False(Chest.Available);
        // The new time is the coming midnight, not 24 hours after the claim; adding a day to 31
        // January has to roll over into February.
        Assert.Equal(new DateTime(2027, 2, 1), Chest.DateTime);
        Assert.Equal(120, Chest.GetTime());
        Assert.False(ChestBadge);
        Assert.True(AdBadge);
    }

    [Fact]
    public void Each_advertisement_reward_opens_the_chest_again_and_after_the_third_none_is_offered()
    {
        _events.IncomingData(["EventsParam", "0", "False`0`0", "False`0`0"]);
        // Each round claims the open chest, which closes it, and then reports a watched
        // advertisement, which raises CurrentAD by one and opens it again. The chest is therefore
        // open when the loop ends.
        for (var ad = 1; ad <= NotificationControll.MaxAds; ad++)
        {
            _events.OnClick_DialyChest();
            Assert.False(Chest.Available);
            _events.IncomingData(["EventsParam", "0", "AD", "Dialy Gold Chest"]);
            Assert.Equal(ad, Chest.CurrentAD);
            Assert.True(ChestBadge);
        }

        // Claims the chest opened by the last advertisement. With CurrentAD at MaxAds there is
        // nothing left to offer, so the advertisement badge stays off.
        _events.OnClick_DialyChest();
        Sent();
        Assert.False(AdBadge);

        // Neither a claim nor an advertisement: the player is told, nothing is sent.
        _events.OnClick_DialyChest();
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_state_without_the_chest_is_ignored_and_an_advertisement_for_an_unknown_event_fails()
    {
        // One record instead of two discards the whole message, so even the boss record that did
        // arrive is not applied.
        _events.IncomingData(["EventsParam", "0", "True`0`0"]);
        Assert.False(Chest.Available);
        Assert.False(_events.GetEvent(NotificationControll.BossEvent).IsPassed);

        // Unlike a short state, an unknown event name or a malformed record raises an exception to
        // the caller.
        Assert.Throws<KeyNotFoundException>(() => _events.IncomingData(["EventsParam", "0", "AD", "Ghost`x"]));
        Assert.Throws<FormatException>(() => _events.IncomingData(["EventsParam", "0", "True`x", "False`0"]));
    }

    [Fact]
    public void The_boss_badge_shows_only_for_an_open_event_the_hero_has_found()
    {
        // Zero seconds do not suffice for the boss as they do for the chest: the two messages
        // differ only in the boss flag, and only True lights the badge.
        _events.IncomingData(["EventsParam", "0", "False`0`0", "False`60`0"]);
        Assert.False(_events.Notification[0].ActiveSelf);
        _events.IncomingData(["EventsParam", "0", "True`0`0", "False`60`0"]);
        Assert.True(_events.Notification[0].ActiveSelf);
        _events.EventCompleted(2);
        Assert.False(_events.Notification[0].ActiveSelf);
    }

    [Fact]
    public void A_siege_gives_each_quest_the_level_allows_and_restarts_the_location_only_when_it_starts_or_ends_there()
    {
        const string Raid = "[Event_Siege]Налётчики у околицы";
        const string Defence = "[Event_Siege]Защита деревни";
        StatsHero.Lvl = new SecureInt(10);
        StatsHero.Locations = "Город Вальтемир";

        // Elsewhere: two quests given, nothing restarts.
        _events.IncomingData(["UpdateEvent", "0", "Event_Siege", "Налётчики у околицы`Start`Защита деревни`Start``"]);
        // The message names quests without a prefix; the keys looked up are the event name in
        // brackets followed by that name.
        Assert.Equal([Raid, Defence], MeQuest.TakeQuest.Select(q => q.Key).Where(k => k.StartsWith("[Event_Siege]", StringComparison.Ordinal)));
        Assert.False(StatsHero.Restart);

        // In the village a quest added on arrival does not restart it; the end of the raid does.
        StatsHero.Locations = "Деревня Ольховка";
        // The raid quest is already held from the Start message, and the hero now stands in the
        // village, so only the kind of action keeps the location from restarting.
        _events.IncomingData(["UpdateEvent", "0", "Event_Siege", "Налётчики у околицы`AddQuest"]);
        Assert.False(StatsHero.Restart);
        _events.IncomingData(["UpdateEvent", "0", "Event_Siege", "Налётчики у околицы`End"]);
        Assert.DoesNotContain(MeQuest.TakeQuest, q => q.Key == Raid);
        Assert.Contains(MeQuest.TakeQuest, q => q.Key == Defence);
        Assert.True(StatsHero.Restart);
        Assert.Equal("Event_Siege", CreateLocations.ActiveEvent);
        Assert.Equal("Деревня Ольховка", StatsHero.LoadLocations);
        // Sent still holds everything since the test began, so this covers all three messages:
        // quests given by the event are not reported back to the server.
        Assert.DoesNotContain(Sent(), s => s.StartsWith("AddQuest", StringComparison.Ordinal));

        // Below a quest's level nothing happens.
        StatsHero.Lvl = new SecureInt(3);
        // The defence quest is still held from the first message and must go first, or the last
        // check could not tell a refused quest from one kept.
        MeQuest.RemoveQuest(Extension.GetQuest(Defence), false);
        _events.IncomingData(["UpdateEvent", "0", "Event_Siege", "Защита деревни`Start"]);
        Assert.DoesNotContain(MeQuest.TakeQuest, q => q.Key == Defence);
    }
}
