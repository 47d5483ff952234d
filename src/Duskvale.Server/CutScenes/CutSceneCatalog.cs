/*
 * Builds a map from cut scene number to location name by reading the content's scene files, and
 * keeps one catalog per content folder for the life of the process. For is the cached entry, while
 * Load reads the disk on each call. Load walks the nodes of each scene file for trigger
 * components, collects problems instead of stopping at them, then logs them together and returns
 * whatever could be read.
 */
using System.Collections.Concurrent;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Server.Logging;

namespace Duskvale.Server.CutScenes;

/// <summary>The scene triggers of the content's locations: which scene identifier plays in which location.</summary>
public sealed class CutSceneCatalog
{
    private const string YamlEnding = ".yaml";
    private const string TriggerType = "CutScene";

    /// <summary>
    /// Keyed by full path. Racing callers may each create a Lazy, but only the stored one is
    /// evaluated, so a folder is loaded once, with the log of the caller whose Lazy was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<CutSceneCatalog>> Loaded = new(StringComparer.Ordinal);

    private readonly Dictionary<int, string> _locationOf;

    private CutSceneCatalog(Dictionary<int, string> locationOf, IReadOnlyList<string> problems)
    {
        _locationOf = locationOf;
        Problems = problems;
    }

    /// <summary>Scene files that could not be read, and identifiers given twice.</summary>
    public IReadOnlyList<string> Problems { get; }

    public IReadOnlyCollection<int> All => _locationOf.Keys;

    public static CutSceneCatalog For(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        return Loaded.GetOrAdd(root, r => new Lazy<CutSceneCatalog>(() => Load(r, log))).Value;
    }

    public static CutSceneCatalog Load(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        var folder = Path.Combine(root, ScenePathRules.Folder);
        var locationOf = new Dictionary<int, string>();
        var problems = new List<string>();
        if (Directory.Exists(folder))
        {
            // The first file to give an identifier keeps it, so the ordinal sort makes the winner
            // the same on every machine.
            foreach (var file in Directory.EnumerateFiles(folder, "*" + YamlEnding).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file)[..^YamlEnding.Length];
                if (!ScenePathRules.IsSceneName(name))
                {
                    continue;
                }

                try
                {
                    var sceneProblems = new List<string>();
                    foreach (var node in SceneFile.Read(root, file, sceneProblems).SelectMany(r => r.SelfAndDescendants()))
                    {
                        if (!node.Components.TryGetValue(TriggerType, out var fields))
                        {
                            continue;
                        }

                        // A trigger whose identifier reads as null is filed under 0, so a second
                        // such trigger is reported as a duplicate of 0.
                        var id = YamlFields.Int(YamlFields.Child(fields, "ID"), "CutScene ID") ?? 0;
                        if (!locationOf.TryAdd(id, name))
                        {
                            problems.Add($"{file}: scene {id} is also in \"{locationOf[id]}\"");
                        }
                    }

                    problems.AddRange(sceneProblems.Select(p => $"{file}: {p}"));
                }
                catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    // One unreadable file doesn't stop the others; triggers it added before the
                    // exception stay in the map.
                    problems.Add($"{file}: {e.Message}");
                }
            }
        }

        foreach (var problem in problems)
        {
            log.Error("Cut scenes: " + problem);
        }

        log.Info($"Cut scenes: {locationOf.Count}");
        return new CutSceneCatalog(locationOf, problems);
    }

    /// <summary>The location whose scene has this identifier, or null.</summary>
    public string? LocationOf(int id) => _locationOf.GetValueOrDefault(id);
}
