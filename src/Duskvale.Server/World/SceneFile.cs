/*
 * Turns a scene's YAML into a tree of SceneNode objects, expanding prefabs on the way. Read and
 * ReadAsset each create a reader that holds the prefab cache and the caller's problem list for
 * that one call. ReadObject does the recursion: it builds the prefab's object first, then lays the
 * instance's own fields, components and children over it. A broken top-level file throws, while a
 * broken prefab is noted in the problem list and the reading goes on. Resolve then looks up nodes
 * in a finished tree, and the static helpers read single YAML values.
 */
using System.Globalization;
using System.Numerics;
using Duskvale.Content;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;
using static Duskvale.Server.Content.YamlFields;

namespace Duskvale.Server.World;

/// <summary>
/// Reads the object tree of a scene file the way the client builds it: "objects:" a list of root
/// objects; each with name, position, scale, rotation, components and children; "prefab:" an asset
/// path whose object is copied first and then overridden. Fields are kept as written.
/// </summary>
internal sealed class SceneFile
{
    private const string YamlEnding = ".yaml";

    // Prefabs inside prefabs are allowed; a loop among them is not.
    private const int MaxPrefabDepth = 8;

    private readonly string _contentRoot;
    /// <summary>
    /// Parsed prefabs by asset path. A null value marks one that could not be read, so a second use
    /// neither opens the file again nor repeats its problem.
    /// </summary>
    private readonly Dictionary<string, YamlMappingNode?> _prefabs = new(StringComparer.Ordinal);
    private readonly List<string> _problems;

    private SceneFile(string contentRoot, List<string> problems)
    {
        _contentRoot = contentRoot;
        _problems = problems;
    }

    /// <summary>The root objects of a scene file. Unreadable prefabs are noted in <paramref name="problems"/> and left empty.</summary>
    /// <exception cref="InvalidDataException">The file is not a scene.</exception>
    /// <exception cref="YamlException">The file is not YAML.</exception>
    public static List<SceneNode> Read(string contentRoot, string file, List<string> problems)
    {
        var root = LoadMapping(file) ?? throw new InvalidDataException("empty file");
        var reader = new SceneFile(contentRoot, problems);
        var roots = new List<SceneNode>();
        if (Get(root, "objects") is YamlSequenceNode objects)
        {
            foreach (var entry in objects.Children)
            {
                // A root entry that is not a mapping makes the whole scene invalid, whereas
                // ReadObject skips such an entry among children.
                if (entry is not YamlMappingNode map)
                {
                    throw new InvalidDataException($"line {entry.Start.Line}: an object (mapping) expected");
                }

                roots.Add(reader.ReadObject(map, 0));
            }
        }

        return roots;
    }

    /// <summary>The object of a prefab file by asset path; null, with the reason in <paramref name="problems"/>, when it cannot be read.</summary>
    public static SceneNode? ReadAsset(string contentRoot, string assetPath, List<string> problems)
    {
        var reader = new SceneFile(contentRoot, problems);
        // The object is read at depth 1 because the asset itself already counts as the first level
        // of prefab nesting.
        return reader.Prefab(assetPath, 0) is { } map ? reader.ReadObject(map, 1) : null;
    }

    /// <summary>The node a reference field names: "Root/Child" from a root object, or {object: path}.</summary>
    public static SceneNode? Resolve(IReadOnlyList<SceneNode> roots, YamlNode? reference)
    {
        var path = reference switch
        {
            YamlScalarNode { Value: { } text } => text,
            YamlMappingNode map when Get(map, "object") is YamlScalarNode { Value: { } text } => text,
            _ => null,
        };
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        // The path splits at the first slash: "Map/Layer/Stops" looks for a root named "Map" and
        // passes "Layer/Stops" to its Find.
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

            // Roots may share a name, so when the rest of the path is missing under this one, the
            // search goes on to the next root.
            if (root.Find(path[(slash + 1)..]) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The value under a key, or null both when the key is absent and when its value is a YAML
    /// null, so callers treat the two alike.
    /// </summary>
    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
        {
            if (k is YamlScalarNode { Value: { } name } && name == key)
            {
                return IsNull(v) ? null : v;
            }
        }

        return null;
    }

    public static string? Text(YamlNode? node) => node is YamlScalarNode { Value: { } value } ? value : null;

    /// <summary>
    /// The spellings listed here are the ones recognised; other text, a missing node or a node that
    /// is not a scalar gives the fallback.
    /// </summary>
    public static bool Bool(YamlNode? node, bool fallback) => Text(node) switch
    {
        "true" or "True" or "TRUE" or "yes" or "on" => true,
        "false" or "False" or "FALSE" or "no" or "off" => false,
        _ => fallback,
    };

    /// <summary>A point written as [x, y] or [x, y, z]; null for anything else.</summary>
    public static Vector3? Point(YamlNode? node)
    {
        if (node is not YamlSequenceNode { Children.Count: 2 or 3 } list)
        {
            return null;
        }

        // Three slots whatever the list's length, so [4, 5] becomes (4, 5, 0).
        var values = new float[3];
        for (var i = 0; i < list.Children.Count; i++)
        {
            // One unreadable or non-finite number rejects the whole point; the caller then keeps
            // the value it had.
            if (!double.TryParse(Text(list.Children[i]), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            {
                return null;
            }

            values[i] = (float)v;
        }

        return new Vector3(values[0], values[1], values[2]);
    }

    /// <summary>
    /// Reads the first YAML document of the file. Null means the file holds no document; a top node
    /// that is not a mapping throws.
    /// </summary>
    private static YamlMappingNode? LoadMapping(string file)
    {
        var stream = new YamlStream();
        using (var reader = File.OpenText(file))
        {
            stream.Load(reader);
        }

        if (stream.Documents.Count == 0)
        {
            return null;
        }

        return stream.Documents[0].RootNode as YamlMappingNode ?? throw new InvalidDataException("a mapping expected at the top");
    }

    /// <summary>
    /// Builds one object and, recursively, its children. The order matters: the prefab comes first,
    /// so that what is written on the instance replaces it, and fields the instance leaves out keep
    /// the prefab's values. The depth grows when a prefab is entered, not with ordinary children,
    /// so a deep scene tree does not use up the prefab limit.
    /// </summary>
    private SceneNode ReadObject(YamlMappingNode map, int prefabDepth)
    {
        SceneNode node;
        if (Text(Get(map, "prefab")) is { } prefabPath && Prefab(prefabPath, prefabDepth) is { } prefab)
        {
            node = ReadObject(prefab, prefabDepth + 1);
        }
        else
        {
            // Without a readable prefab the node starts empty, named after the last part of the
            // prefab path ("Props/Tree" gives "Tree"), or "GameObject" when no prefab is given.
            node = new SceneNode(Path.GetFileName(Text(Get(map, "prefab")) ?? "GameObject"));
        }

        if (Text(Get(map, "name")) is { } name)
        {
            node.Name = name;
        }

        if (Point(Get(map, "position")) is { } position)
        {
            node.Position = position;
        }

        if (Get(map, "scale") is YamlSequenceNode scale && Point(scale) is { } s)
        {
            // A scale written with two values keeps z at 1.
            node.Scale = scale.Children.Count == 2 ? s with { Z = 1 } : s;
        }

        if (double.TryParse(Text(Get(map, "rotation")), NumberStyles.Float, CultureInfo.InvariantCulture, out var rotation) && double.IsFinite(rotation))
        {
            node.RotationZ = (float)rotation;
        }

        if (Get(map, "components") is YamlSequenceNode components)
        {
            foreach (var entry in components.Children)
            {
                AddComponent(node, entry);
            }
        }

        // Children written on the instance are added to those the prefab brought; they do not
        // replace them. They keep this object's depth, so a prefab that contains itself through a
        // child still reaches the limit.
        if (Get(map, "children") is YamlSequenceNode children)
        {
            foreach (var child in children.Children.OfType<YamlMappingNode>())
            {
                node.Add(ReadObject(child, prefabDepth));
            }
        }

        return node;
    }

    /// <summary>
    /// Accepts a bare type name or a mapping with the type as its single key; other shapes are
    /// ignored. A node holds one component per type, so a repeated type merges into the first.
    /// </summary>
    private static void AddComponent(SceneNode node, YamlNode entry)
    {
        switch (entry)
        {
            case YamlScalarNode { Value: { } type }:
                // TryAdd leaves fields that came from the prefab in place when the instance merely
                // names the type again.
                node.Components.TryAdd(type, new YamlMappingNode());
                break;
            case YamlMappingNode { Children.Count: 1 } single:
                var (typeNode, fields) = single.Children.First();
                if (Text(typeNode) is not { } typeName)
                {
                    break;
                }

                var map = fields as YamlMappingNode ?? new YamlMappingNode();
                if (node.Components.TryGetValue(typeName, out var existing))
                {
                    // An instance overrides the prefab's fields one by one.
                    var merged = new YamlMappingNode(existing.Children);
                    // The merge fills a new mapping because the existing one can belong to the
                    // cached prefab, which other instances also read. Prefab fields {Speed: 1,
                    // Level: 2} with {Level: 5} on the instance give {Speed: 1, Level: 5}.
                    foreach (var (key, value) in map.Children)
                    {
                        merged.Children[key] = value;
                    }

                    map = merged;
                }

                node.Components[typeName] = map;
                break;
        }
    }

    /// <summary>
    /// The parsed mapping of a prefab, or null with the reason added to the problems.
    /// </summary>
    private YamlMappingNode? Prefab(string path, int depth)
    {
        // Checked before the cache: a prefab that contains itself is cached after its first load,
        // so the depth is what ends the recursion. Depths 0 to 7 pass and 8 is refused.
        if (depth >= MaxPrefabDepth)
        {
            _problems.Add($"prefab \"{path}\": nested more than {MaxPrefabDepth} deep (a loop?)");
            return null;
        }

        if (_prefabs.TryGetValue(path, out var cached))
        {
            return cached;
        }

        YamlMappingNode? map = null;
        var file = Path.Combine(_contentRoot, path.Replace('/', Path.DirectorySeparatorChar) + YamlEnding);
        // The path is checked before the file system is touched, so a path that fails the check is
        // never opened.
        if (!AssetPath.IsValid(path))
        {
            _problems.Add($"prefab \"{path}\": not a path inside the content folder");
        }
        else if (!File.Exists(file))
        {
            _problems.Add($"prefab \"{path}\": no file {file}");
        }
        else
        {
            try
            {
                map = LoadMapping(file);
            }
            catch (Exception e) when (e is YamlException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                _problems.Add($"prefab \"{path}\": {e.Message}");
            }
        }

        // Failures are stored too, as null.
        _prefabs[path] = map;
        return map;
    }
}
