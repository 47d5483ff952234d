using System.Globalization;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Game.Content;
using Duskvale.Game.Social;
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
                if (S_SelectLanguage.TryParseOption(options.Language, out var language))
                {
                    S_SelectLanguage.Override = language;
                }
            }

            MessageNotification.ShowDemoNotices = options.DemoNotices;
            var content = ContentRoot.Find();
            if (!Directory.Exists(Path.Combine(content, "fonts")))
            {
                Log.Error("The content folder was not found beside the program or above it (looked at " + content + ")");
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
                var store = new ContentStore(content, h.Textures);
                Resources.Use(store);
                InstallScenes(store, h, content, options);
                SceneManager.LoadScene(0);
            };
            host.Run();
            servers?.Stop();
            return host.ScreenshotFailed ? 4 : 0;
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

    // The content's build list when there is one; the built-in demo world otherwise or for a measured run.
    private static void InstallScenes(ContentStore store, GameHost host, string content, LaunchOptions options)
    {
        var buildList = Path.Combine(content, YamlSceneSource.Folder, YamlSceneSource.BuildListName + ContentStore.YamlEnding);
        if (options.BenchFrames == 0 && File.Exists(buildList))
        {
            try
            {
                YamlSceneSource.Install(store);
                return;
            }
            catch (AssetLoadException e)
            {
                Log.Error("Scene list unusable, showing the demo: " + e.Message);
            }
        }

        var scenes = new CodeSceneSource();
        DemoScene.Register(scenes, host.Textures, content, options.BenchSprites);
        SceneManager.Configure(scenes, [DemoScene.Name]);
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
