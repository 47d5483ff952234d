using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using Duskvale.Server.Tests.Monsters;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Quests;

public sealed class QuestsModuleTests
{
    private const string Arrival = "[0_P]Прибытие";
    private const string Wolves = "[3_Q]Волки";
    private const string Growing = "[1_Q]Рост";
    private const string Veteran = "[9_Q]Ветеран";
    private const string Survey = "[2_Q]Осмотр";
    private const string Daily = "[Daily - 1]Рыба";

    /// <summary>The monster forest plus a story quest with class rewards, and one quest of each checked kind.</summary>
    private static CharacterServer StartServer()
    {
        var root = MonsterFixture.Write(TestServer.NewDirectory());
        Quest(root, "_quest/Сюжет/" + Arrival, $$"""
            Plot: true
            Find: true
            stats: {ReqValue: 1, ReqLevel: 1, Silver: 50, EXP: 20}
            NextQuest: "_quest/Обычные/3/{{Wolves}}"
            ItemsReward: ["_item/Зелья/{{ItemFixture.Potion}}"]
            Count: [2]
            RewardKnight: ["_item/All Item/Кольца/{{InventoryServer.Ring}}"]
            """);
        Quest(root, "_quest/Обычные/3/" + Wolves, "Kill: true\nstats: {ReqValue: 2, ReqLevel: 1, Silver: 10, EXP: 5, AncientRunes: 1}");
        Quest(root, "_quest/Обычные/1/" + Growing, "UpLevel: true\nstats: {ReqValue: 2, ReqLevel: 1, Silver: 7}");
        Quest(root, "_quest/Обычные/9/" + Veteran, "Find: true\nstats: {ReqValue: 1, ReqLevel: 9, Silver: 900}");
        Quest(root, "_quest/Обычные/2/" + Survey, "Check: true\nstats: {ReqValue: 2, ReqLevel: 1, Silver: 3}");
        Quest(root, "_quest/Daily/1/" + Daily, "NoOne: true\nOther: true\nstats: {ReqValue: 1, ReqLevel: 1, Silver: 4}");
        Quest(root, "_quest/Обычные/4/[4_Q]Сломанный", "Kill: true\nFind: true");
        return CharacterServer.Start(root);
    }

    private static void Quest(string root, string path, string fields) => ItemFixture.File(root, path,
        "components:\n  - Quest:\n" + string.Join('\n', fields.Split('\n').Select(l => "      " + l)) + "\n");

    private static async Task<string[]> TakenAsync(TestClient client) => await InventoryServer.StepAsync(client, 7);

    [Fact]
    public async Task A_quest_is_taken_once_and_a_quest_the_content_lacks_not_at_all()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        Assert.Equal([""], await TakenAsync(a));
        Assert.Equal([""], await InventoryServer.StepAsync(a, 8));

        await a.SendAsync("AddQuest|" + Arrival);
        await a.SendAsync("AddQuest|" + Arrival);
        await a.SendAsync("AddQuest|[3_Q]Нет такого");
        await a.SendAsync("AddQuest|[4_Q]Сломанный");
        await a.SendAsync("AddQuest|" + Veteran);
        await a.SendAsync("AddQuest|" + Wolves);

        Assert.Equal([Arrival + "`0", Wolves + "`0"], await TakenAsync(a));
        Assert.Contains(server.Log.Lines, l => l.Contains("taken already", StringComparison.Ordinal));
        Assert.Contains(server.Log.Lines, l => l.Contains("below the quest's 9", StringComparison.Ordinal));
        Assert.Contains(server.Log.Lines, l => l.Contains("[4_Q]Сломанный", StringComparison.Ordinal) && l.Contains("2 objective kinds", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_hand_in_is_recorded_and_paid_once_with_the_class_s_own_rewards()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана", heroClass: 1);
        var bagBefore = (await InventoryServer.StepAsync(a, 1))[0];
        await a.SendAsync("AddQuest|" + Arrival);

        await a.SendAsync("GetRewardQuest|" + Arrival);
        var reward = (await a.ReadTextAsync()).Split('|');
        Assert.Equal(["RewardQuest", "0", "50", "0", "20"], reward[..5]);
        Assert.StartsWith(ItemFixture.Potion + "---2#" + InventoryServer.Ring + "-", reward[5]);

        await a.SendAsync("GetRewardQuest|" + Arrival);
        await AssertNothingPendingAsync(a);

        Assert.Equal([""], await TakenAsync(a));
        Assert.Equal([Arrival], await InventoryServer.StepAsync(a, 8));
        Assert.Equal(["50", "0"], await InventoryServer.StepAsync(a, 3));
        Assert.Equal(["1", "20"], (await HeroRecordAsync(a))[..2]);
        Assert.NotEqual(bagBefore, (await InventoryServer.StepAsync(a, 1))[0]);

        // Done is done: taking it again is refused.
        await a.SendAsync("AddQuest|" + Arrival);
        Assert.Equal([""], await TakenAsync(a));
    }

    [Theory]
    [InlineData("GetRewardQuest|[3_Q]Нет такого", "no such quest")]
    [InlineData("GetRewardQuest|" + Survey, "not held")]
    [InlineData("GetRewardQuest|", "no such quest")]
    [InlineData("UpdateStatsQuest|" + Survey, "\"Check\" expected")]
    [InlineData("UpdateStatsQuest|" + Wolves + "|Check", "no such examine quest")]
    public async Task Requests_about_quests_not_held_or_unknown_are_refused_and_pay_nothing(string request, string reason)
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");

        await a.SendAsync(request);
        await AssertNothingPendingAsync(a);

        Assert.Contains(server.Log.Lines, l => l.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(["0", "0"], await InventoryServer.StepAsync(a, 3));
    }

    [Fact]
    public async Task A_kill_quest_is_paid_only_after_as_many_kills_since_it_was_taken()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAndSettleAsync(server, a, MonsterFixture.Forest);
        await a.SendAsync($"Locations|AttackMob|0|{MonsterFixture.WolfHealth}");
        Assert.StartsWith("DropMob|", await a.ReadTextAsync());
        await a.SendAsync("AddQuest|" + Wolves);

        // The kill before taking it does not count.
        await a.SendAsync($"Locations|AttackMob|1|{MonsterFixture.WolfHealth}");
        Assert.StartsWith("DropMob|", await a.ReadTextAsync());
        await a.SendAsync("GetRewardQuest|" + Wolves);
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.Contains("1 kills since taking it, 2 needed", StringComparison.Ordinal));
        Assert.Equal([Wolves + "`0"], await TakenAsync(a));

        await a.SendAsync($"Locations|AttackMob|2|{MonsterFixture.BoarHealth}");
        Assert.StartsWith("DropMob|", await a.ReadTextAsync());
        await a.SendAsync("GetRewardQuest|" + Wolves);
        Assert.Equal("RewardQuest|0|10|1|5|", await a.ReadTextAsync());
    }

    [Fact]
    public async Task A_level_quest_waits_for_the_level_and_an_examine_quest_for_its_reported_count()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await a.SendAsync("AddQuest|" + Growing);
        await a.SendAsync("AddQuest|" + Survey);

        await a.SendAsync("GetRewardQuest|" + Growing);
        await a.SendAsync("UpdateStatsQuest|" + Survey + "|Check");
        await a.SendAsync("GetRewardQuest|" + Survey);
        await AssertNothingPendingAsync(a);
        Assert.Equal([Growing + "`0", Survey + "`1"], await TakenAsync(a));

        // Reports past the objective stop at it.
        for (var i = 0; i < 3; i++)
        {
            await a.SendAsync("UpdateStatsQuest|" + Survey + "|Check");
        }

        Assert.Equal([Growing + "`0", Survey + "`2"], await TakenAsync(a));
        await a.SendAsync("GetRewardQuest|" + Survey);
        Assert.Equal("RewardQuest|0|3|0|0|", await a.ReadTextAsync());
    }

    [Fact]
    public async Task A_repeatable_quest_is_paid_and_can_be_taken_again_without_being_recorded_as_done()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");

        for (var round = 0; round < 2; round++)
        {
            await a.SendAsync("AddQuest|" + Daily);
            await a.SendAsync("GetRewardQuest|" + Daily);
            Assert.Equal("RewardQuest|0|4|0|0|", await a.ReadTextAsync());
        }

        Assert.Equal([""], await InventoryServer.StepAsync(a, 8));
        Assert.Equal(["8", "0"], await InventoryServer.StepAsync(a, 3));
    }

    [Fact]
    public async Task A_location_gives_the_side_quests_the_hero_may_take_and_names_them_back()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await a.SendAsync("AddQuest|" + Survey);

        await a.SendAsync($"Locations|CheckQuest|Вальтемир|{Wolves}|{Arrival}|{Veteran}|{Survey}|[3_Q]Нет такого|{Growing}|{Wolves}|");
        Assert.Equal($"AddQuest|0|{Wolves}|{Growing}", await a.ReadTextAsync());

        await a.SendAsync($"Locations|CheckQuest|Вальтемир|{Wolves}|{Growing}|");
        await AssertNothingPendingAsync(a);
        Assert.Equal([Survey + "`0", Wolves + "`0", Growing + "`0"], await TakenAsync(a));
    }
}
