using YamlDotNet.RepresentationModel;

namespace Duskvale.Content.Yaml;

/// <summary>A component as written on an object: "- Type" or "- Type: {field: value}".</summary>
public sealed class ContentComponent(string type, YamlNode typeNode, YamlMappingNode? fields)
{
    public string Type { get; } = type;

    /// <summary>Where the type is written, for messages.</summary>
    public YamlNode TypeNode { get; } = typeNode;

    /// <summary>The fields as written; null when the component has none.</summary>
    public YamlMappingNode? Fields { get; } = fields;
}
