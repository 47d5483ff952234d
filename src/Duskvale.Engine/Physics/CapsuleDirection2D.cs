namespace Duskvale.Engine.Physics;

/// <summary>Axis along which a capsule is long.</summary>
public enum CapsuleDirection2D
{
    Vertical,
    Horizontal,
}
