/*
 * Tests how SettingsSources.Merge combines command line, environment and settings file into one
 * argument array. Root builds a small command with four options, Merge here supplies a dictionary
 * as the environment, and the array that comes back is parsed with the same root to see which
 * value won. On failure the array is null and the error text names the source. No server or child
 * process is involved, and each test builds its own command and settings file.
 */
using System.CommandLine;
using Duskvale.Server.Operations;

namespace Duskvale.Server.Tests.Operations;

public sealed class SettingsSourcesTests
{
    /// <summary>
    /// The order is flag, environment, file, default. With 7, 9 and 11 given, 7 wins; without the
    /// flag it is 9, and with the variable unset or blank it is 11. A null variable stands for one
    /// that isn't set.
    /// </summary>
    [Theory]
    [InlineData("flag beats environment and file", "--max-connections 7", "9", "{\"max-connections\": 11}", 7)]
    [InlineData("environment beats file", "", "9", "{\"max-connections\": 11}", 9)]
    [InlineData("file beats default", "", null, "{\"max-connections\": 11}", 11)]
    [InlineData("default when nobody says", "", null, "{}", 1024)]
    [InlineData("blank variable counts as unset", "", "  ", "{\"max-connections\": 11}", 11)]
    [InlineData("number written as a string", "", null, "{\"max-connections\": \"12\"}", 12)]
    public void Each_source_gives_way_to_the_one_above(string because, string flags, string? variable, string file, int expected)
    {
        var (root, config, count, _, _) = Root();
        var path = WriteFile(file);
        var args = Merge(root, config, [.. Split(flags), "--config", path], new() { ["DUSKVALE_MAX_CONNECTIONS"] = variable }, out var error);
        Assert.True(error is null, because + ": " + error);
        // The merged arguments are parsed again, so the test sees the value the options themselves
        // would give, including the default of 1024 when no source supplies one.
        Assert.Equal(expected, root.Parse(args!).GetValue(count));
    }

    [Fact]
    public void Lists_come_as_arrays_from_the_file_or_comma_separated_from_the_environment_and_switches_as_booleans()
    {
        var (root, config, _, versions, quiet) = Root();
        var path = WriteFile("{\"accept-version\": [\"1.0.1\", \"1.0.2\"], \"quiet\": true}");
        var fromFile = root.Parse(Merge(root, config, ["--config", path], new(), out _)!);
        Assert.Equal(["1.0.1", "1.0.2"], fromFile.GetValue(versions)!);
        Assert.True(fromFile.GetValue(quiet));

        // No --config argument this time: the file is found through DUSKVALE_CONFIG. Its list and
        // its true are both overridden, so "2.0, 2.1" has to be split and trimmed, and an explicit
        // false has to beat the file's true.
        var environment = new Dictionary<string, string?> { ["DUSKVALE_CONFIG"] = path, ["DUSKVALE_ACCEPT_VERSION"] = "2.0, 2.1", ["DUSKVALE_QUIET"] = "false" };
        var fromEnvironment = root.Parse(Merge(root, config, [], environment, out _)!);
        Assert.Equal(["2.0", "2.1"], fromEnvironment.GetValue(versions)!);
        Assert.False(fromEnvironment.GetValue(quiet));
    }

    /// <summary>
    /// Values from the file and from the environment meet the same limits: 0 in one and -3 in the
    /// other both fail with "at least 1". A misspelt key is answered with the proper name, and a
    /// key given twice is refused instead of the last one winning. The rows with a bad variable use
    /// an empty JSON object, so the error can't come from the file.
    /// </summary>
    [Theory]
    [InlineData("{\"max-connections\": 0}", null, "settings file", "\"max-connections\"", "at least 1")]
    [InlineData("{\"max-conections\": 5}", null, "settings file", "unknown setting \"max-conections\"", "max-connections")]
    [InlineData("{\"max-connections\": null}", null, "settings file", "\"max-connections\"", "a number")]
    [InlineData("{\"max-connections\": 5,}x", null, "settings file", "not valid JSON", "")]
    [InlineData("[5]", null, "settings file", "one JSON object", "")]
    [InlineData("{\"max-connections\": 5, \"max-connections\": 6}", null, "settings file", "given twice", "")]
    [InlineData("{}", "lots", "environment variable DUSKVALE_MAX_CONNECTIONS", "lots", "")]
    [InlineData("{}", "-3", "environment variable DUSKVALE_MAX_CONNECTIONS", "at least 1", "")]
    [InlineData("{\"quiet\": \"maybe\"}", null, "settings file", "\"maybe\" is not true or false", "")]
    public void A_bad_value_is_refused_naming_where_it_came_from(string file, string? variable, string source, string detail, string more)
    {
        var (root, config, _, _, _) = Root();
        var path = WriteFile(file);
        Assert.Null(Merge(root, config, ["--config", path], new() { ["DUSKVALE_MAX_CONNECTIONS"] = variable }, out var error));
        Assert.Contains(source, error);
        Assert.Contains(detail, error);
        Assert.Contains(more, error);
    }

    [Fact]
    public void A_missing_settings_file_is_an_error_and_subcommands_are_left_alone()
    {
        var (root, config, _, _, _) = Root();
        var missing = Path.Combine(TestServer.NewDirectory(), "absent.json");
        // A settings file that is named but absent must not be passed over in silence; the message
        // gives its path.
        Assert.Null(Merge(root, config, ["--config", missing], new(), out var error));
        Assert.Contains(missing, error);

        root.Subcommands.Add(new Command("backup"));
        // The value "lots" would be refused for the root command, yet here the arguments come back
        // unchanged and without an error, because settings aren't merged into a subcommand's line.
        Assert.Equal(["backup"], Merge(root, config, ["backup"], new() { ["DUSKVALE_MAX_CONNECTIONS"] = "lots" }, out error)!);
        Assert.Null(error);
    }

    /// <summary>
    /// Built anew on each call, so the subcommand one test adds can't show up in another.
    /// </summary>
    private static (RootCommand Root, Option<string?> Config, Option<int> Count, Option<string[]> Versions, Option<bool> Quiet) Root()
    {
        var count = new Option<int>("--max-connections") { DefaultValueFactory = _ => 1024 };
        // Runs during parsing, and its text is what the tests look for in the error. Reading a
        // value that isn't a number throws, which is swallowed here because the parser reports the
        // failed conversion itself.
        count.Validators.Add(r =>
        {
            try
            {
                if (r.GetValueOrDefault<int>() < 1)
                {
                    r.AddError("--max-connections must be at least 1.");
                }
            }
            catch (InvalidOperationException)
            {
            }
        });
        var versions = new Option<string[]>("--accept-version") { AllowMultipleArgumentsPerToken = true };
        var quiet = new Option<bool>("--quiet");
        var config = new Option<string?>("--config");
        return (new RootCommand { count, versions, quiet, config }, config, count, versions, quiet);
    }

    /// <summary>
    /// The lookup goes to the dictionary and not to the process environment, so tests can't disturb
    /// one another. A name that isn't in it gives null, the same as an unset variable.
    /// </summary>
    private static string[]? Merge(RootCommand root, Option<string?> config, string[] args, Dictionary<string, string?> environment, out string? error) =>
        SettingsSources.Merge(root, config, args, name => environment.GetValueOrDefault(name), out error);

    /// <summary>
    /// Empty pieces are dropped so that a row without flags adds no argument.
    /// </summary>
    private static string[] Split(string flags) => flags.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Each file gets a new directory, so the fixed name server.json can't clash between tests.
    /// </summary>
    private static string WriteFile(string text)
    {
        var path = Path.Combine(TestServer.NewDirectory(), "server.json");
        File.WriteAllText(path, text);
        return path;
    }
}
