using System.Numerics;

namespace Duskvale.Engine.Physics;

/// <summary>An axis-aligned rectangle in world units.</summary>
public readonly struct Aabb
{
    /// <summary>The lower-left corner.</summary>
    public readonly Vector2 Min;
    /// <summary>The upper-right corner.</summary>
    public readonly Vector2 Max;

    /// <summary>A box between two corners.</summary>
    public Aabb(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>The middle of the box.</summary>
    public Vector2 Center => (Min + Max) * 0.5f;

    /// <summary>The width and height of the box.</summary>
    public Vector2 Size => Max - Min;

    /// <summary>Whether the two boxes share any point (touching counts).</summary>
    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    /// <summary>Whether the point lies in the box or on its edge.</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>The smallest box holding both boxes.</summary>
    public Aabb Union(in Aabb o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));

    /// <summary>The box stretched in the direction of a movement, so it covers the swept area.</summary>
    public Aabb Expanded(Vector2 delta) => new(Min + Vector2.Min(delta, Vector2.Zero), Max + Vector2.Max(delta, Vector2.Zero));

    /// <inheritdoc />
    public override string ToString() => $"[{Min.X}, {Min.Y}]..[{Max.X}, {Max.Y}]";
}
