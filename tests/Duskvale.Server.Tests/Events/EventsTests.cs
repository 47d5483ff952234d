/*
 * Plays a hero against a running test server and checks the daily chest, the advertisements that
 * reopen it and the revive by advertisement through the texts a client would see. Each test starts
 * its own server, sends requests, reads the replies in order and then asks for the stored state,
 * so a refusal is checked both in its answer and in what was kept. The tests move the server's
 * clock themselves, which makes the remaining seconds exact. A reward needs two requests in order:
 * a showing, then the claim once the full length has passed.
 */
using Duskvale.Server.Events;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Monsters;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Events;

/// <summary>
/// The daily chest and rewarded advertisements: the chest is given once a day and once more after each
/// advertisement watched to its end, within the daily limit; whatever is refused changes nothing.
/// </summary>
public sealed class EventsTests
{
    private const string Chest = EventsModule.DailyChestItem;
    /// <summary>
    /// The event's name goes over the wire in this spelling, in claims, advertisement requests and
    /// replies alike, so change it only together with the server.
    /// </summary>
    private const string Claim = "EventCompleted|Dialy Gold Chest";

    // The server's clock starts one second after midnight.
    private const string ClosedToday = "False`86399";

    private static readonly TimeSpan AdLength = new EventOptions().AdLength;

    private static CharacterServer StartServer()
    {
        var directory = TestServer.NewDirectory();
        var content = MonsterFixture.Write(directory);
        // The chest needs an item definition under its own name; as it stacks, a later claim
        // raises the count of one bag entry, from ---1 to ---2.
        ItemFixture.File(content, "_item/Сундуки/" + Chest, """
            components:
              - Item: {TypeItem: сундук, IsStacked: true, Use: true, BaseStatsItem: {Value: [0, 60]}}
            """);
        return CharacterServer.Start(content);
    }

    [Fact]
    public async Task The_chest_is_given_once_a_day_and_a_second_claim_changes_nothing()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        // The chest's record is the second one; it ends with the seconds until it opens again and
        // the advertisements rewarded today.
        Assert.Equal(["False`0`0", "False`0`0"], await EventsAsync(a));

        await a.SendAsync(Claim);
        Assert.Equal($"AddItem|0|{Chest}---1#|True", await a.ReadTextAsync());
        Assert.Contains($"{Chest}---1#", (await StepAsync(a, 1))[0], StringComparison.Ordinal);
        Assert.Equal(["False`0`0", ClosedToday + "`0"], await EventsAsync(a));
        var bag = (await StepAsync(a, 1))[0];

        // The same day: refused, and the client is told the stored state again.
        server.Clock.Advance(TimeSpan.FromHours(23));
        await a.SendAsync(Claim);
        // 23 hours are 82800 seconds, and 86399 - 82800 leaves 3599.
        Assert.Equal("EventsParam|0|False`0`0|False`3599`0", await a.ReadTextAsync());
        Assert.Equal(bag, (await StepAsync(a, 1))[0]);
        Assert.Equal(["False`0`0", "False`3599`0"], await EventsAsync(a));

        // After midnight it is there again.
        server.Clock.Advance(TimeSpan.FromHours(1));
        await a.SendAsync(Claim);
        Assert.Equal($"AddItem|0|{Chest}---1#|True", await a.ReadTextAsync());
        Assert.Contains($"{Chest}---2#", (await StepAsync(a, 1))[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Another event's name, an extra field and an empty name must each be answered with the stored
    /// state, with bag and events as before.
    /// </summary>
    [Theory]
    [InlineData("EventCompleted|Nether Mage")]
    [InlineData("EventCompleted|Dialy Gold Chest|x")]
    [InlineData("EventCompleted|")]
    public async Task Other_claims_are_refused_with_nothing_changed(string request)
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        var bag = (await StepAsync(a, 1))[0];

        // The boss dungeon is not found yet at level 1.
        await a.SendAsync(request);
        Assert.Equal("EventsParam|0|False`0`0|False`0`0", await a.ReadTextAsync());
        Assert.Equal(bag, (await StepAsync(a, 1))[0]);
        Assert.Equal(["False`0`0", "False`0`0"], await EventsAsync(a));
    }

    /// <summary>
    /// One free chest and three from advertisements make four in all; up to the last step the clock
    /// moves only by three advertisement lengths, so all four fall within one day.
    /// </summary>
    [Fact]
    public async Task An_advertisement_watched_to_its_end_opens_the_chest_again_three_times_a_day()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await a.SendAsync(Claim);
        // The reply must be read even though it is not checked, or the next read would return it
        // in place of the expected text.
        await a.ReadTextAsync();

        for (var ad = 1; ad <= 3; ad++)
        {
            await WatchAsync(server, a, "Event|Dialy Gold Chest");
            await a.SendAsync("AdMob|Event|Dialy Gold Chest");
            Assert.Equal("EventsParam|0|AD|Dialy Gold Chest", await a.ReadTextAsync());
            // The reward ends the wait and counts the advertisement; the chest itself still has to
            // be claimed.
            Assert.Equal(["False`0`0", $"False`0`{ad}"], await EventsAsync(a));
            await a.SendAsync(Claim);
            Assert.Equal($"AddItem|0|{Chest}---1#|True", await a.ReadTextAsync());
            Assert.Contains($"{Chest}---{ad + 1}#", (await StepAsync(a, 1))[0], StringComparison.Ordinal);
        }

        // The fourth advertisement of the day is not even shown, and the fifth chest is refused.
        await a.SendAsync("AdMob|Show|Event|Dialy Gold Chest");
        Assert.Equal("AdMob|0|Refused|Limit", await a.ReadTextAsync());
        await a.SendAsync(Claim);
        Assert.StartsWith("EventsParam|0|", await a.ReadTextAsync());
        Assert.Contains($"{Chest}---4#", (await StepAsync(a, 1))[0], StringComparison.Ordinal);

        // A new day counts again.
        server.Clock.Advance(TimeSpan.FromDays(1));
        // Both the wait and the count of three advertisements are back at zero before any new
        // claim is made.
        Assert.Equal(["False`0`0", "False`0`0"], await EventsAsync(a));
    }

    [Fact]
    public async Task A_reward_for_an_advertisement_not_shown_or_not_watched_to_its_end_is_refused()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await a.SendAsync(Claim);
        await a.ReadTextAsync();
        Assert.Equal(["False`0`0", ClosedToday + "`0"], await EventsAsync(a));

        // Never shown.
        await a.SendAsync("AdMob|Event|Dialy Gold Chest");
        Assert.Equal("AdMob|0|Refused|NotWatched", await a.ReadTextAsync());

        // Closed two seconds before its end.
        await a.SendAsync("AdMob|Show|Event|Dialy Gold Chest");
        Assert.StartsWith("AdMob|0|Ready|Event|", await a.ReadTextAsync());
        // With a length of 15 seconds this moves the clock by 13, which turns 86399 into the 86386
        // read below.
        server.Clock.Advance(AdLength - TimeSpan.FromSeconds(2));
        await a.SendAsync("AdMob|Event|Dialy Gold Chest");
        // The early claim is refused but does not use up the showing, which still pays two seconds
        // later without being shown again.
        Assert.Equal("AdMob|0|Refused|NotWatched", await a.ReadTextAsync());

        // Shown for the revive, claimed for the chest.
        await a.SendAsync("AdMob|Show|Revive");
        // A living hero needs no revive, and this refusal leaves the chest's running showing in
        // place.
        Assert.Equal("AdMob|0|Refused|NotNeeded", await a.ReadTextAsync());
        Assert.Equal(["False`0`0", "False`86386`0"], await EventsAsync(a));

        // One showing pays once.
        server.Clock.Advance(TimeSpan.FromSeconds(2));
        await a.SendAsync("AdMob|Event|Dialy Gold Chest");
        Assert.Equal("EventsParam|0|AD|Dialy Gold Chest", await a.ReadTextAsync());
        await a.SendAsync(Claim);
        await a.ReadTextAsync();
        await a.SendAsync("AdMob|Event|Dialy Gold Chest");
        Assert.Equal("AdMob|0|Refused|NotWatched", await a.ReadTextAsync());
        // 13 + 2 seconds have passed, hence 86399 - 15 = 86384: the chest claimed in between
        // closed it again, while the count stayed at 1.
        Assert.Equal(["False`0`0", "False`86384`1"], await EventsAsync(a));
    }

    [Fact]
    public async Task A_dead_hero_revives_where_it_fell_only_after_an_advertisement_watched_for_it()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        await a.SendAsync("AdMob|Show|Revive");
        Assert.Equal("AdMob|0|Refused|NotNeeded", await a.ReadTextAsync());

        await a.SendAsync("MyHealth|-12");
        // Entering again does not revive by itself: without a grant the health, third in the
        // hero's record, stays 0.
        await EnterAsync(a, MonsterFixture.Forest);
        Assert.Equal("0", (await HeroRecordAsync(a))[2]);

        await WatchAsync(server, a, "Revive");
        await a.SendAsync("AdMob|Revive");
        Assert.Equal("AdMob|0|Granted|Revive", await a.ReadTextAsync());
        await EnterAsync(a, MonsterFixture.Forest);
        Assert.Equal("166", (await HeroRecordAsync(a))[2]);

        // The grant was used by that revival.
        await a.SendAsync("MyHealth|-12");
        await EnterAsync(a, MonsterFixture.Forest);
        Assert.Equal("0", (await HeroRecordAsync(a))[2]);
    }

    [Fact]
    public async Task Revives_by_advertisement_stop_at_the_daily_limit()
    {
        var directory = TestServer.NewDirectory();
        // The limit is cut to one so that a single revival reaches it; no chest is claimed here,
        // so its item is not written.
        await using var server = CharacterServer.Start(MonsterFixture.Write(directory), o => o with { Events = o.Events with { AdRevivesPerDay = 1 } });
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        await a.SendAsync("MyHealth|-12");
        await WatchAsync(server, a, "Revive");
        await a.SendAsync("AdMob|Revive");
        Assert.Equal("AdMob|0|Granted|Revive", await a.ReadTextAsync());
        await EnterAsync(a, MonsterFixture.Forest);

        await a.SendAsync("MyHealth|-12");
        await a.SendAsync("AdMob|Show|Revive");
        Assert.Equal("AdMob|0|Refused|Limit", await a.ReadTextAsync());
        await a.SendAsync("AdMob|Revive");
        Assert.Equal("AdMob|0|Refused|NotWatched", await a.ReadTextAsync());
        await EnterAsync(a, MonsterFixture.Forest);
        Assert.Equal("0", (await HeroRecordAsync(a))[2]);
    }

    /// <summary>Shows an advertisement and lets it run its whole length.</summary>
    internal static async Task WatchAsync(CharacterServer server, TestClient client, string what)
    {
        await client.SendAsync("AdMob|Show|" + what);
        // The reply repeats only the first part of the request and adds the length in whole
        // seconds: Event|Dialy Gold Chest gives AdMob|0|Ready|Event|15.
        Assert.Equal($"AdMob|0|Ready|{what.Split('|')[0]}|{AdLength.TotalSeconds:0}", await client.ReadTextAsync());
        server.Clock.Advance(AdLength);
    }

    private static async Task<string[]> EventsAsync(TestClient client) => await StepAsync(client, 12);

    /// <summary>
    /// Asks for one step of the saved state and returns its fields without the event name and the
    /// field after it. It takes the very next text as the answer, so all earlier replies must have
    /// been read by then.
    /// </summary>
    private static async Task<string[]> StepAsync(TestClient client, int step)
    {
        await client.SendAsync("LoadSave|" + step.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var fields = (await client.ReadTextAsync()).Split('|');
        Assert.Equal("LoadSave", fields[0]);
        return fields[2..];
    }
}
