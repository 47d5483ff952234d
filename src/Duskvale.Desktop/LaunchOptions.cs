namespace Duskvale.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public ServerChoice Server { get; init; } = ServerChoice.Embedded;

    public string? DataDir { get; init; }

    /// <summary>"ru", "en", or null for the system's language.</summary>
    public string? Language { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 1;

    public int BenchFrames { get; init; }

    public int BenchSprites { get; init; }

    /// <summary>Post one notice of each kind when the notice area starts.</summary>
    public bool DemoNotices { get; init; }

    /// <summary>Open the developer's content export scene instead of the game.</summary>
    public bool DeveloperExport { get; init; }
}
