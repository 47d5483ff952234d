using Duskvale.Engine.Rendering;

namespace Duskvale.Game.World;

/// <summary>One kind of ground in a <see cref="TileMap"/>: its letter, its pictures and how it meets other ground.</summary>
[Serializable]
public sealed class TileKind
{
    /// <summary>The letter that stands for this ground in the map rows.</summary>
    public char Symbol = '.';

    /// <summary>Variants, picked per cell so that large areas do not repeat visibly.</summary>
    public List<Sprite?> Sprites = [];

    /// <summary>
    /// Sprite path prefix of the edge pieces (for example "art/tiles/ground:shore_"), with the suffixes
    /// n, s, e, w, ne, nw, se, sw (land on those sides) and in_ne, in_nw, in_se, in_sw (land in one corner).
    /// Empty: no edges.
    /// </summary>
    public string Edges = string.Empty;

    /// <summary>Letters that count as the same ground when edges are chosen; this kind's own letter always does.</summary>
    public string Joins = string.Empty;

    /// <summary>Blocks walking (water, walls).</summary>
    public bool Solid;

    /// <summary>Tag of the solid colliders of this kind ("water" takes fishing taps); runs of different tags stay apart.</summary>
    public string Tag = string.Empty;
}
