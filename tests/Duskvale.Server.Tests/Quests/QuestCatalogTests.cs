using Duskvale.Server.Quests;
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.Quests;

public sealed class QuestCatalogTests
{
    private const string Quest = "components:\n  - Quest:\n      Kill: true\n      stats: {ReqValue: 1, ReqLevel: 1, Silver: 5}\n";

    // The client loads a quest from the path its key gives; a file anywhere else is a quest it can never show.
    [Theory]
    [InlineData("_quest/Обычные/3/[3_Q]Волки", true)]
    [InlineData("_quest/Сюжет/[0_P]Прибытие", true)]
    [InlineData("_quest/Daily/25/[Daily - 25]Руда", true)]
    [InlineData("_quest/Обычные/4/[3_Q]Волки", false)]
    [InlineData("_quest/Обычные/0/[0_P]Прибытие", false)]
    [InlineData("_quest/Сюжет/Старое/[0_P]Прибытие", false)]
    [InlineData("_quest/Daily/1/[Daily - 25]Руда", false)]
    [InlineData("_quest/Прочее/Прибытие", false)]
    public void A_quest_is_known_only_where_its_key_leads(string path, bool known)
    {
        var root = TestServer.NewDirectory();
        try
        {
            ItemFixture.File(root, path, Quest);
            var log = new MemoryServerLog();

            var catalog = QuestCatalog.Load(root, log);

            var key = path[(path.LastIndexOf('/') + 1)..];
            Assert.Equal(known, catalog.Find(key) is not null);
            Assert.Equal(known ? 0 : 1, catalog.Problems.Count);
            Assert.Equal(known ? 0 : 1, log.Lines.Count(l => l.StartsWith("ERROR Quests: ", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
