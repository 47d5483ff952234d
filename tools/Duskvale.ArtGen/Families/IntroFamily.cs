/*
 * Paints three 640x360 landscapes and a small gradient strip, and saves them as PNG files.
 * Generate runs the scene methods Valley, Tower and Dawn, which paint from back to front on one
 * canvas: sky, lights and clouds, then hills, ground, buildings and the near foreground. The
 * shared helpers paint straight onto the canvas they are given, so the order of calls decides what
 * hides what. A scene passes one seeded Rng through its helpers in turn, so adding, removing or
 * moving a call that draws from it changes the random details after it. Noise-based helpers take
 * their own seeds and are not affected by that.
 */
using Duskvale.ArtGen.Drawing;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// The three full-screen pictures of the opening story, in the title's style: the valley at a long dusk,
/// the tower's night of violet fire, and the traveller's dawn above the town. All in art/intro/, with the shade laid under the text.
/// </summary>
public sealed class IntroFamily : IArtFamily
{
    /// <summary>
    /// Size of the scenes in pixels. Scene coordinates are literals for this size, and Ridge and
    /// Foreground use 320 as the middle column, so these values cannot be changed alone.
    /// </summary>
    private const int W = 640, H = 360;

    public string Name => "intro";

    /// <summary>
    /// Returns the paths in the order written: the three scenes, then the shade.
    /// </summary>
    public IReadOnlyList<string> Generate(string contentDir)
    {
        string dir = Path.Combine(contentDir, "art", "intro");
        var files = new List<string>();
        foreach (var (name, draw) in new (string, Func<Canvas>)[] { ("valley", Valley), ("tower", Tower), ("dawn", Dawn) })
        {
            string file = Path.Combine(dir, name + ".png");
            draw().SavePng(file);
            files.Add(file);
        }
        // The band under the story text: clear at the top, deep dusk at the bottom, stretched to the screen's width.
        var shade = new Canvas(4, 96);
        for (int y = 0; y < 96; y++)
        {
            // Dividing by 95, the last row, makes t reach exactly 1 at the bottom.
            float t = y / 95f;
            // The squared ramp gives a soft start and reaches its full 0.88 at t = 0.625, about
            // row 60. Row 30 has t = 0.32, which gives an alpha of about 0.22.
            shade.HLine(0, 3, y, Rgba.Hex(0x07051A).WithAlpha(0.88f * MathF.Min(1f, t * 1.6f) * MathF.Min(1f, t * 1.6f)));
        }
        string shadeFile = Path.Combine(dir, "shade.png");
        shade.SavePng(shadeFile);
        files.Add(shadeFile);
        return files;
    }

    // ---- 0: the valley in its long evening --------------------------------------------------------------

    private static Canvas Valley()
    {
        var c = new Canvas(W, H);
        var rng = new Rng(0x1A7E0001);
        Rgba[] sky =
        [
            Rgba.Hex(0x1B1640), Rgba.Hex(0x2B1D52), Rgba.Hex(0x46265E), Rgba.Hex(0x6A3068), Rgba.Hex(0x923E6A),
            Rgba.Hex(0xB9546A), Rgba.Hex(0xD8726A), Rgba.Hex(0xEC9668), Rgba.Hex(0xF6BC70), Rgba.Hex(0xFCD98A),
        ];
        const int horizon = 200;
        // The glow sits low in the sky in the same column as the sun drawn below, so the sky
        // brightens around it.
        Sky(c, sky, horizon, glowX: 250, glowY: 196, glow: 0.22f);
        Stars(c, rng, count: 70, maxY: 70);
        Sun(c, 250, 150, 22);
        Clouds(c, seed: 9, y: 120, thickness: 10, Rgba.Hex(0xF0A070), Rgba.Hex(0x8C3E66), strength: 0.75f);
        Clouds(c, seed: 13, y: 70, thickness: 7, Rgba.Hex(0xC0607A), Rgba.Hex(0x4A2A5E), strength: 0.5f);

        // Farther ridges come first, since Ridge fills down to the bottom edge and a nearer one
        // must cover it. The mist between them keeps the two layers apart.
        Ridge(c, seed: 101, baseY: 190, amp: 64, freq: 1f / 90f, Rgba.Hex(0x7A4A82), Rgba.Hex(0xB07A94), rimFacesLeft: true, valley: 10f);
        Mist(c, 198, 10, 0.5f, Rgba.Hex(0xE8A080), seed: 21);
        Ridge(c, seed: 103, baseY: 214, amp: 44, freq: 1f / 70f, Rgba.Hex(0x5A3468), Rgba.Hex(0x94607E), rimFacesLeft: true, valley: 30f);
        Mist(c, 220, 10, 0.45f, Rgba.Hex(0xC08090), seed: 23);

        // Fields and meadows of the valley floor, sloping into the distance.
        var floor = new Canvas(W, H);
        for (int y = 224; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Dividing x by 70 but y by only 6 stretches the noise sideways, which gives long
                // flat bands like fields seen at a low angle.
                float band = Noise.Fbm2(x / 70f, y / 6f, 31, 3);
                float depth = (y - 224) / (float)(H - 224);
                Rgba a = Rgba.Lerp(Rgba.Hex(0x4E3A5E), Rgba.Hex(0x1E1A2A), depth);
                Rgba b = Rgba.Lerp(Rgba.Hex(0x6A5060), Rgba.Hex(0x2C2436), depth);
                // The noise sets how densely the lighter colour b is scattered over a. Both
                // colours darken with depth, so the ground is darkest near the viewer.
                floor.Set(x, y, Dither.On(x, y, band - 0.2f) ? b : a);
            }
        // Rows above 224 were left clear in the floor layer, so the hills stay visible there.
        c.Draw(floor, 0, 0);
        River(c, seed: 41, fromX: 300, toX: 380, topY: 226, colour: Rgba.Hex(0xE09A78), dark: Rgba.Hex(0x6A4470));
        // Town samples the ground colour from this canvas, so the floor has to be painted before
        // this call.
        Town(c, rng, cx: 440, groundY: 262, scale: 1f, lit: 0.8f);
        // The distant trees are small and round; the nearer ones, after Foreground, are tall,
        // pointed and darker.
        Trees(c, rng, count: 22, minX: 0, maxX: 210, baseMin: 270, baseMax: 300, hMin: 10, hMax: 24, Rgba.Hex(0x221A30), round: true);
        Trees(c, rng, count: 12, minX: 540, maxX: 640, baseMin: 266, baseMax: 290, hMin: 10, hMax: 22, Rgba.Hex(0x221A30), round: true);
        Mist(c, 268, 8, 0.35f, Rgba.Hex(0xB08090), seed: 27);
        Foreground(c, seed: 45, baseY: 330, amp: 26, Rgba.Hex(0x0E0A16), Rgba.Hex(0x3A2640));
        Trees(c, rng, count: 16, minX: -10, maxX: 140, baseMin: 340, baseMax: 380, hMin: 30, hMax: 60, Rgba.Hex(0x0A0712), round: false);
        Trees(c, rng, count: 10, minX: 560, maxX: 650, baseMin: 336, baseMax: 380, hMin: 28, hMax: 56, Rgba.Hex(0x0A0712), round: false);
        return c;
    }

    // ---- 1: the night the moon turned violet ------------------------------------------------------------

    private static Canvas Tower()
    {
        var c = new Canvas(W, H);
        var rng = new Rng(0x1A7E0002);
        Rgba[] sky =
        [
            Rgba.Hex(0x05040F), Rgba.Hex(0x0A0820), Rgba.Hex(0x120D30), Rgba.Hex(0x1C1240), Rgba.Hex(0x2A164E),
            Rgba.Hex(0x3A1A5A), Rgba.Hex(0x4C2066), Rgba.Hex(0x5E2A72),
        ];
        const int horizon = 230;
        Sky(c, sky, horizon, glowX: 330, glowY: 150, glow: 0.18f);
        Stars(c, rng, count: 260, maxY: 180);
        Moon(c, 150, 70, 24, Rgba.Hex(0xD8B8F4), Rgba.Hex(0xB48CE0), Rgba.Hex(0xA070D8));
        Clouds(c, seed: 61, y: 96, thickness: 6, Rgba.Hex(0x7A4AA8), Rgba.Hex(0x24123C), strength: 0.55f);

        // The negative valley value lowers the ridge by up to 40 pixels towards both sides, so the
        // range stands highest around the middle.
        Ridge(c, seed: 201, baseY: 214, amp: 80, freq: 1f / 80f, Rgba.Hex(0x241640), Rgba.Hex(0x4A3078), rimFacesLeft: true, valley: -40f);
        Mist(c, 216, 12, 0.5f, Rgba.Hex(0x6A3C9A), seed: 63);

        // The crag at the pass and the tower on it, with the pillar of cold fire.
        const int tx = 344;
        Rgba stone = Rgba.Hex(0x0B0716), rim = Rgba.Hex(0x5E3C94);
        var crag = new Canvas(W, H);
        crag.FillPolygon(stone, tx - 70f, 260f, tx - 52f, 226f, tx - 40f, 206f, tx - 24f, 190f, tx - 14f, 176f, tx + 16f, 174f, tx + 30f, 190f, tx + 44f, 204f, tx + 58f, 232f, tx + 74f, 260f);
        // A fixed copy of the outline, so the neighbour tests below do not depend on pixels
        // already recoloured.
        var cragShape = crag.Clone();
        crag.Map((x, y, p) =>
        {
            if (!cragShape.Opaque(x, y)) return p;
            // The moon is to the left: its light catches the left faces.
            if (!cragShape.Opaque(x - 1, y) || (!cragShape.Opaque(x - 2, y) && Dither.On(x, y, 0.5f))) return rim;
            // Sparse lighter strata. Noise of 0.7 gives a density of (0.7 - 0.6) * 4 = 0.4, and
            // anything up to 0.6 leaves the stone plain.
            float band = Noise.Fbm2(x / 14f, y / 4f, 79, 2);
            return band > 0.6f && Dither.On(x, y, (band - 0.6f) * 4f) ? Rgba.Hex(0x1E1434) : p;
        });
        c.Draw(crag, 0, 0);
        // The beam goes over the crag but under the tower. It ends at row 118, where the roof and
        // battlements drawn next cover its lower end.
        Beam(c, tx + 1, 0, 118);
        c.FillRect(tx - 9, 120, 20, 60, stone);
        c.FillPolygon(stone, tx - 13f, 124f, tx + 1f, 104f, tx + 15f, 124f);
        // Battlements: blocks three pixels wide every five, leaving gaps of two.
        for (int x = tx - 12; x <= tx + 12; x += 5) c.FillRect(x, 118, 3, 4, stone);
        c.FillRect(tx - 6, 150, 14, 30, stone);
        c.VLine(tx - 9, 122, 178, rim);
        // A second, dimmer column beside the rim begins 18 rows lower, which softens the lit edge
        // of the shaft.
        c.VLine(tx - 8, 140, 178, Rgba.Hex(0x3A2460));
        // Windows burning with the same cold light.
        foreach (var (wx, wy) in new[] { (tx - 3, 132), (tx + 4, 146), (tx - 2, 160) })
        {
            // The translucent halo reaches one pixel past the pane on each side and is laid first,
            // so the pane keeps its full colour.
            c.BlendRect(wx - 1, wy - 1, 4, 5, Rgba.Hex(0x7CF0E0).WithAlpha(0.25f));
            c.FillRect(wx, wy, 2, 3, Rgba.Hex(0xB8FFF2));
        }

        // The valley floor and the crack that runs from the pass to the lake.
        var floor = new Canvas(W, H);
        for (int y = 236; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float depth = (y - 236) / (float)(H - 236);
                float band = Noise.Fbm2(x / 60f, y / 7f, 71, 3);
                Rgba a = Rgba.Lerp(Rgba.Hex(0x22163A), Rgba.Hex(0x0C0818), depth);
                Rgba b = Rgba.Lerp(Rgba.Hex(0x2E1E4A), Rgba.Hex(0x140E22), depth);
                floor.Set(x, y, Dither.On(x, y, band - 0.25f) ? b : a);
            }
        // The floor covers the crag from row 236 down, which seats its foot in the ground.
        c.Draw(floor, 0, 0);
        // Ridge fills from its skyline to the bottom edge, so the floor shows only above that
        // line, and the lake and the crack lie on this ridge's body colour.
        Ridge(c, seed: 205, baseY: 262, amp: 30, freq: 1f / 60f, Rgba.Hex(0x180F2C), Rgba.Hex(0x3A2660), rimFacesLeft: true, valley: 40f);
        // Lake reflecting the violet moon.
        c.FillEllipse(160, 300, 110, 14, Rgba.Hex(0x2A1A4C));
        for (int i = 0; i < 40; i++)
        {
            // These ranges, rows 290 to 309 and columns 120 to 199, lie inside the lake ellipse.
            int y = 290 + rng.Next(20), x = 120 + rng.Next(80);
            // The exact colour test lets a streak start only on bare lake, not on an earlier
            // streak. Its length is drawn from rng only when the test passes, so changing the lake
            // colour in one place alone would stop the streaks and alter the random details after
            // them.
            if (c.Get(x, y) == Rgba.Hex(0x2A1A4C)) c.HLine(x, x + rng.Range(2, 8), y, Rgba.Hex(0x9A78D0));
        }
        // Runs from the foot of the crag to the lake, after both are painted, so the glow lies on
        // top of them.
        Crack(c, rng, from: (tx + 2, 260), to: (200, 300));
        Mist(c, 280, 14, 0.65f, Rgba.Hex(0x7048A8), seed: 73);
        // The eyes go between two mists: the first lies behind them and the second veils them a
        // little.
        Eyes(c, rng, new[] { (470, 292), (505, 300), (92, 318), (540, 286), (250, 326) });
        Mist(c, 312, 12, 0.55f, Rgba.Hex(0x5A3890), seed: 75);
        Foreground(c, seed: 77, baseY: 336, amp: 20, Rgba.Hex(0x06040C), Rgba.Hex(0x2A1A48));
        // Drawn after the foreground, because the trunks stand on it.
        DeadTrees(c, rng, new[] { (40, 352, 90), (96, 348, 60), (590, 350, 96), (548, 356, 54) });
        return c;
    }

    // ---- 2: the traveller's dawn above Valtemir ----------------------------------------------------------

    private static Canvas Dawn()
    {
        var c = new Canvas(W, H);
        var rng = new Rng(0x1A7E0003);
        Rgba[] sky =
        [
            Rgba.Hex(0x2A3A6E), Rgba.Hex(0x3E4C80), Rgba.Hex(0x5A5A8C), Rgba.Hex(0x80688E), Rgba.Hex(0xA8788C),
            Rgba.Hex(0xD08C86), Rgba.Hex(0xEAA680), Rgba.Hex(0xF6C482), Rgba.Hex(0xFCE0A0),
        ];
        const int horizon = 210;
        // A stronger glow than in the other two scenes, centred near the horizon in the sun's
        // column.
        Sky(c, sky, horizon, glowX: 470, glowY: 206, glow: 0.3f);
        Stars(c, rng, count: 30, maxY: 50);
        Sun(c, 470, 180, 18);
        Clouds(c, seed: 81, y: 80, thickness: 9, Rgba.Hex(0xF8C890), Rgba.Hex(0x6A5A8A), strength: 0.7f);
        Clouds(c, seed: 83, y: 150, thickness: 7, Rgba.Hex(0xFAD8A0), Rgba.Hex(0xA0708A), strength: 0.6f);

        Ridge(c, seed: 301, baseY: 200, amp: 56, freq: 1f / 90f, Rgba.Hex(0x8A7098), Rgba.Hex(0xE0B0A0), rimFacesLeft: false, valley: 10f);
        Mist(c, 206, 10, 0.6f, Rgba.Hex(0xF8D0B0), seed: 85);
        Ridge(c, seed: 303, baseY: 226, amp: 40, freq: 1f / 70f, Rgba.Hex(0x6A5680), Rgba.Hex(0xC8909A), rimFacesLeft: false, valley: 30f);

        var floor = new Canvas(W, H);
        for (int y = 232; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float depth = (y - 232) / (float)(H - 232);
                float band = Noise.Fbm2(x / 70f, y / 6f, 87, 3);
                Rgba a = Rgba.Lerp(Rgba.Hex(0x5C5070), Rgba.Hex(0x2A2438), depth);
                Rgba b = Rgba.Lerp(Rgba.Hex(0x6E6478), Rgba.Hex(0x363046), depth);
                floor.Set(x, y, Dither.On(x, y, band - 0.2f) ? b : a);
            }
        c.Draw(floor, 0, 0);
        River(c, seed: 91, fromX: 470, toX: 420, topY: 234, colour: Rgba.Hex(0xF6C890), dark: Rgba.Hex(0x7A6480));
        // Banners are turned on only here. The scale of 1.35 makes the town larger than in Valley,
        // and the lower lit value leaves fewer windows burning.
        Town(c, rng, cx: 400, groundY: 268, scale: 1.35f, lit: 0.35f, banners: true);
        // The fog has just parted: thick below the town, thin above it.
        Mist(c, 286, 12, 0.7f, Rgba.Hex(0xE8C8C0), seed: 93);
        // Both mists come after the town so that they lie in front of it, and before the cliff so
        // that the near ground stays sharp.
        Mist(c, 240, 8, 0.35f, Rgba.Hex(0xF0D0B8), seed: 95);

        // The cliff the traveller stands on, and the path down.
        var cliff = new Canvas(W, H);
        // The outline runs past the left and bottom edges of the canvas, so the cliff is cut off
        // by the picture and not by an edge of its own.
        cliff.FillPolygon(Rgba.Hex(0x120E1C), -4f, 230f, 60f, 236f, 132f, 250f, 190f, 272f, 226f, 300f, 250f, 364f, -4f, 364f);
        var shape = cliff.Clone();
        cliff.Map((x, y, p) =>
        {
            if (!shape.Opaque(x, y)) return p;
            // Pixels open to the air above or to the right take the bright rim. This test has to
            // come before the dimmer one below, which also matches the topmost row.
            if (!shape.Opaque(x, y - 1) || !shape.Opaque(x + 1, y)) return Rgba.Hex(0xC08A7A);
            if (!shape.Opaque(x, y - 2) && Dither.On(x, y, 0.5f)) return Rgba.Hex(0x6A4A5A);
            // Faint rock bands, thinned by dithering: noise of 0.74 gives a density of 0.4, and
            // 0.64 or less leaves the rock as it was.
            float band = Noise.Fbm2(x / 16f, y / 5f, 97, 2);
            return band > 0.64f && Dither.On(x, y, (band - 0.64f) * 4f) ? Rgba.Hex(0x221A2C) : p;
        });
        c.Draw(cliff, 0, 0);
        // The cliff's top edge is near row 247 at this column, so feet on row 249 stand on the
        // rock. The cliff must be drawn first.
        Traveller(c, 118, 249, 1.5f);
        Trees(c, rng, count: 8, minX: 560, maxX: 650, baseMin: 340, baseMax: 380, hMin: 36, hMax: 70, Rgba.Hex(0x181224), round: false);
        return c;
    }

    // ---- shared painting --------------------------------------------------------------------------------

    private static void Sky(Canvas c, Rgba[] ramp, int horizon, int glowX, int glowY, float glow)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Position in the colour ramp, 0 at the top and 1 from the horizon down. The power
                // of 1.4 holds the upper colours longer: halfway to the horizon gives 0.38, not
                // 0.5.
                float t = MathF.Pow(Math.Min(1f, y / (float)horizon), 1.4f);
                float dx = (x - glowX) / 220f, dy = (y - glowY) / 140f;
                // Adds a soft oval of light by moving pixels further along the ramp. The sum can
                // pass 1, for example 1 plus the glow at most, so Dither.Ramp receives values
                // beyond the end of the ramp.
                t += glow * MathF.Exp(-(dx * dx + dy * dy));
                c.Set(x, y, Dither.Ramp(ramp, t, x, y));
            }
    }

    private static void Stars(Canvas c, Rng rng, int count, int maxY)
    {
        Rgba[] tints = [Rgba.Hex(0xFFFFFF), Rgba.Hex(0xCFD8FF), Rgba.Hex(0xFFE9B8)];
        for (int i = 0; i < count; i++)
        {
            // The power gathers stars near the top: a random 0.5 becomes 0.33 of maxY.
            int x = rng.Next(W), y = (int)(maxY * MathF.Pow(rng.NextFloat(), 1.6f));
            // Stars fade out towards maxY, so the field ends without a visible line.
            float fade = 1f - y / (float)maxY;
            Rgba tint = tints[rng.Next(tints.Length)];
            c.Blend(x, y, tint.WithAlpha(rng.Range(0.3f, 1f) * fade));
            // Star 0 and each 29th after it get four fainter arms. A count of 70 gives three of
            // them: 0, 29 and 58.
            if (i % 29 == 0)
            {
                foreach (var (ox, oy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    c.Blend(x + ox, y + oy, tint.WithAlpha(0.5f * fade));
            }
        }
    }

    private static void Sun(Canvas c, int cx, int cy, int r)
    {
        Rgba halo = Rgba.Hex(0xFFE0A0);
        for (int y = cy - r * 5; y <= cy + r * 5; y++)
            for (int x = cx - r * 5; x <= cx + r * 5; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                // Leaves the disc to the fills below and cuts the square loop down to a round
                // halo.
                if (d <= r || d > r * 5) continue;
                // Brightness is 1 at the disc's edge and 0 at five radii. Halfway, at three radii,
                // it is 0.5 to the power 2.2, about 0.22.
                float level = MathF.Pow(1f - (d - r) / (r * 4f), 2.2f);
                // Rounds to fifths, with the dither threshold deciding between neighbouring steps,
                // so the halo shows a pixel pattern in place of a smooth gradient.
                float q = MathF.Floor(level * 5f + Dither.Threshold(x, y)) / 5f;
                if (q > 0) c.Blend(x, y, halo.WithAlpha(q * 0.3f));
            }
        c.FillCircle(cx, cy, r, Rgba.Hex(0xFFF0C8));
        // The brighter core leaves a ring four pixels wide, so r has to be greater than 4.
        c.FillCircle(cx, cy, r - 4, Rgba.Hex(0xFFF8E4));
    }

    private static void Moon(Canvas c, int cx, int cy, int r, Rgba body, Rgba shade, Rgba halo)
    {
        // The box spans four radii and may leave the canvas: with cy = 70 and r = 24 it starts at
        // row -26, and such points are passed on to Blend.
        for (int y = cy - r * 4; y <= cy + r * 4; y++)
            for (int x = cx - r * 4; x <= cx + r * 4; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                if (d <= r || d > r * 4) continue;
                float level = MathF.Pow(1f - (d - r) / (r * 3f), 2f);
                float q = MathF.Floor(level * 4f + Dither.Threshold(x, y)) / 4f;
                if (q > 0) c.Blend(x, y, halo.WithAlpha(q * 0.3f));
            }
        c.FillCircle(cx, cy, r, body);
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy > r * r) continue;
                // Grows towards the left and slightly downwards. Past 0.5 the shade thickens: 18
                // pixels left of centre with r = 24 gives 0.75, so a density of 0.55, and it is
                // solid near the left rim.
                float edge = (-dx + dy * 0.3f) / r;
                if (edge > 0.5f && Dither.On(x, y, (edge - 0.5f) * 2.2f)) c.Set(x, y, shade);
            }
        // Two darker patches, added after the shading so that they stay whole.
        c.FillEllipse(cx + 6, cy - 5, 5, 4, shade);
        c.FillEllipse(cx - 4, cy + 7, 6, 3, shade);
    }

    private static void Clouds(Canvas c, int seed, int y, float thickness, Rgba lit, Rgba dark, float strength)
    {
        for (int j = (int)(y - thickness * 3); j <= y + thickness * 3; j++)
            for (int x = 0; x < W; x++)
            {
                // Lets the centre line of the cloud bank wander up and down along the picture, in
                // proportion to its thickness.
                float wave = (Noise.Fbm1(x / 140f, seed, 3) - 0.5f) * thickness * 3f;
                float d = (j - y - wave) / thickness;
                // A bell-shaped falloff from the centre line, multiplied by noise that is
                // stretched sideways to break the bank into streaks.
                float body = MathF.Exp(-d * d) * Noise.Fbm2(x / 60f, j / 8f, seed, 4);
                // Cuts away everything up to 0.25, which opens gaps of clear sky. A body of 0.5 at
                // strength 0.75 gives 0.25 * 2.4 * 0.75 = 0.45.
                float level = (body - 0.25f) * 2.4f * strength;
                if (level <= 0) continue;
                float q = MathF.Floor(Math.Min(1f, level) * 4f + Dither.Threshold(x, j)) / 4f;
                if (q <= 0) continue;
                // Lit from below: the lower edge takes the warm colour.
                Rgba colour = d > 0.1f ? lit : dark;
                c.Blend(x, j, colour.WithAlpha(q * 0.85f));
            }
    }

    /// <summary>A mountain layer with a lit rim on the slopes facing the light.</summary>
    private static void Ridge(Canvas c, int seed, int baseY, float amp, float freq, Rgba body, Rgba rim, bool rimFacesLeft, float valley)
    {
        // The skyline is worked out for the full width first, because the second pass compares a
        // column with its neighbour.
        Span<int> top = stackalloc int[W];
        for (int x = 0; x < W; x++)
        {
            float side = (x - 320f) / 320f;
            // Smaller y is higher, so noise and valley both raise the skyline. The squared term is
            // 0 in the middle and 1 at the left edge, so a positive valley lifts the sides and a
            // negative one lowers them.
            top[x] = (int)(baseY - Noise.Ridged1(x * freq, seed, 5) * amp - side * side * valley);
        }
        for (int x = 0; x < W; x++)
        {
            // Fills to the bottom edge, which hides whatever was painted below this skyline.
            for (int y = Math.Max(0, top[x]); y < H; y++) c.Set(x, y, body);
            int neighbour = top[rimFacesLeft ? Math.Min(W - 1, x + 1) : Math.Max(0, x - 1)];
            if (top[x] > neighbour) continue;
            // A steeper step gets a deeper rim: a level step gives 1 pixel, and a drop of 5 gives
            // 6, capped at 3. The first pixel is solid and the others are dithered.
            int depth = Math.Min(3, neighbour - top[x] + 1);
            for (int k = 0; k < depth; k++)
                if (k == 0 || Dither.On(x, top[x] + k, 0.5f)) c.Set(x, top[x] + k, rim);
        }
    }

    private static void Mist(Canvas c, int centreY, float thickness, float strength, Rgba colour, int seed)
    {
        for (int y = (int)(centreY - thickness * 3); y <= centreY + thickness * 3; y++)
            for (int x = 0; x < W; x++)
            {
                float wave = (Noise.Fbm1(x / 120f, seed, 3) - 0.5f) * thickness * 2f;
                float d = (y - centreY - wave) / thickness;
                // Densest along the wandering centre line. The 0.45 keeps a base of fog where the
                // noise is low, and strength scales the whole.
                float level = MathF.Exp(-d * d) * (0.45f + 0.55f * Noise.Fbm2(x / 46f, y / 9f, seed, 3)) * strength;
                // Rounds to quarters with dithering. A level of 0.4 gives 1.6 plus the threshold:
                // 0.2 rounds down to 0.25, while 0.5 lifts it to 0.5.
                float q = MathF.Floor(level * 4f + Dither.Threshold(x, y)) / 4f;
                if (q > 0) c.Blend(x, y, colour.WithAlpha(q * 0.8f));
            }
    }

    /// <summary>A river winding from the far hills towards the viewer, widening as it comes.</summary>
    private static void River(Canvas c, int seed, int fromX, int toX, int topY, Rgba colour, Rgba dark)
    {
        for (int y = topY; y < H; y++)
        {
            float t = (y - topY) / (float)(H - topY);
            // Both the sine and the noise are multiplied by t, so the river leaves fromX without a
            // bend and swings wider as it nears the viewer.
            float centre = fromX + (toX - fromX) * t + MathF.Sin(t * 7f) * 34f * t + (Noise.Fbm1(y / 30f, seed, 3) - 0.5f) * 60f * t;
            // Half width grows with the square of t, from 1.5 pixels at the far end to nearly 41.5
            // at the bottom.
            float half = 1.5f + t * t * 40f;
            for (int x = (int)(centre - half); x <= centre + half; x++)
            {
                // Noise that changes fast in y and slowly in x makes flat glints. The seed is one
                // more than the course's, so the two patterns differ.
                float shimmer = Noise.Fbm2(x / 10f, y / 1.5f, seed + 1, 2);
                // The t term thins the bright colour towards the viewer, where the water turns
                // darker.
                c.Set(x, y, Dither.On(x, y, shimmer - 0.1f - t * 0.5f) ? colour : dark);
            }
        }
    }

    /// <summary>Valtemir: a walled town on a low hill with a keep, roofs and lit windows.</summary>
    private static void Town(Canvas c, Rng rng, int cx, int groundY, float scale, float lit, bool banners = false)
    {
        Rgba wall = Rgba.Hex(0x1A1426), roof = Rgba.Hex(0x2A1C2E), rimLight = Rgba.Hex(0x7A5A74);
        // Scales a length and rounds it to whole pixels. Sizes and offsets go through it, while cx
        // and groundY stay in canvas pixels. The land colour below is read from one pixel S(130)
        // left of cx, which must already show ground.
        int S(float v) => (int)MathF.Round(v * scale);
        // The hill, a shade darker than the land around it, lit along its crest.
        Rgba land = c.Get(cx - S(130), groundY + S(4)).Darken(0.3f);
        for (int y = groundY - S(6); y < groundY + S(26); y++)
            for (int x = cx - S(110); x <= cx + S(110); x++)
            {
                // The hill is an ellipse centred S(26) below groundY, and the loop covers only its
                // upper half, so the crest comes out S(6) above groundY.
                float dx = (x - cx) / (float)S(110), dy = (y - groundY - S(26)) / (float)S(32);
                if (dx * dx + dy * dy > 1f) continue;
                // True for pixels inside the ellipse but outside a copy moved slightly down, which
                // leaves a thin crescent along the crest.
                bool edge = dx * dx + (dy - 0.08f) * (dy - 0.08f) > 1f;
                c.Set(x, y, edge && Dither.On(x, y, 0.6f) ? rimLight : land);
            }
        // Houses behind the wall, rising towards the keep.
        for (int i = -9; i <= 9; i++)
        {
            int hx = cx + S(i * 9) + rng.Range(-2, 3);
            // The middle houses are tallest: at scale 1 the base height is 18 at both ends and
            // about 32 in the centre, before the random extra.
            int hh = S(18 + (9 - Math.Abs(i)) * 1.5f) + rng.Range(0, 4);
            int hw = S(8);
            int top = groundY - S(4) - hh;
            c.FillRect(hx - hw / 2, top, hw, hh + S(4), wall);
            c.FillPolygon(roof, hx - hw / 2 - 1.5f, top + 0.5f, hx + 0.5f, top - hw * 0.7f, hx + hw / 2 + 1.5f, top + 0.5f);
            c.Set(hx + hw / 2 - 1, top + 1, rimLight);
            // Takes one random number per house whether or not the window lights, so changing lit
            // does not shift the trees drawn later from the same rng.
            if (rng.NextFloat() < lit)
            {
                int wx = hx - 1, wy = top + hh / 3;
                c.BlendRect(wx - 1, wy - 1, 4, 4, Gold2.WithAlpha(0.3f));
                c.FillRect(wx, wy, 2, 2, Gold3);
            }
        }
        // The keep.
        int kw = S(16), kh = S(54), kx = cx - kw / 2 + S(6), ky = groundY - kh;
        c.FillRect(kx, ky, kw, kh, wall);
        // The lower limits of 3 for the step and 2 for the block keep a gap between battlements
        // when a small scale rounds the lengths down.
        for (int x = kx; x < kx + kw; x += Math.Max(3, S(4))) c.FillRect(x, ky - S(3), Math.Max(2, S(2)), S(3), wall);
        c.VLine(kx + kw - 1, ky, groundY, rimLight);
        // Stops S(12) above the ground, where the town wall begins. The scale must be large enough
        // for S(10) to be at least 1, since a step of 0 would never end the loop.
        for (int wy = ky + S(8); wy < groundY - S(12); wy += S(10))
        {
            c.BlendRect(kx + kw / 2 - 2, wy - 1, 5, 5, Gold2.WithAlpha(0.3f));
            c.FillRect(kx + kw / 2 - 1, wy, 2, 3, Gold3);
        }
        if (banners)
        {
            int pole = kx + kw / 2;
            c.VLine(pole, ky - S(16), ky - S(3), wall);
            c.FillPolygon(Rgba.Hex(0xA02838), pole + 1f, ky - S(16), pole + S(12), ky - S(13), pole + 1f, ky - S(10));
            // Paints the lower half of the pennant again in a darker red, as a fold in shadow.
            c.FillPolygon(Rgba.Hex(0x6A1828), pole + 1f, ky - S(13), pole + S(12), ky - S(13), pole + 1f, ky - S(10));
        }
        // The wall with towers and the gate.
        int wallTop = groundY - S(12);
        // Drawn after the houses and the keep, so the wall hides their lower parts and stands in
        // front.
        c.FillRect(cx - S(90), wallTop, S(180), S(14), wall);
        for (int x = cx - S(90); x < cx + S(90); x += Math.Max(3, S(4))) c.FillRect(x, wallTop - S(2), Math.Max(2, S(2)), S(2), wall);
        c.HLine(cx - S(90), cx + S(90), wallTop, rimLight);
        foreach (int tx in new[] { cx - S(92), cx - S(30), cx + S(30), cx + S(88) })
        {
            // The tower rises S(10) above the wall and ends near the same row as the wall's foot,
            // about S(2) below groundY.
            c.FillRect(tx - S(4), wallTop - S(10), S(8), S(24), wall);
            c.FillPolygon(roof, tx - S(6), wallTop - S(10) + 0.5f, tx, wallTop - S(20), tx + S(6), wallTop - S(10) + 0.5f);
            if (banners)
            {
                c.VLine(tx, wallTop - S(26), wallTop - S(20), wall);
                c.FillPolygon(Rgba.Hex(0xA02838), tx + 1f, wallTop - S(26), tx + S(7), wallTop - S(24), tx + 1f, wallTop - S(22));
            }
        }
        c.FillRect(cx - S(4), groundY - S(8), S(8), S(10), Rgba.Hex(0x0C0814));
        // The glow in the gate grows with lit but keeps 0.1 at zero. Valley's 0.8 gives 0.38, and
        // Dawn's 0.35 gives about 0.22.
        c.BlendRect(cx - S(3), groundY - S(6), S(6), S(8), Gold2.WithAlpha(0.35f * lit + 0.1f));
    }

    private static void Trees(Canvas c, Rng rng, int count, int minX, int maxX, int baseMin, int baseMax, int hMin, int hMax, Rgba colour, bool round)
    {
        for (int i = 0; i < count; i++)
        {
            // Trees are not sorted by depth. Within one call they share a colour, so overlaps
            // merge into one silhouette.
            int x = rng.Range(minX, maxX), baseY = rng.Range(baseMin, baseMax), h = rng.Range(hMin, hMax);
            if (round)
            {
                c.FillRect(x, baseY - h / 3, 2, h / 3 + 2, colour);
                c.FillEllipse(x + 1, baseY - h * 0.6f, h * 0.32f, h * 0.4f, colour);
                continue;
            }
            // Taller trees get more tiers: a height of 36 gives 6, and a height of 10 gives 3.
            int tiers = h / 9 + 2;
            for (int t = 0; t < tiers; t++)
            {
                // Spreads the tier tops from the tip downwards. At height 36 they are 5 pixels
                // apart while a tier is 10 tall, so the tiers overlap and leave no gaps.
                float ty = baseY - h + t * (h - 6f) / tiers;
                float half = 3f + t * 2.2f;
                c.FillPolygon(colour, x - half, ty + 10f, x + 0.5f, ty, x + 1f + half, ty + 10f);
            }
            c.FillRect(x, baseY - 4, 2, 7, colour);
        }
    }

    private static void Foreground(Canvas c, int seed, int baseY, float amp, Rgba body, Rgba rim)
    {
        for (int x = 0; x < W; x++)
        {
            float side = MathF.Abs(x - 320f) / 320f;
            // Noise roughens the edge, and the squared term lifts it by up to 40 pixels at the
            // sides, which frames the picture.
            int top = (int)(baseY - Noise.Fbm1(x / 50f, seed, 4) * amp - side * side * 40f);
            for (int y = Math.Max(0, top); y < H; y++) c.Set(x, y, body);
            // Set after the fill, which would otherwise cover it. Dithering breaks the lit edge
            // into grass-like specks.
            if (Dither.On(x, top, 0.6f)) c.Set(x, top, rim);
        }
    }

    /// <summary>The pillar of cold fire from the tower's top into the sky.</summary>
    private static void Beam(Canvas c, int cx, int top, int bottom)
    {
        for (int y = top; y <= bottom; y++)
        {
            // Runs from 0 at the top to 1 at the bottom, so bottom must be greater than top. The
            // core's half width grows with it from 1.5 to 3.
            float t = (y - top) / (float)(bottom - top);
            float core = 1.5f + t * 1.5f;
            for (int x = cx - 24; x <= cx + 24; x++)
            {
                float d = MathF.Abs(x - cx);
                float flicker = Noise.Fbm2(x / 3f, y / 12f, 7, 2);
                // The core is opaque, mixed from two pale colours, and skips the halo below.
                if (d <= core) { c.Set(x, y, Dither.On(x, y, 0.7f) ? Rgba.Hex(0xE8FFFA) : Rgba.Hex(0xA8F4EC)); continue; }
                // The halo fades with distance from the core and reaches further near the tower;
                // the noise makes it flicker between half and full strength.
                float level = MathF.Exp(-(d - core) / (5f + t * 4f)) * (0.5f + 0.5f * flicker);
                float q = MathF.Floor(level * 4f + Dither.Threshold(x, y)) / 4f;
                // The first four pixels beyond the core are cyan and the rest violet.
                if (q > 0) c.Blend(x, y, (d < core + 4 ? Rgba.Hex(0x7CF0E0) : Rgba.Hex(0x8A5AE0)).WithAlpha(q * 0.7f));
            }
        }
        // A ring of light where the pillar meets the clouds.
        for (int y = 0; y < 26; y++)
            for (int x = cx - 90; x <= cx + 90; x++)
            {
                float dx = (x - cx) / 90f, dy = (y - 8) / 14f;
                // An oval centred on row 8 that peaks at 0.6, so even its middle stays
                // translucent.
                float level = MathF.Exp(-(dx * dx + dy * dy) * 2.5f) * 0.6f;
                float q = MathF.Floor(level * 4f + Dither.Threshold(x, y)) / 4f;
                if (q > 0) c.Blend(x, y, Rgba.Hex(0x9A6AF0).WithAlpha(q * 0.5f));
            }
    }

    /// <summary>A glowing fissure in the ground, jagged, with a haze of light above it.</summary>
    private static void Crack(Canvas c, Rng rng, (int X, int Y) from, (int X, int Y) to)
    {
        int steps = 36;
        float px = from.X, py = from.Y;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            // Random shifts make the path jagged. They apply to the last step too, so the crack
            // ends near the target and not exactly on it.
            float x = from.X + (to.X - from.X) * t + rng.Range(-5f, 5f);
            float y = from.Y + (to.Y - from.Y) * t + rng.Range(-2f, 2f);
            // Widens from about 0.6 at the start to 2.2 at the end.
            float width = 0.6f + t * 1.6f;
            for (int gy = -4; gy <= 4; gy++)
                for (int gx = -4; gx <= 4; gx++)
                {
                    // The haze is 0.5 at the point itself and drops faster vertically than
                    // sideways, so it spreads along the ground.
                    float level = MathF.Exp(-(gx * gx + gy * gy * 2) / 10f) * 0.5f;
                    if (Dither.On((int)x + gx, (int)y + gy, level)) c.Blend((int)x + gx, (int)y + gy, Rgba.Hex(0x7CF0E0).WithAlpha(0.35f));
                }
            // Drawn after this step's haze so that the line stays bright on top of it.
            c.FillSegment(px, py, x, y, width, Rgba.Hex(0xA8F4EC));
            // About one step in four throws off a short side crack.
            if (rng.Next(4) == 0)
                c.Line((int)x, (int)y, (int)x + rng.Range(-8, 9), (int)y + rng.Range(-3, 4), Rgba.Hex(0x7CF0E0));
            // The next segment starts from the shifted point, which keeps the crack unbroken.
            px = x;
            py = y;
        }
    }

    /// <summary>Pairs of eyes glinting in the fog.</summary>
    private static void Eyes(Canvas c, Rng rng, (int X, int Y)[] at)
    {
        foreach (var (x, y) in at)
        {
            // A gap of at least 3 keeps the red glow of one eye off the other.
            int gap = rng.Range(3, 5);
            foreach (int ex in new[] { x, x + gap })
            {
                c.Blend(ex - 1, y, Rgba.Hex(0xFF5A5A).WithAlpha(0.35f));
                c.Blend(ex + 1, y, Rgba.Hex(0xFF5A5A).WithAlpha(0.35f));
                c.Set(ex, y, Rgba.Hex(0xFFB0A0));
            }
        }
    }

    private static void DeadTrees(Canvas c, Rng rng, (int X, int Y, int H)[] trees)
    {
        Rgba bark = Rgba.Hex(0x05030A);
        foreach (var (x, y, h) in trees)
        {
            c.FillSegment(x, y, x + rng.Range(-4f, 4f), y - h, 2.4f, bark);
            // The crown starts 45 percent of the way up the trunk and points straight up at first.
            Branches(c, rng, x, y - h * 0.45f, h * 0.5f, -MathF.PI / 2, depth: 4, bark);
        }
    }

    /// <summary>
    /// Draws two limbs, one to each side, then calls itself from their ends with a shorter length
    /// and a depth one lower. Depth 4 gives at most 2 + 4 + 8 + 16 = 30 limbs. Since rng is shared,
    /// the order of recursion is part of the picture.
    /// </summary>
    private static void Branches(Canvas c, Rng rng, float x, float y, float length, float angle, int depth, Rgba bark)
    {
        if (depth == 0 || length < 3) return;
        for (int side = -1; side <= 1; side += 2)
        {
            float a = angle + side * rng.Range(0.35f, 0.8f);
            float ex = x + MathF.Cos(a) * length, ey = y + MathF.Sin(a) * length;
            // Limbs get thinner as depth falls: 1.4, 1.05, 0.7, then the floor of 0.5.
            c.FillSegment(x, y, ex, ey, Math.Max(0.5f, depth * 0.35f), bark);
            Branches(c, rng, ex, ey, length * rng.Range(0.5f, 0.7f), a, depth - 1, bark);
        }
    }

    /// <summary>A cloaked figure seen from behind, a staff in hand, the dawn catching one side.</summary>
    private static void Traveller(Canvas c, int x0, int feetY0, float scale)
    {
        // Drawn at unit size around the origin, then placed and scaled.
        var unit = new Canvas(W, H);
        // The feet are placed at (40, 60) so that the whole figure, staff included, fits on the
        // canvas. The mapping below adds the same two numbers, and they must change together.
        Figure(unit, 40, 60);
        var shape0 = unit.Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Works backwards from a target pixel to its source, so enlarging leaves no holes.
                // Floor matters left of the feet: with scale 1.5, x = 117 gives -0.67 and so
                // column 39, where a plain cast would give 40 again.
                int sx = (int)MathF.Floor((x - x0) / scale) + 40, sy = (int)MathF.Floor((y - feetY0) / scale) + 60;
                if (sx < 0 || sy < 0 || sx >= W || sy >= H || !shape0.Opaque(sx, sy)) continue;
                c.Set(x, y, unit.Get(sx, sy));
            }
    }

    private static void Figure(Canvas c, int x, int feetY)
    {
        Rgba cloak = Rgba.Hex(0x0E0A14), rim = Rgba.Hex(0xF0B088);
        // A separate canvas, so the rim test below sees only the figure's own pixels.
        var fig = new Canvas(W, H);
        // Cloak, widening to the hem, blown a little to the left.
        fig.FillPolygon(cloak, x - 4f, feetY - 26f, x + 4f, feetY - 26f, x + 7f, feetY - 2f, x - 9f, feetY - 1f, x - 11f, feetY - 6f);
        // Shoulders and hood.
        fig.FillEllipse(x, feetY - 27, 5, 3, cloak);
        fig.FillEllipse(x, feetY - 32, 3.2f, 3.6f, cloak);
        fig.FillPolygon(cloak, x - 2f, feetY - 35f, x + 1f, feetY - 38f, x + 2f, feetY - 34f);
        // Legs under the hem.
        fig.FillRect(x - 3, feetY - 2, 2, 3, cloak);
        fig.FillRect(x + 2, feetY - 2, 2, 3, cloak);
        // The staff in the right hand.
        fig.FillSegment(x + 7, feetY + 1, x + 9, feetY - 40, 0.7f, cloak);
        var shape = fig.Clone();
        // Lights the pixels whose right neighbour is empty, the side towards the sun in Dawn. The
        // clone keeps the test on the unlit shape.
        fig.Map((px, py, p) => shape.Opaque(px, py) && !shape.Opaque(px + 1, py) ? rim : p);
        c.Draw(fig, 0, 0);
    }
}
