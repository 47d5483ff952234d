/*
 * Holds a picture in memory, draws shapes into it and writes it out as PNG. Shape fills and lines
 * go through Set, which replaces the pixel, alpha included; Blend, BlendRect and Draw composite
 * over what is there. Both Set and Blend drop coordinates outside the canvas, so shapes need no
 * clipping of their own. Bevel and Outline work on finished shapes and judge edges by Opaque, so
 * they belong after the fills they should affect. ToBytes turns the result into the byte layout
 * SavePng encodes.
 */
using StbImageWriteSharp;

namespace Duskvale.ArtGen.Drawing;

/// <summary>An RGBA pixel buffer with the drawing primitives every family shares. Top-left origin; off-canvas writes are clipped.</summary>
public sealed class Canvas
{
    /// <summary>
    /// Row by row from the top, pixel (x, y) at y * Width + x. A new array holds default values
    /// with alpha 0, so a fresh canvas is fully transparent.
    /// </summary>
    private readonly Rgba[] _pixels;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Rgba[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The cast turns a negative coordinate into a huge unsigned one (-1 becomes 4294967295), so
    /// one comparison per axis checks both ends.
    /// </summary>
    public bool Inside(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>
    /// Reading outside gives a transparent pixel instead of throwing, which lets Bevel and Outline
    /// look at neighbours past the border.
    /// </summary>
    public Rgba Get(int x, int y) => Inside(x, y) ? _pixels[y * Width + x] : Rgba.Clear;

    /// <summary>
    /// Half coverage is the cut: alpha 128 counts as part of a shape, 127 does not.
    /// </summary>
    public bool Opaque(int x, int y) => Get(x, y).A >= 128;

    public void Set(int x, int y, Rgba c)
    {
        if (Inside(x, y)) _pixels[y * Width + x] = c;
    }

    /// <summary>Source-over compositing of straight-alpha colours.</summary>
    public void Blend(int x, int y, Rgba c)
    {
        if (!Inside(x, y) || c.A == 0) return;
        if (c.A == 255) { _pixels[y * Width + x] = c; return; }
        Rgba d = _pixels[y * Width + x];
        float sa = c.A / 255f, da = d.A / 255f;
        // Dividing by the combined alpha keeps colours straight: over an empty pixel da is 0, so
        // the source colour comes through unchanged instead of darkened. White at alpha 128 over
        // opaque black gives grey 128 at alpha 255.
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        byte Mix(byte s, byte t) => (byte)Math.Clamp((int)MathF.Round((s * sa + t * da * (1 - sa)) / oa), 0, 255);
        _pixels[y * Width + x] = new Rgba(Mix(c.R, d.R), Mix(c.G, d.G), Mix(c.B, d.B), (byte)MathF.Round(oa * 255));
    }

    public void Clear(Rgba c) => Array.Fill(_pixels, c);

    public void FillRect(int x, int y, int w, int h, Rgba c)
    {
        // The far edges are exclusive, and a zero or negative size draws nothing.
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Set(i, j, c);
    }

    public void BlendRect(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Blend(i, j, c);
    }

    public void HLine(int x0, int x1, int y, Rgba c)
    {
        // Both ends are drawn, and they may come in either order.
        for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) Set(x, y, c);
    }

    public void VLine(int x, int y0, int y1, Rgba c)
    {
        for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++) Set(x, y, c);
    }

    /// <summary>One-pixel Bresenham line.</summary>
    public void Line(int x0, int y0, int x1, int y1, Rgba c)
    {
        // dy is kept negative so a single error term serves both axes and all directions. From
        // (0,0) to (3,1), err starts at 2 and the pixels are (0,0), (1,0), (2,1), (3,1).
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            Set(x0, y0, c);
            if (x0 == x1 && y0 == y1) return;
            // Taken once before err changes, because both tests must see the same value; when both
            // pass, the step is diagonal.
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>Fills pixels whose centre lies within <paramref name="r"/> of the point.</summary>
    public void FillCircle(float cx, float cy, float r, Rgba c) => FillEllipse(cx, cy, r, r, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Rgba c)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                // Distances are measured from pixel centres, hence the 0.5, and scaled so the edge
                // lies at 1. A circle of radius 1 at (8, 8) sets the four pixels around that
                // point. A zero radius gives infinity or NaN, which fails the test, so nothing is
                // drawn.
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) Set(x, y, c);
            }
    }

    /// <summary>A one-pixel ring: the circle of radius r minus the one of r - 1.</summary>
    public void Circle(float cx, float cy, float r, Rgba c)
    {
        for (int y = (int)MathF.Floor(cy - r); y <= (int)MathF.Ceiling(cy + r); y++)
            for (int x = (int)MathF.Floor(cx - r); x <= (int)MathF.Ceiling(cx + r); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The outer bound is included and the inner one excluded, so rings of radius r and
                // r - 1 with the same centre never share a pixel.
                if (d <= r && d > r - 1f) Set(x, y, c);
            }
    }

    /// <summary>A thick segment with round ends (a capsule).</summary>
    public void FillSegment(float x0, float y0, float x1, float y1, float r, Rgba c)
    {
        float minX = MathF.Min(x0, x1) - r, maxX = MathF.Max(x0, x1) + r;
        float minY = MathF.Min(y0, y1) - r, maxY = MathF.Max(y0, y1) + r;
        float vx = x1 - x0, vy = y1 - y0, len2 = vx * vx + vy * vy;
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
            for (int x = (int)MathF.Floor(minX); x <= (int)MathF.Ceiling(maxX); x++)
            {
                float px = x + 0.5f - x0, py = y + 0.5f - y0;
                // t is the nearest point along the segment, 0 at the start and 1 at the end.
                // Clamping it makes the round ends; a segment of zero length takes t = 0 and
                // becomes a disc instead of dividing by zero.
                float t = len2 > 0 ? Math.Clamp((px * vx + py * vy) / len2, 0f, 1f) : 0f;
                float ex = px - vx * t, ey = py - vy * t;
                if (ex * ex + ey * ey <= r * r) Set(x, y, c);
            }
    }

    /// <summary>Even-odd fill of a polygon given as x,y pairs; a pixel is in when its centre is.</summary>
    public void FillPolygon(Rgba c, params float[] xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("polygon needs at least three x,y pairs", nameof(xy));
        int n = xy.Length / 2;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++) { minY = MathF.Min(minY, xy[i * 2 + 1]); maxY = MathF.Max(maxY, xy[i * 2 + 1]); }
        // A scanline crosses each edge at most once, so one slot per vertex is enough.
        Span<float> hits = stackalloc float[n];
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
        {
            float sy = y + 0.5f;
            int count = 0;
            for (int i = 0; i < n; i++)
            {
                float ax = xy[i * 2], ay = xy[i * 2 + 1];
                float bx = xy[(i + 1) % n * 2], by = xy[(i + 1) % n * 2 + 1];
                // One end is inclusive and the other exclusive, so a vertex lying on the scanline
                // is not counted twice where the outline passes through it. Horizontal edges fail
                // both tests, which keeps by - ay from being zero.
                if ((ay <= sy && by > sy) || (by <= sy && ay > sy))
                    hits[count++] = ax + (sy - ay) / (by - ay) * (bx - ax);
            }
            hits[..count].Sort();
            // Sorted crossings pair up as enter and leave. Hits at 2 and 5 fill x = 2, 3 and 4:
            // the first centre at or after the left hit, up to but not including the right one.
            for (int k = 0; k + 1 < count; k += 2)
                for (int x = (int)MathF.Ceiling(hits[k] - 0.5f); x + 0.5f < hits[k + 1]; x++)
                    Set(x, y, c);
        }
    }

    /// <summary>Replaces every pixel with the mapped colour (x, y, old colour).</summary>
    public void Map(Func<int, int, Rgba, Rgba> map)
    {
        // Works in place, row by row, so a callback that reads this same canvas sees pixels
        // already mapped before the current one.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                _pixels[y * Width + x] = map(x, y, _pixels[y * Width + x]);
    }

    /// <summary>Composites another canvas on top at the given offset.</summary>
    public void Draw(Canvas src, int dx, int dy)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
                Blend(dx + x, dy + y, src.Get(x, y));
    }

    /// <summary>Copies pixels exactly, alpha included; used when packing sheets.</summary>
    public void Copy(Canvas src, int dx, int dy)
    {
        // Unlike Draw, transparent source pixels overwrite too and erase what was below.
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
                Set(dx + x, dy + y, src.Get(x, y));
    }

    /// <summary>Lights the top-left edge and shades the bottom-right edge of every opaque shape.</summary>
    public void Bevel(float light, float dark)
    {
        var src = Clone();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!src.Opaque(x, y)) continue;
                Rgba p = src.Get(x, y);
                // The lit test comes first, so a pixel on both kinds of edge is lit, and a shape
                // one pixel thick is only lit. On a 3 by 3 square five pixels are lit, three
                // shaded and the centre is left alone. The canvas border counts as an edge.
                if (!src.Opaque(x - 1, y) || !src.Opaque(x, y - 1)) Set(x, y, p.Lighten(light));
                else if (!src.Opaque(x + 1, y) || !src.Opaque(x, y + 1)) Set(x, y, p.Darken(dark));
            }
    }

    /// <summary>Adds a one-pixel outline around opaque shapes (4-neighbourhood, plus diagonals when asked).</summary>
    public void Outline(Rgba c, bool diagonals = false)
    {
        // Neighbours are read from a snapshot; reading the live canvas would take fresh outline
        // pixels for part of the shape and spread the outline further.
        var src = Clone();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (src.Opaque(x, y)) continue;
                bool near = src.Opaque(x - 1, y) || src.Opaque(x + 1, y) || src.Opaque(x, y - 1) || src.Opaque(x, y + 1);
                if (!near && diagonals)
                    near = src.Opaque(x - 1, y - 1) || src.Opaque(x + 1, y - 1) || src.Opaque(x - 1, y + 1) || src.Opaque(x + 1, y + 1);
                if (near) Set(x, y, c);
            }
    }

    public Canvas Clone()
    {
        var c = new Canvas(Width, Height);
        // Rgba is a value type, so the copy shares nothing with this canvas.
        Array.Copy(_pixels, c._pixels, _pixels.Length);
        return c;
    }

    public byte[] ToBytes()
    {
        // Four bytes per pixel in the order R, G, B, A, top row first, matching the format SavePng
        // names.
        var bytes = new byte[_pixels.Length * 4];
        for (int i = 0; i < _pixels.Length; i++)
        {
            Rgba p = _pixels[i];
            // Fully transparent pixels are stored as zeros so equal pictures give equal bytes.
            if (p.A == 0) continue;
            bytes[i * 4] = p.R;
            bytes[i * 4 + 1] = p.G;
            bytes[i * 4 + 2] = p.B;
            bytes[i * 4 + 3] = p.A;
        }
        return bytes;
    }

    public void SavePng(string path)
    {
        // The full path is taken first so that a bare file name also has a parent directory to
        // create. An existing file is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(ToBytes(), Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
