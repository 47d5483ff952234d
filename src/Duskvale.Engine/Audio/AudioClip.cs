namespace Duskvale.Engine.Audio;

/// <summary>A sound known by its asset path. The host loads the samples and keeps its own object in <see cref="Native"/>.</summary>
public sealed class AudioClip
{
    /// <summary>A clip loaded from an asset, with its length in seconds.</summary>
    public AudioClip(string assetPath, float length)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        AssetPath = assetPath;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
    }

    /// <summary>Path relative to content/ without the ending, e.g. "audio/music/1".</summary>
    public string AssetPath { get; }

    /// <summary>Duration in seconds; 0 when unknown.</summary>
    public float Length { get; }

    /// <summary>The clip's name: its asset path without folders and extension.</summary>
    public string Name
    {
        get
        {
            var slash = AssetPath.LastIndexOf('/');
            return slash < 0 ? AssetPath : AssetPath[(slash + 1)..];
        }
    }

    /// <summary>The host's object for this sound; null until loaded.</summary>
    public object? Native { get; set; }

    /// <inheritdoc />
    public override string ToString() => $"{AssetPath} ({Length:0.###} s)";
}
