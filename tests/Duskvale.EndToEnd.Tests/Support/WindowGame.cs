using Duskvale.Engine.Logging;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>
/// What a window test plays against: one live server listed as the first server, the client's settings in the
/// server's folder, the client's log kept, and the folder the pictures go to.
/// </summary>
internal sealed class WindowGame : IAsyncDisposable
{
    /// <param name="picturesVariable">The environment variable naming the pictures folder (default: the temp folder).</param>
    public WindowGame(string name, string picturesVariable)
    {
        Pictures = Environment.GetEnvironmentVariable(picturesVariable) is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(Pictures);
        Server = new LiveServer(name);
        WindowClient.Use(Server.Directory, [WindowClient.Entry(Server)], language: 0, Log);
    }

    public LiveServer Server { get; }

    public string Pictures { get; }

    public MemoryLogSink Log { get; } = new();

    public async ValueTask DisposeAsync()
    {
        WindowClient.Reset();
        await Server.DisposeAsync();
    }
}
