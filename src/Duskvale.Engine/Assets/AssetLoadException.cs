namespace Duskvale.Engine.Assets;

/// <summary>A content file that cannot be used; the message starts with "file:line:column:".</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string file, long line, long column, string problem, Exception? inner = null)
        : base(Format(file, line, column, problem), inner)
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>1-based; 0 when the problem concerns the whole file.</summary>
    public long Line { get; }

    public long Column { get; }

    public string Problem { get; }

    private static string Format(string file, long line, long column, string problem) =>
        line > 0 ? $"{file}:{line}:{column}: {problem}" : $"{file}: {problem}";
}
