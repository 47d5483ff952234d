namespace Duskvale.Engine.MonoGame;

/// <summary>How the desktop host runs: window, content folder, and the unattended modes.</summary>
public sealed class HostOptions
{
    public string Title { get; init; } = "Duskvale";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Folder holding the shipped assets (fonts, pictures, sounds, scenes).</summary>
    public required string ContentRoot { get; init; }

    /// <summary>When set, the frame after <see cref="Frames"/> drawn frames is saved here as PNG and the host exits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to draw before the screenshot or before a measured run ends.</summary>
    public int Frames { get; init; } = 1;

    /// <summary>Measured run: draw this many frames unpaced, print frame time and draw calls, exit.</summary>
    public int BenchFrames { get; init; }

    public int TargetFps { get; init; } = 60;

    /// <summary>Open the window where, as large and in the mode it was left, and remember it on the way out.</summary>
    public bool RememberWindow { get; init; }
}
