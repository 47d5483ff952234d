namespace Duskvale.ArtGen.Drawing;

/// <summary>
/// Frames built from concentric one-pixel rings. Each ring is uniform along its edge, so the edges survive
/// nine-slice stretching; decoration goes only into corners.
/// </summary>
public static class Frames
{
    /// <summary>A ring <paramref name="inset"/> pixels inside the box; <paramref name="cut"/> corner pixels are left out to round it.</summary>
    public static void Ring(Canvas c, int x, int y, int w, int h, int inset, Rgba color, int cut = 0) =>
        Ring(c, x, y, w, h, inset, color, color, cut);

    /// <summary>A ring lit on top and left, shaded on bottom and right.</summary>
    public static void Ring(Canvas c, int x, int y, int w, int h, int inset, Rgba light, Rgba dark, int cut = 0)
    {
        int x0 = x + inset, y0 = y + inset, x1 = x + w - 1 - inset, y1 = y + h - 1 - inset;
        if (x1 < x0 || y1 < y0) return;
        for (int i = x0 + cut; i <= x1 - cut; i++) { c.Set(i, y0, light); c.Set(i, y1, dark); }
        for (int j = y0 + cut; j <= y1 - cut; j++) { c.Set(x0, j, light); c.Set(x1, j, dark); }
        // Diagonal steps where the corners are cut, so the ring stays closed.
        for (int k = 1; k < cut; k++)
        {
            c.Set(x0 + k, y0 + cut - k, light);
            c.Set(x1 - k, y0 + cut - k, light);
            c.Set(x0 + k, y1 - cut + k, dark);
            c.Set(x1 - k, y1 - cut + k, dark);
        }
    }

    /// <summary>Fills the box from <paramref name="inset"/> inward, leaving <paramref name="cut"/> corner pixels out.</summary>
    public static void Fill(Canvas c, int x, int y, int w, int h, int inset, Rgba color, int cut = 0)
    {
        int x0 = x + inset, y0 = y + inset, x1 = x + w - 1 - inset, y1 = y + h - 1 - inset;
        for (int j = y0; j <= y1; j++)
        {
            int dy = Math.Min(j - y0, y1 - j);
            int skip = Math.Max(0, cut - dy);
            for (int i = x0 + skip; i <= x1 - skip; i++) c.Set(i, j, color);
        }
    }

    /// <summary>The same small ornament in all four corners, mirrored so it stays symmetric.</summary>
    public static void Corners(Canvas c, int x, int y, int w, int h, Action<Canvas, int, int, int, int> ornament)
    {
        ornament(c, x, y, 1, 1);
        ornament(c, x + w - 1, y, -1, 1);
        ornament(c, x, y + h - 1, 1, -1);
        ornament(c, x + w - 1, y + h - 1, -1, -1);
    }
}
