namespace Duskvale.Engine.Physics;

/// <summary>Axis along which a capsule is long.</summary>
public enum CapsuleDirection2D
{
    /// <summary>The long side runs up.</summary>
    Vertical,
    /// <summary>The long side runs across.</summary>
    Horizontal,
}
