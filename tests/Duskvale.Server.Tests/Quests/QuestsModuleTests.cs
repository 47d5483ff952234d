/*
 * Exercises taking, progressing and handing in quests through a text client on a running test
 * server. StartServer writes one quest for each rule under test, plus a town and a meadow scene,
 * on top of the monster content. Most tests then call HeroInTownAsync, which hands in the arrival
 * quest so that the elder gives the rest. Results are read from the replies, from steps 7 (held),
 * 8 (handed in) and 3 (purse) of the save, and from refusal reasons in the log. Replies are
 * queued, so each expected one must be read before the next request's answer is.
 */
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using Duskvale.Server.Tests.Monsters;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Quests;

public sealed class QuestsModuleTests
{
    private const string Town = MonsterFixture.Town;
    private const string Forest = MonsterFixture.Forest;
    private const string Meadow = MonsterFixture.Meadow;

    /// <summary>
    /// A key's prefix decides the folder its file must lie in: "[3_Q]" belongs under Обычные/3 and
    /// "[Daily - 1]" under Daily/1. Changing a prefix therefore means changing the path in
    /// StartServer and in its Path function too, or the catalogue leaves the quest out.
    /// </summary>
    private const string Arrival = "[0_P]Прибытие";
    private const string Wolves = "[3_Q]Волки";
    private const string Seasoned = "[2_Q]Матёрые";
    private const string Growing = "[1_Q]Рост";
    private const string Veteran = "[9_Q]Ветеран";
    private const string Survey = "[2_Q]Осмотр";
    private const string Ore = "[4_Q]Руда";
    private const string Daily = "[Daily - 1]Рыба";
    private const string Raid = "[Event_Siege]Натиск";
    private const string Defence = "[5_Q]Оборона";
    private const string Meadows = "[5_Q]Луговой";
    private const string Broken = "[4_Q]Сломанный";
    private const string Hares = "[3_Q]Зайцы";

    /// <summary>
    /// Each report carries the monster's number in the forest and damage equal to its full health,
    /// so a single message kills it.
    /// </summary>
    private static readonly string KillWolf0 = $"Locations|AttackMob|0|{MonsterFixture.WolfHealth}";
    private static readonly string KillWolf1 = $"Locations|AttackMob|1|{MonsterFixture.WolfHealth}";
    private static readonly string KillBoar = $"Locations|AttackMob|2|{MonsterFixture.BoarHealth}";

    /// <summary>
    /// The monster forest and a town whose elder gives and takes back the side quests (the wolves only once
    /// the arrival is handed in), a meadow of another territory with a quest of its own, and one quest of
    /// each kind the server checks.
    /// </summary>
    private static CharacterServer StartServer()
    {
        var root = MonsterFixture.Write(TestServer.NewDirectory());
        // The only quest that can be taken without a giver. Reaching the town fulfils it, and it
        // pays 50 silver, 20 experience, two potions and, for the knight, a ring. In this raw
        // string double braces insert values, so the single braces around stats remain YAML; the
        // one-line quests below need the reverse.
        Quest(root, "_quest/Сюжет/" + Arrival, $$"""
            Plot: true
            Find: true
            stats: {ReqValue: 1, ReqLevel: 1, Silver: 50, EXP: 20}
            DidLoc: {{Town}}
            LocHandOver: {{Town}}
            NextQuest: "_quest/Обычные/3/{{Wolves}}"
            ItemsReward: ["_item/Зелья/{{ItemFixture.Potion}}"]
            Count: [2]
            RewardKnight: ["_item/All Item/Кольца/{{InventoryServer.Ring}}"]
            """);
        Quest(root, "_quest/Обычные/3/" + Wolves, $"Kill: true\nLanguageV_String: [Волк, Wolf]\nDidLoc: {Forest}\nLocHandOver: {Town}\nstats: {{ReqValue: 2, ReqLevel: 1, Silver: 10, EXP: 5, AncientRunes: 1}}");
        // Names no kind of monster and no place: any monster of level 3 or more counts. That lets
        // the boar count here and not for the wolves.
        Quest(root, "_quest/Обычные/2/" + Seasoned, $"KillMobByLevel: true\nMobLevelToKill: 3\nLocHandOver: {Town}\nstats: {{ReqValue: 2, ReqLevel: 1, Silver: 6}}");
        Quest(root, "_quest/Обычные/1/" + Growing, "UpLevel: true\nstats: {ReqValue: 2, ReqLevel: 1, Silver: 7}");
        // Needs level 9, so a new hero is refused although the elder offers it.
        Quest(root, "_quest/Обычные/9/" + Veteran, "Find: true\nstats: {ReqValue: 1, ReqLevel: 9, Silver: 900}");
        Quest(root, "_quest/Обычные/2/" + Survey, $"Check: true\nLanguageV_String: [пень, stump]\nDidLoc: {Forest}\nLocHandOver: {Town}\nstats: {{ReqValue: 2, ReqLevel: 1, Silver: 3}}");
        // Four ore are asked for while a wolf drops three, so one kill is too few and two leave a
        // remainder of two.
        Quest(root, "_quest/Обычные/4/" + Ore, $"Collect: true\nWhatCollect: [\"_item/Ресурсы/Руда/{InventoryServer.Ore}\"]\nLocHandOver: {Town}\nstats: {{ReqValue: 4, ReqLevel: 1, Silver: 40}}");
        Quest(root, "_quest/Daily/1/" + Daily, "NoOne: true\nOther: true\nstats: {ReqValue: 1, ReqLevel: 1, Silver: 4}");
        // Handing in a quest with this TypeEvent is what moves the defence quest below forward. It
        // has no hand-in place and can be taken repeatedly, so a test can produce as many defences
        // as it needs.
        Quest(root, "_quest/Event/Event_Siege/" + Raid, "NoOne: true\nOther: true\nTypeEvent: ProtectTheVillage\nstats: {ReqValue: 1, ReqLevel: 1, Silver: 1}");
        Quest(root, "_quest/Обычные/5/" + Defence, $"ProtectTheVillage: true\nLocHandOver: {Town}\nstats: {{ReqValue: 2, ReqLevel: 1, Silver: 30}}");
        Quest(root, "_quest/Обычные/5/" + Meadows, "Find: true\nstats: {ReqValue: 1, ReqLevel: 1, Silver: 2}");
        // Two objective flags make the file invalid: loading logs "2 objective kinds" and the
        // quest cannot be taken.
        Quest(root, "_quest/Обычные/4/" + Broken, "Kill: true\nFind: true");
        // No location of this content holds a hare, so the quest can be taken but its kills can
        // never be reported.
        Quest(root, "_quest/Обычные/3/" + Hares, "Kill: true\nLanguageV_String: [Заяц, Hare]\nstats: {ReqValue: 1, ReqLevel: 1}");

        // Gives the full path for keys listed in the scenes. Keys without an arm of their own fall
        // through to folder 2, which is right for the seasoned monsters and the survey; a new
        // quest from another folder needs its own arm, or the scene would point to a path where no
        // file lies.
        static string Path(string key) => key switch
        {
            Wolves or Hares => "_quest/Обычные/3/" + key,
            Ore => "_quest/Обычные/4/" + key,
            Daily => "_quest/Daily/1/" + key,
            Raid => "_quest/Event/Event_Siege/" + key,
            Growing => "_quest/Обычные/1/" + key,
            Veteran => "_quest/Обычные/9/" + key,
            Defence or Meadows => "_quest/Обычные/5/" + key,
            _ => "_quest/Обычные/2/" + key,
        };

        // What the elder both gives and takes back. The growth quest is left out because the town
        // itself lists it, and the meadow's quest because the tests need one that nobody in town
        // gives. Keep the wolves first: the only entry of ShouldDidTakePlotQuest, the arrival,
        // stands at the same position, and the tests expect the wolves to be held back while the
        // survey is given freely.
        string[] gives = [Wolves, Seasoned, Survey, Ore, Daily, Raid, Defence, Veteran, Hares];
        ItemFixture.File(root, "scenes/" + Town, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations:
                      NameLocations: {{Town}}
                      Territory: Вальтемир
                      Quests: ["{{Path(Growing)}}"]
                      npcLoad: Location/Inhabitants
                children:
                  - name: Inhabitants
                    children:
                      - name: Elder
                        children:
                          - name: Body
                            components:
                              - NPC: {ID: 1, LanguageName: [Староста, Elder]}
                              - NPC_Quest:
                                  PlotQuest: [{{string.Join(", ", gives.Select(k => "\"" + Path(k) + "\""))}}]
                                  ShouldDidTakePlotQuest: ["_quest/Сюжет/{{Arrival}}"]
                                  CanHandOverQuest: ["_quest/Сюжет/{{Arrival}}", {{string.Join(", ", gives.Select(k => "\"" + Path(k) + "\""))}}]
              - name: ToForest
                components:
                  - JoinedLocations: {NameLocations: {{Forest}}}
            """);
        // The meadow has no inhabitants, only a listed quest and a territory name different from
        // the town's, so that a location's own quests can be told apart from another's.
        ItemFixture.File(root, "scenes/" + Meadow, $$"""
            objects:
              - name: Location
                components:
                  - CreateLocations: {NameLocations: {{Meadow}}, Territory: Луга, Quests: ["{{Path(Meadows)}}"], mobLoad: Location/Mobs}
                children:
                  - name: Mobs
                    children: [{prefab: _mobs/Волк}, {prefab: _mobs/Кабан}]
              - name: ToTown
                components:
                  - JoinedLocations: {NameLocations: {{Town}}}
            """);
        return CharacterServer.Start(root);
    }

    /// <summary>
    /// Indents every line of the fields by six spaces so that they nest under Quest. Callers pass
    /// them flush left, on one line or many.
    /// </summary>
    private static void Quest(string root, string path, string fields) => ItemFixture.File(root, path,
        "components:\n  - Quest:\n" + string.Join('\n', fields.Split('\n').Select(l => "      " + l)) + "\n");

    /// <summary>
    /// Step 7 of the save lists the held quests in the order they were taken, each as key`progress.
    /// With none held the result is one empty string, not an empty array.
    /// </summary>
    private static async Task<string[]> TakenAsync(TestClient client) => await InventoryServer.StepAsync(client, 7);

    /// <summary>
    /// The first value is the hero's silver.
    /// </summary>
    private static async Task<string[]> PurseAsync(TestClient client) => await InventoryServer.StepAsync(client, 3);

    /// <summary>A new hero in town with the arrival handed in, so the elder gives everything else.</summary>
    private static async Task<TestClient> HeroInTownAsync(CharacterServer server, int heroClass = 1)
    {
        var (a, _) = await PlayAsync(server, "anna", "Ивана", heroClass);
        // Sent before entering any location, which works only for the first story quest. Entering
        // the town afterwards fulfils it, so the order of these calls matters. The hero is left
        // with 50 silver and an empty reply queue, and later sums of silver start from that 50.
        await a.SendAsync("AddQuest|" + Arrival);
        await EnterAsync(a, Town);
        await a.SendAsync("GetRewardQuest|" + Arrival);
        Assert.StartsWith("RewardQuest|0|50|", await a.ReadTextAsync());
        return a;
    }

    /// <summary>
    /// The hero must already stand in the monster's location with the monster alive. Reading the
    /// DropMob reply here keeps it from being mistaken for the answer to a later request.
    /// </summary>
    private static async Task KillAsync(TestClient client, string report)
    {
        await client.SendAsync(report);
        Assert.StartsWith("DropMob|", await client.ReadTextAsync());
    }

    [Fact]
    public async Task A_quest_is_taken_once_only_where_somebody_gives_it()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        Assert.Equal([""], await TakenAsync(a));
        Assert.Equal([""], await InventoryServer.StepAsync(a, 8));

        // Loading the save, outside any location: only a new character's first story quest.
        await a.SendAsync("AddQuest|" + Survey);
        await a.SendAsync("AddQuest|" + Arrival);
        // Sent twice to provoke the "taken already" refusal. The survey before it is refused
        // because the hero stands in no location yet.
        await a.SendAsync("AddQuest|" + Arrival);
        await EnterAsync(a, Town);

        // In town the elder gives the wolves only after the arrival is handed in.
        await a.SendAsync("AddQuest|" + Wolves);
        // From the wolves down to the meadow's quest, the survey alone is accepted. The others
        // fail for different reasons: an open earlier quest, an unknown key, a file rejected on
        // loading, too low a level and a giver who is not in this town.
        await a.SendAsync("AddQuest|[3_Q]Нет такого");
        await a.SendAsync("AddQuest|" + Broken);
        await a.SendAsync("AddQuest|" + Veteran);
        await a.SendAsync("AddQuest|" + Survey);
        await a.SendAsync("AddQuest|" + Meadows);
        // The arrival shows 1 because entering the town fulfilled it; the survey shows 0 because
        // nothing was examined yet.
        Assert.Equal([Arrival + "`1", Survey + "`0"], await TakenAsync(a));

        await a.SendAsync("GetRewardQuest|" + Arrival);
        Assert.StartsWith("RewardQuest|", await a.ReadTextAsync());
        await a.SendAsync("AddQuest|" + Wolves);

        // The forest's hares die on the client alone: their quest is held but the operator is told it cannot pay.
        await a.SendAsync("AddQuest|" + Hares);
        // Dropped again so that the final list holds just the survey and the wolves.
        await a.SendAsync("RemoveQuest|" + Hares);

        // Nobody in the forest gives anything.
        await EnterAsync(a, Forest);
        await a.SendAsync("AddQuest|" + Ore);
        Assert.Equal([Survey + "`0", Wolves + "`0"], await TakenAsync(a));

        string[] reasons =
        [
            $"nobody in \"no location\" gives it",
            "taken already",
            "wants an earlier quest handed in first",
            "below the quest's 9",
            $"nobody in \"{Town}\" gives it",
            $"nobody in \"{Forest}\" gives it",
        ];
        // Refusals send the client no reason, so the log is where each is told apart. The order of
        // the lines does not matter here.
        Assert.All(reasons, r => Assert.Contains(server.Log.Lines, l => l.Contains(r, StringComparison.Ordinal)));
        // Cuts each matching line at its first quotation mark, so whatever stands before the
        // quest's key is ignored. Comparing with a list of one also proves that the warning came
        // once and for no other quest.
        Assert.Equal(
            [$"\"{Hares}\", which can never be handed in: no location has a \"Заяц\" whose kills are reported"],
            server.Log.Lines.Where(l => l.Contains("never be handed in", StringComparison.Ordinal)).Select(l => l[l.IndexOf('"', StringComparison.Ordinal)..]));
        Assert.Contains(server.Log.Lines, l => l.Contains(Broken, StringComparison.Ordinal) && l.Contains("2 objective kinds", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_hand_in_pays_once_at_its_place_with_the_class_s_own_rewards()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана", heroClass: 1);
        var bagBefore = (await InventoryServer.StepAsync(a, 1))[0];
        await EnterAsync(a, Forest);
        // Accepted in the forest, where nobody gives quests: the first story quest needs no giver.
        await a.SendAsync("AddQuest|" + Arrival);

        // Found once the hero reaches the town after taking it, and not handed in outside it.
        Assert.Equal([Arrival + "`0"], await TakenAsync(a));
        await EnterAsync(a, Town);
        Assert.Equal([Arrival + "`1"], await TakenAsync(a));
        await EnterAsync(a, Forest);
        await a.SendAsync("GetRewardQuest|" + Arrival);
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.Contains($"handed in at \"{Town}\", not at \"{Forest}\"", StringComparison.Ordinal));
        // A refused hand-in must leave the quest held with its progress, or the hero could not
        // hand it in at the right place later.
        Assert.Equal([Arrival + "`1"], await TakenAsync(a));

        await EnterAsync(a, Town);
        await a.SendAsync("GetRewardQuest|" + Arrival);
        var reward = (await a.ReadTextAsync()).Split('|');
        // After the leading 0 come silver, runes and experience, here 50, 0 and 20 from the
        // quest's stats; the items follow as the last field.
        Assert.Equal(["RewardQuest", "0", "50", "0", "20"], reward[..5]);
        // The common reward comes first, with its count of 2, and then the ring for class 1. The
        // text after the ring's key is left unchecked beyond its dash.
        Assert.StartsWith(ItemFixture.Potion + "---2#" + InventoryServer.Ring + "-", reward[5]);

        // The second hand-in pays nothing.
        await a.SendAsync("GetRewardQuest|" + Arrival);
        await AssertNothingPendingAsync(a);

        Assert.Equal([""], await TakenAsync(a));
        // Handing in moves the quest from the held list to the list of finished ones, which later
        // refuses it to be taken again.
        Assert.Equal([Arrival], await InventoryServer.StepAsync(a, 8));
        Assert.Equal(["50", "0"], await PurseAsync(a));
        // Level and experience open the hero record: 20 experience is not enough for level 2.
        Assert.Equal(["1", "20"], (await HeroRecordAsync(a))[..2]);
        Assert.NotEqual(bagBefore, (await InventoryServer.StepAsync(a, 1))[0]);

        // Done is done: taking it again is refused.
        await a.SendAsync("AddQuest|" + Arrival);
        Assert.Equal([""], await TakenAsync(a));
    }

    /// <summary>
    /// The hero holds no quest at this point. The rows cover an unknown key, a quest not held, an
    /// empty key, a progress report without its "Check" word and such a report for a quest that is
    /// not an examine quest.
    /// </summary>
    [Theory]
    [InlineData("GetRewardQuest|[3_Q]Нет такого", "no such quest")]
    [InlineData("GetRewardQuest|" + Survey, "not held")]
    [InlineData("GetRewardQuest|", "no such quest")]
    [InlineData("UpdateStatsQuest|" + Survey, "\"Check\" expected")]
    [InlineData("UpdateStatsQuest|" + Wolves + "|Check", "no such examine quest")]
    public async Task Requests_about_quests_not_held_or_unknown_are_refused_and_pay_nothing(string request, string reason)
    {
        await using var server = StartServer();
        var a = await HeroInTownAsync(server);

        await a.SendAsync(request);
        await AssertNothingPendingAsync(a);

        Assert.Contains(server.Log.Lines, l => l.Contains(reason, StringComparison.Ordinal));
        // Still the 50 silver from the arrival, so the refused request paid nothing.
        Assert.Equal(["50", "0"], await PurseAsync(a));
    }

    [Fact]
    public async Task A_kill_quest_counts_only_its_own_kind_and_a_level_quest_only_monsters_of_its_level_since_they_were_taken()
    {
        await using var server = StartServer();
        var a = await HeroInTownAsync(server);
        await EnterAndSettleAsync(server, a, Forest);
        // Killed before either quest is taken, so it must not count later. It also removes wolf 1
        // from the next visit, leaving wolf 0 and the boar.
        await KillAsync(a, KillWolf1);
        await EnterAsync(a, Town);
        await a.SendAsync("AddQuest|" + Wolves);
        await a.SendAsync("AddQuest|" + Seasoned);
        await EnterAndSettleAsync(server, a, Forest);

        // Wolf 0 is level 2, wolf 1 level 3 (killed before either was taken), the boar level 3.
        await KillAsync(a, KillWolf0);
        await KillAsync(a, KillBoar);
        // Each kill advances a different quest: wolf 0 is the right kind but only level 2, the
        // boar is level 3 but no wolf. Both quests therefore stand at 1 of 2.
        Assert.Equal([Wolves + "`1", Seasoned + "`1"], await TakenAsync(a));
        await EnterAsync(a, Town);
        await a.SendAsync("GetRewardQuest|" + Wolves);
        await a.SendAsync("GetRewardQuest|" + Seasoned);
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.Contains("1 of 2 \"Волк\" killed since taking it", StringComparison.Ordinal));
        Assert.Contains(server.Log.Lines, l => l.Contains("1 of 2 monsters of level 3 or more", StringComparison.Ordinal));

        // Back after their time, the level-3 wolf counts for both; counts stop at the objective.
        server.Clock.Advance(MonsterFixture.WolfRespawn);
        await EnterAndSettleAsync(server, a, Forest);
        await KillAsync(a, KillWolf1);
        await KillAsync(a, KillWolf0);
        // Wolf 1 brings both quests from 1 to 2. Wolf 0 would make the wolves 3, but progress
        // stops at the required 2.
        Assert.Equal([Wolves + "`2", Seasoned + "`2"], await TakenAsync(a));
        await EnterAsync(a, Town);
        await a.SendAsync("GetRewardQuest|" + Wolves);
        // The last field is empty because these quests pay no items; the 1 before the experience
        // is the rune from the wolves' stats.
        Assert.Equal("RewardQuest|0|10|1|5|", await a.ReadTextAsync());
        await a.SendAsync("GetRewardQuest|" + Seasoned);
        Assert.Equal("RewardQuest|0|6|0|0|", await a.ReadTextAsync());
    }

    [Fact]
    public async Task A_collect_quest_without_the_items_pays_nothing_and_with_them_takes_them_as_it_pays()
    {
        await using var server = StartServer();
        var a = await HeroInTownAsync(server);
        await a.SendAsync("AddQuest|" + Ore);
        await EnterAndSettleAsync(server, a, Forest);

        // Each wolf drops three ore: three are too few for the four asked.
        await KillAsync(a, KillWolf0);
        await EnterAsync(a, Town);
        await a.SendAsync("GetRewardQuest|" + Ore);
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.Contains("the bag holds fewer than 4 of " + InventoryServer.Ore, StringComparison.Ordinal));
        // Progress stays 0 although three ore lie in the bag: a collect quest is judged by what
        // the bag holds when it is handed in, not by a running count.
        Assert.Equal([Ore + "`0"], await TakenAsync(a));
        Assert.Contains(InventoryServer.Ore + "---3#", (await InventoryServer.StepAsync(a, 1))[0]);

        await EnterAndSettleAsync(server, a, Forest);
        await KillAsync(a, KillWolf1);
        await EnterAsync(a, Town);
        // Read just before the hand-in, so the check below compares the difference of 40 and does
        // not depend on silver gained earlier.
        var purse = await PurseAsync(a);
        await a.SendAsync("GetRewardQuest|" + Ore);
        // The items are taken before the reward is announced, and the client gets the messages in
        // that order. Two wolves gave 3 + 3 = 6 ore, and 6 - 4 leaves the 2 checked below.
        Assert.Equal($"RemoveItem|0|{InventoryServer.Ore}---4#|False", await a.ReadTextAsync());
        Assert.Equal("RewardQuest|0|40|0|0|", await a.ReadTextAsync());
        Assert.Contains(InventoryServer.Ore + "---2#", (await InventoryServer.StepAsync(a, 1))[0]);
        Assert.Equal(int.Parse(purse[0], System.Globalization.CultureInfo.InvariantCulture) + 40, int.Parse((await PurseAsync(a))[0], System.Globalization.CultureInfo.InvariantCulture));
        await a.SendAsync("GetRewardQuest|" + Ore);
        await AssertNothingPendingAsync(a);
    }

    [Fact]
    public async Task A_level_quest_waits_for_the_level_and_an_examine_quest_for_reports_from_its_place()
    {
        await using var server = StartServer();
        var a = await HeroInTownAsync(server);
        await a.SendAsync("AddQuest|" + Survey);

        // Reports from outside the forest do not count.
        await a.SendAsync("UpdateStatsQuest|" + Survey + "|Check");
        await EnterAsync(a, Forest);
        await a.SendAsync("UpdateStatsQuest|" + Survey + "|Check");
        await EnterAsync(a, Town);
        await a.SendAsync("GetRewardQuest|" + Survey);
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.Contains($"its objects are in \"{Forest}\", not in \"{Town}\"", StringComparison.Ordinal));
        // Two reports were sent but only the one from the forest counted. The refused hand-in in
        // between left that progress alone.
        Assert.Equal([Survey + "`1"], await TakenAsync(a));

        // Reports past the objective stop at it.
        await EnterAsync(a, Forest);
        // With the one already counted these make four reports, while the objective is two.
        for (var i = 0; i < 3; i++)
        {
            await a.SendAsync("UpdateStatsQuest|" + Survey + "|Check");
        }

        Assert.Equal([Survey + "`2"], await TakenAsync(a));
        await EnterAsync(a, Town);
        await a.SendAsync("GetRewardQuest|" + Survey);
        Assert.Equal("RewardQuest|0|3|0|0|", await a.ReadTextAsync());

        // The town lists the level quest; the arrival's experience left the hero at level 1.
        await a.SendAsync($"Locations|CheckQuest|Вальтемир|{Growing}|");
        Assert.Equal($"AddQuest|0|{Growing}", await a.ReadTextAsync());
        await a.SendAsync("GetRewardQuest|" + Growing);
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.Contains("level 1 of 2", StringComparison.Ordinal));
        // Progress of a level quest is the hero's own level, so it starts at 1 and not at 0.
        Assert.Equal([Growing + "`1"], await TakenAsync(a));

        // The wolf's experience makes level 2, which the save shows as the quest's progress.
        await EnterAndSettleAsync(server, a, Forest);
        await KillAsync(a, KillWolf0);
        Assert.Equal([Growing + "`2"], await TakenAsync(a));
        // The quest names no hand-in place, so it is paid in the forest without going back to
        // town.
        await a.SendAsync("GetRewardQuest|" + Growing);
        Assert.Equal("RewardQuest|0|7|0|0|", await a.ReadTextAsync());
    }

    [Fact]
    public async Task A_repeatable_quest_is_paid_and_can_be_taken_again_without_being_recorded_as_done()
    {
        await using var server = StartServer();
        var a = await HeroInTownAsync(server);

        // Taking and handing in need nothing in between for this quest. The second round would be
        // refused for an ordinary quest, which is recorded as done after its first hand-in.
        for (var round = 0; round < 2; round++)
        {
            await a.SendAsync("AddQuest|" + Daily);
            await a.SendAsync("GetRewardQuest|" + Daily);
            Assert.Equal("RewardQuest|0|4|0|0|", await a.ReadTextAsync());
        }

        Assert.Equal([Arrival], await InventoryServer.StepAsync(a, 8));
        // The arrival's 50 silver plus two payments of 4 make 58.
        Assert.Equal(["58", "0"], await PurseAsync(a));
    }

    [Fact]
    public async Task A_village_defence_counts_the_defence_quests_handed_in_after_it_was_taken()
    {
        await using var server = StartServer();
        var a = await HeroInTownAsync(server);
        // This defence is handed in before the counting quest is taken. It must not count, which
        // the first round proves by expecting "0 of 2".
        await a.SendAsync("AddQuest|" + Raid);
        await a.SendAsync("GetRewardQuest|" + Raid);
        Assert.Equal("RewardQuest|0|1|0|0|", await a.ReadTextAsync());

        await a.SendAsync("AddQuest|" + Defence);
        // Each round first tries the hand-in too early and then adds one defence: round 0 logs "0
        // of 2" and raises the count to 1, round 1 logs "1 of 2" and raises it to 2. The hand-in
        // after the loop then pays 30.
        for (var round = 0; round < 2; round++)
        {
            await a.SendAsync("GetRewardQuest|" + Defence);
            await AssertNothingPendingAsync(a);
            Assert.Contains(server.Log.Lines, l => l.Contains($"{round} of 2 village defences handed in", StringComparison.Ordinal));
            await a.SendAsync("AddQuest|" + Raid);
            await a.SendAsync("GetRewardQuest|" + Raid);
            Assert.Equal("RewardQuest|0|1|0|0|", await a.ReadTextAsync());
        }

        await a.SendAsync("GetRewardQuest|" + Defence);
        Assert.Equal("RewardQuest|0|30|0|0|", await a.ReadTextAsync());
    }

    [Fact]
    public async Task A_location_gives_only_its_own_quests_under_its_own_territory()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await a.SendAsync($"Locations|CheckQuest|Вальтемир|{Growing}|");
        await EnterAsync(a, Town);

        // The town's territory with another's quests, or another's territory: nothing.
        await a.SendAsync($"Locations|CheckQuest|Вальтемир|{Wolves}|{Meadows}|{Arrival}|");
        // The town does list the growth quest, yet the foreign territory refuses the whole
        // request, so even that one is not given.
        await a.SendAsync($"Locations|CheckQuest|Луга|{Meadows}|{Growing}|");
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.Contains($"the hero stands in \"{Town}\", whose territory is not \"Луга\"", StringComparison.Ordinal));
        Assert.Contains(server.Log.Lines, l => l.Contains("the hero stands in \"no location\"", StringComparison.Ordinal));

        // Naming a key twice gives the quest once, and an unknown key does not stop the valid one.
        // Asking again while the quest is held brings no reply.
        await a.SendAsync($"Locations|CheckQuest|Вальтемир|{Growing}|{Growing}|[3_Q]Нет такого|");
        Assert.Equal($"AddQuest|0|{Growing}", await a.ReadTextAsync());
        await a.SendAsync($"Locations|CheckQuest|Вальтемир|{Growing}|");
        await AssertNothingPendingAsync(a);

        await EnterAsync(a, Meadow);
        // The meadow's own quest under the town's territory gives nothing; the same quest under
        // the meadow's territory, in the next request, is given.
        await a.SendAsync($"Locations|CheckQuest|Вальтемир|{Meadows}|");
        await a.SendAsync($"Locations|CheckQuest|Луга|{Meadows}|");
        Assert.Equal($"AddQuest|0|{Meadows}", await a.ReadTextAsync());
        Assert.Equal([Growing + "`1", Meadows + "`0"], await TakenAsync(a));
    }
}
