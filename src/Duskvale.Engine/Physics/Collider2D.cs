namespace Duskvale.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A trigger reports bodies entering, staying and leaving through the
/// trigger hooks of <see cref="Component"/>; a solid collider blocks bodies moved by position.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>True: the collider only reports overlaps and never blocks.</summary>
    public bool IsTrigger;
}
