namespace Duskvale.ArtGen.Families;

/// <summary>One family of pictures (interface frames, icons, title...), drawn into its own folder under content/.</summary>
public interface IArtFamily
{
    /// <summary>The name used with --only.</summary>
    string Name { get; }

    /// <summary>Draws every picture of the family below <paramref name="contentDir"/>; returns the files written.</summary>
    IReadOnlyList<string> Generate(string contentDir);
}
