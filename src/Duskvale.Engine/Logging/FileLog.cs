using Duskvale.Engine.Storage;

namespace Duskvale.Engine.Logging;

/// <summary>Adds the per-run log file to the process log (standard error stays a sink as well).</summary>
public static class FileLog
{
    private static readonly object Gate = new();
    private static FileLogSink? _sink;

    /// <summary>The file of this run, or null before <see cref="Install"/>.</summary>
    public static string? CurrentFile => _sink?.FilePath;

    /// <summary>Opens this run's file in the logs folder (default: <see cref="AppPaths.Current"/>); calling it again does nothing.</summary>
    public static string Install(string? logsDir = null, int keep = 10)
    {
        lock (Gate)
        {
            if (_sink is not null)
            {
                return _sink.FilePath;
            }

            _sink = FileLogSink.Open(logsDir ?? AppPaths.Current.LogsDir, keep);
            Log.AddSink(_sink);
            return _sink.FilePath;
        }
    }

    /// <summary>Closes the file; the host calls it on exit, tests between cases.</summary>
    public static void Uninstall()
    {
        lock (Gate)
        {
            if (_sink is null)
            {
                return;
            }

            Log.RemoveSink(_sink);
            _sink.Dispose();
            _sink = null;
        }
    }
}
