using System.Numerics;

namespace Duskvale.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A trigger reports overlaps through the trigger hooks of <see cref="Component"/>
/// on both objects; a solid collider blocks bodies moved by <see cref="Rigidbody2D.MovePosition"/>.
/// Shapes follow the object's world position and scale; rotation turns the offset but boxes stay axis-aligned.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;

    /// <summary>True: the collider only reports overlaps and never blocks.</summary>
    public bool IsTrigger;

    /// <summary>Shape centre relative to the object, in its local units.</summary>
    public Vector2 Offset;

    internal readonly int Id = Interlocked.Increment(ref _nextId);

    // Kept by the world while registered.
    internal int WorldIndex = -1;
    internal Rigidbody2D? Body;
    internal Shape2D WorldShape;

    /// <summary>True while the collider takes part in physics: enabled, on an active object.</summary>
    public bool IsRegistered => Physics2D.World.Owns(this);

    /// <summary>The body this collider moves with: one on its object or the nearest parent.</summary>
    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>World-space bounds of the shape now.</summary>
    public Aabb Bounds => ComputeShape().Bounds;

    /// <summary>True when the world point lies in the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point) => Geometry2D.Contains(ComputeShape(), point);

    /// <summary>True when the two colliders' shapes share interior now.</summary>
    public bool IsTouching(Collider2D other) => Geometry2D.Overlaps(ComputeShape(), other.ComputeShape());

    /// <inheritdoc />
    public override void OnEnable() => Physics2D.World.Add(this);

    /// <inheritdoc />
    public override void OnDisable() => Physics2D.World.Remove(this);

    internal Shape2D ComputeShape()
    {
        var t = Transform;
        var c = t.TransformPoint(new Vector3(Offset, 0f));
        var s = t.LossyScale;
        return BuildShape(new Vector2(c.X, c.Y), new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    /// <summary>The shape at a world centre with the object's absolute world scale.</summary>
    private protected abstract Shape2D BuildShape(Vector2 center, Vector2 scale);
}
