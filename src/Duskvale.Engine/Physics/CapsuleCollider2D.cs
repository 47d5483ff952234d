using System.Numerics;

namespace Duskvale.Engine.Physics;

/// <summary>A rectangle with round ends; when the long side is shorter than the short one it is a circle.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size = new(0.5f, 1f);

    /// <summary>Whether the capsule's long side runs up or across.</summary>
    public CapsuleDirection2D Direction = CapsuleDirection2D.Vertical;

    private protected override Shape2D BuildShape(Vector2 center, Vector2 scale)
    {
        var size = Vector2.Abs(Size) * scale;
        var vertical = Direction == CapsuleDirection2D.Vertical;
        var across = vertical ? size.X : size.Y;
        var along = vertical ? size.Y : size.X;
        var radius = across * 0.5f;
        var half = MathF.Max(0f, along * 0.5f - radius);
        var axis = vertical ? new Vector2(0f, half) : new Vector2(half, 0f);
        return Shape2D.Capsule(center - axis, center + axis, radius);
    }
}
