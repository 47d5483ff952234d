/*
 * Runs the export tool over the real content and compares the written tables with the catalogs the
 * server loads from the same folder. The constructor points the static services at a temporary
 * home, creates a CreateCS component and fills it from the content; each test then calls one
 * export, reads the files back and checks them field by field. Dispose undoes the static settings
 * and deletes the home. The location tests also configure SceneManager and need a HeadlessRunner
 * to advance frames, as scenes are loaded one after another.
 */
using System.Globalization;
using System.Reflection;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Game.Crafting;
using Duskvale.Game.Items;
using Duskvale.Game.Tools;
using Duskvale.Game.World;
using Duskvale.Server.Content;
using Duskvale.Server.Logging;
using Duskvale.Server.Monsters;
using Duskvale.Server.Professions;
using Duskvale.Server.Quests;
using Duskvale.Server.World;

namespace Duskvale.Game.Tests.Tools;

/// <summary>
/// Exports the whole content the way the developer tool does and reads the tables back against the
/// server's own catalogs of the same folder: a table that disagreed would build server data that pays
/// or refuses what the player never saw.
/// </summary>
[Collection("statics")]
public sealed class ExportTablesTests : IDisposable
{
    private static readonly string Root = ContentRoot.Find();

    private readonly ContentStore _store = new(Root);
    private readonly QuietLog _serverLog = new();
    /// <summary>
    /// A new GUID for each instance keeps one test from reading tables left by another, since xUnit
    /// creates the class anew for every test.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "duskvale-export-tests", Guid.NewGuid().ToString("N"));
    private readonly CreateCS _tool;

    public ExportTablesTests()
    {
        Assembly.Load("Duskvale.Game");
        AppPaths.Use(AppPaths.ForRoot(_home));
        PlayerPrefs.Use(null);
        CredentialStore.Use(null);
        Resources.Use(_store);
        _tool = new GameObject("Export").AddComponent<CreateCS>();
        // Both output folders lie below _home, so one recursive delete in Dispose removes them.
        _tool.DataFolder = Path.Combine(_home, "tables");
        _tool.LocationsFolder = Path.Combine(_home, "locations");
        ExportContent.Fill(_tool, Root);
    }

    /// <summary>
    /// Runs after each test, whether it passed or not. The static services are reset before the
    /// folder is deleted.
    /// </summary>
    public void Dispose()
    {
        Resources.Use(null);
        EngineRuntime.Reset();
        Log.ResetSinks();
        PlayerPrefs.Use(null);
        CredentialStore.Use(null);
        AppPaths.Use(null);
        try
        {
            // A folder that is missing or still in use must not fail a test that has already
            // passed its checks. A missing folder also ends up in the first catch, as
            // DirectoryNotFoundException is an IOException.
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [Fact]
    public void Item_table_holds_every_item_once_with_the_servers_value_and_flags()
    {
        var server = ItemCatalog.Load(Root, _serverLog);
        var recipes = RecipeCatalog.For(Root, _serverLog);
        Assert.True(_tool.CreateItems());

        var sections = new List<string>();
        var rows = new Dictionary<string, (string Section, string[] Fields)>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(Path.Combine(_tool.DataFolder, ExportTables.ItemsFile)))
        {
            // Item keys may start with a bracket too, so a heading is told apart by its closing
            // bracket at the end and by having no grave accent, which separates the fields of a
            // row.
            if (line.StartsWith('[') && line.EndsWith(']') && !line.Contains('`'))
            {
                sections.Add(line);
                continue;
            }

            var fields = line.Split('`');
            // A row belongs to the latest heading, so headings have to come before their rows.
            // TryAdd fails on a repeated key, even when the two rows stand in different sections.
            Assert.True(rows.TryAdd(fields[0], (sections[^1], fields)), $"{fields[0]} is listed twice");
        }

        Assert.Equal(["[EQUIPS]", "[EQUIPS_PETS]", "[GRINDSTONE]", "[FOOD]", "[CONSUMABLE]", "[POTIONS]", "[DROPS]"], sections);
        // Both key lists are sorted the same way before comparing, so a missing item and a surplus
        // one both fail while the order in the file is left free.
        Assert.Equal(server.All.Select(k => k.Key).Order(StringComparer.Ordinal), rows.Keys.Order(StringComparer.Ordinal));
        foreach (var kind in server.All)
        {
            var (section, f) = rows[kind.Key];
            Assert.Equal(kind.Value.ToString(CultureInfo.InvariantCulture), f[1]);
            Assert.Equal(kind.Emporium.ToString(), f[^1]);
            // The value is in field 1 and the emporium flag in the last field for all sections,
            // but the fields between them depend on the section: field 2 is the recipe flag for
            // equipment, the grindstone number for grindstones and the stacking flag for the rest.
            switch (section)
            {
                case "[EQUIPS]" or "[EQUIPS_PETS]":
                    Assert.True(kind.Equip, kind.Key);
                    // Compares two booleans, so it works both ways: a mount or helper must be in
                    // the pets section, and nothing else may be there.
                    Assert.Equal(kind.TypeItem is "ездовое" or "помощь", section == "[EQUIPS_PETS]");
                    Assert.Equal((recipes.Find(kind.Key) is not null).ToString(), f[2]);
                    break;
                case "[GRINDSTONE]":
                    // A grindstone without a number on the server gives null here, which equals no
                    // field, so such a row fails.
                    Assert.Equal(kind.Grindstone?.ToString(CultureInfo.InvariantCulture), f[2]);
                    Assert.Equal(kind.IsStacked.ToString(), f[4]);
                    break;
                default:
                    Assert.False(kind.Equip, kind.Key);
                    Assert.Equal(kind.IsStacked.ToString(), f[2]);
                    break;
            }
        }

        // Makes sure the content reaches these cases at all; without a food item or a craftable
        // piece of equipment the loop would pass without having tested them.
        Assert.Contains(rows.Values, r => r.Section == "[FOOD]");
        Assert.Contains(rows.Values, r => r.Section == "[EQUIPS]" && r.Fields[2] == "True");
    }

    [Fact]
    public void Recipe_table_matches_the_servers_recipes()
    {
        var server = RecipeCatalog.For(Root, _serverLog);
        Assert.True(_tool.CreateCraft());

        var lines = File.ReadAllLines(Path.Combine(_tool.DataFolder, ExportTables.CraftFile));
        // With equal counts, looking up each line in the server's catalog is enough to find a
        // recipe the server does not know.
        Assert.Equal(server.All.Count, lines.Length);
        Assert.True(lines.Length >= 4, $"only {lines.Length} recipes");
        foreach (var line in lines)
        {
            var f = line.Split('|');
            var recipe = server.Find(f[0]);
            Assert.NotNull(recipe);
            // Ingredients look like key`count*key`count, and empty pieces are removed so that a
            // closing asterisk does no harm. The comparison below includes their order.
            var ingredients = f[1].Split('*', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('`')).Select(p => (p[0], int.Parse(p[1], CultureInfo.InvariantCulture)));
            Assert.Equal(recipe.Ingredients, ingredients);
            // The range 2..5 leaves out its end and takes fields 2, 3 and 4: experience, energy
            // and minimum value. Field 5 is checked separately.
            Assert.Equal([recipe.AddExp, recipe.ReqEnergy, recipe.MinValue], f[2..5].Select(n => int.Parse(n, CultureInfo.InvariantCulture)));
            Assert.Contains(f[5], new[] { "1", "2" });
        }

        // Both values of the last field must occur, otherwise an export that wrote the same one
        // everywhere would pass.
        Assert.Contains(lines, l => l.EndsWith("|1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("|2", StringComparison.Ordinal));
    }

    [Fact]
    public void Quest_table_matches_the_servers_targets_and_rewards()
    {
        var server = QuestCatalog.Load(Root, _serverLog);
        Assert.True(_tool.CreateQuests());

        var lines = File.ReadAllLines(Path.Combine(_tool.DataFolder, ExportTables.QuestsFile));
        Assert.Equal(server.All.Count, lines.Length);
        foreach (var line in lines)
        {
            var f = line.Split('|');
            var kind = server.Find(f[0]);
            Assert.NotNull(kind);
            Assert.Equal("False", f[1]);
            // Fields 2 to 5 hold the required amount and the three rewards, in the order of the
            // list on the left.
            Assert.Equal([kind.ReqValue, kind.Exp, kind.Silver, kind.AncientRunes], f[2..6].Select(n => int.Parse(n, CultureInfo.InvariantCulture)));
            // A quest with no successor has null on the server but an empty field in the table.
            Assert.Equal(kind.NextQuest ?? string.Empty, f[6]);
            Assert.Equal(kind.NoOne.ToString(), f[7]);

            var target = f[9].Split('`');
            Assert.Equal(kind.Objective.ToString(), target[0]);
            // The target field starts with the objective's name, and what follows depends on it.
            switch (kind.Objective)
            {
                case QuestObjective.Collect:
                    // Leaves out the objective's name at the front and the last piece, so only the
                    // collected entries between them are compared.
                    Assert.Equal(kind.Collect, target[1..^1]);
                    break;
                case QuestObjective.KillMobByLevel:
                    Assert.Equal(kind.Target, target[1]);
                    Assert.Equal(kind.MobLevel.ToString(CultureInfo.InvariantCulture), target[2]);
                    break;
                default:
                    Assert.Equal(kind.Target, target[1]);
                    break;
            }

            // The instant rewards carry experience, silver and runes by position; the shared item rewards follow with their counts.
            var records = f[10].Split('#', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('-')).Select(r => (Key: r[0], Count: int.Parse(r[^1], CultureInfo.InvariantCulture))).ToList();
            // The leading records with the [IT] prefix are the instant rewards. TakeWhile stops at
            // the first other key, so a later record with that prefix would count as an item
            // reward.
            var instant = records.TakeWhile(r => r.Key.StartsWith("[IT]", StringComparison.Ordinal)).Select(r => r.Count).ToList();
            // Shorter lists are accepted: with two instant records only experience and silver are
            // compared, and the item rewards start at the third record. More than three would
            // fail, as there are only three values to match.
            Assert.Equal(new[] { kind.Exp, kind.Silver, kind.AncientRunes }.Take(instant.Count), instant);
            Assert.Equal(kind.Items, records.Skip(instant.Count));
        }
    }

    [Fact]
    public void Location_folders_match_the_servers_monsters_nodes_and_drops()
    {
        var locations = LocationCatalog.Load(Root, _serverLog);
        var monsters = MonsterCatalog.Load(Root, _serverLog);
        var runner = new HeadlessRunner();
        var source = new YamlSceneSource(_store);
        SceneManager.Configure(source, source.ReadBuildList());
        // The tool must list the scenes sorted by ordinal comparison; the server's names are
        // sorted here, the tool's are taken as they are.
        Assert.Equal(locations.All.Select(l => l.Name).Order(StringComparer.Ordinal), _tool.LocationScenes);

        foreach (var location in locations.All)
        {
            SceneManager.LoadScene(location.Name);
            // One frame is run between asking for the scene and looking it up, so that the load
            // can take effect.
            runner.Step();
            // The description may sit on any root or below it, also on an inactive object, so the
            // roots are searched until one yields it.
            var description = SceneManager.GetSceneByName(location.Name)!.GetRootGameObjects()
                .Select(r => r.GetComponentInChildren<CreateLocations>(includeInactive: true))
                .First(c => c is not null)!;
            CreateCS.WriteLocation(description, _tool.LocationsFolder);
            var folder = Path.Combine(_tool.LocationsFolder, location.Name);

            var nodes = File.ReadAllLines(Path.Combine(folder, ExportTables.ResourcesFile));
            Assert.Equal(ExportTables.ResourcesHeader, nodes[0]);
            // The header is skipped, then there is one line per node in the server's order. The
            // cast drops fractions of a second from the respawn time.
            Assert.Equal(
                location.Resources.Select(n => $"{n.Id},{n.Item},{n.Num},{(int)n.Respawn.TotalSeconds},{n.ReqLevel},{n.ReqEnergy},{n.AddExp}"),
                nodes.Skip(1));

            // The server's list can contain null entries, which have no line in the table and are
            // removed before grouping.
            var kinds = monsters.In(location.Name).Where(k => k is not null).Select(k => k!).ToList();
            // Monsters of the same name share one line with the level of the first and their
            // number: three of level 4 under one name give name|4|3|25. Groups keep the order in
            // which their names first appear.
            var expected = kinds.GroupBy(k => k.Name).Select(g => $"{g.Key}|{g.First().Level}|{g.Count()}|25");
            Assert.Equal(expected, File.ReadAllLines(Path.Combine(folder, ExportTables.MobsFile)));

            // Drop files are named after the monster, so one check per name is enough. Monsters
            // with no drop are left out, and no file is expected of them here.
            foreach (var kind in kinds.Where(k => k.Drop != MonsterDrop.Nothing).DistinctBy(k => k.Name))
            {
                var drop = File.ReadAllLines(Path.Combine(folder, ExportTables.DropFolder, kind.Name + ".txt"));
                var d = kind.Drop;
                // A drop file has five numbers on a line each, then the TRUE_DROP entries and the
                // NORMAL_DROP entries, each as key, count and chance. Both headings are expected
                // even when their list is empty.
                Assert.Equal(
                    [
                        $"{d.Exp}", $"{d.Silver}", $"{d.AncientRunes}", $"{d.ChanceDrop}", d.AddBonus.ToString(CultureInfo.InvariantCulture), "TRUE_DROP",
                        .. d.TrueDrop.Select(e => $"{e.Key}`{e.Count}`{e.Chance}"), "NORMAL_DROP", .. d.ItemDrop.Select(e => $"{e.Key}`{e.Count}`{e.Chance}"),
                    ],
                    drop);
            }
        }

        // Without at least one node and one monster in the content, the comparisons above would
        // only match empty lists.
        Assert.Contains(locations.All, l => l.Resources.Count > 0);
        Assert.Contains(locations.All, l => monsters.In(l.Name).Any(k => k is not null));
    }

    [Fact]
    public void Key_four_loads_each_location_scene_in_turn_and_writes_its_folder()
    {
        var runner = new HeadlessRunner();
        var source = new YamlSceneSource(_store);
        SceneManager.Configure(source, source.ReadBuildList());
        Assert.NotEmpty(_tool.LocationScenes);

        // Only starts the export; the work goes on over the following frames while Busy is true.
        _tool.CerateLocationsData();
        // The limit of 1000 frames turns an export that never finishes into a failed check, whose
        // message tells which scenes were open and how many descriptions were found.
        for (var frame = 0; frame < 1000 && _tool.Busy; frame++)
        {
            runner.Step();
        }

        Assert.False(_tool.Busy, $"destroyed {_tool.GameObject.IsDestroyed}, {_tool.createLocations.Count} found, scenes {string.Join(",", Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name))}");
        Assert.Equal(CreateCS.LocationsDone, _tool.LastResult);
        // Compares names in order, so a scene that was skipped, repeated or visited out of turn is
        // noticed.
        Assert.Equal(_tool.LocationScenes, _tool.createLocations.Select(l => l!.NameLocations));
        foreach (var name in _tool.LocationScenes)
        {
            Assert.True(File.Exists(Path.Combine(_tool.LocationsFolder, name, ExportTables.MobsFile)), name);
        }

        // Each scene was unloaded again once its folder was written.
        Assert.All(_tool.LocationScenes, name => Assert.Null(SceneManager.GetSceneByName(name)));
    }

    [Fact]
    public void A_missing_part_stops_that_table_and_keeps_the_files_written_before()
    {
        // A complete recipe table is written first, to have something a later failed export could
        // damage.
        Assert.True(_tool.CreateCraft());
        var craft = File.ReadAllText(Path.Combine(_tool.DataFolder, ExportTables.CraftFile));

        var bare = new GameObject("[M]Broken sword").AddComponent<Item>();
        bare.Equip = true;
        bare.TypeItem = "Оружие";
        // The incomplete item is added after the valid ones, so the missing file shows that
        // nothing is written until all items have been checked.
        _tool.Items = [.. _tool.Items, bare];
        Assert.False(_tool.CreateItems());
        Assert.Contains("[M]Broken sword", _tool.LastResult, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_tool.DataFolder, ExportTables.ItemsFile)));

        var noCount = new GameObject("[M]Half recipe").AddComponent<Item>();
        // One required item with no matching count makes the recipe incomplete.
        noCount.crafting = new ReqCraft { ReqItems = [_tool.Items[0]], Counts = [] };
        _tool.ItemsWork = [noCount];
        Assert.False(_tool.CreateCraft());
        // The failed export must leave the earlier table exactly as it was, neither emptied nor
        // partly replaced.
        Assert.Equal(craft, File.ReadAllText(Path.Combine(_tool.DataFolder, ExportTables.CraftFile)));
    }

    /// <summary>
    /// SafeName answers null for a name that cannot be used. Cyrillic letters and spaces are
    /// allowed; a parent reference, a path separator, an empty name and a control character are
    /// not.
    /// </summary>
    [Theory]
    [InlineData("Город Вальтемир", true)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    [InlineData("x\u0001", false)]
    public void Location_and_table_names_never_leave_their_folder(string name, bool usable) =>
        Assert.Equal(usable, ExportTables.SafeName(name) is not null);

    /// <summary>
    /// Satisfies the catalogs' need for a log and drops the messages, so a loading problem shows up
    /// only through the comparisons.
    /// </summary>
    private sealed class QuietLog : IServerLog
    {
        public void Info(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}
