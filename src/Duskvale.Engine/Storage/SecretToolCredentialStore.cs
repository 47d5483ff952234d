using System.Diagnostics;
using System.Text;
using Duskvale.Engine.Logging;

namespace Duskvale.Engine.Storage;

/// <summary>
/// Secrets in the freedesktop secret service through its command line client. The secret travels on
/// standard input and output only, never on the command line where other users could see it.
/// Every call has a short time-out so a locked or absent keyring never hangs the game.
/// </summary>
public sealed class SecretToolCredentialStore : ICredentialStore
{
    /// <summary>The desktop secret service's command-line program.</summary>
    public const string DefaultExecutable = "secret-tool";
    /// <summary>
    /// Stored as an attribute with each secret and used in each lookup; changing it would leave
    /// existing secrets unfindable.
    /// </summary>
    private const string Application = "duskvale";

    private readonly string _executable;
    private readonly TimeSpan _timeout;

    /// <summary>A store that runs this program, giving each call at most this long.</summary>
    public SecretToolCredentialStore(string executable, TimeSpan timeout)
    {
        _executable = executable;
        _timeout = timeout;
    }

    /// <inheritdoc />
    public string Description => "the desktop secret service";

    /// <summary>Answers a store when the client exists, a session bus is there and a probe answers in time.</summary>
    public static SecretToolCredentialStore? TryCreate(string executable = DefaultExecutable, TimeSpan? timeout = null)
    {
        // Cheap checks come first, so no process is started where there is no session bus.
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            return null;
        }

        var path = FindExecutable(executable);
        if (path is null)
        {
            return null;
        }

        var store = new SecretToolCredentialStore(path, timeout ?? TimeSpan.FromSeconds(2));
        return store.Probe() ? store : null;
    }

    /// <summary>True when a lookup of an absent key ends in time without complaint.</summary>
    public bool Probe()
    {
        // Uses the same lookup as Get(), so a pass shows that the real path works.
        var result = Run(["lookup", "application", Application, "key", "__probe__"], null);
        // Exit code 1 without error text is the plain "not found" answer. Any error text fails the
        // probe whatever the code, and a failed start gives -1, which fails as well.
        return result is { TimedOut: false, Stderr.Length: 0 } && result.ExitCode is 0 or 1;
    }

    /// <inheritdoc />
    public string? Get(string key)
    {
        var result = Run(["lookup", "application", Application, "key", key], null);
        if (result is { TimedOut: false, ExitCode: 0 })
        {
            var secret = result.Stdout;
            // Drops one trailing line break at most: "abc\n" gives "abc", and "abc\n\n" keeps its
            // first break.
            return secret.EndsWith('\n') ? secret[..^1] : secret;
        }

        // Exit code 1 with no error text means nothing is stored, which is normal and stays out of
        // the log.
        if (!(result is { TimedOut: false, ExitCode: 1, Stderr.Length: 0 }))
        {
            Report("read", key, result);
        }

        return null;
    }

    /// <inheritdoc />
    public void Set(string key, string secret)
    {
        // The key name appears in the arguments and the label; the secret goes in as the input
        // text.
        var result = Run(["store", "--label=Duskvale " + key, "application", Application, "key", key], secret);
        if (result is not { TimedOut: false, ExitCode: 0 })
        {
            Report("store", key, result);
        }
    }

    /// <inheritdoc />
    public void Delete(string key)
    {
        var result = Run(["clear", "application", Application, "key", key], null);
        // Exit code 1 is accepted here even with error text, so deleting an absent key passes
        // quietly.
        if (result is not { TimedOut: false, ExitCode: 0 or 1 })
        {
            Report("delete", key, result);
        }
    }

    /// <summary>
    /// A time-out is checked first because its outcome has no real exit code or error text.
    /// Standard output is left out of the message since it can hold the secret.
    /// </summary>
    private static void Report(string action, string key, Outcome result) =>
        Log.Error(result.TimedOut
            ? $"Credentials: the secret service did not answer in time to {action} \"{key}\""
            : $"Credentials: the secret service could not {action} \"{key}\" (exit {result.ExitCode}): {result.Stderr.Trim()}");

    private Outcome Run(string[] arguments, string? input)
    {
        var start = new ProcessStartInfo(_executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var argument in arguments)
        {
            // Passed as separate items, so a key with spaces or quotes stays one argument.
            start.ArgumentList.Add(argument);
        }

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A client that cannot be started becomes an ordinary failure with the system's
            // message as its error text.
            return new Outcome(-1, "", e.Message, false);
        }

        using (process)
        {
            // Both reads start before anything is written or waited for; otherwise a client that
            // fills an output pipe would block and never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            try
            {
                if (input is not null)
                {
                    process.StandardInput.Write(input);
                }

                // Closed even without input: the end of the stream tells the client that the
                // secret is complete.
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The client ended before reading; its exit code tells the rest.
            }

            if (!process.WaitForExit(_timeout))
            {
                try
                {
                    // Child processes are ended too, so that none outlives the call.
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // Already gone.
                }

                return new Outcome(-1, "", "", true);
            }

            process.WaitForExit();
            // Result waits until each stream has been read to its end, so the text is complete.
            return new Outcome(process.ExitCode, stdout.Result, stderr.Result, false);
        }
    }

    /// <summary>
    /// A rooted path is only checked for existence; a bare name is sought in the PATH folders in
    /// order and the first hit wins. Null means not found.
    /// </summary>
    private static string? FindExecutable(string name)
    {
        if (Path.IsPathRooted(name))
        {
            return File.Exists(name) ? name : null;
        }

        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// ExitCode is -1 when there was no normal end: TimedOut is true if the client was stopped,
    /// false if it never started.
    /// </summary>
    private readonly record struct Outcome(int ExitCode, string Stdout, string Stderr, bool TimedOut);
}
