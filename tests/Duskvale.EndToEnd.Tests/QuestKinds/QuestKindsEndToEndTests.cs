using System.Globalization;
using Duskvale.EndToEnd.Tests.Presence;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Server.Monsters;
using Microsoft.Extensions.Time.Testing;
using static Duskvale.EndToEnd.Tests.QuestKinds.QuestKindsContent;

namespace Duskvale.EndToEnd.Tests.QuestKinds;

/// <summary>
/// One quest of each objective kind, taken from a giver in the town and finished against our real server by a
/// player speaking the protocol, among the game's own monsters and items: no hand-in pays before the server has
/// seen its objective reached, each pays once, and the save keeps them as done. The village defence is finished
/// by handing in a defence quest, which is what the server can count of a siege.
/// </summary>
public sealed class QuestKindsEndToEndTests : IAsyncLifetime
{
    // The outskirts begin with three wolves of level 2 (60 health); the cave with three skeletons of level 8, then one
    // of level 10 (220 health each). Boars are not followed by the server, so no quest of it can count them.
    private const string WolfKill = "Locations|AttackMob|{0}|60";
    private const string SkeletonKill = "Locations|AttackMob|{0}|220";

    private readonly ServerErrorLog _serverLog = new();
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2030, 1, 1, 0, 0, 1, TimeSpan.Zero));
    private LiveServer _server = null!;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "duskvale-quest-kinds", Guid.NewGuid().ToString("N"));

    public Task InitializeAsync()
    {
        var content = Write(_folder);
        _server = new LiveServer("quest-kinds", o => o with { Log = _serverLog, Time = _clock, ContentPath = content });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();

        // Links are removed, never followed: the game's own content stays.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void One_quest_of_each_kind_is_finished_and_paid_once_only_after_the_server_saw_its_objective()
    {
        using var player = ProtocolPlayer.Connect(_server.EndPoint, () => { });
        player.Play("tester", "trial-by-eight", "Испытуемый", heroClass: 0);
        player.Enter(Town, 2f, 0f);
        foreach (var key in Eight)
        {
            player.Send("AddQuest|" + key);
        }

        // A level quest shows the hero's level from the start.
        Assert.Equal(Eight.Select(k => k + (k == UpLevel ? "`1" : "`0")), Step(player, 7));

        // In town nothing is reached yet but the errand, which only its place can tell.
        var paid = new List<string>();
        HandIn(player, Eight, paid);
        Assert.Equal([Other], paid);
        paid.Clear();

        // The outskirts: found on arrival, two wolves, two tracks examined; the cave: a skeleton of level 8, then one of 10.
        player.Enter(Outskirts, -4f, -2f);
        _clock.Advance(new KillOptions().AfterEntry);
        Report(player, string.Format(CultureInfo.InvariantCulture, WolfKill, 0));
        Report(player, string.Format(CultureInfo.InvariantCulture, WolfKill, 1));
        player.Send($"UpdateStatsQuest|{Check}|Check");
        player.Send($"UpdateStatsQuest|{Check}|Check");
        player.Enter(Cave, 0f, 0f);
        _clock.Advance(new KillOptions().AfterEntry);
        Report(player, string.Format(CultureInfo.InvariantCulture, SkeletonKill, 0));
        Assert.Contains(KillByLevel + "`0", Step(player, 7));
        Report(player, string.Format(CultureInfo.InvariantCulture, SkeletonKill, 3));
        Assert.Equal([Kill + "`2", KillByLevel + "`1", Check + "`2", Collect + "`0", Find + "`1", UpLevel + "`1", Defence + "`0"], Step(player, 7));
        player.Enter(Outskirts, 0f, 0f);

        // Hand-ins are taken in town only.
        HandIn(player, [Kill], paid);
        Assert.Empty(paid);
        player.Enter(Town, 2f, 0f);

        // The kill quest's ingots and experience make the collect and level quests reachable; the defence waits for a raid.
        HandIn(player, [Kill, KillByLevel, Check, Find, Collect, UpLevel, Defence], paid);
        Assert.Equal([Kill, KillByLevel, Check, Find, Collect, UpLevel], paid);
        Assert.Equal(["2"], Step(player, 2)[0].Split('`')[..1]);
        player.Send("AddQuest|" + Raid);
        HandIn(player, [Raid, Defence], paid);
        Assert.Equal([Kill, KillByLevel, Check, Find, Collect, UpLevel, Raid, Defence], paid);

        // Each was paid once: the save lists the eight as done, holds none, and a second round pays nothing.
        Assert.Equal([""], Step(player, 7));
        Assert.Equal(Eight.Order(StringComparer.Ordinal), Step(player, 8).Order(StringComparer.Ordinal));
        paid.Clear();
        HandIn(player, Eight, paid);
        Assert.Empty(paid);
        Assert.Contains(_serverLog.Errors, l => l.Contains("the quest is not held", StringComparison.Ordinal));
    }

    private void Report(ProtocolPlayer player, string report)
    {
        player.Send(report);
        player.Sync();
        Assert.True(player.Unread().Any(t => t.StartsWith("DropMob|", StringComparison.Ordinal)), $"{report} not paid: {string.Join(" / ", _serverLog.Errors)}");
        player.Expect("DropMob|");
    }

    /// <summary>Hands each quest in; the ones the server pays are added to <paramref name="paid"/>, with their silver checked.</summary>
    private static void HandIn(ProtocolPlayer player, IEnumerable<string> keys, List<string> paid)
    {
        foreach (var key in keys)
        {
            player.Send("GetRewardQuest|" + key);
            player.Sync();
            var answers = player.Unread().Where(t => t.StartsWith("RewardQuest|", StringComparison.Ordinal)).ToList();
            if (answers.Count == 0)
            {
                continue;
            }

            // The collected ingots leave the bag in the transaction that pays, told just before the reward.
            if (key == Collect)
            {
                Assert.StartsWith($"RemoveItem|0|{Ingot}---3#", player.Expect("RemoveItem|"));
            }

            var reward = player.Expect("RewardQuest|").Split('|');
            Assert.Equal(SilverOf(key).ToString(CultureInfo.InvariantCulture), reward[2]);

            paid.Add(key);
        }
    }

    private static string[] Step(ProtocolPlayer player, int step)
    {
        var n = step.ToString(CultureInfo.InvariantCulture);
        player.Send("LoadSave|" + n);
        return player.Expect("LoadSave|" + n + "|").Split('|')[2..];
    }
}
