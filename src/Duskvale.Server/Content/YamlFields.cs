using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Server.Content;

/// <summary>Reading the plain fields of content files: absent and null read alike, and a wrong value names its line.</summary>
internal static class YamlFields
{
    /// <summary>The value under <paramref name="name"/>, or null when it is missing or written as null.</summary>
    public static YamlNode? Child(YamlMappingNode map, string name)
    {
        foreach (var (key, value) in map.Children)
        {
            if (key is YamlScalarNode { Value: { } k } && k == name)
            {
                return IsNull(value) ? null : value;
            }
        }

        return null;
    }

    /// <summary>An unquoted empty, "~" or "null"; a quoted one is a text.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: not (ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted) } s
        && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    public static string? Text(YamlNode? node) => node is YamlScalarNode s ? s.Value : null;

    public static bool Bool(YamlNode? node, string what) => Text(node) switch
    {
        null => false,
        "true" or "True" or "TRUE" => true,
        "false" or "False" or "FALSE" => false,
        var other => throw new InvalidDataException($"{what}: \"{other}\" is not true or false (line {node!.Start.Line})"),
    };

    public static int? Int(YamlNode? node, string what)
    {
        var text = Text(node);
        if (text is null)
        {
            return null;
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new InvalidDataException($"{what}: \"{text}\" is not a whole number (line {node!.Start.Line})");
    }
}
