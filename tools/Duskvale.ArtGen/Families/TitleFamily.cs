/*
 * Paints a 640x360 dusk valley and a crest and saves them as title.png and logo.png. DrawTitle
 * works back to front on one canvas: sky, stars and moon first, then ridges, mist, castle, lights
 * and pines, so the order of calls sets the depth. Ridges and mist take fixed noise seeds, while
 * stars, castle windows, valley lights and pines draw from an Rng made with a constant seed. Soft
 * gradients are reduced to a few tones by dithering.
 */
using Duskvale.ArtGen.Drawing;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>The title backdrop (a dusky valley with a castle) and the word-less crest. Both in title/.</summary>
public sealed class TitleFamily : IArtFamily
{
    /// <summary>
    /// Horizon is the row where the sky gradient ends, and it limits how low stars reach. Moon,
    /// castle and ridges sit at absolute pixels, so changing W or H does not move them.
    /// </summary>
    private const int W = 640, H = 360, Horizon = 232;

    public string Name => "title";

    /// <summary>
    /// Ordered from the top of the sky down to the horizon, the direction in which t grows in
    /// PaintSky.
    /// </summary>
    private static readonly Rgba[] Sky =
    [
        Rgba.Hex(0x07061A), Rgba.Hex(0x0D0B24), Rgba.Hex(0x141231), Rgba.Hex(0x1D173F), Rgba.Hex(0x2A1D4E),
        Rgba.Hex(0x3C245C), Rgba.Hex(0x542B66), Rgba.Hex(0x71356D), Rgba.Hex(0x924270), Rgba.Hex(0xB5566F),
        Rgba.Hex(0xD3736C), Rgba.Hex(0xE89A72),
    ];

    public IReadOnlyList<string> Generate(string contentDir)
    {
        string dir = Path.Combine(contentDir, "title");
        string title = Path.Combine(dir, "title.png"), logo = Path.Combine(dir, "logo.png");
        DrawTitle().SavePng(title);
        new CrestPainter().Draw().SavePng(logo);
        return [title, logo];
    }

    private static Canvas DrawTitle()
    {
        var c = new Canvas(W, H);
        var rng = new Rng(0xD05C7A1E);
        PaintSky(c);
        PaintStars(c, rng);
        PaintMoon(c, 508, 64, 17);

        // From call to call the ridges come nearer: the base row drops from 212 to 336, the peaks
        // shrink, the colours darken and valley grows.
        Mountains(c, seed: 11, baseY: 212, amp: 72, freq: 1f / 85f, Rgba.Hex(0x4A3270), Rgba.Hex(0x6F5290), valley: 0f);
        Mist(c, centreY: 222, thickness: 12, strength: 0.55f, Rgba.Hex(0xA07CA8), seed: 3);
        Mountains(c, seed: 23, baseY: 236, amp: 58, freq: 1f / 64f, Rgba.Hex(0x2E2150), Rgba.Hex(0x493673), valley: 20f);
        Mist(c, centreY: 246, thickness: 12, strength: 0.5f, Rgba.Hex(0x8A6A9E), seed: 5);
        // Placed before the third ridge, whose fill hides the foot of the crag at y = 300.
        Castle(c, rng);
        Mountains(c, seed: 37, baseY: 286, amp: 30, freq: 1f / 52f, Rgba.Hex(0x1B1433), Rgba.Hex(0x2E2350), valley: 50f);
        // The lights go on after the third ridge, which could otherwise cover them, and before the
        // mist that veils them.
        ValleyLights(c, rng);
        Mist(c, centreY: 292, thickness: 16, strength: 0.6f, Rgba.Hex(0x6E5688), seed: 7);
        Mountains(c, seed: 51, baseY: 336, amp: 22, freq: 1f / 40f, Rgba.Hex(0x0C0918), Rgba.Hex(0x1C1530), valley: 90f);
        Pines(c, rng);
        return c;
    }

    private static void PaintSky(Canvas c)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The power holds the dark shades longer: halfway down, at y = 116, t is 0.35 and
                // not 0.5. Below the horizon the first factor stays at 1.
                float t = MathF.Pow(Math.Min(1f, y / (float)Horizon), 1.5f);
                // Warm afterglow low on the left, away from the moon.
                float dx = (x - 190f) / 260f;
                // Scaling by t leaves the top of the sky dark. At x = 190 below the horizon t
                // reaches 1.07, so Ramp also receives values past 1.
                t += 0.07f * MathF.Exp(-dx * dx) * t;
                c.Set(x, y, Dither.Ramp(Sky, t, x, y));
            }
    }

    private static void PaintStars(Canvas c, Rng rng)
    {
        Rgba[] tints = [Rgba.Hex(0xFFFFFF), Rgba.Hex(0xCFD8FF), Rgba.Hex(0xFFE9B8)];
        for (int i = 0; i < 320; i++)
        {
            // A star takes four draws in a fixed order; an extra draw here would change the stars
            // that follow.
            int x = rng.Next(W);
            // The power crowds stars towards the top: a draw of 0.5 lands at y = 60 of about 197.
            // The fade then dims them to nothing at the lower limit.
            int y = (int)(Horizon * 0.85f * MathF.Pow(rng.NextFloat(), 1.7f));
            float fade = 1f - y / (Horizon * 0.85f);
            Rgba tint = tints[rng.Next(tints.Length)];
            float bright = rng.Range(0.25f, 1f) * fade;
            c.Blend(x, y, tint.WithAlpha(bright));
            // This holds for i = 0, 37 and so on up to 296, nine stars in all. Near a border their
            // rays reach past the canvas, for example to y = -2.
            if (i % 37 == 0)
            {
                // A few bright stars with short rays.
                c.Set(x, y, tint);
                foreach (var (ox, oy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    c.Blend(x + ox, y + oy, tint.WithAlpha(0.55f * fade));
                foreach (var (ox, oy) in new[] { (2, 0), (-2, 0), (0, 2), (0, -2) })
                    c.Blend(x + ox, y + oy, tint.WithAlpha(0.2f * fade));
            }
        }
    }

    private static void PaintMoon(Canvas c, int cx, int cy, int r)
    {
        Rgba halo = Rgba.Hex(0xB8A8E0);
        // With the centre at y = 64 and radius 17 this square starts at y = -4, so Blend also gets
        // rows above the canvas.
        for (int y = cy - r * 4; y <= cy + r * 4; y++)
            for (int x = cx - r * 4; x <= cx + r * 4; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d <= r || d > r * 4) continue;
                // The glow falls from 1 at the limb to 0 at four radii; halfway, at 2.5 radii, it
                // is 0.25.
                float level = MathF.Pow(1f - (d - r) / (r * 3f), 2f);
                // Adding the pixel's threshold before rounding down to quarters turns the smooth
                // fall into a few flat tones with dithered borders. Mist uses the same step.
                float q = MathF.Floor(level * 4f + Dither.Threshold(x, y)) / 4f;
                if (q > 0) c.Blend(x, y, halo.WithAlpha(q * 0.22f));
            }
        c.FillCircle(cx, cy, r, Rgba.Hex(0xF3EAD6));
        // Shaded limb and a few maria.
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy > r * r) continue;
                // This grows towards the lower right. Shading starts at 0.55 and is nearly solid
                // at 1, where the dither level is 0.99.
                float edge = (dx + dy * 0.4f) / r;
                if (edge > 0.55f && Dither.On(x, y, (edge - 0.55f) * 2.2f)) c.Set(x, y, Rgba.Hex(0xCFC2B6));
            }
        c.FillEllipse(cx - 5, cy - 4, 4, 3, Rgba.Hex(0xDDD1BE));
        c.FillEllipse(cx + 4, cy + 5, 5, 3, Rgba.Hex(0xDDD1BE));
        c.FillCircle(cx - 2, cy + 7, 2, Rgba.Hex(0xD6C9B6));
    }

    /// <summary>A mountain layer from ridged noise; <paramref name="valley"/> raises the sides so the middle opens up.</summary>
    private static void Mountains(Canvas c, int seed, int baseY, float amp, float freq, Rgba body, Rgba rim, float valley)
    {
        Span<int> top = stackalloc int[W];
        for (int x = 0; x < W; x++)
        {
            // The square is zero at x = 300 and grows to both sides. With valley 90 the ridge
            // rises by about 79 pixels at the left border and 101 at the right.
            float side = (x - 300f) / 320f;
            float h = Noise.Ridged1(x * freq, seed, 5) * amp + side * side * valley;
            top[x] = (int)(baseY - h);
        }
        for (int x = 0; x < W; x++)
        {
            // The fill runs to the bottom of the canvas and hides whatever was painted there, so
            // ridges must be drawn far to near.
            for (int y = Math.Max(0, top[x]); y < H; y++) c.Set(x, y, body);
            // Moonlight catches the slopes that face right.
            int left = top[Math.Max(0, x - 1)];
            // Rows count downwards, so this skips columns lower than their left neighbour; level
            // and rising ones get a rim.
            if (top[x] > left) continue;
            // Steeper steps get a deeper rim: a rise of 0 gives one pixel, 1 gives two, 2 or more
            // gives three. The first is solid and the rest are half dithered.
            int rimDepth = Math.Min(3, left - top[x] + 1);
            for (int k = 0; k < rimDepth; k++)
                if (k == 0 || Dither.On(x, top[x] + k, 0.5f)) c.Set(x, top[x] + k, rim);
        }
    }

    private static void Mist(Canvas c, int centreY, float thickness, float strength, Rgba colour, int seed)
    {
        // Three thicknesses each way are enough, as the Gaussian below has faded almost to nothing
        // there.
        for (int y = (int)(centreY - thickness * 3); y <= centreY + thickness * 3; y++)
            for (int x = 0; x < W; x++)
            {
                // The shift depends on x alone, so the band bends as a whole.
                float wave = (Noise.Fbm1(x / 120f, seed, 3) - 0.5f) * thickness * 2f;
                float d = (y - centreY - wave) / thickness;
                float level = MathF.Exp(-d * d) * (0.45f + 0.55f * Noise.Fbm2(x / 46f, y / 9f, seed, 3)) * strength;
                float q = MathF.Floor(level * 4f + Dither.Threshold(x, y)) / 4f;
                if (q > 0) c.Blend(x, y, colour.WithAlpha(q * 0.8f));
            }
    }

    private static void Castle(Canvas c, Rng rng)
    {
        Rgba stone = Rgba.Hex(0x171129), rim = Rgba.Hex(0x3A2C5C);
        // The crag it stands on.
        var crag = new Canvas(W, H);
        crag.FillPolygon(stone, 376f, 300f, 390f, 240f, 402f, 214f, 484f, 212f, 492f, 238f, 506f, 300f);
        // Rock strata and a moonlit right face.
        var shape = crag.Clone();
        // The copy keeps the silhouette for neighbour tests while the crag is recoloured. Testing
        // x + 1 and x + 2 makes the rim two pixels wide.
        crag.Map((x, y, p) =>
        {
            if (!shape.Opaque(x, y)) return p;
            if (!shape.Opaque(x + 1, y) || !shape.Opaque(x + 2, y)) return rim;
            float band = Noise.Fbm2(x / 18f, y / 4f, 91, 2);
            return band > 0.62f && Dither.On(x, y, (band - 0.62f) * 4f) ? Rgba.Hex(0x241B3C) : p;
        });
        c.Draw(crag, 0, 0);
        var towers = new List<(int X, int W, int Top, bool Roof)>
        {
            (394, 12, 180, true), (421, 30, 164, false), (452, 9, 144, true), (476, 11, 184, true),
        };
        // Curtain wall with crenellations.
        c.FillRect(398, 196, 86, 20, stone);
        for (int x = 398; x < 484; x += 4) c.FillRect(x, 193, 2, 3, stone);
        foreach (var (x, w, top, roof) in towers)
        {
            // Whatever its top, a tower ends at row 216, the foot of the curtain wall (196 + 20).
            c.FillRect(x, top, w, 216 - top, stone);
            if (roof)
            {
                // The spire rises 1.4 tower widths, 16.8 pixels for a width of 12, and its eaves
                // overhang by 2.
                float mid = x + w / 2f;
                c.FillPolygon(stone, x - 2f, top + 0.5f, mid, top - w * 1.4f, x + w + 2f, top + 0.5f);
                c.VLine((int)mid, (int)(top - w * 1.4f) - 5, (int)(top - w * 1.4f), stone);
                // Pennant.
                c.FillPolygon(stone, mid + 0.5f, top - w * 1.4f - 5f, mid + 6f, top - w * 1.4f - 3.5f, mid + 0.5f, top - w * 1.4f - 2f);
            }
            else
            {
                for (int mx = x; mx < x + w; mx += 4) c.FillRect(mx, top - 3, 2, 3, stone);
            }
            // Moonlit right edge.
            c.VLine(x + w - 1, top, 214, rim);
        }
        // Gate.
        c.FillRect(437, 204, 8, 12, Rgba.Hex(0x0B0816));
        c.FillRect(438, 203, 6, 1, Rgba.Hex(0x0B0816));
        // Lit windows with a soft glow.
        var windows = new List<(int X, int Y)>();
        // Rows stop before 192, so tower windows stay above the wall's crenellations at 193. The
        // 30-pixel keep gets six columns, the 9-pixel tower one.
        foreach (var (x, w, top, _) in towers)
            for (int wy = top + 5; wy < 192; wy += 8)
                for (int wx = x + 2; wx < x + w - 2; wx += 5)
                    windows.Add((wx, wy));
        for (int wx = 402; wx < 482; wx += 7) windows.Add((wx, 203));
        foreach (var (x, y) in windows)
        {
            // Lit or dark, a window uses one draw; about 38 in 100 stay dark and skip the glow.
            if (rng.Next(100) < 38) { c.FillRect(x, y, 1, 2, Rgba.Hex(0x0B0816)); continue; }
            foreach (var (gx, gy) in new[] { (-1, 0), (1, 0), (-1, 1), (1, 1), (0, -1), (0, 2) })
                c.Blend(x + gx, y + gy, Gold2.WithAlpha(0.3f));
            c.FillRect(x, y, 1, 2, Gold3);
            c.Set(x, y + 1, Gold4);
        }
    }

    private static void ValleyLights(Canvas c, Rng rng)
    {
        for (int i = 0; i < 9; i++)
        {
            // The x range surrounds 300, the column where Mountains keeps the valley lowest.
            int x = rng.Range(230, 380), y = rng.Range(270, 282);
            if (c.Get(x, y) == Rgba.Clear) continue;
            c.Blend(x - 1, y, Gold2.WithAlpha(0.3f));
            c.Blend(x + 1, y, Gold2.WithAlpha(0.3f));
            c.Set(x, y, Gold3);
        }
    }

    private static void Pines(Canvas c, Rng rng)
    {
        Rgba dark = Rgba.Hex(0x0A0714), rim = Rgba.Hex(0x2A2046);
        // Sharing one canvas merges overlapping pines into one outline, so the rim lands on the
        // outside of a group and not between its trees.
        var trees = new Canvas(W, H);
        for (int i = 0; i < 46; i++)
        {
            // Pines alternate between the sides and leave the middle open. Some start beyond the
            // left or right border and are cut by the frame.
            bool left = i % 2 == 0;
            int x = left ? rng.Range(-10, 190) : rng.Range(450, 650);
            int height = rng.Range(22, 58);
            // Trees further out stand higher, by 20 pixels at x = 0, and some bases lie below the
            // last row, 359.
            int baseY = 380 - rng.Range(0, 40) - (int)(Math.Abs(x - 320) / 320f * 20f);
            // A height of 22 gives 4 tiers and 50 gives 7. Tiers are 10 pixels high but start less
            // than 9 apart, so they overlap without gaps.
            int tiers = height / 9 + 2;
            for (int t = 0; t < tiers; t++)
            {
                float ty = baseY - height + t * (height - 6f) / tiers;
                float half = 3f + t * 2.2f;
                trees.FillPolygon(dark, x - half, ty + 10f, x + 0.5f, ty, x + 1f + half, ty + 10f);
            }
            trees.FillRect(x, baseY - 4, 2, 7, dark);
        }
        // Moonlight on the edges that face the moon.
        var shape = trees.Clone();
        trees.Map((x, y, p) => shape.Opaque(x, y) && !shape.Opaque(x + 1, y) && Dither.On(x, y, 0.75f) ? rim : p);
        c.Draw(trees, 0, 0);
    }
}
