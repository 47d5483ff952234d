using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Content.Yaml;

/// <summary>One parsed content file with helpers that report problems at the node's line.</summary>
public sealed partial class YamlFile
{
    private YamlFile(string file, YamlNode? root)
    {
        File = file;
        Root = root;
    }

    public string File { get; }

    /// <summary>The first document's root; null for an empty file.</summary>
    public YamlNode? Root { get; }

    public static YamlFile Load(string file)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(file, 0, 0, "cannot read: " + e.Message, e);
        }

        return Parse(file, text);
    }

    public static YamlFile Parse(string file, string text)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new AssetLoadException(file, e.Start.Line, e.Start.Column, MarkPrefix().Replace(Innermost(e).Message, ""), e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            // The parser trips on some malformed input without a position; point at the last part it understood.
            var (line, column) = LastGoodMark(text);
            throw new AssetLoadException(file, line, column, "malformed YAML after this point", e);
        }

        if (stream.Documents.Count > 1)
        {
            var second = stream.Documents[1].RootNode;
            throw new AssetLoadException(file, second.Start.Line, second.Start.Column, "one document per file expected");
        }

        var root = stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
        return new YamlFile(file, IsNull(root) ? null : root);
    }

    public AssetLoadException Fail(YamlNode? node, string problem) =>
        node is null ? new AssetLoadException(File, 0, 0, problem) : new AssetLoadException(File, node.Start.Line, node.Start.Column, problem);

    public static bool IsNull(YamlNode? node) => YamlScalars.IsNull(node);

    public YamlMappingNode Mapping(YamlNode? node, string what) =>
        node as YamlMappingNode ?? throw Fail(node, $"{what}: a mapping (key: value) expected");

    public YamlSequenceNode Sequence(YamlNode? node, string what) =>
        node as YamlSequenceNode ?? throw Fail(node, $"{what}: a list expected");

    public string String(YamlNode? node, string what) =>
        node is YamlScalarNode { Value: { } value } ? value : throw Fail(node, $"{what}: a text expected");

    public int Int(YamlNode? node, string what)
    {
        var text = String(node, what);
        return YamlScalars.TryInt(text, out var value)
            ? value
            : throw Fail(node, $"{what}: \"{text}\" is not a whole number");
    }

    public long Long(YamlNode? node, string what)
    {
        var text = String(node, what);
        return YamlScalars.TryLong(text, out var value)
            ? value
            : throw Fail(node, $"{what}: \"{text}\" is not a whole number");
    }

    public double Double(YamlNode? node, string what)
    {
        var text = String(node, what);
        return YamlScalars.TryDouble(text, out var value)
            ? value
            : throw Fail(node, $"{what}: \"{text}\" is not a number");
    }

    public float Float(YamlNode? node, string what)
    {
        var value = (float)Double(node, what);
        return float.IsFinite(value) ? value : throw Fail(node, $"{what}: out of range");
    }

    public bool Bool(YamlNode? node, string what)
    {
        var text = String(node, what);
        return YamlScalars.TryBool(text, out var value) ? value : throw Fail(node, $"{what}: \"{text}\" is not true or false");
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers, e.g. [x, y, w, h].</summary>
    public float[] Numbers(YamlNode? node, int count, string what)
    {
        var list = Sequence(node, what);
        if (list.Children.Count != count)
        {
            throw Fail(node, $"{what}: {count} numbers expected, found {list.Children.Count}");
        }

        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = Float(list.Children[i], what);
        }

        return result;
    }

    public static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    /// <summary>Refuses keys outside <paramref name="allowed"/>, so a misspelt key is an error rather than silently ignored.</summary>
    public void OnlyKeys(YamlMappingNode map, string what, params string[] allowed)
    {
        foreach (var key in map.Children.Keys)
        {
            var name = (key as YamlScalarNode)?.Value;
            if (name is null || Array.IndexOf(allowed, name) < 0)
            {
                throw Fail(key, $"{what}: unknown key \"{name}\" (expected one of: {string.Join(", ", allowed)})");
            }
        }
    }

    // The parser's messages repeat the position we already put in front.
    [System.Text.RegularExpressions.GeneratedRegex(@"^\(Line: \d+, Col: \d+, Idx: \d+\) - \(Line: \d+, Col: \d+, Idx: \d+\): ")]
    private static partial System.Text.RegularExpressions.Regex MarkPrefix();

    private static (long Line, long Column) LastGoodMark(string text)
    {
        var parser = new Parser(new StringReader(text));
        Mark last = Mark.Empty;
        try
        {
            while (parser.MoveNext())
            {
                last = parser.Current!.End;
            }
        }
        catch (Exception)
        {
            // Expected: this walk stops where the load failed.
        }

        return (Math.Max(last.Line, 1), last.Column);
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is YamlException inner)
        {
            e = inner;
        }

        return e;
    }
}
