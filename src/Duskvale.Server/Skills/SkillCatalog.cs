using System.Collections.Concurrent;
using System.Globalization;
using Duskvale.Content;
using Duskvale.Content.Yaml;
using Duskvale.Server.Logging;
using YamlDotNet.RepresentationModel;
using static Duskvale.Content.Yaml.YamlFields;

namespace Duskvale.Server.Skills;

/// <summary>
/// The skills of the content folder the client loads: every skill asset, and each class's book in the order
/// the client shows it. A book entry is found where the client finds it: in the shared folder first, then in
/// the class's own folder. Broken files and book entries without an asset are logged and left out.
/// </summary>
public sealed class SkillCatalog
{
    public const string Folder = SkillPathRules.Folder;

    private const string YamlEnding = ".yaml";

    private static readonly string[] BookFields = ["Barbarian", "Knight", "Thief", "Archer"];
    /// <summary>
    /// Racing callers may each create a Lazy, but only the stored one is evaluated, so the folder
    /// is read once. A content change on disk is not seen by For after that.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<SkillCatalog>> Loaded = new(StringComparer.Ordinal);

    private readonly IReadOnlyList<SkillKind>[] _books;

    private SkillCatalog(IReadOnlyList<SkillKind>[] books, IReadOnlyList<string> problems)
    {
        _books = books;
        Problems = problems;
    }

    /// <summary>Files and book entries that could not be used, one line each.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The catalog of a content folder, read on first use and shared by every server of the process.</summary>
    public static SkillCatalog For(string contentRoot, IServerLog log)
    {
        var root = Path.GetFullPath(contentRoot);
        return Loaded.GetOrAdd(root, r => new Lazy<SkillCatalog>(() => Load(r, log))).Value;
    }

    public static SkillCatalog Load(string contentRoot, IServerLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        contentRoot = Path.GetFullPath(contentRoot);
        var root = Path.Combine(contentRoot, Folder);
        var problems = new List<string>();
        var books = new IReadOnlyList<SkillKind>[SkillPathRules.ClassCount];
        for (var i = 0; i < books.Length; i++)
        {
            books[i] = [];
        }

        var booksFile = AssetPath.ToFile(contentRoot, SkillPathRules.BooksAsset, YamlEnding);
        if (!Directory.Exists(root))
        {
            // A content folder without skills (a test world) serves heroes without them.
            log.Info($"Skills: no skill folder at {root}; characters get no skills");
            return new SkillCatalog(books, problems);
        }

        if (!File.Exists(booksFile))
        {
            problems.Add($"{booksFile}: no class skill books; characters get no skills");
        }
        else
        {
            try
            {
                var book = Component(contentRoot, booksFile, "ClassSkills");
                for (var c = 0; c < books.Length; c++)
                {
                    books[c] = Book(contentRoot, c, Strings(book, BookFields[c]), problems);
                }
            }
            catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                problems.Add($"{booksFile}: {e.Message}");
            }
        }

        foreach (var problem in problems)
        {
            log.Error("Skills: " + problem);
        }

        log.Info($"Skills: books of {string.Join(", ", books.Select(b => b.Count.ToString(CultureInfo.InvariantCulture)))} skills from {root}");
        return new SkillCatalog(books, problems);
    }

    /// <summary>The skills of class <paramref name="heroClass"/> in book order; none for another number.</summary>
    public IReadOnlyList<SkillKind> Book(int heroClass) => (uint)heroClass < (uint)_books.Length ? _books[heroClass] : [];

    /// <summary>The skill <paramref name="key"/> of the book of <paramref name="heroClass"/>, or null when the class has no such skill.</summary>
    public SkillKind? Find(int heroClass, string key) => Book(heroClass).FirstOrDefault(k => k.Key == key);

    private static List<SkillKind> Book(string contentRoot, int heroClass, IEnumerable<string> keys, List<string> problems)
    {
        var book = new List<SkillKind>();
        foreach (var key in keys)
        {
            if (key.Length == 0 || ContentKeys.HasPathParts(key)
                || key.Contains('`') || key.Contains('|'))
            {
                problems.Add($"class {heroClass}: \"{key}\" is not a skill key");
                continue;
            }

            var shared = AssetPath.ToFile(contentRoot, SkillPathRules.SharedPathOf(key), YamlEnding);
            var own = AssetPath.ToFile(contentRoot, SkillPathRules.ClassPathOf(heroClass, key), YamlEnding);
            var file = File.Exists(shared) ? shared : File.Exists(own) ? own : null;
            if (file is null)
            {
                problems.Add($"class {heroClass}: no asset for \"{key}\" ({shared} or {own})");
                continue;
            }

            try
            {
                var skill = Component(contentRoot, file, "Skill");
                var names = Strings(skill, "LanguageName");
                var name = names.Count > 0 ? names[0] : string.Empty;
                if (name.Length == 0)
                {
                    throw new InvalidDataException("the skill has no Russian name");
                }

                if (book.Any(k => k.Key == key || k.BarName == name))
                {
                    throw new InvalidDataException($"\"{key}\" or its name \"{name}\" is in the book twice");
                }

                book.Add(new SkillKind(key, name, Int(skill, "MaxLvl"), Bool(skill, "IsAvtive")));
            }
            catch (Exception e) when (e is AssetLoadException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                problems.Add($"{file}: {e.Message}");
            }
        }

        return book;
    }

    private static YamlMappingNode Component(string contentRoot, string file, string type) =>
        SceneFile.ReadPrefabFileWhole(contentRoot, file).Components.GetValueOrDefault(type)
        ?? throw new InvalidDataException($"no {type} component");

    /// <summary>
    /// An absent list is empty, but one entry that is not a scalar rejects the whole list.
    /// </summary>
    private static List<string> Strings(YamlMappingNode map, string name) => Child(map, name) switch
    {
        null => [],
        YamlSequenceNode list => list.Children.Select(n => n is YamlScalarNode { Value: { } s } ? s : throw new InvalidDataException($"{name} holds a non-text entry")).ToList(),
        _ => throw new InvalidDataException($"{name} is not a list"),
    };

    private static int Int(YamlMappingNode map, string name) => YamlFields.Int(Child(map, name), name) ?? 0;

    private static bool Bool(YamlMappingNode map, string name) => YamlFields.Bool(Child(map, name), name);
}
