using System.Text;

namespace Duskvale.Engine.Logging;

/// <summary>Writes log lines to one file per run; older run files beyond a count are pruned on open.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Start of every log file's name.</summary>
    public const string FilePrefix = "duskvale-";
    /// <summary>End of every log file's name.</summary>
    public const string FileSuffix = ".log";

    private readonly object _gate = new();
    private StreamWriter? _writer;

    private FileLogSink(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
    }

    /// <summary>The file this run writes to.</summary>
    public string FilePath { get; }

    /// <summary>Opens a new run file in <paramref name="directory"/> and keeps only the newest <paramref name="keep"/> run files.</summary>
    public static FileLogSink Open(string directory, int keep = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        Directory.CreateDirectory(directory);

        // The name sorts by start time, so pruning needs no file dates.
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(directory, $"{FilePrefix}{stamp}-{Environment.ProcessId}{FileSuffix}");
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        Prune(directory, keep, path);
        return new FileLogSink(path, writer);
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            _writer?.WriteLine(line);
        }
    }

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private static void Prune(string directory, int keep, string current)
    {
        var runs = Directory.GetFiles(directory, FilePrefix + "*" + FileSuffix)
            .Where(f => !string.Equals(f, current, StringComparison.Ordinal))
            .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Skip(keep - 1);
        foreach (var old in runs)
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run may still hold it; it goes next time.
            }
        }
    }
}
