namespace Duskvale.Engine.MonoGame;

/// <summary>Finds the content folder: beside the program when installed, else up the tree in a checkout.</summary>
public static class ContentLocator
{
    public static string? Find(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        while (dir != null)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "fonts")))
            {
                return candidate;
            }

            dir = dir.Parent;
        }

        return null;
    }
}
