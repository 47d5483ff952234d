/*
 * Validates the shipped quests against the rest of the shipped content. One test loads the quest
 * and item catalogues and checks rewards and follow-up quests; the other reads the scene files
 * directly, gathers the quests their locations list and looks each up in the quest catalogue.
 */
using Duskvale.Content.Yaml;
using Duskvale.Server.Content;
using Duskvale.Server.Quests;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Server.Tests.Quests;

/// <summary>The game's own quests as the server reads them: every file usable, every reward and listed quest real.</summary>
public sealed class QuestContentTests
{
    private static readonly string Root = ContentFolder.Find();

    [Fact]
    public void Every_quest_file_reads_and_pays_only_items_that_exist()
    {
        var log = new MemoryServerLog();
        var quests = QuestCatalog.Load(Root, log);
        var items = ItemCatalog.Load(Root, log);

        Assert.Empty(quests.Problems);
        // Guards against an empty or nearly empty catalogue, for which the loop below would pass
        // without checking anything.
        Assert.True(quests.All.Count >= 10, $"only {quests.All.Count} quests");
        foreach (var quest in quests.All)
        {
            // Rewards depend on the hero's class, so classes 0 to 3 are each asked; an unknown
            // item in one class's list would otherwise go unnoticed.
            foreach (var heroClass in Enumerable.Range(0, 4))
            {
                Assert.All(quest.RewardsFor(heroClass), r => Assert.True(items.Find(r.Key) is not null, $"{quest.Key} pays the unknown item {r.Key}"));
            }

            Assert.True(quest.NextQuest is null || quests.Find(quest.NextQuest) is not null, $"{quest.Key} leads to the unknown {quest.NextQuest}");
        }

        var arrival = quests.Find("[0_P]Прибытие")!;
        Assert.Equal((QuestObjective.Find, true, 50, 20, "[1_P]Волки у стен"), (arrival.Objective, arrival.Plot, arrival.Silver, arrival.Exp, arrival.NextQuest));
    }

    [Fact]
    public void The_quests_a_location_lists_exist_and_are_side_quests()
    {
        var quests = QuestCatalog.Load(Root, new MemoryServerLog());
        var listed = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "scenes"), "*.yaml"))
        {
            // The build list lies in the same folder as the scenes but is not read as one.
            if (Path.GetFileNameWithoutExtension(file) == Duskvale.Content.ScenePathRules.BuildListName)
            {
                continue;
            }

            var problems = new List<string>();
            foreach (var node in SceneFile.Read(Root, file, problems).SelectMany(r => r.SelfAndDescendants()))
            {
                if (node.Components.TryGetValue("CreateLocations", out var location) && YamlFields.Child(location, "Quests") is YamlSequenceNode list)
                {
                    // Entries are paths while the catalogue is searched by key, so only the last
                    // segment is kept: "_quest/Обычные/1/[1_Q]Рост" becomes "[1_Q]Рост".
                    listed.AddRange(list.Children.Select(c => YamlFields.Text(c)!.Split('/')[^1]));
                }
            }

            Assert.Empty(problems);
        }

        Assert.True(listed.Count >= 7, string.Join(", ", listed));
        // The pattern fails on null too, so this one check rejects both unknown keys and plot
        // quests.
        Assert.All(listed, key => Assert.True(quests.Find(key) is { Plot: false }, key + " is not a side quest of the content"));
    }
}
