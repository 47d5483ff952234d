using System.Numerics;

namespace Duskvale.Engine.Physics;

/// <summary>
/// A world-space convex shape: an axis-aligned box, or a segment swept by a radius
/// (a circle when both ends meet, a capsule otherwise). Every collider reduces to one.
/// </summary>
internal readonly struct Shape2D
{
    public readonly bool IsBox;

    /// <summary>Box: minimum corner. Rounded: first end of the core segment.</summary>
    public readonly Vector2 A;

    /// <summary>Box: maximum corner. Rounded: second end of the core segment.</summary>
    public readonly Vector2 B;

    public readonly float Radius;

    private Shape2D(bool isBox, Vector2 a, Vector2 b, float radius)
    {
        IsBox = isBox;
        A = a;
        B = b;
        Radius = radius;
    }

    public static Shape2D Box(Vector2 center, Vector2 halfSize)
    {
        halfSize = Vector2.Abs(halfSize);
        return new Shape2D(true, center - halfSize, center + halfSize, 0f);
    }

    public static Shape2D Circle(Vector2 center, float radius) =>
        new(false, center, center, MathF.Abs(radius));

    public static Shape2D Capsule(Vector2 a, Vector2 b, float radius) =>
        new(false, a, b, MathF.Abs(radius));

    public static Shape2D Point(Vector2 p) => new(false, p, p, 0f);

    public Aabb Bounds => IsBox
        ? new Aabb(A, B)
        : new Aabb(Vector2.Min(A, B) - new Vector2(Radius), Vector2.Max(A, B) + new Vector2(Radius));

    public Shape2D Translated(Vector2 d) => new(IsBox, A + d, B + d, Radius);

    public bool IsFinite =>
        float.IsFinite(A.X) && float.IsFinite(A.Y) && float.IsFinite(B.X) && float.IsFinite(B.Y) && float.IsFinite(Radius);
}
