/*
 * Plays the daily chest, the revive after death, the premium shop and the siege in a game window,
 * and checks both what the client shows and what the server stored. Each test prepares its
 * character by SQL before the hero enters, then queues clicks and waits on a WindowScript that
 * script.Run plays. The lambdas write to captured locals, which are compared with the database
 * once the run is over. The small helpers at the end answer questions by object path and treat a
 * missing object as hidden or empty, so that waits can poll before a panel exists.
 */
using Duskvale.EndToEnd.Tests.Characters;
using Duskvale.EndToEnd.Tests.Login;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Engine;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.UI;
using Duskvale.Game.Ads;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Net;
using Duskvale.Game.Quests;
using Duskvale.Game.Social;
using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Events;

/// <summary>
/// The daily chest and the house advertisement in a real window against a real server: the badge shows, the chest
/// is taken, three advertisements watched to their end open it again, and the fifth claim is refused. Pictures go
/// to the folder named by DUSKVALE_SCREENSHOTS.
/// </summary>
[Collection("statics")]
public sealed class EventsWindowTests : IAsyncLifetime
{
    private const string GoldChest = "[CH]Золотой сундук";

    // Short, so the test waits two real seconds per advertisement.
    private static readonly TimeSpan AdLength = TimeSpan.FromSeconds(2);

    private WindowGame _game = null!;

    /// <summary>
    /// The server gets AdLength as the length of an advertisement, and the revive test derives its
    /// waiting time from the same field, so both change together. No language is set here, and the
    /// texts checked in this class are Russian.
    /// </summary>
    public Task InitializeAsync()
    {
        // Kills pay at once after an arrival: the raiders are struck as soon as the village is in.
        _game = new WindowGame("events-window", o => o with { Events = o.Events with { AdLength = AdLength }, Kills = o.Kills with { AfterEntry = TimeSpan.Zero } });
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _game.DisposeAsync().AsTask();

    /// <summary>
    /// Claims the chest once for nothing and three times after an advertisement, then expects a
    /// refusal. The number of chests in the bag is the measure throughout, and the stored count
    /// must agree with it at the end.
    /// </summary>
    [WindowFact]
    public void The_daily_chest_is_taken_once_and_three_more_times_after_advertisements_watched_to_the_end_and_no_fifth_time()
    {
        // The badge values start as the opposite of what is asserted, so a step that did not run
        // cannot pass.
        var badgeAtStart = false;
        var badgeAfterClaim = true;
        var adBadgeAfterClaim = false;
        var chestsHeld = new List<int>();
        string? refusal = null;
        var script = new WindowScript(_game.Pictures);
        // The event state comes from the server after the hero has entered, so the badge is read
        // only once the daily chest is reported as available.
        script.EnterTown("chest-keeper", "gold-and-more-1", 1, "Ключник", name => _game.Server.MarkIntroductionSeen(name))
            .WaitFor("the event state of the save", () => NotificationControll.inc is { } n && n.events[NotificationControll.DailyChest].Available)
            .Frames(10)
            .Do(_ => badgeAtStart = Active("PlayerUI/Events/Chest/Badge"))
            .Shot("events-1-chest-badge.png")
            .Click("PlayerUI/Events/Chest")
            .WaitFor("the gold chest in the bag", () => HeldChests() == 1)
            .Frames(5)
            .Do(_ =>
            {
                // After the free claim the plain badge goes and the advertisement badge takes its
                // place, so both are read in the same step.
                badgeAfterClaim = Active("PlayerUI/Events/Chest/Badge");
                adBadgeAfterClaim = Active("PlayerUI/Events/Chest/AdBadge");
                chestsHeld.Add(HeldChests());
            })
            .Shot("events-2-chest-taken.png");

        for (var ad = 1; ad <= 3; ad++)
        {
            // The lambdas run long after this loop has ended and would all see the loop variable
            // at 4. The copy gives each pass its own number.
            var watched = ad;
            // With the free chest gone, a click on the chest opens the advertisement instead of
            // giving a chest.
            script
                .Click("PlayerUI/Events/Chest")
                .WaitFor("the house advertisement " + watched, () => House()?.IsShowing == true)
                .Frames(10);
            if (watched == 1)
            {
                script.Shot("events-3-house-advertisement.png");
            }

            // Two things must happen before the panel may be closed: the advertisement is earned
            // in the client, and the chest becomes available again.
            script
                .WaitFor("the advertisement " + watched + " watched to its end", () => House()!.HasEarned)
                .WaitFor("the chest open again", () => NotificationControll.inc!.events[NotificationControll.DailyChest].Available)
                .Frames(5);
            if (watched == 1)
            {
                script.Shot("events-4-advertisement-earned.png");
            }

            // Closing the advertisement gives no chest by itself; the second click claims it.
            // After advertisement 1 the bag must hold 2 chests, after advertisement 3 it must hold
            // 4.
            script
                .Click("Ads/House/Panel/Close")
                .Frames(5)
                .Click("PlayerUI/Events/Chest")
                .WaitFor("chest " + (watched + 1) + " in the bag", () => HeldChests() == watched + 1)
                .Do(_ => chestsHeld.Add(HeldChests()));
        }

        // Notifications are listened to only around the fifth click, so earlier messages cannot be
        // taken for the refusal. The handler is removed again within the script, while the
        // notification object still exists.
        script
            .Frames(20)
            .Do(_ => MessageNotification.instance!.Displayed += Seen)
            .Click("PlayerUI/Events/Chest")
            .WaitFor("the fifth claim refused", () => refusal != null)
            .Frames(10)
            .Shot("events-5-fifth-refused.png")
            .Do(_ => MessageNotification.instance!.Displayed -= Seen);
        script.Run(TimeSpan.FromSeconds(200));

        Assert.True(badgeAtStart);
        Assert.False(badgeAfterClaim);
        Assert.True(adBadgeAfterClaim);
        // One entry was added after the free claim and one after each advertisement, so a chest
        // given twice or not at all shows in the sequence.
        Assert.Equal([1, 2, 3, 4], chestsHeld);
        Assert.Contains("завтра", refusal, StringComparison.Ordinal);
        // The four chests must lie in one stacked row; Single would throw if they were spread over
        // several.
        Assert.Equal(4, _game.Server.Query("SELECT count FROM character_items WHERE item_key = $k", r => r.GetInt32(0), ("$k", GoldChest)).Single());

        void Seen(GameObject shown)
        {
            // Other notifications may appear in the meantime, so only a text with the word for
            // "tomorrow" counts as the refusal.
            if (shown.GetComponentInChildren<Text>() is { } text && text.Value.Contains("завтра", StringComparison.Ordinal))
            {
                refusal = text.Value;
            }
        }
    }

    /// <summary>
    /// The same advertisement is opened twice from the death screen: closed early it must leave the
    /// hero dead, watched to its end it must revive him in the same location with full health.
    /// </summary>
    [WindowFact]
    public void After_death_an_advertisement_closed_early_revives_nothing_and_one_watched_to_its_end_revives_where_the_hero_fell()
    {
        const string Outskirts = "Окрестности Вальтемира";
        var offered = false;
        var deadAfterEarlyClose = false;
        var revivedHealth = 0;
        var maxHealth = 0;
        var revivedIn = string.Empty;
        var script = new WindowScript(_game.Pictures);
        // After the early close the script waits twice the advertisement's length, 240 frames, so
        // a revive that came late would still be noticed. The second wait for the hero's return
        // also asks for the loaded scene, because being alive again does not yet mean that the
        // location is ready.
        script
            .SignUp("fallen-one", "up-again-2")
            .CreateFirst(0, "Падший")
            .Do(_ =>
            {
                // Done after the character is created, since its row must exist, and before the
                // hero starts, since the location is read when he enters.
                _game.Server.MarkIntroductionSeen("Падший");
                _game.Server.Execute("UPDATE characters SET location = $l, pos_x = -4.6, pos_y = -0.3 WHERE name = $n", ("$l", Outskirts), ("$n", "Падший"));
            })
            .StartFirst()
            .WaitFastForwarded("the outskirts loaded", () => Client.instance!.GameStart && InScene(Outskirts) && UILoadLocations.EndLoadLoc)
            .Frames(30)
            .Do(_ => StatsHero.UpdateHelath(-100000, "Тень", false))
            .WaitFor("the death screen", () => RespawnHero.instance?.PanelDeathScreen is { ActiveInHierarchy: true })
            .Frames(30)
            .Do(_ => offered = RespawnHero.instance!.BTN_AD!.GameObject.ActiveInHierarchy)
            .Shot("revive-1-death-screen.png")
            .Do(h => WindowScript.ClickOn(h, (RectTransform)RespawnHero.instance!.BTN_AD!.GameObject.Transform))
            .WaitFor("the advertisement", () => House()?.IsShowing == true)
            .Frames(5)
            .Shot("revive-2-advertisement.png")
            .Click("Ads/House/Panel/Close")
            .Frames(Frames(AdLength * 2))
            .Do(_ => deadAfterEarlyClose = StatsHero.IDeath && RespawnHero.instance!.PanelDeathScreen!.ActiveInHierarchy)
            .Shot("revive-3-closed-early.png")
            .Do(h => WindowScript.ClickOn(h, (RectTransform)RespawnHero.instance!.BTN_AD!.GameObject.Transform))
            .WaitFor("the advertisement again", () => House()?.IsShowing == true)
            .WaitFor("the advertisement watched to its end", () => House()!.HasEarned)
            .WaitFastForwarded("the revive where the hero fell", () => !StatsHero.IDeath && InScene(Outskirts) && UILoadLocations.EndLoadLoc)
            .Click("Ads/House/Panel/Close")
            .Frames(30)
            .Do(_ =>
            {
                // Read 30 frames after the advertisement is closed, so the values are those of the
                // revived hero.
                revivedHealth = StatsHero.Health.GetValue();
                maxHealth = StatsHero.MaxHealth.GetValue();
                revivedIn = StatsHero.Locations;
            })
            .Shot("revive-4-revived.png");
        script.Run(TimeSpan.FromSeconds(150));

        Assert.True(offered);
        Assert.True(deadAfterEarlyClose);
        // Maximum health is taken from the game instead of being written here, so the check holds
        // whatever the class or level gives.
        Assert.Equal((Outskirts, maxHealth), (revivedIn, revivedHealth));
        var stored = _game.Server.Query("SELECT health, max_health, location FROM characters WHERE name = $n", r => (r.GetInt32(0), r.GetInt32(1), r.GetString(2)), ("$n", "Падший")).Single();
        // The server's row has to agree: stored health equal to stored maximum health, and the
        // location where the hero fell.
        Assert.Equal((stored.Item2, Outskirts), (stored.Item1, stored.Item3));
    }

    /// <summary>
    /// Buys a sword for runes, tries to buy crystals for money, then opens the VIP panel and the
    /// boss event. The purchase also raises the VIP level, so the later panel texts depend on it
    /// having gone through.
    /// </summary>
    [WindowFact]
    public void The_shop_sells_for_runes_refuses_money_without_a_payment_service_shows_the_vip_level_up_and_the_events_screen_opens_the_boss_card()
    {
        const string Sword = "[М]ITEM Стальной меч";
        // A value of -1 cannot be a real balance, so it shows plainly that the step was never
        // reached.
        var runesAfter = -1;
        var swords = 0;
        var vipHud = string.Empty;
        var vipLevelUp = string.Empty;
        var vipPanel = string.Empty;
        string? moneyRefusal = null;
        var bossDetails = string.Empty;
        var bossBadge = false;
        var script = new WindowScript(_game.Pictures);
        // The number of offers tells which tab is drawn, 6 for gear and 3 for crystals, and each
        // tab is awaited by it before its first offer is clicked. The purchase counts as done only
        // when the sword is in the bag and the details have closed. The message handler is
        // attached just before the money offer and removed after the refusal.
        script.EnterTown("big-spender", "runes-and-more-3", 1, "Меценат", name =>
            {
                _game.Server.MarkIntroductionSeen(name);
                // The starting values put the hero just below a VIP level: with 140 points the
                // single purchase lifts him from level 0 to 1. They also cover the price, 50 runes
                // of which 38 remain.
                _game.Server.Execute("UPDATE characters SET ancient_runes = 50, vip_exp = 140, level = 10 WHERE name = $n", ("$n", name));
            })
            .WaitFor("the event state of the save", () => NotificationControll.inc!.events[NotificationControll.BossEvent].IsPassed)
            .Frames(10)
            .Do(_ =>
            {
                // Taken before the shop is opened, as the purchase changes the VIP label.
                vipHud = Label("PlayerUI/Premium/Vip/Text");
                bossBadge = Active("PlayerUI/Events/Open/Badge");
            })
            .Click("PlayerUI/Premium/Open")
            .WaitFor("the gear offers", () => Game.Market.DonateShop.inc!.InstatiateCallObject.Count == 6)
            .Frames(10)
            .Shot("premium-1-gear.png")
            .Do(h => WindowScript.ClickOn(h, (RectTransform)Game.Market.DonateShop.inc!.InstatiateCallObject[0].Transform))
            .WaitFor("the sword's details", () => Active("PlayerUI/Premium/Panel/Check"))
            .Frames(5)
            .Shot("premium-2-details.png")
            .Click("PlayerUI/Premium/Panel/Check/Frame/Buy")
            .WaitFor("the sword bought", () => Inventory.Count(Sword) + Inventory.ItemList.Count(i => i.GameObjectName == Sword) > 0 && !Active("PlayerUI/Premium/Panel/Check"))
            .WaitFor("the VIP level-up", () => Active("PlayerUI/Premium/VipPanel"))
            .Frames(60)
            .Do(_ =>
            {
                // Read while the level-up panel is still open, 60 frames after it appeared, so its
                // text can be caught before the panel is closed.
                runesAfter = Inventory.MeAncientRunes;
                swords = Inventory.ItemList.Count(i => i.GameObjectName == Sword);
                vipLevelUp = Label("PlayerUI/Premium/VipPanel/Frame/Contents/Level");
            })
            .Shot("premium-3-bought-vip-level-up.png")
            .Click("PlayerUI/Premium/VipPanel/Frame/Close")
            .Frames(5)
            .Click("PlayerUI/Premium/Panel/Tab2")
            .WaitFor("the crystal offers", () => Game.Market.DonateShop.inc!.InstatiateCallObject.Count == 3)
            .Frames(5)
            .Do(_ => MessageNotification.instance!.Displayed += Seen)
            .Do(h => WindowScript.ClickOn(h, (RectTransform)Game.Market.DonateShop.inc!.InstatiateCallObject[0].Transform))
            .WaitFor("the crystals' details", () => Active("PlayerUI/Premium/Panel/Check"))
            .Click("PlayerUI/Premium/Panel/Check/Frame/Buy")
            .WaitFor("the money offer refused", () => moneyRefusal != null)
            .Frames(10)
            .Shot("premium-4-money-refused.png")
            .Do(_ => MessageNotification.instance!.Displayed -= Seen)
            .Click("PlayerUI/Premium/Panel/Close")
            .Frames(5)
            .Click("PlayerUI/Premium/Vip")
            .WaitFor("the VIP panel", () => Active("PlayerUI/Premium/VipPanel"))
            .Frames(10)
            .Do(_ => vipPanel = Label("PlayerUI/Premium/VipPanel/Frame/Contents/Level") + " " + Label("PlayerUI/Premium/VipPanel/Frame/Contents/Bonus"))
            .Shot("premium-5-vip-panel.png")
            .Click("PlayerUI/Premium/VipPanel/Frame/Close")
            .Frames(5)
            .Click("PlayerUI/Events/Open")
            .WaitFor("the events screen", () => Active("PlayerUI/Events/Panel"))
            .Frames(10)
            .Shot("events-6-screen-boss-card.png")
            .Click("PlayerUI/Events/Panel/Pages/Dungeons/Boss")
            .WaitFor("the boss event's details", () => Active("PlayerUI/Events/Panel/Check"))
            .Frames(10)
            .Do(_ => bossDetails = Label("PlayerUI/Events/Panel/Check/BossName"))
            .Shot("events-7-boss-details.png")
            .Click("PlayerUI/Events/Panel/Close")
            .Frames(10);
        script.Run(TimeSpan.FromSeconds(150));

        Assert.Equal("[VIP 0]", vipHud);
        Assert.True(bossBadge);
        // The sword costs 12 of the 50 runes and arrives once.
        Assert.Equal((38, 1), (runesAfter, swords));
        Assert.Equal("[VIP 0] => [VIP 1]", vipLevelUp);
        Assert.Contains("платёжный", moneyRefusal, StringComparison.Ordinal);
        Assert.Equal("[VIP 1] Бонусный опыт - 3% (монстры)", vipPanel);
        Assert.Equal("имя: Мастер Бездны", bossDetails);
        var stored = _game.Server.Query("SELECT ancient_runes, crystals, vip_level, vip_exp FROM characters WHERE name = $n", r => (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)), ("$n", "Меценат")).Single();
        // The refused money offer left no crystals, and the level-up left 2 points towards the
        // next level.
        Assert.Equal((38, 0, 1, 2), stored);

        void Seen(GameObject shown)
        {
            // Kept apart from other messages by the Russian word for "payment", which the assert
            // looks for as well.
            if (shown.GetComponentInChildren<Text>() is { } text && text.Value.Contains("платёжный", StringComparison.Ordinal))
            {
                moneyRefusal = text.Value;
            }
        }
    }

    /// <summary>
    /// A wrong path or an object without a text gives an empty string, so the comparison fails with
    /// a readable difference instead of an exception in the middle of the script.
    /// </summary>
    private static string Label(string path) => GameObject.Find(path)?.GetComponent<Text>()?.Value ?? string.Empty;

    /// <summary>
    /// Starts and ends a siege by admin messages and follows one raid quest through it: given at
    /// the restart, fulfilled by three kills, paid at the watchman. The raiders are counted in all
    /// three phases, and the village must be loaded anew at the start and at the end.
    /// </summary>
    [WindowFact]
    public void The_siege_started_from_the_console_gives_its_raid_done_and_paid_in_the_village_and_its_end_restarts_the_village()
    {
        const string Village = "Деревня Ольховка";
        const string Raid = "[Event_Siege]Налётчики у околицы";
        const string Login = "siege-guard";
        // The condition that steps the walker receives no host, so the first Do step keeps it here
        // for later.
        GameHost? host = null;
        var walker = new Journey.KeyWalker();
        // The counts start at -1 because 0 is an expected result for two of the three phases.
        var raidersBefore = -1;
        var raidersDuring = -1;
        var raidersAfter = -1;
        var given = false;
        var silverBefore = 0;
        var silverAfter = 0;
        var atRestart = System.Numerics.Vector3.Zero;
        long loadsBeforeEnd = 0;
        var script = new WindowScript(_game.Pictures);
        // The walk is driven by its own wait: each poll calls walker.Step, which presses on
        // towards the watchman and returns true once he is reached. The payment is recognised by
        // two signs together, the quest among the finished ones and more silver than before.
        script
            .SignUp(Login, "walls-and-watch-4")
            .CreateFirst(1, "Страж")
            .Do(h =>
            {
                host = h;
                _game.Server.MarkIntroductionSeen("Страж");
                // The stored position is x = -6.8, while the siege restart is expected to put the
                // hero at x = -7.6. The difference shows that he was placed anew and did not
                // merely stay where he was.
                _game.Server.Execute("UPDATE characters SET location = $l, pos_x = -6.8, pos_y = -0.2 WHERE name = $n", ("$l", Village), ("$n", "Страж"));
                // The siege is started and ended by messages on the "Admin" event, so the account
                // gets its admin flag before the hero enters.
                _game.Server.Execute("UPDATE accounts SET is_admin = 1 WHERE login = $l", ("$l", Login));
            })
            .StartFirst()
            .WaitFastForwarded("the village loaded", () => Client.instance!.GameStart && InScene(Village) && UILoadLocations.EndLoadLoc)
            .Frames(30)
            .Do(_ => raidersBefore = Raiders().Count(r => r.ActiveInHierarchy))
            .Shot("siege-1-village.png")
            .Do(_ => Client.instance!.Send("Siege|Start", "Admin"))
            .WaitFastForwarded(
                "the village restarted under siege",
                () => StatsHero.ActiveEvent == "Event_Siege" && UILoadLocations.EndLoadLoc && InScene(Village) && Raiders().All(r => r.ActiveInHierarchy))
            .Frames(30)
            .Do(_ =>
            {
                raidersDuring = Raiders().Count(r => r.ActiveInHierarchy);
                given = MeQuest.TakeQuest.Any(q => q.Key == Raid);
                // Position and silver are noted before the fight and the walk, as both change
                // afterwards.
                atRestart = ControllerPlayer.MyTransform!.Position;
                silverBefore = Inventory.MeSilver;
            })
            .Shot("siege-2-besieged.png")
            // Three raiders struck down by the hero (the fight itself is the fight tests' business).
            .Do(_ =>
            {
                // Three of the four raiders are enough for the quest's objective. The hits are far
                // above what is needed to kill, so each raider falls at the first.
                foreach (var raider in Raiders().Take(3))
                {
                    raider.GetComponent<Mob>()!.IncomingAttack(1_000_000, ControllerPlayer.MyTransform!, false, false);
                }
            })
            .WaitFor("the raid's objective reached", () => MeQuest.TakeQuest.FirstOrDefault(q => q.Key == Raid) is { IsMade: true })
            .Frames(20)
            .Do(_ => walker.Start("to the watchman", new System.Numerics.Vector2(-8.1f, 0.05f)))
            .WaitFastForwarded("the walk to the watchman", () => walker.Step(host!, ControllerPlayer.MyTransform!.GameObject), WindowSteps.WalkFrame)
            .WaitFor("the raid paid", () => MeQuest.MadeQuest.Any(q => q.Key == Raid) && Inventory.MeSilver > silverBefore)
            .Frames(20)
            .Do(_ => silverAfter = Inventory.MeSilver)
            .Shot("siege-3-raid-paid.png")
            .Do(_ =>
            {
                // The hero is already in the village, so the scene's name cannot tell the old load
                // from the new one. The number of load requests is noted before the message goes
                // out, and the wait asks for a higher one.
                loadsBeforeEnd = Duskvale.Engine.Scenes.SceneManager.LoadRequestCount;
                Client.instance!.Send("Siege|End", "Admin");
            })
            .WaitFastForwarded(
                "the village restarted free",
                () => Duskvale.Engine.Scenes.SceneManager.LoadRequestCount > loadsBeforeEnd && StatsHero.ActiveEvent == "NoEvent" && UILoadLocations.EndLoadLoc && InScene(Village))
            .Frames(30)
            .Do(_ => raidersAfter = Raiders().Count(r => r.ActiveInHierarchy))
            .Shot("siege-4-ended.png");
        script.Run(TimeSpan.FromSeconds(100));

        // The raiders are active only while the siege lasts.
        Assert.Equal((0, 4, 0), (raidersBefore, raidersDuring, raidersAfter));
        Assert.True(given);
        // Only x and y are compared, and the tolerance of 0.05 is far smaller than the 0.8 between
        // the stored position and the expected one.
        Assert.True(System.Numerics.Vector2.Distance(new(atRestart.X, atRestart.Y), new(-7.6f, -0.2f)) < 0.05f, $"the hero restarted at {atRestart}");
        // At least 120 silver must have come in; a larger gain passes too.
        Assert.True(silverAfter >= silverBefore + 120, $"silver {silverBefore} -> {silverAfter}");
        // A paid quest has to leave the table of running quests and appear exactly once among the
        // finished ones.
        Assert.Empty(_game.Server.Query("SELECT quest_key FROM character_quests WHERE quest_key = $k", r => r.GetString(0), ("$k", Raid)));
        Assert.Single(_game.Server.Query("SELECT quest_key FROM character_quests_done WHERE quest_key = $k", r => r.GetString(0), ("$k", Raid)));
    }

    /// <summary>
    /// Raiders that cannot be found are left out by OfType, so the list may be shorter than four.
    /// It also makes no difference between active and inactive ones, which is why the callers count
    /// by ActiveInHierarchy.
    /// </summary>
    private static List<GameObject> Raiders() =>
        Enumerable.Range(1, 4).Select(i => GameObject.Find("Location/Mobs/Raider" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))).OfType<GameObject>().ToList();

    /// <summary>
    /// Reckons with 60 frames to the second and cuts off fractions: 4 seconds give 240 frames.
    /// </summary>
    private static int Frames(TimeSpan time) => (int)(time.TotalSeconds * 60);

    private static bool InScene(string name) => Duskvale.Engine.Scenes.SceneManager.GetActiveScene()?.Name == name;

    /// <summary>
    /// False for a missing object as well as for one hidden by itself or by a parent, so it can be
    /// polled before the panel has been built.
    /// </summary>
    private static bool Active(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Null as long as the advertisement object or its screen does not exist; the waits compare
    /// with true, so null simply means not yet.
    /// </summary>
    private static HouseAd? House() => AdMob.inc?.HouseScreen;

    /// <summary>
    /// Counts pieces, not cells, so stacked chests are counted in full.
    /// </summary>
    private static int HeldChests() => Inventory.Count(GoldChest);
}
