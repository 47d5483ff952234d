namespace Duskvale.Engine.Rendering;

/// <summary>The window's drawable size in pixels; the host sets it before every frame.</summary>
public static class Screen
{
    /// <summary>The window's width in pixels.</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>The window's height in pixels.</summary>
    public static int Height { get; private set; } = 720;

    /// <summary>The window the game runs in; null where there is none (tests without a window).</summary>
    public static IWindowHost? Host { get; set; }

    /// <summary>Whether the window fills the screen; false without a window.</summary>
    public static bool FullScreen
    {
        get => Host?.FullScreen ?? false;
        set
        {
            if (Host != null)
            {
                Host.FullScreen = value;
            }
        }
    }

    /// <summary>Ends the program; without a window nothing happens.</summary>
    public static void Quit() => Host?.Quit();

    /// <summary>Set by the host when the window opens or is resized (and by tests).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
