using YamlDotNet.RepresentationModel;

namespace Duskvale.Content.Yaml;

/// <summary>
/// The object trees of scene and prefab files with every prefab instance expanded: the prefab's object
/// first, then the instance's keys over it, as the client builds them. A prefab that cannot be read is
/// noted and stands as an empty object named after it, so one broken prefab does not hide a scene.
/// </summary>
public sealed class SceneFile
{
    private const string YamlEnding = ".yaml";

    // Prefabs inside prefabs are allowed; a loop among them is not.
    private const int MaxPrefabDepth = 8;

    private readonly string _contentRoot;
    private readonly Dictionary<string, ContentObject?> _prefabs = new(StringComparer.Ordinal);
    private readonly List<string> _problems;

    private SceneFile(string contentRoot, List<string> problems)
    {
        _contentRoot = contentRoot;
        _problems = problems;
    }

    /// <summary>The root objects of a scene file. Unreadable prefabs are noted in <paramref name="problems"/>.</summary>
    /// <exception cref="AssetLoadException">The file is not a scene.</exception>
    public static List<SceneNode> Read(string contentRoot, string file, List<string> problems)
    {
        var objects = ContentDocument.ReadScene(YamlFile.Load(file));
        var reader = new SceneFile(contentRoot, problems);
        return [.. objects.Select(o => reader.Expand(o, "GameObject", 0))];
    }

    /// <summary>The object of a prefab file by asset path; null, with the reason in <paramref name="problems"/>, when it cannot be read.</summary>
    public static SceneNode? ReadAsset(string contentRoot, string assetPath, List<string> problems)
    {
        var reader = new SceneFile(contentRoot, problems);
        return reader.Prefab(assetPath, 0) is { } prefab ? reader.Expand(prefab, LastSegment(assetPath), 1) : null;
    }

    /// <summary>The object of a prefab file that the client can load whole, nested prefabs included.</summary>
    /// <exception cref="AssetLoadException">The file is not a prefab.</exception>
    /// <exception cref="InvalidDataException">A nested prefab cannot be read.</exception>
    public static SceneNode ReadPrefabFileWhole(string contentRoot, string file)
    {
        var prefab = ContentDocument.ReadPrefab(YamlFile.Load(file));
        var problems = new List<string>();
        var node = new SceneFile(contentRoot, problems).Expand(prefab, Path.GetFileNameWithoutExtension(file), 1);
        return problems.Count == 0 ? node : throw new InvalidDataException(string.Join("; ", problems));
    }

    /// <summary>The node a reference field names: "Root/Child" from a root object, or {object: path}.</summary>
    public static SceneNode? Resolve(IReadOnlyList<SceneNode> roots, YamlNode? reference)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var path = reference switch
        {
            YamlScalarNode { Value: { } text } => text,
            YamlMappingNode map when YamlFields.Child(map, "object") is YamlScalarNode { Value: { } text } => text,
            _ => null,
        };
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != first)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            if (root.Find(path[(slash + 1)..]) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    private SceneNode Expand(ContentObject entry, string defaultName, int prefabDepth)
    {
        SceneNode node;
        if (entry.Prefab is { } prefabPath)
        {
            // An instance is named after its prefab unless it names itself, as the client's copies are.
            node = Prefab(prefabPath, prefabDepth) is { } prefab
                ? Expand(prefab, LastSegment(prefabPath), prefabDepth + 1)
                : new SceneNode(LastSegment(prefabPath));
        }
        else
        {
            node = new SceneNode(defaultName);
        }

        if (entry.Name is { } name)
        {
            node.Name = name;
        }

        if (entry.Position is { } position)
        {
            node.Position = position;
        }

        if (entry.Scale is { } scale)
        {
            node.Scale = scale;
        }

        if (entry.Rotation is { } rotation)
        {
            node.RotationZ = rotation;
        }

        foreach (var component in entry.Components)
        {
            node.SetComponent(component.Type, component.Fields);
        }

        foreach (var child in entry.Children)
        {
            node.Add(Expand(child, "GameObject", prefabDepth));
        }

        return node;
    }

    private ContentObject? Prefab(string path, int depth)
    {
        if (depth >= MaxPrefabDepth)
        {
            _problems.Add($"prefab \"{path}\": nested more than {MaxPrefabDepth} deep (a loop?)");
            return null;
        }

        if (_prefabs.TryGetValue(path, out var cached))
        {
            return cached;
        }

        ContentObject? prefab = null;
        if (!AssetPath.IsValid(path))
        {
            _problems.Add($"prefab \"{path}\": not a path inside the content folder");
        }
        else if (AssetPath.ToFile(_contentRoot, path, YamlEnding) is var file && !File.Exists(file))
        {
            _problems.Add($"prefab \"{path}\": no file {file}");
        }
        else
        {
            try
            {
                prefab = ContentDocument.ReadPrefab(YamlFile.Load(file));
            }
            catch (AssetLoadException e)
            {
                _problems.Add($"prefab \"{path}\": {e.Message}");
            }
        }

        _prefabs[path] = prefab;
        return prefab;
    }
}
