using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;
using Duskvale.Engine.Storage;

namespace Duskvale.Desktop;

/// <summary>The program's options; the action receives them parsed and checked.</summary>
public static class CommandLine
{
    public static RootCommand Build(Func<LaunchOptions, int> run, TextWriter? output = null)
    {
        var server = new Option<string>("--server")
        {
            Description = "Game server: 'embedded' (start the two local servers) or HOST:PORT",
            HelpName = "embedded|HOST:PORT",
            DefaultValueFactory = _ => "embedded",
        };
        server.Validators.Add(r =>
        {
            if (!ServerChoice.TryParse(r.GetValueOrDefault<string>(), out _, out var error))
            {
                r.AddError("--server: " + error);
            }
        });

        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "One folder for settings, saves, server databases and logs (default: the XDG folders)",
            HelpName = "DIR",
        };
        var lang = new Option<string?>("--lang")
        {
            Description = "Interface language (default: the system language)",
            HelpName = "ru|en",
        };
        lang.AcceptOnlyFromAmong("ru", "en");

        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save the frame drawn after --frames frames as PNG and exit",
            HelpName = "FILE",
        };
        var frames = new Option<int>("--frames")
        {
            Description = "Frames to draw before --screenshot is taken",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
        };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1)
            {
                r.AddError("--frames must be at least 1");
            }
        });
        var benchFrames = new Option<int>("--bench-frames")
        {
            Description = "Draw N frames as fast as possible, print frame time and draw calls, exit",
            HelpName = "N",
        };
        var benchSprites = new Option<int>("--bench-sprites")
        {
            Description = "With --bench-frames: add N moving sprites to the scene",
            HelpName = "N",
        };
        var demoNotices = new Option<bool>("--demo-notices")
        {
            Description = "Show one notice of each kind at start (for looking at the notice area)",
        };
        var developerExport = new Option<bool>("--developer-export")
        {
            Description = "Developer tool: open the content export (keys 1-4 write the server's text tables) instead of the game",
        };
        foreach (var o in new[] { benchFrames, benchSprites })
        {
            o.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<int>() < 0)
                {
                    r.AddError(r.Option.Name + " must not be negative");
                }
            });
        }

        var root = new RootCommand("Duskvale, a 2D online role-playing game")
        {
            server, dataDir, lang, screenshot, frames, benchFrames, benchSprites, demoNotices, developerExport,
        };

        var version = root.Options.OfType<VersionOption>().FirstOrDefault();
        if (version != null)
        {
            version.Description = "Show the version and the folders used for settings, data and logs";
            version.Action = new VersionAction(dataDir, output);
        }

        root.SetAction(parse =>
        {
            ServerChoice.TryParse(parse.GetValue(server), out var choice, out _);
            return run(new LaunchOptions
            {
                Server = choice,
                DataDir = parse.GetValue(dataDir),
                Language = parse.GetValue(lang),
                ScreenshotPath = parse.GetValue(screenshot),
                Frames = parse.GetValue(frames),
                BenchFrames = parse.GetValue(benchFrames),
                BenchSprites = parse.GetValue(benchSprites),
                DemoNotices = parse.GetValue(demoNotices),
                DeveloperExport = parse.GetValue(developerExport),
            });
        });
        return root;
    }

    /// <summary>
    /// Takes the informational version if the assembly carries one, then the assembly version, then
    /// "unknown", so it does not return null.
    /// </summary>
    public static string VersionText =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The folders this run uses: one root from --data-dir, else the XDG folders.</summary>
    public static AppPaths ResolvePaths(string? dataDir) =>
        string.IsNullOrWhiteSpace(dataDir) ? AppPaths.FromEnvironment() : AppPaths.ForRoot(dataDir);

    private sealed class VersionAction(Option<string?> dataDir, TextWriter? output) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // With --version and --data-dir together, the folders under that root are printed;
            // EnsureCreated is not called on this path.
            var paths = ResolvePaths(parseResult.GetValue(dataDir));
            var w = output ?? parseResult.InvocationConfiguration.Output;
            w.WriteLine("duskvale " + VersionText);
            w.WriteLine("config: " + paths.ConfigDir);
            w.WriteLine("data:   " + paths.DataDir);
            w.WriteLine("logs:   " + paths.LogsDir);
            return 0;
        }
    }
}
