namespace Duskvale.Server.Content;

/// <summary>The content folder the client loads (shared finder).</summary>
public static class ContentFolder
{
    public const string FolderName = Duskvale.Content.ContentFolder.FolderName;

    public static string Find() => Duskvale.Content.ContentFolder.Find();

    public static string Find(string startDirectory) => Duskvale.Content.ContentFolder.Find(startDirectory);
}
