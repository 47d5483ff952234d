namespace Duskvale.Content;

/// <summary>Where scenes live, and which names can be scenes: a name from outside never reaches another file.</summary>
public static class ScenePathRules
{
    public const string Folder = "scenes";

    /// <summary>The build list (index to scene name) in <see cref="Folder"/>; never a scene itself.</summary>
    public const string BuildListName = "build";

    /// <summary>A text that can name a scene file: no path parts, no control characters, not the build list.</summary>
    public static bool IsSceneName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name.Length <= 128
        && name != BuildListName
        && !ContentKeys.HasPathParts(name)
        && !name.Any(char.IsControl);

    /// <summary>The asset path of scene <paramref name="name"/> (no file ending).</summary>
    public static string PathOf(string name) => Folder + "/" + name;
}
