/*
 * Drives skill level-ups and skill-bar changes through a raw client, and checks the skill catalog
 * by loading content folders directly. The server tests share one path: start the server, sign the
 * hero in, set hero level and silver with SetAsync, send requests, then read the state back with
 * StepAsync. Step 3 gives the silver as its first value, step 5 the book as key`level and step 6
 * the bar. A refused request has to leave that state alone and log an ERROR line holding "dropped"
 * and the reason.
 */
using Duskvale.Server.Skills;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using static Duskvale.Server.Tests.Skills.SkillServer;

namespace Duskvale.Server.Tests.Skills;

/// <summary>Skill levels bought with silver and the skill bar, as the save keeps them.</summary>
public sealed class SkillsTests
{
    /// <summary>
    /// The bar is seven slots, 0 to 6, joined by backticks, so an empty one is the six separators
    /// alone.
    /// </summary>
    private const string EmptyBar = "``````";

    [Fact]
    public async Task A_new_knight_has_its_book_at_level_0_and_levels_and_bar_survive_a_restart()
    {
        await using var server = SkillServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            Assert.Equal([$"{Steadfast}`0", $"{Bash}`0", $"{Heal}`0"], await InventoryServer.StepAsync(client, 5));
            Assert.Equal([EmptyBar], await InventoryServer.StepAsync(client, 6));

            // The first level is free at hero level 1; the second costs 100 at hero level 5.
            await client.SendAsync($"UpgradeSkill|{Bash}|0");
            // Level 5 and 150 silver just allow the second Bash level: 150 - 100 leaves the 50
            // read back below, and the first Heal level takes nothing from it.
            await SetAsync(client, 5, 150);
            await client.SendAsync($"UpgradeSkill|{Bash}|-100");
            await client.SendAsync($"UpgradeSkill|{Heal}|0");
            await client.SendAsync($"SelectNewCallSkill|{Bash}`3");
            await client.SendAsync($"SelectNewCallSkill|{Heal}`0");
            await client.SendAsync($"SelectNewCallSkill|{Heal}`6");
            // An empty key is a valid request naming slot 0, and that slot has to be empty in the
            // bar read after the restart.
            await client.SendAsync("SelectNewCallSkill|`0");
            Assert.Equal(["50", "0"], await InventoryServer.StepAsync(client, 3));
        }

        await server.RestartAsync();
        var (again, _) = await server.PlayAsync("olga", "Ратибор");
        using (again)
        {
            Assert.Equal([$"{Steadfast}`0", $"{Bash}`2", $"{Heal}`1"], await InventoryServer.StepAsync(again, 5));
            // Three separators put Bash in slot 3 and three more put Heal in slot 6, six in all as
            // in the empty bar.
            Assert.Equal([$"```{Bash}```{Heal}"], await InventoryServer.StepAsync(again, 6));
            Assert.Equal(["50", "0"], await InventoryServer.StepAsync(again, 3));
        }

        Assert.DoesNotContain(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    // Each row: hero level, silver, the skill's level before (reached by free or paid level-ups), the request, why it is refused.
    [Theory]
    [InlineData(50, 9999, 0, $"UpgradeSkill|{Strike}|0", "not a skill of class 1")]
    [InlineData(1, 9999, 1, $"UpgradeSkill|{Bash}|-100", "needs hero level 5, the hero is 1")]
    [InlineData(5, 99, 1, $"UpgradeSkill|{Bash}|-100", "costs 100 silver, the hero has 99")]
    [InlineData(50, 9999, 2, $"UpgradeSkill|{Bash}|-200", "top level 2")]
    [InlineData(50, 9999, 1, $"UpgradeSkill|{Bash}|-1", "the client paid 1")]
    [InlineData(50, 9999, 1, $"UpgradeSkill|{Bash}", "key|-cost expected")]
    [InlineData(50, 9999, 1, "UpgradeSkill|../x|0", "not a skill of class 1")]
    public async Task A_level_up_the_rules_refuse_changes_nothing_and_is_logged(int heroLevel, long silver, int before, string request, string why)
    {
        await using var server = SkillServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await InventoryServer.StepAsync(client, 5);
            // The preparing level-ups need a hero who can afford them and is high enough, whatever
            // the row asks for.
            await SetAsync(client, 50, 10000);
            for (var level = 0; level < before; level++)
            {
                // The price comes from the rules because a request whose cost differs from the
                // real price is refused, as the row paying 1 shows.
                await client.SendAsync($"UpgradeSkill|{Bash}|-{SkillRules.NextLevel(level).Silver}");
            }

            // Set only now, so what the preparation spent does not matter and the row's silver is
            // exactly what must remain after the refusal.
            await SetAsync(client, heroLevel, silver);
            await client.SendAsync(request);

            Assert.Equal([$"{Steadfast}`0", $"{Bash}`{before}", $"{Heal}`0"], await InventoryServer.StepAsync(client, 5));
            Assert.Equal(silver.ToString(System.Globalization.CultureInfo.InvariantCulture), (await InventoryServer.StepAsync(client, 3))[0]);
            Assert.Contains(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Most rows aim at slot 2, which already holds Heal, so a request let through by mistake would
    /// show as a changed bar. The slot rows cover one past the end, a negative number, a missing
    /// slot and an extra field.
    /// </summary>
    [Theory]
    [InlineData($"SelectNewCallSkill|{Bash}`2", "not learnt")]
    [InlineData("SelectNewCallSkill|Стойкость`2", "passive")]
    [InlineData($"SelectNewCallSkill|{Strike}`2", "no skill of that name")]
    [InlineData($"SelectNewCallSkill|{Heal}`7", "slot of 0 to 6")]
    [InlineData($"SelectNewCallSkill|{Heal}`-1", "slot of 0 to 6")]
    [InlineData($"SelectNewCallSkill|{Heal}", "slot of 0 to 6")]
    [InlineData($"SelectNewCallSkill|{Heal}`1`2", "slot of 0 to 6")]
    public async Task A_bar_slot_the_hero_cannot_fill_stays_as_it_was(string request, string why)
    {
        await using var server = SkillServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await InventoryServer.StepAsync(client, 5);
            await client.SendAsync($"UpgradeSkill|{Heal}|0");
            await client.SendAsync($"SelectNewCallSkill|{Heal}`2");

            await client.SendAsync(request);

            // Two separators before Heal and four after it: slot 2 is still filled and the other
            // six are empty.
            Assert.Equal([$"``{Heal}````"], await InventoryServer.StepAsync(client, 6));
            Assert.Contains(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_shipped_books_name_only_skills_that_exist_once_each()
    {
        var log = new MemoryServerLog();

        var catalog = SkillCatalog.Load(Duskvale.Server.Content.ContentFolder.Find(), log);

        Assert.Empty(catalog.Problems);
        // Book sizes for classes 0 to 3 in the real content folder; adding or removing a skill in
        // a shipped book means changing these numbers.
        Assert.Equal([9, 9, 8, 9], Enumerable.Range(0, 4).Select(c => catalog.Book(c).Count));
        Assert.All(Enumerable.Range(0, 4), c => Assert.Contains(catalog.Book(c), k => k.Key == "Возвращение" && k.IsActive));
    }

    [Fact]
    public void Book_entries_without_a_usable_asset_are_reported_and_left_out()
    {
        // Disposed at the end of the test even when an assertion fails, so the written content
        // does not pile up.
        using var folder = new TempFolder();
        var content = folder.Path;
        WriteSkills(content);
        ItemFixture.File(content, "_skills/ClassSkills", """
            components:
              - ClassSkills:
                  Knight: ["Лечение", "Нет такого", "../Лечение", "Битое", "Безымянное", "Лечение"]
            """);
        // The bracket is never closed, so this asset is not valid YAML, while the next one parses
        // but gives its skill nothing except MaxLvl.
        ItemFixture.File(content, "_skills/Битое", "components: [unclosed");
        ItemFixture.File(content, "_skills/Безымянное", "components:\n  - Skill: {MaxLvl: 3}");
        var log = new MemoryServerLog();

        var catalog = SkillCatalog.Load(content, log);

        Assert.Equal(["Лечение"], catalog.Book(1).Select(k => k.Key));
        // Six entries are listed and only the first Лечение is kept. The missing asset, the path,
        // the broken file, the skill with only MaxLvl and the repeated Лечение make one problem
        // each, and each problem is one log line.
        Assert.Equal(5, catalog.Problems.Count);
        Assert.Equal(5, log.Lines.Count(l => l.StartsWith("ERROR Skills: ", StringComparison.Ordinal)));
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = TestServer.NewDirectory();

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
