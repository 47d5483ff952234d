using Duskvale.Server.Logging;

namespace Duskvale.Server.Operations;

/// <summary>
/// The operator's way to ask a running server to stop: the <c>restart</c> and <c>shutdown</c> commands write a
/// file beside the database, which the server looks for once a second. Only someone who may write the data
/// folder (and so the database) can ask; nothing listens on the network for it.
/// </summary>
public sealed class StopRequestFile : IDisposable
{
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);

    private readonly string _path;
    private readonly Func<StopKind, bool> _begin;
    private readonly IServerLog _log;
    private readonly ITimer _timer;
    private int _busy;

    /// <summary>Starts watching; a request left from before this start is removed, not obeyed.</summary>
    public StopRequestFile(string databasePath, TimeProvider time, IServerLog log, Func<StopKind, bool> begin)
    {
        _path = PathFor(databasePath);
        _begin = begin;
        _log = log;
        if (File.Exists(_path))
        {
            _log.Info($"Removed a stop request from before this start: {_path}");
            TryDelete();
        }

        _timer = time.CreateTimer(_ => Poll(), null, PollInterval, PollInterval);
    }

    public static string PathFor(string databasePath) => Path.GetFullPath(databasePath) + ".stop-request";

    /// <summary>Asks the server using <paramref name="databasePath"/> to stop; what the command line tools call.</summary>
    public static string Write(string databasePath, StopKind kind)
    {
        var path = PathFor(databasePath);
        if (!Known(databasePath))
        {
            throw new FileNotFoundException($"There is no database at {databasePath}; give the --db the server runs with.", databasePath);
        }

        var partial = path + ".partial";
        File.WriteAllText(partial, Word(kind));
        File.Move(partial, path, overwrite: true);
        return path;
    }

    // The file, or the lock file of a server that keeps its data in PostgreSQL under that name.
    private static bool Known(string databasePath) =>
        File.Exists(databasePath) || File.Exists(Path.GetFullPath(databasePath) + Data.DatabaseClaim.Suffix);

    /// <summary>
    /// Writes the request and waits until a server takes it (removes the file). A request nobody takes within
    /// <paramref name="wait"/> is withdrawn, so it cannot stop a server started later; the result is false then.
    /// </summary>
    public static async Task<bool> AskAsync(string databasePath, StopKind kind, TimeSpan wait, TimeProvider time)
    {
        var path = PathFor(databasePath);
        if (!Known(databasePath))
        {
            throw new FileNotFoundException($"There is no database at {databasePath}; give the --db the server runs with.", databasePath);
        }

        var taken = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(path)!);
        watcher.Deleted += (_, e) =>
        {
            if (e.FullPath == path)
            {
                taken.TrySetResult();
            }
        };

        // Writing the request is itself a rename onto the name; only one away from it means taken.
        watcher.Renamed += (_, e) =>
        {
            if (e.OldFullPath == path)
            {
                taken.TrySetResult();
            }
        };
        watcher.EnableRaisingEvents = true;
        Write(databasePath, kind);
        if (!File.Exists(path))
        {
            return true;
        }

        using var cancel = new CancellationTokenSource();
        var timeout = Task.Delay(wait, time, cancel.Token);
        if (await Task.WhenAny(taken.Task, timeout).ConfigureAwait(false) == taken.Task)
        {
            await cancel.CancelAsync().ConfigureAwait(false);
            return true;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return false;
    }

    public void Dispose() => _timer.Dispose();

    private static string Word(StopKind kind) => kind == StopKind.Restart ? "restart" : "shutdown";

    private void Poll()
    {
        if (Interlocked.Exchange(ref _busy, 1) == 1)
        {
            return;
        }

        try
        {
            if (!File.Exists(_path))
            {
                return;
            }

            string text;
            try
            {
                text = File.ReadAllText(_path).Trim();
            }
            catch (IOException e)
            {
                _log.Error($"Cannot read the stop request {_path}: {e.Message}");
                return;
            }

            TryDelete();
            StopKind kind;
            if (string.Equals(text, Word(StopKind.Restart), StringComparison.OrdinalIgnoreCase))
            {
                kind = StopKind.Restart;
            }
            else if (string.Equals(text, Word(StopKind.Shutdown), StringComparison.OrdinalIgnoreCase))
            {
                kind = StopKind.Shutdown;
            }
            else
            {
                _log.Info($"Ignored a stop request that says neither restart nor shutdown: \"{LogText.Safe(text)}\"");
                return;
            }

            if (!_begin(kind))
            {
                _log.Info("A stop is already planned; the new request changes nothing");
            }
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    private void TryDelete()
    {
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot remove the stop request {_path}: {e.Message}");
        }
    }
}
