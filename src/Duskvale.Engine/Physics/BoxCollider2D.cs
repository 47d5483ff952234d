using System.Numerics;

namespace Duskvale.Engine.Physics;

/// <summary>An axis-aligned rectangle.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size = Vector2.One;

    private protected override Shape2D BuildShape(Vector2 center, Vector2 scale) =>
        Shape2D.Box(center, Vector2.Abs(Size) * scale * 0.5f);
}
