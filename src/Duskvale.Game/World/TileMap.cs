using System.Numerics;
using Duskvale.Content;
using Duskvale.Engine;
using Duskvale.Engine.Assets;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Physics;
using Duskvale.Engine.Rendering;

namespace Duskvale.Game.World;

/// <summary>
/// Ground drawn from a grid of letters: one sprite per cell, edge pieces where one ground meets another,
/// and solid colliders over blocking ground (one per horizontal run). The object's position is the top-left
/// corner of the map; rows run downward.
/// </summary>
public sealed class TileMap : Component
{
    private static readonly string[] EdgeSuffixes = ["n", "s", "e", "w", "ne", "nw", "se", "sw", "in_ne", "in_nw", "in_se", "in_sw"];

    /// <summary>Cell size in world units.</summary>
    public float TileSize = 0.32f;

    public int SortingOrder = -1000;

    public List<TileKind> Kinds = [];

    /// <summary>One line per row, top row first; a letter per cell. Unknown letters draw nothing.</summary>
    public string Rows = string.Empty;

    /// <summary>Varies the choice of picture variants.</summary>
    public int Seed;

    private string[] _rows = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Cells with a picture.</summary>
    public int CellCount { get; private set; }

    /// <summary>Solid colliders made.</summary>
    public int ColliderCount { get; private set; }

    public override void Awake() => Build();

    /// <summary>The letter at column <paramref name="x"/>, row <paramref name="y"/> (row 0 at the top); ' ' outside.</summary>
    public char At(int x, int y) =>
        y >= 0 && y < _rows.Length && x >= 0 && x < _rows[y].Length ? _rows[y][x] : ' ';

    /// <summary>World centre of a cell.</summary>
    public Vector3 CellCentre(int x, int y)
    {
        var o = Transform.Position;
        return new Vector3(o.X + ((x + 0.5f) * TileSize), o.Y - ((y + 0.5f) * TileSize), 0f);
    }

    /// <summary>The sprite chosen for a cell: an edge piece where the ground meets other ground, else a variant.</summary>
    public Sprite? SpriteAt(int x, int y, Dictionary<char, KindSprites> kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        if (!kinds.TryGetValue(At(x, y), out var kind) || kind.Variants.Length == 0)
        {
            return null;
        }

        if (kind.EdgePieces.Count > 0 && EdgeName(x, y, kind.Kind) is { } edge && kind.EdgePieces.TryGetValue(edge, out var piece))
        {
            return piece;
        }

        uint h = unchecked((uint)((x * 73856093) ^ (y * 19349663) ^ (Seed * 83492791)));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return kind.Variants[h % (uint)kind.Variants.Length];
    }

    /// <summary>Which edge piece a cell of <paramref name="kind"/> needs, or null when it is surrounded by its own ground.</summary>
    public string? EdgeName(int x, int y, TileKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        bool n = Land(x, y - 1, kind), s = Land(x, y + 1, kind), e = Land(x + 1, y, kind), w = Land(x - 1, y, kind);
        if (n && e) return "ne";
        if (n && w) return "nw";
        if (s && e) return "se";
        if (s && w) return "sw";
        if (n) return "n";
        if (s) return "s";
        if (e) return "e";
        if (w) return "w";
        if (Land(x + 1, y - 1, kind)) return "in_ne";
        if (Land(x - 1, y - 1, kind)) return "in_nw";
        if (Land(x + 1, y + 1, kind)) return "in_se";
        if (Land(x - 1, y + 1, kind)) return "in_sw";
        return null;
    }

    /// <summary>Makes the cells and colliders; a rebuild replaces what an earlier one made.</summary>
    public void Build()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            GameObject.Destroy(Transform.GetChild(i).GameObject);
        }

        _rows = Rows.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        // A block scalar ends with a line break; the empty last line is not a row.
        if (_rows.Length > 0 && _rows[^1].Length == 0)
        {
            _rows = _rows[..^1];
        }

        Height = _rows.Length;
        Width = _rows.Length == 0 ? 0 : _rows.Max(r => r.Length);
        var kinds = Prepare();
        CellCount = 0;
        ColliderCount = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < _rows[y].Length; x++)
            {
                var sprite = SpriteAt(x, y, kinds);
                if (sprite == null)
                {
                    continue;
                }

                var cell = new GameObject("Cell");
                cell.Transform.SetParent(Transform, worldPositionStays: false);
                cell.Transform.LocalPosition = new Vector3((x + 0.5f) * TileSize, -(y + 0.5f) * TileSize, 0f);
                var r = cell.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingOrder = SortingOrder;
                CellCount++;
            }

            AddSolidRuns(y, kinds);
        }
    }

    private void AddSolidRuns(int y, Dictionary<char, KindSprites> kinds)
    {
        string row = _rows[y];
        int x = 0;
        while (x < row.Length)
        {
            if (!(kinds.TryGetValue(row[x], out var k) && k.Kind.Solid))
            {
                x++;
                continue;
            }

            int start = x;
            string tag = k.Kind.Tag;
            while (x < row.Length && kinds.TryGetValue(row[x], out var k2) && k2.Kind.Solid && k2.Kind.Tag == tag)
            {
                x++;
            }

            var run = new GameObject("Solid");
            if (tag.Length > 0)
            {
                run.Tag = tag;
            }

            run.Transform.SetParent(Transform, worldPositionStays: false);
            run.Transform.LocalPosition = new Vector3((start + x) * 0.5f * TileSize, -(y + 0.5f) * TileSize, 0f);
            var box = run.AddComponent<BoxCollider2D>();
            box.Size = new Vector2((x - start) * TileSize, TileSize);
            ColliderCount++;
        }
    }

    private Dictionary<char, KindSprites> Prepare()
    {
        var result = new Dictionary<char, KindSprites>();
        foreach (var kind in Kinds)
        {
            if (kind == null)
            {
                continue;
            }

            var variants = kind.Sprites.Where(s => s != null).Cast<Sprite>().ToArray();
            var edges = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            if (kind.Edges.Length > 0)
            {
                foreach (var suffix in EdgeSuffixes)
                {
                    try
                    {
                        if (Resources.Load<Sprite>(kind.Edges + suffix) is { } piece)
                        {
                            edges[suffix] = piece;
                        }
                    }
                    catch (AssetLoadException e)
                    {
                        Log.Error($"TileMap {GameObject.Name}: edge piece {kind.Edges}{suffix}: {e.Message}");
                    }
                }
            }

            if (!result.TryAdd(kind.Symbol, new KindSprites(kind, variants, edges)))
            {
                Log.Error($"TileMap {GameObject.Name}: letter '{kind.Symbol}' is defined twice; the first counts");
            }
        }

        return result;
    }

    // Other ground next to the cell; beyond the map counts as the same ground, so the border has no edges.
    private bool Land(int x, int y, TileKind kind)
    {
        char c = At(x, y);
        return c != ' ' && c != kind.Symbol && !kind.Joins.Contains(c);
    }

    /// <summary>A kind with its pictures resolved.</summary>
    public sealed record KindSprites(TileKind Kind, Sprite[] Variants, Dictionary<string, Sprite> EdgePieces);
}
