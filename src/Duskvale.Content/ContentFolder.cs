namespace Duskvale.Content;

/// <summary>Finds the content folder: the repository's while developing, else the copy beside the binaries.</summary>
public static class ContentFolder
{
    public const string FolderName = "content";

    // A checkout is recognised by its solution file, so a stray "content" folder higher up is not taken.
    private const string RepositoryMarker = "Duskvale.sln";

    public static string Find() => Find(AppContext.BaseDirectory);

    public static string Find(string startDirectory)
    {
        for (var dir = new DirectoryInfo(startDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(dir.FullName, RepositoryMarker)) && Directory.Exists(content))
            {
                return content;
            }
        }

        return Path.Combine(Path.GetFullPath(startDirectory), FolderName);
    }
}
