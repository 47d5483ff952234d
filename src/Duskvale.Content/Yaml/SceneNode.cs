using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Content.Yaml;

/// <summary>
/// One object of a scene file as far as the server reads it: name, placement, components with their
/// authored fields, children. Prefab instances are already expanded.
/// </summary>
public sealed class SceneNode
{
    public SceneNode(string name) => Name = name;

    public string Name { get; set; }

    public Vector3 Position { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public float RotationZ { get; set; }

    public SceneNode? Parent { get; private set; }

    /// <summary>Component fields by component type; a component written without fields has an empty mapping.</summary>
    public Dictionary<string, YamlMappingNode> Components { get; } = new(StringComparer.Ordinal);

    public List<SceneNode> Children { get; } = [];

    /// <summary>The same composition as the engine's transforms: scale, then rotation, then offset, then the parent's.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateRotationZ(RotationZ * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(Position);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector2 WorldPosition
    {
        get
        {
            var t = LocalToWorld.Translation;
            return new Vector2(t.X, t.Y);
        }
    }

    /// <summary>Adds a component, or lays the fields over those of one the object has (from its prefab).</summary>
    public void SetComponent(string type, YamlMappingNode? fields)
    {
        var map = fields ?? new YamlMappingNode();
        if (Components.TryGetValue(type, out var existing))
        {
            var merged = new YamlMappingNode(existing.Children);
            foreach (var (key, value) in map.Children)
            {
                merged.Children[key] = value;
            }

            map = merged;
        }

        Components[type] = map;
    }

    public void Add(SceneNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.Parent = this;
        Children.Add(child);
    }

    /// <summary>A descendant by a path of child names ("Holder/Node"), first match at each step.</summary>
    public SceneNode? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var segment in path.Split('/'))
        {
            current = current.Children.FirstOrDefault(c => c.Name == segment);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>This node and every descendant, parents before children, in file order.</summary>
    public IEnumerable<SceneNode> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Children)
        {
            foreach (var node in child.SelfAndDescendants())
            {
                yield return node;
            }
        }
    }
}
