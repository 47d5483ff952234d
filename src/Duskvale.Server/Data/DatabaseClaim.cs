namespace Duskvale.Server.Data;

/// <summary>
/// One running server's hold on its database file: a lock file beside it ("game.db.server"), opened for this
/// process alone and deleted when released. A second server on the same file, in this process or another, is
/// refused before it opens the database, so two servers never write one save. The operator's commands (backup,
/// letters, restart requests) take no claim and still work beside the running server.
/// </summary>
public sealed class DatabaseClaim : IDisposable
{
    public const string Suffix = ".server";

    private readonly FileStream _file;

    private DatabaseClaim(FileStream file, string path)
    {
        _file = file;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>Claims <paramref name="databasePath"/>; <see cref="DatabaseInUseException"/> when another server holds it.</summary>
    public static DatabaseClaim Take(string databasePath)
    {
        var full = System.IO.Path.GetFullPath(databasePath);
        var directory = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var path = full + Suffix;
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            using (var writer = new StreamWriter(file, leaveOpen: true))
            {
                writer.Write(Environment.ProcessId);
            }

            file.Flush();
            return new DatabaseClaim(file, path);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new DatabaseInUseException(databasePath, e);
        }
    }

    /// <summary>Whether a server holds <paramref name="databasePath"/> now.</summary>
    public static bool IsHeld(string databasePath)
    {
        try
        {
            using var claim = Take(databasePath);
            return false;
        }
        catch (DatabaseInUseException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        _file.Dispose();
    }
}
