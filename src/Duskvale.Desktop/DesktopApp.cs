using System.Globalization;
using Duskvale.Engine.Logging;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Server;

namespace Duskvale.Desktop;

/// <summary>Start-up and shut-down of the desktop client: paths, log file, language, servers, window.</summary>
public static class DesktopApp
{
    public static int Run(LaunchOptions options)
    {
        var paths = CommandLine.ResolvePaths(options.DataDir);
        AppPaths.Use(paths);
        try
        {
            paths.EnsureCreated();
            FileLog.Install(paths.LogsDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the folders {paths}: {e.Message}");
            return 2;
        }

        try
        {
            Log.Info($"duskvale {CommandLine.VersionText}; {paths}; server {options.Server}");
            if (options.Language != null)
            {
                // Game code reads the interface language from the UI culture, as it would the system's.
                var culture = CultureInfo.GetCultureInfo(options.Language == "ru" ? "ru-RU" : "en-US");
                CultureInfo.DefaultThreadCurrentUICulture = culture;
                CultureInfo.CurrentUICulture = culture;
            }

            var content = ContentLocator.Find();
            if (content == null)
            {
                Log.Error("The content folder was not found beside the program or above it");
                return 3;
            }

            using var servers = StartServers(options, paths);
            using var host = new GameHost(new HostOptions
            {
                ContentRoot = content,
                ScreenshotPath = options.ScreenshotPath,
                Frames = options.Frames,
                BenchFrames = options.BenchFrames,
            });
            host.Started += h =>
            {
                var scenes = new CodeSceneSource();
                DemoScene.Register(scenes, h.Textures, content, options.BenchSprites);
                SceneManager.Configure(scenes, [DemoScene.Name]);
                SceneManager.LoadScene(0);
            };
            host.Run();
            servers?.Stop();
            return 0;
        }
        catch (Exception e)
        {
            Log.Error("The game stopped after an error", e);
            return 1;
        }
        finally
        {
            FileLog.Uninstall();
        }
    }

    private static ServerRun? StartServers(LaunchOptions options, AppPaths paths)
    {
        if (!options.Server.IsEmbedded)
        {
            return null;
        }

        var servers = EmbeddedServers.StartDefault(paths.DataDir, new EngineServerLog());
        Log.Info($"Embedded servers running: {servers.Running.Count}");
        return new ServerRun(servers);
    }

    /// <summary>Stops the embedded servers when the window closes, also after an error.</summary>
    private sealed class ServerRun(EmbeddedServers servers) : IDisposable
    {
        private bool _stopped;

        public void Stop()
        {
            if (_stopped)
            {
                return;
            }

            _stopped = true;
            if (!servers.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)))
            {
                Log.Error("Embedded servers did not stop within 5 s");
            }
        }

        public void Dispose() => Stop();
    }
}
