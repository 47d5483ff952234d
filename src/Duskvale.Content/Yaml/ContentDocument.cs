using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Content.Yaml;

/// <summary>
/// Reads the object tree of scene and prefab files. Object keys: name, tag, active, layer, position,
/// scale, rotation, components, children, prefab (an instance of another prefab, overridden by the
/// other keys). A scene is "objects:" a list of root objects; a prefab file is its root object.
/// </summary>
/// <exception cref="AssetLoadException">Every reader: the file breaks a rule; the message names its line.</exception>
public static class ContentDocument
{
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "layer", "position", "scale", "rotation", "components", "children", "prefab"];

    /// <summary>The root objects of a scene file.</summary>
    public static IReadOnlyList<ContentObject> ReadScene(YamlFile yaml)
    {
        ArgumentNullException.ThrowIfNull(yaml);
        var map = yaml.Mapping(yaml.Root, "scene");
        yaml.OnlyKeys(map, "scene", "objects");
        var objects = YamlFile.Get(map, "objects");
        if (YamlFile.IsNull(objects))
        {
            return [];
        }

        return [.. yaml.Sequence(objects, "objects").Children.Select(node => ReadObject(yaml, yaml.Mapping(node, "object")))];
    }

    /// <summary>The root object of a prefab file; it cannot itself be an instance of another prefab.</summary>
    public static ContentObject ReadPrefab(YamlFile yaml)
    {
        ArgumentNullException.ThrowIfNull(yaml);
        var root = ReadObject(yaml, yaml.Mapping(yaml.Root, "prefab"));
        if (root.PrefabNode is not null)
        {
            throw yaml.Fail(root.PrefabNode, "prefab: the root of a prefab cannot be an instance of another prefab; put the instance under a root object");
        }

        return root;
    }

    private static ContentObject ReadObject(YamlFile yaml, YamlMappingNode map)
    {
        yaml.OnlyKeys(map, "object", ObjectKeys);
        var entry = new ContentObject(map);
        if (YamlFile.Get(map, "name") is { } name)
        {
            entry.Name = yaml.String(name, "name");
        }

        if (YamlFile.Get(map, "prefab") is { } prefab)
        {
            entry.Prefab = yaml.String(prefab, "prefab");
            entry.PrefabNode = prefab;
        }

        if (YamlFile.Get(map, "tag") is { } tag)
        {
            entry.Tag = yaml.String(tag, "tag");
        }

        if (YamlFile.Get(map, "layer") is { } layer)
        {
            entry.Layer = yaml.Int(layer, "layer");
        }

        if (YamlFile.Get(map, "position") is { } position)
        {
            entry.Position = Vector3(yaml, position, "position", 0f);
        }

        if (YamlFile.Get(map, "scale") is { } scale)
        {
            entry.Scale = Vector3(yaml, scale, "scale", 1f);
        }

        if (YamlFile.Get(map, "rotation") is { } rotation)
        {
            entry.Rotation = yaml.Float(rotation, "rotation");
        }

        if (YamlFile.Get(map, "components") is { } components && !YamlFile.IsNull(components))
        {
            entry.Components = [.. yaml.Sequence(components, "components").Children.Select(c => ReadComponent(yaml, c))];
        }

        if (YamlFile.Get(map, "children") is { } children && !YamlFile.IsNull(children))
        {
            entry.Children = [.. yaml.Sequence(children, "children").Children.Select(c => ReadObject(yaml, yaml.Mapping(c, "child")))];
        }

        if (YamlFile.Get(map, "active") is { } active)
        {
            entry.Active = yaml.Bool(active, "active");
        }

        return entry;
    }

    private static ContentComponent ReadComponent(YamlFile yaml, YamlNode entry)
    {
        YamlNode typeNode;
        YamlNode? fields = null;
        if (entry is YamlScalarNode)
        {
            typeNode = entry;
        }
        else if (entry is YamlMappingNode { Children.Count: 1 } single)
        {
            var pair = single.Children.First();
            typeNode = pair.Key;
            fields = pair.Value;
        }
        else
        {
            throw yaml.Fail(entry, "component: \"- Type\" or \"- Type: {field: value}\" expected");
        }

        var type = yaml.String(typeNode, "component type");
        return new ContentComponent(type, typeNode, YamlFile.IsNull(fields) ? null : yaml.Mapping(fields, type));
    }

    /// <summary>[x, y] or [x, y, z]; a missing z is <paramref name="defaultZ"/>.</summary>
    public static Vector3 Vector3(YamlFile yaml, YamlNode node, string what, float defaultZ)
    {
        ArgumentNullException.ThrowIfNull(yaml);
        var list = yaml.Sequence(node, what);
        if (list.Children.Count == 2)
        {
            var v2 = yaml.Numbers(node, 2, what);
            return new Vector3(v2[0], v2[1], defaultZ);
        }

        var v = yaml.Numbers(node, 3, what);
        return new Vector3(v[0], v[1], v[2]);
    }
}
