using System.CommandLine;
using System.CommandLine.Help;
using System.Text.Json;

namespace Duskvale.Server.Operations;

/// <summary>
/// Fills in the server's flags from the environment and a settings file. A flag on the command line wins over
/// DUSKVALE_NAME in the environment, which wins over "name" in the file, which wins over the built-in default.
/// Every value is checked by the flag's own parser, and a bad one is reported with the place it came from.
/// </summary>
public static class SettingsSources
{
    public const string EnvironmentPrefix = "DUSKVALE_";

    /// <summary>The settings file flag's own environment variable (the file cannot name itself).</summary>
    public const string ConfigVariable = EnvironmentPrefix + "CONFIG";

    /// <summary>
    /// Returns the command line with the environment's and the file's values added for the flags it does not
    /// give, or null with <paramref name="error"/> set. Subcommands are left as they are.
    /// </summary>
    public static string[]? Merge(
        RootCommand root,
        Option<string?> config,
        IReadOnlyList<string> args,
        Func<string, string?> environment,
        out string? error)
    {
        error = null;
        var parsed = root.Parse(args);
        if (parsed.CommandResult.Command != root || parsed.Errors.Count > 0)
        {
            // A subcommand, --help or a mistyped flag: the parser has its own say on those.
            return [.. args];
        }

        var settable = root.Options.Where(o => o != config && o is not HelpOption and not VersionOption).ToList();
        var configPath = parsed.GetResult(config) is { Implicit: false } ? parsed.GetValue(config) : NonEmpty(environment(ConfigVariable));
        var file = configPath is null ? null : ReadFile(configPath, settable, out error);
        if (error is not null)
        {
            return null;
        }

        var merged = new List<string>(args);
        foreach (var option in settable)
        {
            if (parsed.GetResult(option) is { Implicit: false })
            {
                continue;
            }

            var key = Key(option);
            var variable = VariableName(option);
            string source;
            List<string> values;
            if (NonEmpty(environment(variable)) is { } fromEnvironment)
            {
                source = $"environment variable {variable}";
                values = option.ValueType.IsArray
                    ? [.. fromEnvironment.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)]
                    : [fromEnvironment];
            }
            else if (file is not null && file.TryGetValue(key, out var fromFile))
            {
                source = $"settings file {configPath}, \"{key}\"";
                if (!FileValues(fromFile, out values))
                {
                    error = $"{source}: give a string, a number, true/false or (for a list) an array of them.";
                    return null;
                }
            }
            else
            {
                continue;
            }

            // "--name=value" keeps a value such as "-1" or "@x" from being read as a flag or a response file.
            string[] tokens = [.. values.Select(v => option.Name + "=" + v)];
            if (option.ValueType == typeof(bool) && values.Count == 1)
            {
                if (!bool.TryParse(values[0], out var on))
                {
                    error = $"{source}: \"{values[0]}\" is not true or false.";
                    return null;
                }

                tokens = on ? [option.Name] : Array.Empty<string>();
            }

            var check = root.Parse(tokens);
            if (check.Errors.Count > 0)
            {
                error = $"{source}: {string.Join(" ", check.Errors.Select(e => e.Message))}";
                return null;
            }

            merged.AddRange(tokens);
        }

        return [.. merged];
    }

    /// <summary>"--max-connections" is DUSKVALE_MAX_CONNECTIONS.</summary>
    public static string VariableName(Option option) =>
        EnvironmentPrefix + Key(option).ToUpperInvariant().Replace('-', '_');

    /// <summary>"--max-connections" is "max-connections" in the file.</summary>
    public static string Key(Option option) => option.Name.TrimStart('-');

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();

    private static Dictionary<string, JsonElement>? ReadFile(string path, List<Option> settable, out string? error)
    {
        error = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"settings file {path}: cannot read it: {e.Message}";
            return null;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            error = $"settings file {path}: not valid JSON: {e.Message}";
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"settings file {path}: the file must hold one JSON object of \"setting\": value pairs.";
                return null;
            }

            var known = settable.Select(Key).ToHashSet(StringComparer.Ordinal);
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A mistyped name would otherwise be ignored and leave the default in force unnoticed.
                if (!known.Contains(property.Name))
                {
                    error = $"settings file {path}: unknown setting \"{property.Name}\" (known: {string.Join(", ", known.Order(StringComparer.Ordinal))}).";
                    return null;
                }

                if (!values.TryAdd(property.Name, property.Value.Clone()))
                {
                    error = $"settings file {path}: \"{property.Name}\" is given twice.";
                    return null;
                }
            }

            return values;
        }
    }

    private static bool FileValues(JsonElement value, out List<string> values)
    {
        values = [];
        if (value.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in value.EnumerateArray())
            {
                if (Scalar(item) is not { } text)
                {
                    return false;
                }

                values.Add(text);
            }

            return true;
        }

        if (Scalar(value) is { } single)
        {
            values.Add(single);
            return true;
        }

        return false;
    }

    private static string? Scalar(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    };
}
