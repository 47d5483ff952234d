namespace Duskvale.Engine.Rendering;

/// <summary>The window's drawable size in pixels; the host sets it before every frame.</summary>
public static class Screen
{
    /// <summary>The window's width in pixels.</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>The window's height in pixels.</summary>
    public static int Height { get; private set; } = 720;

    /// <summary>Set by the host when the window opens or is resized (and by tests).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
