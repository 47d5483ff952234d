namespace Duskvale.Engine.Assets;

/// <summary>Finds the content folder: the repository's while developing, else the copy beside the binaries.</summary>
public static class ContentRoot
{
    public const string FolderName = Duskvale.Content.ContentFolder.FolderName;

    public static string Find() => Duskvale.Content.ContentFolder.Find();

    public static string Find(string startDirectory) => Duskvale.Content.ContentFolder.Find(startDirectory);
}
