/*
 * The shipped content is checked here, not a fixture: one test loads the quest and item catalogs
 * and follows the references between them, the other collects the quests named in the scene files
 * and looks them up in the catalog. Both read the folder in Root and start no server.
 */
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
        // The lower bound keeps the loop below from passing on an empty catalog.
        Assert.True(quests.All.Count >= 10, $"only {quests.All.Count} quests");
        foreach (var quest in quests.All)
        {
            // Rewards can differ by class, so each of the classes 0 to 3 is checked.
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
            var stream = new YamlStream();
            using (var reader = File.OpenText(file))
            {
                stream.Load(reader);
            }

            // AllNodes reaches every depth, so a CreateLocations component is found wherever it
            // sits in the scene.
            foreach (var node in stream.Documents[0].AllNodes.OfType<YamlMappingNode>())
            {
                if (node.Children.TryGetValue(new YamlScalarNode("CreateLocations"), out var create) && create is YamlMappingNode location
                    && location.Children.TryGetValue(new YamlScalarNode("Quests"), out var list))
                {
                    // Scenes list quests by path and the catalog finds them by the last segment,
                    // so "_quest/a/b" is looked up as "b".
                    listed.AddRange(((YamlSequenceNode)list).Children.Select(c => ((YamlScalarNode)c).Value!.Split('/')[^1]));
                }
            }
        }

        Assert.True(listed.Count >= 7, string.Join(", ", listed));
        // The pattern fails for a missing quest as well as for a story quest.
        Assert.All(listed, key => Assert.True(quests.Find(key) is { Plot: false }, key + " is not a side quest of the content"));
    }
}
