/*
 * Moves quest objectives on with kills, examined objects, items, levels and village defence, then
 * checks progress, completion and the messages sent. Take puts a quest in the log, and Feed turns
 * a short text such as "kill Wolf" into a static MeQuest call or an inventory message. The table
 * test covers the kinds of objective, and the others use the same helpers to pin what happens as
 * an objective is reached.
 */
using Duskvale.Engine;
using Duskvale.Game.Content;
using Duskvale.Game.Hero;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Quests;

namespace Duskvale.Game.Tests.Quests;

/// <summary>What moves each kind of objective on, what does not, and what the server hears of it.</summary>
[Collection("statics")]
public sealed class QuestObjectiveTests : QuestFixture
{
    private const string Tracks = "[2_P]Следы в бору";
    private const string Guests = "[4_Q]Незваные гости";
    private const string Copper = "[8_Q]Медь для кузницы";
    private const string FirstSteps = "[1_Q]Первые шаги";
    private const string Siege = "[Event_Siege]Защита деревни";
    private const string Letter = "[2_Q]Письмо отшельнику";

    /// <summary>
    /// A row holds the quest key, the events split at commas, the progress expected after all of
    /// them, and whether the quest is then complete.
    /// </summary>
    public static TheoryData<string, string, int, bool> Feeds => new()
    {
        // Kills count by the monster's name in the language played (English here); another kind and a kill past the objective change nothing.
        { Wolves, "kill Boar", 0, false },
        { Wolves, "kill Wolf", 1, false },
        { Wolves, "kill Wolf,kill Wolf,kill Wolf,kill Wolf", 3, true },

        // Level quests count monsters of the threshold or above, by level alone.
        { Guests, "kill Wolf@2", 0, false },
        { Guests, "kill Wolf@3,kill Boar@9", 2, false },

        // Examining counts the quest's Russian target id only.
        { Tracks, "check Куст,check Tracks", 0, false },
        { Tracks, "check Следы,check Следы,check Следы", 3, true },

        // Collecting counts the listed items received, one per unit.
        { Copper, "get _item/Ресурсы/Руда/[Ore]Железная руда", 0, false },
        { Copper, "get _item/Ресурсы/Руда/[Ore]Медная руда*6", 6, true },

        // The level quest follows the hero's level.
        { FirstSteps, "level 4", 4, false },
        { FirstSteps, "level 5", 5, true },

        // Village defence counts the hand-ins of siege tasks.
        { Siege, "defend,defend,defend", 3, true },

        // An errand has no counter: nothing of the world moves it on.
        { Letter, "kill Wolf,check Следы,level 9,defend", 0, false },
    };

    [Theory]
    [MemberData(nameof(Feeds))]
    public void Each_kind_counts_what_its_objective_names_and_nothing_else(string key, string feeds, int progress, bool made)
    {
        var quest = Take(key);

        foreach (var feed in feeds.Split(','))
        {
            Feed(feed);
        }

        Assert.Equal((progress, made), (quest.Value.GetValue(), quest.IsMade));
    }

    [Fact]
    public void Each_examined_object_is_reported_even_the_one_that_reaches_the_objective()
    {
        Take(Tracks);
        // Empties the queue, so the AddQuest message sent by Take does not count below.
        Sent();

        Feed("check Следы");
        Feed("check Куст");
        Feed("check Следы");
        Feed("check Следы");
        Feed("check Следы");

        // Four checks hit the target and one does not, yet three reports are expected: the third
        // goes out although it reaches the objective, and the fourth comes too late.
        Assert.Equal(Enumerable.Repeat("UpdateStatsQuest|" + Tracks + "|Check", 3), Sent());
    }

    [Fact]
    public void A_quest_handed_in_during_a_kill_does_not_make_the_next_one_miss_that_kill()
    {
        var wolves = Take(Wolves);
        var threat = Take(WolfThreat);
        wolves.AutoDelivery = true;
        try
        {
            Feed("kill Wolf");
            Feed("kill Wolf");
            Feed("kill Wolf");
        }
        finally
        {
            wolves.AutoDelivery = false;
        }

        Assert.DoesNotContain(wolves, MeQuest.TakeQuest);
        // Wolves was taken first, and its hand-in removes it from the log while the third kill is
        // still being counted. A value of 2 here would mean the threat was skipped in that pass.
        Assert.Equal(3, threat.Value.GetValue());
        Assert.Contains("GetRewardQuest|" + Wolves, Sent());
    }

    [Fact]
    public void A_chained_quest_is_handed_in_and_its_next_one_taken_when_the_objective_is_reached()
    {
        var arrival = Take(Arrival);
        arrival.MadeNextQuest = true;
        try
        {
            arrival.AddProgress(1);
        }
        finally
        {
            arrival.MadeNextQuest = false;
        }

        Assert.Equal([Wolves], Keys(MeQuest.TakeQuest));
        Assert.Equal([Arrival], Keys(MeQuest.MadeQuest));
        // The filter drops the message from Take itself. What remains fixes the order: the reward
        // is requested before the next quest is added.
        Assert.Equal(["GetRewardQuest|" + Arrival, "AddQuest|" + Wolves], Sent().Where(s => !s.StartsWith("AddQuest|" + Arrival, StringComparison.Ordinal)));
    }

    private Quest Take(string key)
    {
        var quest = Extension.GetQuest(key);
        MeQuest.AddQuest(quest, true);
        return quest;
    }

    private static void Feed(string feed)
    {
        // The first space ends the verb, so item names may contain spaces. "defend" has none and
        // gets an empty argument.
        var space = feed.IndexOf(' ', StringComparison.Ordinal);
        var verb = space < 0 ? feed : feed[..space];
        var what = space < 0 ? string.Empty : feed[(space + 1)..];
        switch (verb)
        {
            case "kill":
                var at = what.IndexOf('@', StringComparison.Ordinal);
                var mob = new GameObject("Mob").AddComponent<Mob>();
                mob.Name = at < 0 ? what : what[..at];
                // "Wolf@3" gives the name Wolf and level 3. Without "@" the level is 2, just under
                // the threshold of 3 that the Guests rows test.
                mob.Lvl = at < 0 ? 2 : int.Parse(what[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                MeQuest.CheckStateQuest_Kill(mob);
                break;
            case "check":
                MeQuest.CheckStateQuest_Check(what);
                break;
            case "get":
                var star = what.IndexOf('*', StringComparison.Ordinal);
                var path = star < 0 ? what : what[..star];
                var count = star < 0 ? 1 : int.Parse(what[(star + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                // The last path segment is the item key: a path ending in "/[Ore]Медная руда*6"
                // gives "[Ore]Медная руда" and a count of 6. Without a star the count is 1.
                var item = Extension.CreateItem(path.Split('/')[^1]);
                Inventory.IncomingAddItem(["AddItem", "0", Inventory.ConvertItemToSend(item, count), "False"]);
                break;
            case "level":
                // The level must be set before the call, because progress takes on the level
                // itself: "level 4" gives 4, not 1.
                StatsHero.Lvl = new SecureInt(int.Parse(what, System.Globalization.CultureInfo.InvariantCulture));
                MeQuest.CheckStateQuest_UpLevel();
                break;
            case "defend":
                MeQuest.CheckStateQuest_ProtectTheVillage();
                break;
            default:
                // A mistyped verb must fail here, or it would pass unnoticed in the rows that
                // expect no progress.
                throw new ArgumentException("unknown feed " + feed);
        }
    }
}
