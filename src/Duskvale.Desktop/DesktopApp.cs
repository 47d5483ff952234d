/*
 * Runs the client from parsed options to an exit code. Run sets up folders and the log, then
 * language, content and servers, and finally the window; the steps depend on that order. Scenes
 * are installed and the first is loaded only from the host's Started event, because the content
 * store needs the host's textures. Embedded servers live in a ServerRun that is stopped after the
 * window closes or when an error unwinds. With a server named on the command line, its address is
 * resolved and it is asked for its identifier before the window opens.
 */
using System.Globalization;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.MonoGame;
using Duskvale.Engine.Scenes;
using Duskvale.Engine.Storage;
using Duskvale.Game.Content;
using Duskvale.Game.Social;
using Duskvale.Game.Login;
using Duskvale.Server;

namespace Duskvale.Desktop;

/// <summary>Start-up and shut-down of the desktop client: paths, log file, language, servers, window.</summary>
public static class DesktopApp
{
    /// <summary>
    /// Exit codes: 0 for a normal end, 1 for an unexpected error, 2 when the folders cannot be
    /// used, 3 when the content is missing, 4 when the screenshot failed.
    /// </summary>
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
            // The log file may not be open yet, so this message goes to the console.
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
                // The default covers threads started later, the next line the current one. Without
                // --lang neither is set and the system's language stays.
                CultureInfo.DefaultThreadCurrentUICulture = culture;
                CultureInfo.CurrentUICulture = culture;
                if (S_SelectLanguage.TryParseOption(options.Language, out var language))
                {
                    S_SelectLanguage.Override = language;
                }
            }

            // Set before the host exists, so that the value is in place when the notice area
            // starts.
            MessageNotification.ShowDemoNotices = options.DemoNotices;
            var content = ContentRoot.Find();
            if (!Directory.Exists(Path.Combine(content, "fonts")))
            {
                Log.Error("The content folder was not found beside the program or above it (looked at " + content + ")");
                return 3;
            }

            // Null for a remote server, which using accepts. Being declared before the host, it is
            // disposed after it.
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
            });
            host.Started += h =>
            {
                var store = new ContentStore(content, h.Textures);
                // Scenes load their sprites through Resources, so the store must be in use before
                // LoadScene.
                Resources.Use(store);
                InstallScenes(store, h, content, options);
                SceneManager.LoadScene(0);
            };
            host.Run();
            // Stops the servers before the host is disposed; the later Dispose then finds them
            // stopped and does nothing.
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
            // Runs last, after the servers were stopped and any error was logged, so those
            // messages still reach the file.
            FileLog.Uninstall();
        }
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

    /// <summary>Reads the greeting of the server; null when it is down or does not greet within 2.5 s.</summary>
    private static string? AnnouncedIdentifier(System.Net.IPAddress ip, int port)
    {
        // The greeting is one byte holding the number of digits, the digits of the length, then
        // that many bytes of UTF-8 split by '|'. For example byte 2, "21" and
        // "Connected|x|Ukraine#1" give "Ukraine#1".
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            // Applies to each receive separately, as the limit below does to the connection, so
            // the whole exchange can take longer than 2.5 s.
            socket.ReceiveTimeout = 2500;
            // False means time ran out; a refused connection makes Wait throw an
            // AggregateException, which the catch below turns into null.
            if (!socket.ConnectAsync(ip, port).Wait(2500))
            {
                return null;
            }

            var header = new byte[11];
            if (socket.Receive(header, 0, 1, System.Net.Sockets.SocketFlags.None) != 1 || header[0] is < 1 or > 10)
            {
                return null;
            }

            // Copied out first, because the digits are then read into the same buffer from index 0
            // and overwrite the count.
            int digits = header[0];
            // NumberStyles.None refuses signs and spaces, and ten digits too large for an int fail
            // to parse. The cap of 4096 limits the buffer allocated from a length the server
            // chose.
            if (!ReceiveExactly(socket, header, digits)
                || !int.TryParse(header.AsSpan(0, digits), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int length)
                || length is <= 0 or > 4096)
            {
                return null;
            }

            var payload = new byte[length];
            if (!ReceiveExactly(socket, payload, length))
            {
                return null;
            }

            var fields = System.Text.Encoding.UTF8.GetString(payload).Split('|');
            // The identifier becomes a key in the server list, so it must have 1 to 64 characters
            // and no control characters.
            return fields.Length >= 3 && fields[0] == "Connected" && fields[2].Length is > 0 and <= 64 && !fields[2].Any(char.IsControl)
                ? fields[2]
                : null;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or AggregateException or ObjectDisposedException)
        {
            return null;
        }
    }

    /// <summary>
    /// TCP may deliver a message in pieces, so this reads on until count bytes have come. It
    /// returns false if the peer closes first; a timeout throws and is handled by the caller.
    /// </summary>
    private static bool ReceiveExactly(System.Net.Sockets.Socket socket, byte[] buffer, int count)
    {
        int read = 0;
        while (read < count)
        {
            int n = socket.Receive(buffer, read, count - read, System.Net.Sockets.SocketFlags.None);
            if (n <= 0)
            {
                return false;
            }

            read += n;
        }

        return true;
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

            // Set before the wait, so a stop that fails or runs out of time is not tried again by
            // Dispose.
            _stopped = true;
            if (!servers.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)))
            {
                Log.Error("Embedded servers did not stop within 5 s");
            }
        }

        public void Dispose() => Stop();
    }
}
