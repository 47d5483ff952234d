using Duskvale.Server.Content;
using Duskvale.Server.Quests;
using Duskvale.Server.World;

namespace Duskvale.Server.Tests.Quests;

/// <summary>
/// The game's own quests against what the server accepts: each is given somewhere (a giver, a location, a chain
/// or the first story quest), handed back where it says, and done in a place that exists. A quest failing here
/// can be taken in the game but never paid.
/// </summary>
public sealed class QuestPlacesContentTests
{
    private static readonly string Root = ContentFolder.Find();

    [Fact]
    public void Every_quest_is_given_somewhere_and_taken_back_where_it_says()
    {
        var log = new MemoryServerLog();
        var quests = QuestCatalog.Load(Root, log);
        var places = QuestPlaces.Load(Root, log);
        var locations = LocationCatalog.Load(Root, log).All.Select(l => l.Name).ToList();
        Assert.Empty(places.Problems);

        var faults = new List<string>();
        foreach (var quest in quests.All)
        {
            // Siege quests are handed out by the siege itself.
            var given = quest.Key.StartsWith("[Event_Siege]", StringComparison.Ordinal)
                || quest.Key == QuestsModule.FirstStoryQuest
                || quests.All.Any(q => q.NextQuest == quest.Key)
                || locations.Any(l => places.In(l).Given.ContainsKey(quest.Key) || places.In(l).Listed.Contains(quest.Key));
            if (!given)
            {
                faults.Add($"{quest.Key}: nobody gives it");
            }

            if (!quest.SelfDelivered && quest.LocHandOver.Length > 0 && !places.In(quest.LocHandOver).TakenBack.Contains(quest.Key))
            {
                faults.Add($"{quest.Key}: nobody in \"{quest.LocHandOver}\" takes it back");
            }

            if (quest.Objective is QuestObjective.Find or QuestObjective.Check && quest.DidLoc.Length > 0 && !locations.Contains(quest.DidLoc))
            {
                faults.Add($"{quest.Key}: its objective is in \"{quest.DidLoc}\", which is no location");
            }
        }

        Assert.Empty(faults);
    }
}
