namespace Duskvale.Engine.UI;

/// <summary>The top-most graphic under a point, and the canvas it is on.</summary>
public readonly record struct RaycastResult(Graphic? Graphic, Canvas? Canvas)
{
    public GameObject? GameObject => Graphic?.GameObject;

    public bool IsHit => Graphic != null;
}
