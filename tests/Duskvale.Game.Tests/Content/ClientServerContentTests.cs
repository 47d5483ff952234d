/*
 * Loads the content through the client's ContentStore and components and again through the
 * server's catalogs, turns both results into matching view records, and lets value equality find
 * any difference. Items, quests and skill books are read straight from prefabs, while monsters,
 * drop tables and coach rides need each scene loaded and stepped, because their data hangs on
 * scene objects. The constructor points process-wide statics at a temporary home and the content
 * store, and Dispose lets go of them, so every test runs between the two. The tests also demand a
 * minimum of content, since two empty sides would compare as equal.
 */
using System.Reflection;
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Game.Items;
using Duskvale.Game.Monsters;
using Duskvale.Game.Quests;
using Duskvale.Game.Skills;
using Duskvale.Game.World;
using Duskvale.Server.Content;
using Duskvale.Server.Logging;
using Duskvale.Server.Monsters;
using Duskvale.Server.Quests;
using Duskvale.Server.Skills;
using Duskvale.Server.World;

namespace Duskvale.Game.Tests.Content;

/// <summary>
/// Reads the game's whole content folder twice, once as the client builds it and once through the
/// server's catalogs, and compares what each side sees: a file one side reads differently (or not at
/// all) would let the server pay or refuse what the player never saw.
/// </summary>
[Collection("statics")]
public sealed class ClientServerContentTests : IDisposable
{
    private static readonly string Root = ContentRoot.Find();

    private readonly ContentStore _store = new(Root);
    private readonly QuietLog _serverLog = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own directory
    /// and finds no settings left by another.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "duskvale-content-tests", Guid.NewGuid().ToString("N"));

    public ClientServerContentTests()
    {
        // .NET loads assemblies lazily, so this brings the game's component types into the process
        // before any content that uses them is read.
        Assembly.Load("Duskvale.Game");
        AppPaths.Use(AppPaths.ForRoot(_home));
        PlayerPrefs.Use(null);
        CredentialStore.Use(null);
        Resources.Use(_store);
    }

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
            // Deleted last, once the statics no longer point here. A test that wrote nothing has
            // no directory to delete; the resulting DirectoryNotFoundException is an IOException
            // and is swallowed below, so cleanup cannot fail a passing test.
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
    public void Every_item_reads_the_same_on_both_sides()
    {
        var server = ItemCatalog.Load(Root, _serverLog);
        var client = new List<ItemView>();
        foreach (var path in AssetsUnder("_item"))
        {
            // A prefab without an Item component is passed over here. If the server did make an
            // item of it, the final comparison shows the surplus entry.
            var item = _store.Load<GameObject>(path)?.GetComponent<Item>();
            if (item is not null)
            {
                client.Add(ItemView.Of(item));
            }
        }

        Assert.Empty(server.Problems);
        Assert.True(client.Count >= 20, $"only {client.Count} items");
        // The client list comes in path order, so both sides are sorted by key before the
        // position-by-position comparison. The views are records, so one differing field is enough
        // to fail.
        Assert.Equal(Sorted(client, v => v.Key), Sorted(server.All.Select(ItemView.Of), v => v.Key));
    }

    [Fact]
    public void Every_quest_reads_the_same_on_both_sides()
    {
        var server = QuestCatalog.Load(Root, _serverLog);
        var client = new List<QuestView>();
        foreach (var path in AssetsUnder(QuestPathRules.Folder))
        {
            // The key is the last path segment: "Quests/Old/Wolves" has its last slash at index
            // 10, so the slice from 11 gives "Wolves". PathOf must lead from that key back to the
            // same path, which two files of one name in different folders could not both satisfy.
            var key = path[(path.LastIndexOf('/') + 1)..];
            Assert.Equal(path, QuestPathRules.PathOf(key));
            // Unlike the item folder, this one may hold only quests: a prefab without a Quest
            // component ends the test with a null reference instead of being skipped.
            client.Add(QuestView.Of(_store.Load<GameObject>(path)!.GetComponent<Quest>()!));
        }

        Assert.Empty(server.Problems);
        Assert.True(client.Count >= 10, $"only {client.Count} quests");
        Assert.Equal(Sorted(client, v => v.Key), Sorted(server.All.Select(QuestView.Of), v => v.Key));
    }

    [Fact]
    public void Every_class_skill_book_reads_the_same_on_both_sides()
    {
        var server = SkillCatalog.Load(Root, _serverLog);
        var books = _store.Load<GameObject>(SkillPathRules.BooksAsset)!.GetComponent<ClassSkills>()!;

        Assert.Empty(server.Problems);
        for (var heroClass = 0; heroClass < SkillPathRules.ClassCount; heroClass++)
        {
            // This query is lazy and runs when Assert.Equal walks it, still within the same pass
            // of the loop, so the captured heroClass has the intended value.
            var client = books.Of(heroClass).Select(key =>
            {
                // The shared folder is tried first and the class folder only when it has nothing,
                // so a skill present in both is read from the shared one.
                var asset = _store.Load<GameObject>(SkillPathRules.SharedPathOf(key)) ?? _store.Load<GameObject>(SkillPathRules.ClassPathOf(heroClass, key));
                var skill = asset!.GetComponent<Skill>()!;
                return new SkillKind(key, skill.BarName, skill.MaxLvl, skill.IsAvtive);
            });

            Assert.NotEmpty(server.Book(heroClass));
            // Neither side is sorted, so the order of skills within a book has to agree as well as
            // their values.
            Assert.Equal(client, server.Book(heroClass));
        }
    }

    [Fact]
    public void Every_location_has_the_same_monsters_and_drop_tables_on_both_sides()
    {
        var locations = LocationCatalog.Load(Root, _serverLog);
        var monsters = MonsterCatalog.Load(Root, _serverLog);
        var runner = new HeadlessRunner();
        var source = new YamlSceneSource(_store);
        // The scene source and build list must be in place before the first LoadScene below.
        SceneManager.Configure(source, source.ReadBuildList());

        // The client's tables by monster kind, over every location in name order (the first one serves).
        var seen = new List<(string Location, List<(GameObject Holder, Mob? Mob, MobDrop? Own)> Monsters, Dictionary<string, MobDrop> Tables)>();
        // Fallback tables across all locations. TryAdd keeps the first table of a name, so the
        // ordinal order of the loop below decides which location's table serves.
        var anywhere = new Dictionary<string, MobDrop>(StringComparer.Ordinal);
        foreach (var location in locations.All.OrderBy(l => l.Name, StringComparer.Ordinal))
        {
            SceneManager.LoadScene(location.Name);
            // LoadScene is followed by a step so that the scene is there to be looked up by name.
            runner.Step();
            var scene = SceneManager.GetSceneByName(location.Name)!;
            // Searches this scene's own roots, inactive objects included, and takes the first
            // CreateLocations in root order.
            var description = scene.GetRootGameObjects()
                .Select(r => r.GetComponentInChildren<CreateLocations>(includeInactive: true))
                .First(c => c is not null)!;
            var tables = new Dictionary<string, MobDrop>(StringComparer.Ordinal);
            // An entry of AllDrops may be null or carry no MobDrop; both come out as null and are
            // skipped. When a name repeats within a location, its first table wins.
            foreach (var table in description.AllDrops.Select(d => d?.GetComponentInChildren<MobDrop>(includeInactive: true)))
            {
                if (table is not null)
                {
                    tables.TryAdd(table.Name, table);
                    anywhere.TryAdd(table.Name, table);
                }
            }

            // One entry per direct child of mobLoad, in child order. A child without a Mob stays
            // in the list, because its position is compared with the server's later; a location
            // without mobLoad gives an empty list.
            var holders = description.mobLoad is null ? [] : Enumerable.Range(0, description.mobLoad.Transform.ChildCount)
                .Select(i => description.mobLoad.Transform.GetChild(i).GameObject)
                .Select(h => (h, h.GetComponentInChildren<Mob>(includeInactive: true), h.GetComponentInChildren<MobDrop>(includeInactive: true)))
                .ToList();
            seen.Add((location.Name, holders, tables));
        }

        Assert.Empty(locations.Problems);
        Assert.Empty(monsters.Problems);
        Assert.Contains(seen, s => s.Monsters.Count > 0);
        // Comparison waits until every scene has been read: a monster of the first location may
        // need a table that only the last one adds to the fallback.
        foreach (var (location, holders, tables) in seen)
        {
            var client = holders.Select(m =>
            {
                // A holder with no Mob, or one with health below 1, becomes null rather than being
                // dropped, so the entries after it keep their positions. The server's list must
                // have null in the same place.
                if (m.Mob is null || m.Mob.stats.Health < 1)
                {
                    return null;
                }

                // The first language entry names the monster if it has any characters; otherwise
                // the holder object's name does. The server must arrive at the same name, which is
                // also the key for the table lookup below.
                var name = m.Mob.LanguageName is [{ Length: > 0 } russian, ..] ? russian : m.Holder.Name;
                // The nearest table wins: the holder's own, then the location's by name, then the
                // first of that name anywhere. With none of them the monster is compared against
                // the empty drop.
                var table = m.Own ?? tables.GetValueOrDefault(name) ?? anywhere.GetValueOrDefault(name);
                return new MonsterView(name, m.Mob.Lvl, m.Mob.stats.Health, m.Mob.Boss, m.Mob.Synchronization, table is null ? DropView.Nothing : DropView.Of(table));
            });

            Assert.Equal(client, monsters.In(location).Select(k => k is null ? null : MonsterView.Of(k)));
        }
    }

    /// <summary>
    /// Discards messages; the tests check the catalogs' Problems lists instead.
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

    /// <summary>
    /// Ordinal comparison keeps the order independent of the machine's culture.
    /// </summary>
    private static List<T> Sorted<T>(IEnumerable<T> views, Func<T, string> key) => [.. views.OrderBy(key, StringComparer.Ordinal)];

    // Every prefab file below a folder, by asset path; sprite sheets and animation sets are not prefabs.
    private static IEnumerable<string> AssetsUnder(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), "*" + ContentStore.YamlEnding, SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(SpriteSheet.Ending, StringComparison.Ordinal) && !f.EndsWith(ContentStore.AnimationSetEnding, StringComparison.Ordinal))
            .Select(f => AssetPath.FromFile(Root, f, ContentStore.YamlEnding))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// An explicit GameObjectName overrides the object's own name. Quest rewards and drop entries
    /// use the same rule, so their keys match the item views.
    /// </summary>
    private static string KeyOf(Item item) => item.GameObjectName is { Length: > 0 } key ? key : item.GameObject.Name;

    // The class of an item matters for weapons only; the server marks other equipment "any class".
    private sealed record ItemView(
        string Key, string TypeItem, bool IsStacked, bool HasStats, bool IsWeapon, int WeaponClass, int ReqLevel,
        bool InstantApplication, bool Equip, bool Emporium, bool IsNotSell, bool IsTwoHanded, bool IsRing, int? Grindstone)
    {
        /// <summary>
        /// Missing StatsItem data reads as false or 0, and a missing Grindstone as null. A
        /// non-weapon gets class -1 whatever its s.Type says, as in the overload for ItemKind, so a
        /// ring with type 2 compares as -1 on both sides.
        /// </summary>
        public static ItemView Of(Item item) => new(
            KeyOf(item),
            item.TypeItem,
            item.IsStacked,
            item.StatsItem is not null,
            item.StatsItem?.isWeapon ?? false,
            item.StatsItem is { isWeapon: true } weapon ? weapon.s.Type : -1,
            item.StatsItem?.s.ReqLevel ?? 0,
            item.InstantApplication,
            item.Equip,
            item.Emporium,
            item.IsNotSell,
            item.StatsItem?.isTwoHanded ?? false,
            item.StatsItem?.isRing ?? false,
            item.Grindstone?.Value);

        public static ItemView Of(ItemKind kind) => new(
            kind.Key, kind.TypeItem, kind.IsStacked, kind.HasStats, kind.IsWeapon, kind.IsWeapon ? kind.WeaponClass : -1, kind.ReqLevel,
            kind.InstantApplication, kind.Equip, kind.Emporium, kind.IsNotSell, kind.IsTwoHanded, kind.IsRing, kind.Grindstone);
    }

    /// <summary>
    /// Lists are flattened into strings because record equality would compare List members by
    /// reference, and equal contents would then count as different.
    /// </summary>
    private sealed record QuestView(
        string Key, string Objectives, int ReqValue, int ReqLevel, int Exp, int Silver, int AncientRunes, bool Plot, bool NoOne,
        string? NextQuest, string Rewards, string ClassRewards)
    {
        /// <summary>
        /// Exactly one objective flag must be set for the views to match: its bare name equals the
        /// server enum's ToString, while no flag gives an empty text and two give "A,B", which
        /// ToString does not produce.
        /// </summary>
        public static QuestView Of(Quest quest)
        {
            // Every objective flag the server knows, read from the client's field of that name.
            var objectives = Enum.GetNames<QuestObjective>().Where(n => (bool)typeof(Quest).GetField(n)!.GetValue(quest)!);
            // An item beyond the end of Count is granted once: items A and B with counts [3] give
            // "Ax3,Bx1".
            var rewards = quest.ItemsReward.Select((item, i) => $"{KeyOf(item!)}x{(i < quest.Count.Count ? quest.Count[i] : 1)}");
            // The array order must match the class order of the server's ClassItems. Semicolons
            // keep a class without rewards visible as a gap, as in "a,b;;c;".
            var classes = new[] { quest.RewardWarrior, quest.RewardKnight, quest.RewardThief, quest.RewardArcher }
                .Select(list => string.Join(",", list.Select(i => KeyOf(i!))));
            return new(
                quest.Key, string.Join(",", objectives), quest.stats.ReqValue, quest.stats.ReqLevel, quest.stats.EXP, quest.stats.Silver,
                quest.stats.AncientRunes, quest.Plot, quest.NoOne, quest.NextQuest?.Key, string.Join(",", rewards), string.Join(";", classes));
        }

        public static QuestView Of(QuestKind kind) => new(
            kind.Key, kind.Objective.ToString(), kind.ReqValue, kind.ReqLevel, kind.Exp, kind.Silver, kind.AncientRunes, kind.Plot, kind.NoOne,
            kind.NextQuest, string.Join(",", kind.Items.Select(r => $"{r.Key}x{r.Count}")), string.Join(";", kind.ClassItems.Select(l => string.Join(",", l))));
    }

    private sealed record MonsterView(string Name, int Level, int Health, bool Boss, bool Synchronization, DropView Drop)
    {
        public static MonsterView Of(MonsterKind kind) => new(kind.Name, kind.Level, kind.Health, kind.Boss, kind.Synchronization, DropView.Of(kind.Drop));
    }

    private sealed record DropView(int Exp, int Silver, int AncientRunes, int ChanceDrop, float AddBonus, string TrueDrop, string ItemDrop, int RespawnSeconds)
    {
        /// <summary>
        /// Goes through the same conversion as a real drop, so a client monster without a table
        /// equals a server one whose drop is MonsterDrop.Nothing.
        /// </summary>
        public static readonly DropView Nothing = Of(MonsterDrop.Nothing);

        public static DropView Of(MobDrop table) => new(
            table.EXP, table.Silver, table.AncientRunes, table.ChanceDrop, table.AddBonus,
            Entries(table.TrueDrop, table.Num_TrueDrop, table.Chance_TrueDrop),
            Entries(table.ItemDrop, table.Num_ItemDrop, table.Chance_ItemDrop),
            table.TimeRespawn);

        /// <summary>
        /// The cast cuts the respawn time to whole seconds, so 90.7 becomes 90, to compare with the
        /// integer of the client's table.
        /// </summary>
        public static DropView Of(MonsterDrop drop) => new(
            drop.Exp, drop.Silver, drop.AncientRunes, drop.ChanceDrop, drop.AddBonus,
            string.Join(",", drop.TrueDrop.Select(e => $"{e.Key}x{e.Count}@{e.Chance}")),
            string.Join(",", drop.ItemDrop.Select(e => $"{e.Key}x{e.Count}@{e.Chance}")),
            (int)drop.Respawn.TotalSeconds);

        /// <summary>
        /// Lists shorter than the items are filled up with count 1 and chance 100: items A and B,
        /// counts [2] and chances [50] give "Ax2@50,Bx1@100".
        /// </summary>
        private static string Entries(List<Item?> items, List<int> counts, List<int> chances) =>
            string.Join(",", items.Select((item, i) => $"{KeyOf(item!)}x{(i < counts.Count ? counts[i] : 1)}@{(i < chances.Count ? chances[i] : 100)}"));
    }

    [Fact]
    public void Every_coach_ride_costs_the_same_on_both_sides_and_every_stop_lies_at_its_arrival_point()
    {
        var locations = LocationCatalog.Load(Root, _serverLog);
        var maps = TravelMaps.Load(Root, _serverLog);
        Assert.Empty(maps.Problems);
        var runner = new HeadlessRunner();
        var source = new YamlSceneSource(_store);
        SceneManager.Configure(source, source.ReadBuildList());

        // The client's stops, relative to the map, as the map scene builds them.
        SceneManager.LoadScene(TravelMaps.WorldMapScene);
        runner.Step();
        var map = GameObject.FindObjectOfType<GlobalMap>(includeInactive: true)!;
        var stops = new Dictionary<string, System.Numerics.Vector3>(StringComparer.Ordinal);
        for (var i = 0; i < map.ObjectFasttravel!.Transform.ChildCount; i++)
        {
            var place = map.ObjectFasttravel.Transform.GetChild(i);
            // The first child of each place marks the stop; subtracting the map's origin makes the
            // position independent of where the map sits in its scene.
            stops[place.GameObject.Name] = place.GetChild(0).Position - map.Origin;
        }

        // Equal name sets are settled first, so looking up maps.Stops by a client name in the fare
        // loop cannot miss.
        Assert.Equal(maps.Stops.Keys.Order(StringComparer.Ordinal), stops.Keys.Order(StringComparer.Ordinal));
        var coaches = 0;
        foreach (var location in locations.All.OrderBy(l => l.Name, StringComparer.Ordinal))
        {
            SceneManager.LoadScene(location.Name);
            runner.Step();
            // This looks through all loaded objects rather than one scene, so it relies on
            // LoadScene having replaced the previous location.
            var description = GameObject.FindObjectOfType<CreateLocations>(includeInactive: true)!;
            if (maps.Stops.TryGetValue(location.Name, out var stop))
            {
                // A coach arrives where the map shows its stop.
                var arrival = description.WorldOrigin + description.NpcFastTravel;
                // Only X and Y count, with a tolerance for float rounding: a stop at (12.004, 5)
                // and an arrival at (12, 5) lie 0.004 apart and pass.
                Assert.True(System.Numerics.Vector2.Distance(stop.InWorld, new System.Numerics.Vector2(arrival.X, arrival.Y)) < 0.01f, $"{location.Name}: stop {stop.InWorld}, arrival {arrival}");
            }

            var coachman = GameObject.FindObjectsOfType<NPC>(includeInactive: true).FirstOrDefault(n => n.Coachman);
            // Both sides must agree on whether there is a coachman at all; after this, a location
            // without one has no fares to compare.
            Assert.Equal(location.Travel?.Coachman is not null, coachman is not null);
            if (coachman is null)
            {
                continue;
            }

            coaches++;
            Assert.True(maps.Stops.ContainsKey(location.Name), $"{location.Name} has a coachman but no stop on the map");
            // The client's fare starts from this static position, so it must be set for each
            // coachman before GetValueTeleport is called.
            FastTravel.Pos = description.WorldOrigin + coachman.Transform.Position;
            foreach (var (name, point) in stops)
            {
                // The server works out the fare between two world points, the client from a
                // map-relative point scaled by map.del. The results must be equal for every stop,
                // including the coachman's own.
                Assert.Equal(TravelMaps.Fare(location.Travel!.CoachInWorld!.Value, maps.Stops[name].InWorld), FastTravel.GetValueTeleport(point * map.del));
            }
        }

        // Locations without a coachman skip the fare checks, so without this floor the test could
        // pass having compared none.
        Assert.True(coaches >= 3, $"{coaches} coachmen");
    }
}
