namespace Duskvale.Engine.Assets;

/// <summary>Finds the content folder: the repository's while developing, else the copy beside the binaries.</summary>
public static class ContentRoot
{
    /// <summary>The name of the content folder.</summary>
    public const string FolderName = Duskvale.Content.ContentFolder.FolderName;

    /// <summary>The content folder of the checkout while developing, else the copy beside the program.</summary>
    public static string Find() => Duskvale.Content.ContentFolder.Find();

    /// <summary>The content folder found from a starting folder upwards.</summary>
    public static string Find(string startDirectory) => Duskvale.Content.ContentFolder.Find(startDirectory);
}
