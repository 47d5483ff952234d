namespace Duskvale.Engine.Rendering;

/// <summary>
/// A picture known by its asset path. The engine only needs its size; the host puts its own
/// GPU object into <see cref="Native"/> when it loads the pixels.
/// </summary>
public sealed class Texture
{
    /// <summary>A texture known by its asset path and size; the host holds its pixels.</summary>
    public Texture(string assetPath, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        AssetPath = assetPath;
        Width = width;
        Height = height;
    }

    /// <summary>Path relative to content/ without the ending, e.g. "ui/frames".</summary>
    public string AssetPath { get; }

    /// <summary>The width in pixels.</summary>
    public int Width { get; }

    /// <summary>The height in pixels.</summary>
    public int Height { get; }

    /// <summary>The host's object for this picture (a GPU texture); null until loaded.</summary>
    public object? Native { get; set; }

    /// <inheritdoc />
    public override string ToString() => $"{AssetPath} ({Width}x{Height})";
}
