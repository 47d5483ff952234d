/*
 * Narrows a set of numbered items down to those that might touch a given area. Insert files an
 * item under each cell its bounds cover, and Query gathers the items filed under the cells of
 * another area. A cell's items form a linked list threaded through two parallel arrays, with a
 * dictionary holding the newest entry of each cell. Clear drops the entries but keeps the arrays,
 * so a refill reuses them. Insert must come before Query can report an item, as it also makes room
 * for the item's mark.
 */
namespace Duskvale.Engine.Physics;

/// <summary>
/// Broad phase: items binned by the square cells their bounds cover. Cleared and refilled every step
/// without allocating once its buffers have grown; very large items skip the cells and are always candidates.
/// </summary>
internal sealed class UniformGrid
{
    /// <summary>
    /// With a cell size of 1, bounds from (0,0) to (7,7) cover 8 × 8 = 64 cells and are binned;
    /// stretching them to x = 8 makes 72, so the item goes to the large list.
    /// </summary>
    private const int MaxCellsPerItem = 64;

    private readonly float _cellSize;
    private readonly Dictionary<long, int> _heads = new();
    private readonly List<int> _large = new();
    private int[] _next = new int[256];
    private int[] _items = new int[256];
    private int _entries;
    /// <summary>
    /// Number of the last query that reported each item. Clear can leave these alone because the
    /// next query has a new number.
    /// </summary>
    private int[] _marks = new int[256];
    private int _query;

    public UniformGrid(float cellSize) => _cellSize = cellSize;

    public void Clear()
    {
        _heads.Clear();
        _large.Clear();
        _entries = 0;
    }

    public void Insert(int item, in Aabb bounds)
    {
        EnsureMark(item);
        // The product is taken as long so that a wide span cannot overflow it.
        if (!Cells(bounds, out var x0, out var y0, out var x1, out var y1) || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerItem)
        {
            _large.Add(item);
            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                if (_entries == _items.Length)
                {
                    Array.Resize(ref _items, _entries * 2);
                    Array.Resize(ref _next, _entries * 2);
                }

                var key = Key(x, y);
                _items[_entries] = item;
                // The new entry goes in front of the cell's chain; -1 ends a chain.
                _next[_entries] = _heads.TryGetValue(key, out var head) ? head : -1;
                _heads[key] = _entries++;
            }
        }
    }

    /// <summary>Every item whose cells meet the bounds, each once; a superset of the true overlaps.</summary>
    public void Query(in Aabb bounds, List<int> results)
    {
        results.Clear();
        // Before the counter can overflow, marks are wiped and numbering restarts at 1, since 0
        // means never reported.
        if (++_query == int.MaxValue)
        {
            Array.Clear(_marks);
            _query = 1;
        }

        foreach (var item in _large)
        {
            Mark(item, results);
        }

        if (!Cells(bounds, out var x0, out var y0, out var x1, out var y1) || (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerItem * 16)
        {
            // A huge query: every binned item is a candidate.
            for (var e = 0; e < _entries; e++)
            {
                Mark(_items[e], results);
            }

            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                if (!_heads.TryGetValue(Key(x, y), out var e))
                {
                    continue;
                }

                for (; e >= 0; e = _next[e])
                {
                    Mark(_items[e], results);
                }
            }
        }
    }

    private void Mark(int item, List<int> results)
    {
        // An item spanning several cells is met once per cell, and the stamp lets only the first
        // meeting through.
        if (_marks[item] != _query)
        {
            _marks[item] = _query;
            results.Add(item);
        }
    }

    private void EnsureMark(int item)
    {
        if (item >= _marks.Length)
        {
            Array.Resize(ref _marks, Math.Max(item + 1, _marks.Length * 2));
        }
    }

    private bool Cells(in Aabb b, out int x0, out int y0, out int x1, out int y1)
    {
        var fx0 = MathF.Floor(b.Min.X / _cellSize);
        var fy0 = MathF.Floor(b.Min.Y / _cellSize);
        var fx1 = MathF.Floor(b.Max.X / _cellSize);
        var fy1 = MathF.Floor(b.Max.Y / _cellSize);
        const float limit = 1 << 30;
        // Written as a negated test so that NaN, which fails every comparison, is refused as well
        // as values too large for the int casts.
        if (!(fx0 >= -limit && fy0 >= -limit && fx1 <= limit && fy1 <= limit))
        {
            x0 = y0 = x1 = y1 = 0;
            return false;
        }

        x0 = (int)fx0;
        y0 = (int)fy0;
        x1 = (int)fx1;
        y1 = (int)fy1;
        return true;
    }

    /// <summary>
    /// The uint cast stops a negative y from sign-extending over x: without it, cells (0,-1) and
    /// (-1,-1) would share a key.
    /// </summary>
    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
