using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Content.Yaml;

/// <summary>
/// One object of a scene or prefab file as written, its prefab not yet applied: every key checked and
/// read by the rules of <see cref="ContentDocument"/>; a key not written is null.
/// </summary>
public sealed class ContentObject
{
    internal ContentObject(YamlMappingNode node) => Node = node;

    public YamlMappingNode Node { get; }

    public string? Name { get; internal set; }

    /// <summary>The asset path of the prefab this object is an instance of.</summary>
    public string? Prefab { get; internal set; }

    /// <summary>Where the prefab is named, for messages.</summary>
    public YamlNode? PrefabNode { get; internal set; }

    public string? Tag { get; internal set; }

    public int? Layer { get; internal set; }

    public bool? Active { get; internal set; }

    /// <summary>Written as [x, y] (z 0) or [x, y, z].</summary>
    public Vector3? Position { get; internal set; }

    /// <summary>Written as [x, y] (z 1) or [x, y, z].</summary>
    public Vector3? Scale { get; internal set; }

    /// <summary>Degrees about z.</summary>
    public float? Rotation { get; internal set; }

    public IReadOnlyList<ContentComponent> Components { get; internal set; } = [];

    public IReadOnlyList<ContentObject> Children { get; internal set; } = [];
}
