/*
 * Runs the built server as a child process and judges it by its exit code, its output and the
 * files it leaves. Start launches the process with a controlled environment and passes on each
 * line it prints; RunAsync builds on it for commands that end by themselves. The restart test uses
 * both: one process keeps serving while a second one asks it to stop, and the two have nothing in
 * common but the database path. Waits are in real time and bounded by Patience, after which the
 * child is killed.
 */
using System.Diagnostics;
using Duskvale.Server.Operations;

namespace Duskvale.Server.Tests.Operations;

/// <summary>The server executable itself, as an operator or a service manager runs it.</summary>
public sealed class ServerCommandLineTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A bad environment variable or settings file ends with exit code 2, a bad flag with 1. In
    /// fileAndFlags the text before the first bar is the settings file and the rest is flags, so
    /// "{}|--kill-wait abc" gives a file holding {} and the arguments --kill-wait and abc.
    /// </summary>
    [Theory]
    [InlineData("kill-wait from the environment is not a number", 2, "DUSKVALE_KILL_WAIT=abc", "{}", "environment variable DUSKVALE_KILL_WAIT")]
    [InlineData("out of range in the file", 2, "", "{\"status\": 9}", "\"status\": --status must be 1, 2 or 3.")]
    [InlineData("unknown key in the file", 2, "", "{\"stauts\": 2}", "unknown setting \"stauts\"")]
    [InlineData("not a number on the command line", 1, "", "{}|--kill-wait abc", "Cannot parse argument 'abc'")]
    [InlineData("unreadable listen address", 1, "", "{}|--listen nowhere", "is not ADDRESS:PORT")]
    public async Task A_bad_setting_stops_the_start_with_a_message_naming_it(string because, int exitCode, string variable, string fileAndFlags, string message)
    {
        var directory = TestServer.NewDirectory();
        var parts = fileAndFlags.Split('|', 2);
        var config = Path.Combine(directory, "server.json");
        File.WriteAllText(config, parts[0]);
        string[] args = ["--config", config, "--db", Path.Combine(directory, "never.db"), .. parts.Length > 1 ? parts[1].Split(' ') : []];
        var environment = variable.Length == 0 ? [] : new[] { (variable.Split('=')[0], variable.Split('=')[1]) };
        var (code, output) = await RunAsync(args, environment);
        // Assert.True is used because it takes a message, which puts the child's output into the
        // test report.
        Assert.True(code == exitCode, $"{because}: exit code {code}\n{output}");
        Assert.Contains(message, output);
        Assert.DoesNotContain("Unhandled exception", output);
        // The database file must not exist: the setting has to be refused before the server
        // touches its storage.
        Assert.False(File.Exists(Path.Combine(directory, "never.db")), because);
    }

    [Fact]
    public async Task Help_names_the_operator_commands_and_the_settings_sources()
    {
        var (code, output) = await RunAsync(["--help"], []);
        Assert.Equal(0, code);
        foreach (var word in new[] { "restart", "shutdown", "backup", "--config", "--restart-notice", "DUSKVALE_" })
        {
            Assert.Contains(word, output);
        }
    }

    [Fact]
    public async Task A_server_started_from_its_settings_stops_for_a_planned_restart_with_the_restart_exit_code()
    {
        var directory = TestServer.NewDirectory();
        var db = Path.Combine(directory, "live.db");
        var config = Path.Combine(directory, "server.json");
        // Port 0 lets the system pick a free port, so the test can't collide with another
        // listener. The doubled dollar sign makes single braces literal JSON and {{db}} the
        // inserted path.
        File.WriteAllText(config, $$"""{ "listen": "127.0.0.1:0", "db": "{{db}}", "id": "FromFile#1", "restart-notice": 30 }""");

        // The environment beats the file for the name and the notice.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // With the notice at 0 from the environment the stop is due without the file's 30 seconds.
        // The name FromEnv#2 in the log shows which source won.
        using var server = Start(["--config", config], [("DUSKVALE_ID", "FromEnv#2"), ("DUSKVALE_RESTART_NOTICE", "0")], line =>
        {
            if (line.Contains("Listening on", StringComparison.Ordinal))
            {
                listening.TrySetResult(line);
            }
        });
        try
        {
            // Waiting for this line makes sure the server is up before it is asked to restart. The
            // port is left out of the comparison because it differs from run to run.
            Assert.Contains("FromEnv#2: Listening on 127.0.0.1:", await listening.Task.WaitAsync(Patience));
            var (askCode, askOutput) = await RunAsync(["restart", "--db", db], []);
            Assert.True(askCode == 0, askOutput);
            await server.WaitForExitAsync().WaitAsync(Patience);
            Assert.Equal(75, server.ExitCode);
            Assert.False(File.Exists(StopRequestFile.PathFor(db)));
        }
        finally
        {
            // Disposing a Process doesn't end it, so a failed assertion would otherwise leave the
            // server running.
            if (!server.HasExited)
            {
                server.Kill();
            }
        }
    }

    /// <summary>
    /// Starts the server assembly under dotnet; the caller must dispose the process and see that it
    /// ends. The two output streams are read on background threads, so onLine can be called from
    /// both at once and has to cope with that.
    /// </summary>
    private static Process Start(string[] args, (string Name, string Value)[] environment, Action<string> onLine)
    {
        var server = typeof(OnlineBackup).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(server);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Settings inherited from the machine running the tests are removed first, then the test's
        // own are added; the other way round would strip those too. ToList is needed because the
        // dictionary changes inside the loop.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith(SettingsSources.EnvironmentPrefix, StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        var process = new Process { StartInfo = start };
        // Data is null when a stream ends, which reaches onLine as an empty line.
        process.ErrorDataReceived += (_, e) => onLine(e.Data ?? string.Empty);
        process.OutputDataReceived += (_, e) => onLine(e.Data ?? string.Empty);
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>
    /// Runs a command to its end and returns its exit code with both streams joined in order of
    /// arrival. If it outlasts Patience it is killed and the TimeoutException goes on to the test.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(string[] args, (string Name, string Value)[] environment)
    {
        // A concurrent queue, because lines from the two streams can arrive at the same moment.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var process = Start(args, environment, lines.Enqueue);
        try
        {
            await process.WaitForExitAsync().WaitAsync(Patience);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }

        // The exit wait also waits for the redirected streams to end.
        process.WaitForExit();
        return (process.ExitCode, string.Join('\n', lines));
    }
}
