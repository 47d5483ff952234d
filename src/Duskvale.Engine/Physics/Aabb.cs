/*
 * Holds a rectangle as two corners and derives the rest from them. Min must not exceed Max on
 * either axis; the constructor does not check this.
 */
using System.Numerics;

namespace Duskvale.Engine.Physics;

/// <summary>An axis-aligned rectangle in world units.</summary>
public readonly struct Aabb
{
    public readonly Vector2 Min;
    public readonly Vector2 Max;

    public Aabb(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }

    public Vector2 Center => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    /// <summary>
    /// Edges count: [0, 0]..[1, 1] overlaps [1, 0]..[2, 1].
    /// </summary>
    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public Aabb Union(in Aabb o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));

    /// <summary>
    /// Grows only towards delta: [0, 0]..[1, 1] expanded by (2, -1) gives [0, -1]..[3, 1].
    /// </summary>
    public Aabb Expanded(Vector2 delta) => new(Min + Vector2.Min(delta, Vector2.Zero), Max + Vector2.Max(delta, Vector2.Zero));

    public override string ToString() => $"[{Min.X}, {Min.Y}]..[{Max.X}, {Max.Y}]";
}
