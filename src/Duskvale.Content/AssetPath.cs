namespace Duskvale.Content;

/// <summary>Rules for asset paths: relative to content/, '/' separated, names kept as written (Cyrillic too).</summary>
public static class AssetPath
{
    /// <summary>
    /// True for a path that stays inside content/: not empty, not rooted, no '\', no empty, "." or ".." segment.
    /// Paths come from server events too, so this is what keeps them from reaching other files.
    /// </summary>
    public static bool IsValid(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains('\0') || path[0] == '/' || Path.IsPathRooted(path))
        {
            return false;
        }

        // Walks the segments in place: cached loads call this every time and must not allocate.
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            if (segment.IsWhiteSpace() || segment.SequenceEqual(".") || segment.SequenceEqual(".."))
            {
                return false;
            }

            if (slash < 0)
            {
                return true;
            }

            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The file of an asset: content root + path + ending.</summary>
    public static string ToFile(string contentRoot, string path, string ending) =>
        Path.Combine(contentRoot, path.Replace('/', Path.DirectorySeparatorChar) + ending);

    /// <summary>The asset path of a file below the content root, without <paramref name="ending"/>.</summary>
    public static string FromFile(string contentRoot, string file, string ending)
    {
        var relative = Path.GetRelativePath(contentRoot, file).Replace(Path.DirectorySeparatorChar, '/');
        return relative.EndsWith(ending, StringComparison.Ordinal) ? relative[..^ending.Length] : relative;
    }
}
