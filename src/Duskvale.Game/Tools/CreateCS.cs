using System.Collections;
using System.Text;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Routines;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Engine.UI;
using Duskvale.Game.Items;
using Duskvale.Game.Quests;
using Duskvale.Game.World;

namespace Duskvale.Game.Tools;

/// <summary>
/// The developer's export of the authored content into the text tables the server's data is built from.
/// Lives only in the developer scene: 1 items, 2 recipes, 3 quests, 4 locations.
/// </summary>
public sealed class CreateCS : Component
{
    public const string ItemsDone = "END CREATE DATA ALL ITEM - CHECK DataAllItem.txt";
    public const string LocationsDone = "CerateLocationsData end work";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public List<Item?> Items = [];
    public List<Item?> ItemsWork = [];
    public List<Quest?> Quests = [];
    public List<CreateLocations?> createLocations = [];

    /// <summary>Fill the lists from the whole content on start, and load every location scene for key 4.</summary>
    public bool FromContent;

    /// <summary>Location scenes loaded one at a time for key 4; empty uses the locations already loaded.</summary>
    public List<string> LocationScenes = [];

    /// <summary>Where the item, recipe and quest tables go; empty is the application's data folder.</summary>
    public string DataFolder = string.Empty;

    /// <summary>Where each location's folder goes; empty is the user's desktop, else the data folder.</summary>
    public string LocationsFolder = string.Empty;

    /// <summary>Shows what the last export did.</summary>
    public Text? Status;

    private Coroutine? _locations;

    /// <summary>What the last export did, one line.</summary>
    public string LastResult { get; private set; } = string.Empty;

    /// <summary>The location export is loading scenes.</summary>
    public bool Busy => _locations != null;

    public override void Start()
    {
        if (FromContent)
        {
            ExportContent.Fill(this, Engine.Assets.Resources.Store.Root);
        }

        Report($"1 items ({Items.Count}), 2 recipes ({ItemsWork.Count}), 3 quests ({Quests.Count}), 4 locations ({LocationScenes.Count})");
    }

    public override void Update()
    {
        // Several keys in one frame run in this order.
        if (Input.GetKeyDown(Key.D1))
        {
            CreateItems();
        }

        if (Input.GetKeyDown(Key.D2))
        {
            CreateCraft();
        }

        if (Input.GetKeyDown(Key.D3))
        {
            CreateQuests();
        }

        if (Input.GetKeyDown(Key.D4))
        {
            CerateLocationsData();
        }
    }

    public bool CreateItems() => Write(ExportTables.ItemsFile, () => ExportTables.Items(Items), ItemsDone);

    public bool CreateCraft() => Write(ExportTables.CraftFile, () => ExportTables.Craft(ItemsWork), "END CREATE DATA ALL CRAFT - CHECK " + ExportTables.CraftFile);

    public bool CreateQuests() => Write(ExportTables.QuestsFile, () => ExportTables.Quests(Quests), "END CREATE DATA ALL QUEST - CHECK " + ExportTables.QuestsFile);

    /// <summary>Writes every location found (or, from content, loads each location scene in turn and writes it).</summary>
    public void CerateLocationsData()
    {
        if (_locations != null)
        {
            return;
        }

        if (LocationScenes.Count > 0)
        {
            _locations = StartCoroutine(LoadAndWrite());
            return;
        }

        createLocations = [.. GameObject.FindObjectsOfType<CreateLocations>(includeInactive: true)];
        if (WriteLocations(createLocations, TargetLocations()))
        {
            Report(LocationsDone);
        }
    }

    /// <summary>Writes one folder per location under <paramref name="root"/>; false after the first failure (logged).</summary>
    public static bool WriteLocations(IEnumerable<CreateLocations?> locations, string root)
    {
        ArgumentNullException.ThrowIfNull(locations);
        foreach (var location in locations)
        {
            if (location is null)
            {
                continue;
            }

            try
            {
                WriteLocation(location, root);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Export of the location \"{location.NameLocations}\" stopped: {e.Message}");
                return false;
            }
        }

        return true;
    }

    /// <summary>The location's folder: its nodes, its monsters and, when it has any, its drop tables.</summary>
    public static void WriteLocation(CreateLocations location, string root)
    {
        ArgumentNullException.ThrowIfNull(location);
        var name = ExportTables.SafeName(location.NameLocations)
            ?? throw new InvalidDataException($"the location name \"{location.NameLocations}\" cannot be a folder name");
        var resources = ExportTables.Resources(location);
        var mobs = ExportTables.Mobs(location);
        var drops = new List<(string File, string Text)>();
        foreach (var table in ExportTables.DropTablesOf(location))
        {
            var file = ExportTables.DropFileName(table.Name)
                ?? throw new InvalidDataException($"the drop table name \"{table.Name}\" cannot be a file name");
            drops.Add((file, ExportTables.Drop(table)));
        }

        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ExportTables.ResourcesFile), resources, Utf8);
        File.WriteAllText(Path.Combine(folder, ExportTables.MobsFile), mobs, Utf8);
        if (drops.Count > 0)
        {
            var dropFolder = Path.Combine(folder, ExportTables.DropFolder);
            Directory.CreateDirectory(dropFolder);
            foreach (var (file, text) in drops)
            {
                File.WriteAllText(Path.Combine(dropFolder, file), text, Utf8);
            }
        }
    }

    private IEnumerator LoadAndWrite()
    {
        var root = TargetLocations();
        var ok = true;
        createLocations.Clear();
        foreach (var scene in LocationScenes)
        {
            // Loaded whole at the end of the frame: a developer tool may hold one frame per location.
            SceneManager.LoadScene(scene, LoadSceneMode.Additive);
            yield return null;
            var loaded = SceneManager.GetSceneByName(scene);
            var found = loaded?.GetRootGameObjects()
                .Select(r => r.GetComponentInChildren<CreateLocations>(includeInactive: true))
                .FirstOrDefault(c => c is not null);
            if (found is not null)
            {
                createLocations.Add(found);
                ok = WriteLocations([found], root);
            }

            if (loaded is not null)
            {
                yield return SceneManager.UnloadSceneAsync(loaded);
            }

            if (!ok)
            {
                break;
            }
        }

        _locations = null;
        if (ok)
        {
            Report(LocationsDone);
        }
        else
        {
            Report("Location export stopped; see the log");
        }
    }

    private bool Write(string fileName, Func<string> build, string done)
    {
        var folder = TargetData();
        try
        {
            var text = build();
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, fileName), text, Utf8);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Export of {fileName} stopped: {e.Message}");
            Report($"{fileName}: {e.Message}");
            return false;
        }

        Report(done);
        return true;
    }

    private void Report(string line)
    {
        LastResult = line;
        Log.Info(line);
        if (Status != null)
        {
            Status.Value = line;
        }
    }

    private string TargetData() => DataFolder.Length > 0 ? DataFolder : AppPaths.Current.DataDir;

    private string TargetLocations()
    {
        if (LocationsFolder.Length > 0)
        {
            return LocationsFolder;
        }

        var desktop = Environment.GetFolderPath(Environment.SpecialFolder.DesktopDirectory);
        return desktop.Length > 0 ? desktop : TargetData();
    }
}
