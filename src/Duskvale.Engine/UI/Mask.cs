namespace Duskvale.Engine.UI;

/// <summary>
/// Clips everything below this object to its rectangle, for drawing and for pointer hits.
/// The host draws the clipped part with a scissor rectangle.
/// </summary>
public sealed class Mask : Component
{
    [SerializeField] private bool showMaskGraphic = true;

    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set => showMaskGraphic = value;
    }
}
