namespace Duskvale.Engine.UI;

/// <summary>The top-most graphic under a point, and the canvas it is on.</summary>
public readonly record struct RaycastResult(Graphic? Graphic, Canvas? Canvas)
{
    /// <summary>The object hit, or null.</summary>
    public GameObject? GameObject => Graphic?.GameObject;

    /// <summary>Whether a graphic was hit.</summary>
    public bool IsHit => Graphic != null;
}
