namespace Duskvale.Engine.Rendering;

/// <summary>The kinds of light.</summary>
public enum LightType2D
{
    /// <summary>Lights the whole world evenly; the world is multiplied by the sum of these.</summary>
    Global,

    /// <summary>Adds light around its object, fading from the inner to the outer radius.</summary>
    Point,
}
