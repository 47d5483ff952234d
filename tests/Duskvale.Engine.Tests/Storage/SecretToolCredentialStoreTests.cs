/*
 * Drives the credential store against a shell script in a temporary folder instead of a real
 * keyring. Each store call that reaches the client leaves its traces beside the script: the secret
 * in a ring file and the arguments in args.log. One test follows a secret through set, get and
 * delete. The other checks that a client which stalls or fails is reported as unusable.
 */
using Duskvale.Engine.Logging;
using Duskvale.Engine.Storage;

namespace Duskvale.Engine.Tests.Storage;

/// <summary>Runs the store against small scripts that behave like the secret service client.</summary>
[Collection("statics")]
public class SecretToolCredentialStoreTests
{
    // Keeps each secret in a file named after the "key" attribute and records every command line.
    private const string Keyring = """
        #!/bin/sh
        dir="$(dirname "$0")"
        echo "$@" >> "$dir/args.log"
        cmd="$1"; shift
        key=""
        while [ $# -gt 0 ]; do
          if [ "$1" = "key" ]; then key="$2"; shift; fi
          shift
        done
        case "$cmd" in
          store) cat > "$dir/ring-$key" ;;
          lookup) [ -f "$dir/ring-$key" ] || exit 1; cat "$dir/ring-$key" ;;
          clear) rm -f "$dir/ring-$key" ;;
          *) echo "bad command" >&2; exit 2 ;;
        esac
        """;

    /// <summary>
    /// Strips carriage returns because a CRLF after the shebang would become part of the
    /// interpreter's name, and sets the execute bit so the script can be started.
    /// </summary>
    private static string Script(TempDir dir, string body)
    {
        var path = dir["secret-tool"];
        File.WriteAllText(path, body.Replace("\r", ""));
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }

    [Fact]
    public void Passes_the_secret_on_standard_input_only_and_round_trips()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var store = new SecretToolCredentialStore(Script(dir, Keyring), TimeSpan.FromSeconds(10));

        Assert.True(store.Probe());
        Assert.Null(store.Get("RememberPassword"));
        store.Set("RememberPassword", "Пароль hunter2");
        Assert.Equal("Пароль hunter2", store.Get("RememberPassword"));
        store.Delete("RememberPassword");
        Assert.Null(store.Get("RememberPassword"));

        // The script logs its arguments but not its input, so the secret could appear here only by
        // way of the command line.
        Assert.DoesNotContain("hunter2", File.ReadAllText(dir["args.log"]));
    }

    [Theory]
    [InlineData("#!/bin/sh\nsleep 30\n")] // a locked keyring that never answers
    [InlineData("#!/bin/sh\necho 'Cannot autolaunch D-Bus without X11' >&2\nexit 1\n")]
    public void A_client_that_hangs_or_complains_is_not_used(string body)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        // The script sleeps for 30 seconds, so with a limit of 300 ms the hanging case can only
        // end by timeout.
        var store = new SecretToolCredentialStore(Script(dir, body), TimeSpan.FromMilliseconds(300));
        Log.SetSinks(new MemoryLogSink());
        try
        {
            Assert.False(store.Probe());
            Assert.Null(store.Get("RememberPassword"));
        }
        finally
        {
            Log.ResetSinks();
        }
    }
}
