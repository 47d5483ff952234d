using System.Globalization;
using Duskvale.Content;
using Duskvale.Content.Wire;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Game.Content;
using Duskvale.Game.Login;
using Duskvale.Game.Social;
using Duskvale.Server;

namespace Duskvale.Desktop;

/// <summary>Start-up and shut-down of the desktop client: paths, log file, language, servers, window.</summary>
public static class DesktopApp
{
    private const string ExportScene = "DeveloperExport";

    private const int MaxGreetingBytes = 4096;
    private static readonly TimeSpan GreetingTimeout = TimeSpan.FromMilliseconds(2500);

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
            if (!options.Server.IsEmbedded)
            {
                UseSingleServer(options.Server);
            }

            using var host = new GameHost(new HostOptions
            {
                ContentRoot = content,
                ScreenshotPath = options.ScreenshotPath,
                Frames = options.Frames,
                BenchFrames = options.BenchFrames,
                RememberWindow = options.ScreenshotPath == null && options.BenchFrames == 0,
            });
            var firstFrame = true;
            host.FrameDrawn += _ =>
            {
                if (firstFrame)
                {
                    firstFrame = false;
                    Log.Info($"First frame drawn {SinceStart().TotalMilliseconds:F0} ms after the program started");
                }
            };
            host.Started += h =>
            {
                var store = new ContentStore(content, h.Textures);
                Resources.Use(store);
                WindowSettings.ApplyUiScale();
                InstallScenes(store, h, content, options);
                if (options.DeveloperExport && SceneManager.Exists(ExportScene))
                {
                    SceneManager.LoadScene(ExportScene);
                }
                else
                {
                    SceneManager.LoadScene(0);
                }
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

    private static TimeSpan SinceStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    // The content's build list when there is one; the built-in demo world otherwise or for a measured run.
    private static void InstallScenes(ContentStore store, GameHost host, string content, LaunchOptions options)
    {
        // A bench run goes straight to the demo. If the build list exists but cannot be loaded,
        // the error is logged and the demo is configured instead, so scene 0 is available to the
        // caller either way.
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

    /// <summary>With a server named on the command line the list holds just that server; links stay as configured.</summary>
    private static void UseSingleServer(ServerChoice choice)
    {
        // Host is not null here, since Run calls this only when the choice is not embedded.
        string address = choice.Host!;
        // An IPv4 literal is used directly; anything else is looked up and its first IPv4 address
        // taken. An IPv6 literal such as [::1]:7000 yields none, so the configured list stays in
        // use.
        if (!System.Net.IPAddress.TryParse(address, out var ip) || ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            try
            {
                ip = System.Net.Dns.GetHostAddresses(address)
                    .FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
            }
            catch (System.Net.Sockets.SocketException e)
            {
                Log.Error($"Cannot resolve {address}: {e.Message}");
                ip = null;
            }
        }

        if (ip == null)
        {
            Log.Error($"No IPv4 address for {address}; the configured server list is used");
            return;
        }

        string name = choice.ToString();
        // The list and the remembered choice go by the identifier the server announces, so ask it once.
        string identifier = AnnouncedIdentifier(ip, choice.Port) ?? name;
        // If the server gave no identifier, the HOST:PORT text takes its place, so the entry is
        // still usable.
        var entry = new ServerConfig.Entry(identifier, ip.ToString(), choice.Port, name, name);
        ServerConfig.Use(new ServerConfig([entry], ServerConfig.Current.Links));
    }

    /// <summary>
    /// Reads the greeting of the server; null when it is down or does not greet within 2.5 s. Runs once
    /// before the window opens; the wait ends with its deadline, so nothing is left pending on the socket.
    /// </summary>
    public static string? AnnouncedIdentifier(System.Net.IPAddress ip, int port)
    {
        using var deadline = new CancellationTokenSource(GreetingTimeout);
        try
        {
            return ReadGreetingAsync(ip, port, deadline.Token).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or OperationCanceledException or IOException)
        {
            return null;
        }
    }

    private static async Task<string?> ReadGreetingAsync(System.Net.IPAddress ip, int port, CancellationToken cancel)
    {
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        await socket.ConnectAsync(ip, port, cancel).ConfigureAwait(false);
        var buffer = new byte[FrameCodec.MaxHeaderBytes + MaxGreetingBytes];
        int filled = 0;
        while (true)
        {
            var received = new System.Buffers.ReadOnlySequence<byte>(buffer, 0, filled);
            switch (FrameCodec.TryDecode(ref received, MaxGreetingBytes, out var payload))
            {
                case FrameStatus.Complete:
                    var fields = FrameCodec.DecodeText(payload.FirstSpan).Split(FrameCodec.Separator);
                    return fields.Length >= 3 && fields[0] == "Connected" && fields[2].Length is > 0 and <= 64 && !fields[2].Any(char.IsControl)
                        ? fields[2]
                        : null;
                case FrameStatus.Incomplete:
                    int n = await socket.ReceiveAsync(buffer.AsMemory(filled), System.Net.Sockets.SocketFlags.None, cancel).ConfigureAwait(false);
                    if (n <= 0)
                    {
                        return null;
                    }

                    filled += n;
                    break;
                default:
                    return null;
            }
        }
    }

    private static ServerRun? StartServers(LaunchOptions options, AppPaths paths)
    {
        if (!options.Server.IsEmbedded)
        {
            return null;
        }

        var copies = ServerCopies.Start(EmbeddedServers.DefaultOptions(paths.DataDir, new EngineServerLog()), AnnouncedIdentifier);
        Log.Info($"Embedded servers running: {copies.Running.Count}");
        ServerCopy.Current = copies.State == ServerCopyState.Own ? null : copies;
        return new ServerRun(copies);
    }

    /// <summary>Stops the embedded servers when the window closes, also after an error.</summary>
    private sealed class ServerRun(ServerCopies servers) : IDisposable
    {
        private bool _stopped;

        public void Stop()
        {
            if (_stopped)
            {
                return;
            }

            _stopped = true;
            ServerCopy.Current = null;
            if (!servers.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)))
            {
                Log.Error("Embedded servers did not stop within 5 s");
            }
        }

        public void Dispose() => Stop();
    }
}
