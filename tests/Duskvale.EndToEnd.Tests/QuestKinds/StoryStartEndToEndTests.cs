using System.Globalization;
using Duskvale.EndToEnd.Tests.Presence;
using Duskvale.EndToEnd.Tests.Support;
using Duskvale.Server.Monsters;
using Microsoft.Extensions.Time.Testing;

namespace Duskvale.EndToEnd.Tests.QuestKinds;

/// <summary>
/// The first two story quests of the game's own content against our real server, as a new hero's client asks for
/// them: the arrival taken with the save and handed in to the elder in the town, the wolves at the walls taken as
/// the next of the chain, counted from the outskirts' wolves and paid in the town, each once.
/// </summary>
public sealed class StoryStartEndToEndTests : IAsyncLifetime
{
    private const string Town = "Город Вальтемир";
    private const string Outskirts = "Окрестности Вальтемира";
    private const string Arrival = "[0_P]Прибытие";
    private const string Wolves = "[1_P]Волки у стен";
    private const string Tracks = "[2_P]Следы в бору";

    private readonly ServerErrorLog _serverLog = new();
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2030, 1, 1, 0, 0, 1, TimeSpan.Zero));
    private LiveServer _server = null!;

    public Task InitializeAsync()
    {
        _server = new LiveServer("story-start", o => o with { Log = _serverLog, Time = _clock });
        return Task.CompletedTask;
    }

    public Task DisposeAsync() => _server.DisposeAsync().AsTask();

    [Fact]
    public void The_arrival_and_the_wolves_at_the_walls_are_paid_once_in_town_after_their_objectives()
    {
        using var player = ProtocolPlayer.Connect(_server.EndPoint, () => { });
        player.Play("newcomer", "first-steps-1", "Новичок", heroClass: 2);

        // The save held no story quest, so the client takes the arrival while loading; it is found in the town.
        player.Send("AddQuest|" + Arrival);
        Assert.Null(HandIn(player, Arrival));
        player.Enter(Town, 0f, 0f);
        Assert.Equal(["RewardQuest", "0", "50", "0", "20"], HandIn(player, Arrival)![..5]);

        // The next story quest comes with the chain; the one after it not yet.
        player.Send("AddQuest|" + Tracks);
        player.Send("AddQuest|" + Wolves);
        Assert.Equal([Wolves + "`0"], Step(player, 7));

        // Three wolves of the outskirts, which are paid in the town only.
        player.Enter(Outskirts, -4f, -2f);
        _clock.Advance(new KillOptions().AfterEntry);
        for (var wolf = 0; wolf < 3; wolf++)
        {
            player.Send(string.Format(CultureInfo.InvariantCulture, "Locations|AttackMob|{0}|60", wolf));
            player.Expect("DropMob|");
        }

        Assert.Equal([Wolves + "`3"], Step(player, 7));
        Assert.Null(HandIn(player, Wolves));
        player.Enter(Town, 0f, 0f);
        Assert.Equal(["RewardQuest", "0", "80", "0", "60"], HandIn(player, Wolves)![..5]);
        Assert.Null(HandIn(player, Wolves));

        Assert.Equal([""], Step(player, 7));
        Assert.Equal([Arrival, Wolves], Step(player, 8));
        Assert.Contains(_serverLog.Errors, l => l.Contains($"\"AddQuest|{Tracks}\" refused", StringComparison.Ordinal));
        Assert.Contains(_serverLog.Errors, l => l.Contains($"handed in at \"{Town}\", not at \"{Outskirts}\"", StringComparison.Ordinal));
    }

    /// <summary>The fields of the reward, or null when the server paid nothing.</summary>
    private static string[]? HandIn(ProtocolPlayer player, string key)
    {
        player.Send("GetRewardQuest|" + key);
        player.Sync();
        return player.Unread().Any(t => t.StartsWith("RewardQuest|", StringComparison.Ordinal))
            ? player.Expect("RewardQuest|").Split('|')
            : null;
    }

    private static string[] Step(ProtocolPlayer player, int step)
    {
        var n = step.ToString(CultureInfo.InvariantCulture);
        player.Send("LoadSave|" + n);
        return player.Expect("LoadSave|" + n + "|").Split('|')[2..];
    }
}
