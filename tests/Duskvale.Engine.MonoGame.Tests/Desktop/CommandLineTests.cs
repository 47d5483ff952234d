/*
 * Checks how command-line arguments become launch options, without starting the game. Run builds
 * the real command with a handler that only keeps the options it is given, so a test can look at
 * the exit code, those options and the printed text; the server address parser is also tested
 * directly.
 */
using Duskvale.Desktop;

namespace Duskvale.Engine.MonoGame.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Options stays null when the handler was not reached, which is how the tests tell a refusal
    /// or a version print from a start. Output holds the normal text followed by the error text, so
    /// a message is found whichever writer took it.
    /// </summary>
    private static (int Code, LaunchOptions? Options, string Output) Run(params string[] args)
    {
        LaunchOptions? got = null;
        var output = new StringWriter();
        var error = new StringWriter();
        var root = CommandLine.Build(o =>
        {
            got = o;
            return 0;
        }, output);
        var code = root.Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = error });
        return (code, got, output.ToString() + error);
    }

    [Fact]
    public void Defaults_run_embedded_with_system_language()
    {
        var (code, o, _) = Run();
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.True(o.Server.IsEmbedded);
        Assert.Null(o.Language);
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void Options_reach_the_program()
    {
        var (code, o, _) = Run("--server", "example.org:25002", "--data-dir", "/tmp/x", "--lang", "ru", "--screenshot", "a.png", "--frames", "30");
        Assert.Equal(0, code);
        Assert.Equal(new ServerChoice("example.org", 25002), o!.Server);
        Assert.Equal(("/tmp/x", "ru", "a.png", 30), (o.DataDir, o.Language, o.ScreenshotPath, o.Frames));
    }

    /// <summary>
    /// Ports 0 and 65536 lie just outside the valid 1 to 65535; a:b:25002 has a colon in the host
    /// without brackets.
    /// </summary>
    [Theory]
    [InlineData("--server", "nohost")]
    [InlineData("--server", "host:0")]
    [InlineData("--server", "host:65536")]
    [InlineData("--server", "host:12ab")]
    [InlineData("--server", ":25002")]
    [InlineData("--server", "a:b:25002")]
    [InlineData("--lang", "de")]
    [InlineData("--frames", "0")]
    [InlineData("--bench-frames", "-5")]
    [InlineData("--no-such-option", "1")]
    public void Bad_values_are_refused_without_starting(string option, string value)
    {
        var (code, o, output) = Run(option, value);
        Assert.NotEqual(0, code);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(output));
    }

    /// <summary>
    /// The embedded choice ignores case and has a null host and port 0; an IPv6 address loses its
    /// brackets, so [::1]:4000 gives ::1 and 4000.
    /// </summary>
    [Theory]
    [InlineData("embedded", null, 0)]
    [InlineData("EMBEDDED", null, 0)]
    [InlineData("127.0.0.1:25002", "127.0.0.1", 25002)]
    [InlineData("[::1]:4000", "::1", 4000)]
    [InlineData("game.example:1", "game.example", 1)]
    public void Server_choices_parse(string text, string? host, int port)
    {
        Assert.True(ServerChoice.TryParse(text, out var choice, out _));
        Assert.Equal(new ServerChoice(host, port), choice);
    }

    [Fact]
    public void Version_prints_the_folders_of_the_data_dir()
    {
        // Only compared as text; the test does not create the folder.
        var root = Path.Combine(Path.GetTempPath(), "dv-version-test");
        var (code, o, output) = Run("--version", "--data-dir", root);
        Assert.Equal(0, code);
        Assert.Null(o);
        Assert.Contains("duskvale " + CommandLine.VersionText, output);
        Assert.Contains(Path.Combine(root, "config"), output);
        Assert.Contains(Path.Combine(root, "data"), output);
        Assert.Contains(Path.Combine(root, "logs"), output);
    }
}
