using System.Numerics;

namespace Duskvale.Engine.Physics;

/// <summary>What a ray met; the default value (no collider) means nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    /// <summary>A hit of a ray on a collider.</summary>
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit, or null when nothing was hit.</summary>
    public Collider2D? Collider { get; }

    /// <summary>Where the ray met the collider, in world units.</summary>
    public Vector2 Point { get; }

    /// <summary>The collider's surface direction where it was hit.</summary>
    public Vector2 Normal { get; }

    /// <summary>How far along the ray the hit lies.</summary>
    public float Distance { get; }

    /// <summary>The transform of the collider hit, or null.</summary>
    public Transform? Transform => Collider?.Transform;

    /// <summary>True when something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
