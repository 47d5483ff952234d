using System.Numerics;

namespace Duskvale.Engine.Physics;

/// <summary>A circle; a scaled object scales the radius by its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>The circle's radius in local units.</summary>
    public float Radius = 0.5f;

    private protected override Shape2D BuildShape(Vector2 center, Vector2 scale) =>
        Shape2D.Circle(center, MathF.Abs(Radius) * MathF.Max(scale.X, scale.Y));
}
