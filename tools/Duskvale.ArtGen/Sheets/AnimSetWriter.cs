using System.Globalization;
using System.Text;

namespace Duskvale.ArtGen.Sheets;

/// <summary>Builds an ".anim.yaml" animation set: states of "sheet:sprite" frames, timed events and a flag table.</summary>
public sealed class AnimSetWriter(string name, string defaultState)
{
    private readonly StringBuilder _states = new();
    private readonly StringBuilder _transitions = new();
    private readonly HashSet<string> _stateNames = new(StringComparer.Ordinal);
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Adds a state; events are (seconds from the state's start, operation name or "Operation(text)").</summary>
    public AnimSetWriter State(string state, string sheet, IEnumerable<string> sprites, float frameRate, bool loop,
        params (float Time, string Function)[] events)
    {
        if (!_stateNames.Add(state)) throw new InvalidOperationException($"{name}: state '{state}' added twice");
        _states.Append("  - Name: ").Append(Quote(state)).Append('\n');
        _states.Append("    Frames: [").Append(string.Join(", ", sprites.Select(s => Quote(sheet + ":" + s)))).Append("]\n");
        _states.Append(Inv, $"    FrameRate: {frameRate:0.###}\n");
        _states.Append("    Loop: ").Append(loop ? "true" : "false").Append('\n');
        if (events.Length > 0)
        {
            _states.Append("    Events:\n");
            foreach (var (time, function) in events)
            {
                // "Step(Name)" calls Step with the text Name.
                int open = function.IndexOf('(', StringComparison.Ordinal);
                if (open > 0 && function.EndsWith(')'))
                    _states.Append(Inv, $"      - {{Time: {time:0.###}, Function: {function[..open]}, Argument: {Quote(function[(open + 1)..^1])}}}\n");
                else
                    _states.Append(Inv, $"      - {{Time: {time:0.###}, Function: {function}}}\n");
            }
        }
        return this;
    }

    /// <summary>A row of the flag table: when every flag has its value, the state plays.</summary>
    public AnimSetWriter When(string state, params (string Flag, bool Value)[] flags)
    {
        if (!_stateNames.Contains(state)) throw new InvalidOperationException($"{name}: transition to unknown state '{state}'");
        _transitions.Append("  - When: {")
            .Append(string.Join(", ", flags.Select(f => $"{f.Flag}: {(f.Value ? "true" : "false")}")))
            .Append("}\n    State: ").Append(Quote(state)).Append('\n');
        return this;
    }

    public string Text(string? comment = null)
    {
        if (!_stateNames.Contains(defaultState)) throw new InvalidOperationException($"{name}: unknown default state '{defaultState}'");
        var sb = new StringBuilder();
        if (comment is not null)
            foreach (var line in comment.Split('\n'))
                sb.Append("# ").Append(line).Append('\n');
        sb.Append("Name: ").Append(Quote(name)).Append('\n');
        sb.Append("DefaultState: ").Append(Quote(defaultState)).Append('\n');
        sb.Append("States:\n").Append(_states);
        if (_transitions.Length > 0) sb.Append("Transitions:\n").Append(_transitions);
        return sb.ToString();
    }

    /// <summary>Writes the set to <paramref name="path"/> and returns the path.</summary>
    public string Write(string path, string? comment = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, Text(comment), new UTF8Encoding(false));
        return path;
    }

    // Names with spaces ("Walk Attack_1") or a colon need quoting in YAML.
    private static string Quote(string s) =>
        s.Any(ch => ch is ' ' or ':' or '#' or '"' or '{' or '}' or '[' or ']' or ',') ? "\"" + s.Replace("\"", "\\\"") + "\"" : s;
}
