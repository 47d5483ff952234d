using System.Collections.Concurrent;
using Duskvale.Content.Yaml;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Server.Professions;

/// <summary>The bait the client spends on a catch attempt, as the fishing interface of the content names it.</summary>
internal static class FishingBait
{
    public const string InterfacePrefab = "ui/hud/Fishing";

    private static readonly ConcurrentDictionary<string, string?> ByRoot = new(StringComparer.Ordinal);

    /// <summary>The bait's item key, or null when the content names none.</summary>
    public static string? Key(string contentRoot) => ByRoot.GetOrAdd(Path.GetFullPath(contentRoot), Read);

    private static string? Read(string root)
    {
        var problems = new List<string>();
        var worm = SceneFile.ReadAsset(root, InterfacePrefab, problems)?.SelfAndDescendants()
            .Select(n => n.Components.GetValueOrDefault("PlayerAction")).OfType<YamlMappingNode>()
            .Select(f => YamlFields.Text(YamlFields.Child(f, "Worm"))).FirstOrDefault(t => !string.IsNullOrEmpty(t));
        return worm?[(worm.LastIndexOf('/') + 1)..];
    }
}
