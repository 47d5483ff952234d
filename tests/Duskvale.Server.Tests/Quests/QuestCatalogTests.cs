/*
 * Checks which quest files QuestCatalog.Load accepts and how it reads their flags. Each case
 * writes a single quest file into a new directory, loads the catalogue from there and deletes the
 * directory in a finally block, so a failed assertion leaves nothing behind. A rejected quest must
 * be missing from Find and also be reported in Problems.
 */
using Duskvale.Server.Quests;
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.Quests;

public sealed class QuestCatalogTests
{
    /// <summary>
    /// Sets exactly one objective flag and valid stats, so in the path test only the file's place
    /// can decide whether the quest is accepted.
    /// </summary>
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

            // The key is the last segment of the path. For "_quest/Обычные/4/[3_Q]Волки" it is
            // "[3_Q]Волки", whose 3 does not match folder 4, so the quest is not found and exactly
            // one problem and one error line are expected.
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

    // Truth values read as the client reads them, so a quest the client shows is one the server pays.
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("yes", true)]
    [InlineData("on", true)]
    [InlineData("off", false)]
    [InlineData("no", false)]
    [InlineData("FALSE", false)]
    public void Objective_flags_take_every_truth_value_the_client_takes(string flag, bool kill)
    {
        var root = TestServer.NewDirectory();
        try
        {
            // Find gets the opposite of Kill so that one objective is always set: "off" gives Kill
            // off and Find on, and the quest loads as a Find quest. Without it the false rows
            // would have no objective at all. Plot repeats the tested text to cover a flag that is
            // no objective.
            ItemFixture.File(root, "_quest/Обычные/3/[3_Q]Волки", $"components:\n  - Quest:\n      Kill: {flag}\n      Find: {(kill ? "off" : "on")}\n      Plot: {flag}\n");

            var quest = QuestCatalog.Load(root, new MemoryServerLog()).Find("[3_Q]Волки");

            Assert.NotNull(quest);
            Assert.Equal(kill ? QuestObjective.Kill : QuestObjective.Find, quest.Objective);
            Assert.Equal(kill, quest.Plot);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Spelling matters: "Yes" is refused here although "yes" is accepted above, and a number is no
    /// truth value.
    /// </summary>
    [Theory]
    [InlineData("Kill: maybe")]
    [InlineData("Kill: 1")]
    [InlineData("Kill: Yes")]
    public void A_flag_that_is_no_truth_value_leaves_the_quest_out(string flag)
    {
        var root = TestServer.NewDirectory();
        try
        {
            ItemFixture.File(root, "_quest/Обычные/3/[3_Q]Волки", $"components:\n  - Quest:\n      {flag}\n");

            var catalog = QuestCatalog.Load(root, new MemoryServerLog());

            Assert.Null(catalog.Find("[3_Q]Волки"));
            // Assert.Single also requires that the bad flag is reported once, with no second
            // problem such as a missing objective.
            Assert.Contains("is not true or false", Assert.Single(catalog.Problems));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
