using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Content.Yaml;

/// <summary>
/// Reading the fields of components where a missing field has a default: absent and null read alike,
/// values follow <see cref="YamlScalars"/>, and a wrong value names its line.
/// </summary>
public static class YamlFields
{
    /// <summary>The value under <paramref name="name"/>, or null when it is missing or written as null.</summary>
    public static YamlNode? Child(YamlMappingNode map, string name)
    {
        ArgumentNullException.ThrowIfNull(map);
        foreach (var (key, value) in map.Children)
        {
            if (key is YamlScalarNode { Value: { } k } && k == name)
            {
                return YamlScalars.IsNull(value) ? null : value;
            }
        }

        return null;
    }

    public static string? Text(YamlNode? node) => node is YamlScalarNode s ? s.Value : null;

    /// <summary>False when absent.</summary>
    /// <exception cref="InvalidDataException">The value is not a truth value.</exception>
    public static bool Bool(YamlNode? node, string what) => Text(node) switch
    {
        null => false,
        var text when YamlScalars.TryBool(text, out var value) => value,
        var other => throw new InvalidDataException($"{what}: \"{other}\" is not true or false (line {node!.Start.Line})"),
    };

    /// <summary>Null when absent.</summary>
    /// <exception cref="InvalidDataException">The value is not a whole number.</exception>
    public static int? Int(YamlNode? node, string what)
    {
        var text = Text(node);
        if (text is null)
        {
            return null;
        }

        return YamlScalars.TryInt(text, out var value)
            ? value
            : throw new InvalidDataException($"{what}: \"{text}\" is not a whole number (line {node!.Start.Line})");
    }

    /// <summary>The truth value written, or <paramref name="fallback"/> when absent or not a truth value.</summary>
    public static bool BoolOr(YamlNode? node, bool fallback) => YamlScalars.TryBool(Text(node), out var value) ? value : fallback;

    /// <summary>A point written as [x, y] or [x, y, z]; null for anything else.</summary>
    public static Vector3? Point(YamlNode? node)
    {
        if (node is not YamlSequenceNode { Children.Count: 2 or 3 } list)
        {
            return null;
        }

        var values = new float[3];
        for (var i = 0; i < list.Children.Count; i++)
        {
            if (!YamlScalars.TryDouble(Text(list.Children[i]), out var v))
            {
                return null;
            }

            values[i] = (float)v;
        }

        return new Vector3(values[0], values[1], values[2]);
    }
}
