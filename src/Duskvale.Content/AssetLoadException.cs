namespace Duskvale.Content;

/// <summary>A content file that cannot be used; the message starts with "file:line:column:".</summary>
public sealed class AssetLoadException : Exception
{
    /// <summary>A content file that could not be read, with the place and the reason.</summary>
    public AssetLoadException(string file, long line, long column, string problem, Exception? inner = null)
        : base(Format(file, line, column, problem), inner)
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    /// <summary>The file that failed.</summary>
    public string File { get; }

    /// <summary>1-based; 0 when the problem concerns the whole file.</summary>
    public long Line { get; }

    /// <summary>The column of the fault, from 1; 0 when unknown.</summary>
    public long Column { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    private static string Format(string file, long line, long column, string problem) =>
        line > 0 ? $"{file}:{line}:{column}: {problem}" : $"{file}: {problem}";
}
