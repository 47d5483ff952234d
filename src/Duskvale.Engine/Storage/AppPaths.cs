namespace Duskvale.Engine.Storage;

/// <summary>
/// Where the game keeps its settings, data and logs. Follows the XDG base directories;
/// a single root (the --data-dir option) replaces all three for tests and portable runs.
/// </summary>
public sealed class AppPaths
{
    /// <summary>The folder name the game uses under the desktop's config, data and state folders.</summary>
    public const string AppFolder = "duskvale";

    private static AppPaths? _current;

    /// <summary>The three folders the game keeps its files in.</summary>
    public AppPaths(string configDir, string dataDir, string logsDir)
    {
        ConfigDir = configDir;
        DataDir = dataDir;
        LogsDir = logsDir;
    }

    /// <summary>Where settings, the server list and stored credentials live.</summary>
    public string ConfigDir { get; }

    /// <summary>Where the embedded servers keep their databases.</summary>
    public string DataDir { get; }

    /// <summary>Where the run logs are written.</summary>
    public string LogsDir { get; }

    /// <summary>The paths of this process: the environment's unless <see cref="Use"/> set others.</summary>
    public static AppPaths Current
    {
        get
        {
            var current = Volatile.Read(ref _current);
            if (current is not null)
            {
                return current;
            }

            Interlocked.CompareExchange(ref _current, FromEnvironment(), null);
            return _current!;
        }
    }

    /// <summary>Replaces the process's paths (command line --data-dir, tests); null goes back to the environment.</summary>
    public static void Use(AppPaths? paths) => Volatile.Write(ref _current, paths);

    /// <summary>One root for everything: config, data and logs in sub-folders of it.</summary>
    public static AppPaths ForRoot(string root)
    {
        var full = Path.GetFullPath(root);
        return new AppPaths(Path.Combine(full, "config"), Path.Combine(full, "data"), Path.Combine(full, "logs"));
    }

    /// <summary>The folders the environment's desktop variables name, with their fallbacks under the home folder.</summary>
    public static AppPaths FromEnvironment() =>
        FromEnvironment(Environment.GetEnvironmentVariable, HomeDirectory());

    /// <summary>Resolves the XDG directories from the given variables; relative XDG values are ignored as the XDG rules say.</summary>
    public static AppPaths FromEnvironment(Func<string, string?> getVariable, string home)
    {
        string Base(string variable, params string[] fallback)
        {
            var value = getVariable(variable);
            if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value))
            {
                return value;
            }

            return Path.Combine([home, .. fallback]);
        }

        return new AppPaths(
            Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppFolder),
            Path.Combine(Base("XDG_DATA_HOME", ".local", "share"), AppFolder),
            Path.Combine(Base("XDG_STATE_HOME", ".local", "state"), AppFolder, "logs"));
    }

    /// <summary>Creates the three folders; the config folder is the owner's alone because it holds the credential files.</summary>
    public void EnsureCreated()
    {
        CreatePrivateDirectory(ConfigDir);
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(LogsDir);
    }

    internal static void CreatePrivateDirectory(string path)
    {
        if (Directory.Exists(path))
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static string HomeDirectory()
    {
        // GetFolderPath answers "" for a folder that does not exist unless asked to create it.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? "";
        }

        if (string.IsNullOrEmpty(home))
        {
            home = Path.Combine(AppContext.BaseDirectory, "userdata");
        }

        return home;
    }

    /// <inheritdoc />
    public override string ToString() => $"config {ConfigDir}, data {DataDir}, logs {LogsDir}";
}
