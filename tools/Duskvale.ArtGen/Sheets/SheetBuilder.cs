/*
 * Collects named sprites, lays them out left to right in rows on a sheet of fixed width, and
 * writes the picture with a YAML description. Add and NewRow only queue items; Pack then computes
 * positions and copies pixels, and Write saves what Pack returns. The sheet's height follows from
 * its rows.
 */
using System.Globalization;
using System.Text;
using Duskvale.ArtGen.Drawing;

namespace Duskvale.ArtGen.Sheets;

/// <summary>Packs sprites into one picture (rows, in the order added) and writes it with its sheet description.</summary>
public sealed class SheetBuilder(int width, int padding = 1)
{
    /// <summary>
    /// An empty name marks a row break, which keeps breaks in order among the sprites without a
    /// second list.
    /// </summary>
    private readonly List<(string Name, Canvas Pixels, float PivotX, float PivotY, int[]? Border)> _items = [];
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    /// <summary>World scale written into the description.</summary>
    public int PixelsPerUnit { get; init; } = 100;

    /// <summary>Optional note written as comment lines at the top of the description (pivots, scale, use).</summary>
    public string? Comment { get; init; }

    public void Add(string name, Canvas pixels, float pivotX = 0.5f, float pivotY = 0.5f, int[]? border = null)
    {
        if (!_names.Add(name)) throw new InvalidOperationException($"sprite '{name}' added twice");
        if (pixels.Width > width) throw new InvalidOperationException($"sprite '{name}' is wider than the sheet");
        if (border is not null)
        {
            if (border.Length != 4) throw new InvalidOperationException($"sprite '{name}': border needs four values");
            // Borders run left, bottom, right, top, so indexes 0 and 2 share the width. A sprite
            // 16 wide with 8 and 8 is rejected; 8 and 7 leave one column to stretch.
            if (border[0] + border[2] >= pixels.Width || border[1] + border[3] >= pixels.Height)
                throw new InvalidOperationException($"sprite '{name}': border leaves no centre to stretch");
        }
        _items.Add((name, pixels, pivotX, pivotY, border));
    }

    /// <summary>Starts a new row so related sprites sit together.</summary>
    public void NewRow() => _items.Add(("", new Canvas(1, 1), 0, 0, null));

    public (Canvas Picture, IReadOnlyList<SpriteEntry> Sprites) Pack()
    {
        var entries = new List<SpriteEntry>();
        int x = padding, y = padding, rowHeight = 0;
        foreach (var item in _items)
        {
            if (item.Name.Length == 0)
            {
                // A break at the start of a row does nothing, so leading or repeated breaks add no
                // empty band.
                if (x > padding) { x = padding; y += rowHeight + padding; rowHeight = 0; }
                continue;
            }
            // Wraps unless the sprite and its right-hand padding both fit. On a sheet 64 wide with
            // padding 1, a second sprite of width 31 would start at 33 and need 65, so it opens a
            // new row.
            if (x + item.Pixels.Width + padding > width) { x = padding; y += rowHeight + padding; rowHeight = 0; }
            entries.Add(new SpriteEntry(item.Name, x, y, item.Pixels.Width, item.Pixels.Height, item.PivotX, item.PivotY, item.Border));
            x += item.Pixels.Width + padding;
            rowHeight = Math.Max(rowHeight, item.Pixels.Height);
        }
        int height = y + rowHeight + padding;
        var picture = new Canvas(width, height);
        int index = 0;
        foreach (var item in _items)
        {
            if (item.Name.Length == 0) continue;
            // Entries hold no row breaks, so the index advances only for real sprites and both
            // lists stay in step.
            var e = entries[index++];
            picture.Copy(item.Pixels, e.X, e.Y);
        }
        return (picture, entries);
    }

    /// <summary>Writes &lt;dir&gt;/&lt;name&gt;.png and &lt;dir&gt;/&lt;name&gt;.sheet.yaml.</summary>
    public IReadOnlyList<SpriteEntry> Write(string directory, string name)
    {
        var (picture, sprites) = Pack();
        picture.SavePng(Path.Combine(directory, name + ".png"));
        File.WriteAllText(Path.Combine(directory, name + ".sheet.yaml"), Describe(name + ".png", sprites, PixelsPerUnit, Comment), new UTF8Encoding(false));
        return sprites;
    }

    public static string Describe(string texture, IEnumerable<SpriteEntry> sprites, int pixelsPerUnit = 100, string? comment = null)
    {
        // The invariant culture keeps a decimal point in the pivots on every machine; a comma
        // would split one YAML list value into two.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        if (comment is not null)
            foreach (var line in comment.Split('\n'))
                sb.Append("# ").Append(line).Append('\n');
        sb.Append("texture: ").Append(texture).Append('\n');
        sb.Append(inv, $"pixelsPerUnit: {pixelsPerUnit}\n");
        sb.Append("sprites:\n");
        foreach (var s in sprites)
        {
            sb.Append("  - name: ").Append(s.Name).Append('\n');
            sb.Append(inv, $"    rect: [{s.X}, {s.Y}, {s.Width}, {s.Height}]\n");
            sb.Append(inv, $"    pivot: [{s.PivotX:0.###}, {s.PivotY:0.###}]\n");
            if (s.Border is { } b) sb.Append(inv, $"    border: [{b[0]}, {b[1]}, {b[2]}, {b[3]}]\n");
        }
        return sb.ToString();
    }
}
