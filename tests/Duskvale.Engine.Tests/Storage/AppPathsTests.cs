/*
 * Checks how AppPaths picks the config, data and log folders, either from the XDG variables with
 * fallbacks under home or from a single root. The first test only compares path strings, while the
 * second creates the folders in a temporary directory.
 */
using Duskvale.Engine.Storage;

namespace Duskvale.Engine.Tests.Storage;

public class AppPathsTests
{
    [Theory]
    // Nothing set: the XDG fallbacks under home.
    [InlineData(null, null, null, "/h/.config/duskvale", "/h/.local/share/duskvale", "/h/.local/state/duskvale/logs")]
    // All set.
    [InlineData("/c", "/d", "/s", "/c/duskvale", "/d/duskvale", "/s/duskvale/logs")]
    // Empty and relative values do not count.
    [InlineData("", "rel/data", "  ", "/h/.config/duskvale", "/h/.local/share/duskvale", "/h/.local/state/duskvale/logs")]
    public void Resolves_xdg_folders(string? config, string? data, string? state, string expConfig, string expData, string expLogs)
    {
        var env = new Dictionary<string, string?>
        {
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_DATA_HOME"] = data,
            ["XDG_STATE_HOME"] = state,
        };

        // The lookup is passed in, so the real environment plays no part. A null value stands for
        // an unset variable, and the fixed home gives the same fallbacks on any machine.
        var paths = AppPaths.FromEnvironment(name => env.GetValueOrDefault(name), "/h");

        Assert.Equal(expConfig, paths.ConfigDir);
        Assert.Equal(expData, paths.DataDir);
        Assert.Equal(expLogs, paths.LogsDir);
    }

    [Fact]
    public void One_root_holds_all_three_apart()
    {
        using var dir = new TempDir();
        var paths = AppPaths.ForRoot(dir.Path);
        paths.EnsureCreated();

        Assert.All([paths.ConfigDir, paths.DataDir, paths.LogsDir], p => Assert.StartsWith(dir.Path, p));
        Assert.Equal(3, new[] { paths.ConfigDir, paths.DataDir, paths.LogsDir }.Distinct().Count());
        Assert.True(Directory.Exists(paths.LogsDir));
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may enter the folder. Windows is left out because .NET does not
            // support Unix file modes there.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(paths.ConfigDir));
        }
    }
}
