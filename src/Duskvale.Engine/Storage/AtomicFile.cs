namespace Duskvale.Engine.Storage;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never a torn one.</summary>
internal static class AtomicFile
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Writes the content to a temporary file beside the target, flushes it and renames it over the target.</summary>
    /// <param name="path">The file to write.</param>
    /// <param name="content">The whole new content.</param>
    /// <param name="ownerOnly">Makes the file readable and writable by its owner only.</param>
    /// <param name="beforeCommit">Runs after the temporary file is complete and before it replaces the target; tests use it to simulate a crash.</param>
    public static void Write(string path, ReadOnlySpan<byte> content, bool ownerOnly, Action? beforeCommit = null)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        AppPaths.CreatePrivateDirectory(directory);
        var temporary = path + ".tmp";
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        // A stale temporary file from a crash may carry wider permissions; start it afresh.
        File.Delete(temporary);
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }

        beforeCommit?.Invoke();
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Moves a damaged file out of the way under a time-stamped name and answers the new name.</summary>
    public static string SetAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
        var n = 1;
        while (File.Exists(aside))
        {
            aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss-fff}-{n++}";
        }

        File.Move(path, aside);
        return aside;
    }
}
