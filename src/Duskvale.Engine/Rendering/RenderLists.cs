namespace Duskvale.Engine.Rendering;

/// <summary>All drawing registries together, for a runtime reset that drops objects without their hooks.</summary>
public static class RenderLists
{
    /// <summary>Empties every render list, for a fresh runtime.</summary>
    public static void Clear()
    {
        SpriteRenderer.All.Clear();
        Camera.All.Clear();
        Light2D.All.Clear();
        WorldLabel.All.Clear();
    }
}
