using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Engine.Scenes;

namespace Duskvale.Engine.Assets;

/// <summary>
/// Scenes from content/scenes/NAME.yaml, and the build list (index to scene name) from content/scenes/build.yaml.
/// The file is read and parsed in the background; objects are made on the main thread when the scene is built.
/// </summary>
public sealed class YamlSceneSource : ISceneSource
{
    /// <summary>The content folder scenes live in.</summary>
    public const string Folder = ScenePathRules.Folder;
    /// <summary>The name of the file listing the build scenes in order.</summary>
    public const string BuildListName = ScenePathRules.BuildListName;

    private readonly ContentStore _store;

    /// <summary>A source of the scene files under a content store.</summary>
    public YamlSceneSource(ContentStore store)
    {
        _store = store;
    }

    /// <summary>True for a name that is a scene file; names with '/', '\' or ".." never are.</summary>
    public bool Contains(string sceneName) =>
        ScenePathRules.IsSceneName(sceneName) && File.Exists(FileOf(sceneName));

    /// <inheritdoc />
    public Task<ISceneDefinition> PrepareAsync(string sceneName, IProgress<float> progress, CancellationToken cancellation)
    {
        if (!Contains(sceneName))
        {
            return Task.FromException<ISceneDefinition>(new KeyNotFoundException($"No scene \"{sceneName}\" (looked for {FileOf(sceneName)})"));
        }

        var file = FileOf(sceneName);
        return Task.Run<ISceneDefinition>(() =>
        {
            progress.Report(0f);
            var yaml = YamlFile.Load(file);
            cancellation.ThrowIfCancellationRequested();
            progress.Report(1f);
            return new Definition(_store, yaml);
        }, cancellation);
    }

    /// <summary>Makes this source the scene manager's, with the build list from build.yaml.</summary>
    /// <exception cref="AssetLoadException">The build list is broken.</exception>
    public static YamlSceneSource Install(ContentStore store)
    {
        var source = new YamlSceneSource(store);
        SceneManager.Configure(source, source.ReadBuildList());
        return source;
    }

    /// <summary>Scene names by build index, 0 first, without gaps.</summary>
    /// <exception cref="AssetLoadException">The build list is broken, has a gap, or names a scene that does not exist.</exception>
    public IReadOnlyList<string> ReadBuildList()
    {
        var file = AssetPath.ToFile(_store.Root, Folder + "/" + BuildListName, ContentStore.YamlEnding);
        if (!File.Exists(file))
        {
            throw new AssetLoadException(file, 0, 0, "the build list is missing");
        }

        var yaml = YamlFile.Load(file);
        var map = yaml.Mapping(yaml.Root, "build list (index: scene name)");
        var names = new List<string>();
        foreach (var (key, value) in map.Children)
        {
            var index = yaml.Int(key, "build index");
            if (index != names.Count)
            {
                throw yaml.Fail(key, $"build index {index} out of order: {names.Count} comes next");
            }

            var name = yaml.String(value, $"scene {index}");
            if (!Contains(name))
            {
                throw yaml.Fail(value, $"scene {index}: no scene \"{name}\" (looked for {FileOf(name)})");
            }

            names.Add(name);
        }

        return names;
    }

    /// <summary>Every scene file's name.</summary>
    public IEnumerable<string> SceneNames()
    {
        var folder = Path.Combine(_store.Root, Folder);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder, "*" + ContentStore.YamlEnding)
            .Select(f => Path.GetFileName(f)[..^ContentStore.YamlEnding.Length])
            .Where(n => n != BuildListName)
            .Order(StringComparer.Ordinal);
    }

    /// <summary>The file a scene of this name is read from.</summary>
    public string FileOf(string sceneName) => AssetPath.ToFile(_store.Root, Folder + "/" + sceneName, ContentStore.YamlEnding);

    private sealed class Definition(ContentStore store, YamlFile yaml) : ISceneDefinition
    {
        public void Build(Scene scene) => ContentReader.ReadScene(store, yaml);
    }
}
