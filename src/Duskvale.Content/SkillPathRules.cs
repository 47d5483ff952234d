namespace Duskvale.Content;

/// <summary>
/// Where skill assets live: a skill is looked up in the shared folder first, then in its class's
/// folder (passive skills, "[П]", in that folder's "_Пасивные").
/// </summary>
public static class SkillPathRules
{
    public const string Folder = "_skills";

    /// <summary>The class books: the skill keys of each class in book order.</summary>
    public const string BooksAsset = Folder + "/ClassSkills";

    public const string GuildFolder = Folder + "/Guild";

    private static readonly string[] ClassFolders = ["_Варвар", "_Рыцарь", "_Вор", "_Лучник"];

    public static int ClassCount => ClassFolders.Length;

    /// <summary>The folder of <paramref name="key"/> under <see cref="Folder"/> for class <paramref name="heroClass"/>; empty for another class number.</summary>
    public static string ClassFolder(int heroClass, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if ((uint)heroClass >= (uint)ClassFolders.Length)
        {
            return string.Empty;
        }

        return key.Contains("[П]", StringComparison.Ordinal) ? ClassFolders[heroClass] + "/_Пасивные" : ClassFolders[heroClass];
    }

    /// <summary>The asset path of a skill shared by every class.</summary>
    public static string SharedPathOf(string key) => Folder + "/" + key;

    /// <summary>The asset path of a skill in the folder of class <paramref name="heroClass"/>.</summary>
    public static string ClassPathOf(int heroClass, string key) => Folder + "/" + ClassFolder(heroClass, key) + "/" + key;
}
