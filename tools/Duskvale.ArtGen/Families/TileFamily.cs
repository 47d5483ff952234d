/*
 * Paints 32x32 ground tiles in code and packs them into one sheet, written as ground.png and
 * ground.sheet.yaml. Generate hands colour functions such as GrassAt to Tile, which evaluates them
 * pixel by pixel into a canvas for the sheet. Those functions depend on coordinates, seeds and a
 * variant or frame and keep no state, so the same ground can be sampled again elsewhere. Blend
 * does that: it lays one ground over another along a distance mask from Masks, and three groups of
 * edge tiles reuse the same masks with different grounds.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// 32x32 ground tiles in art/tiles/ground. Textures are periodic in 32 pixels so equal tiles join without seams;
/// shore pieces blend land into water through a noisy mask named by where the land lies.
/// </summary>
public sealed class TileFamily : IArtFamily
{
    /// <summary>
    /// Besides sizing the canvas, this is the wrap length of the noise. The stone and plank grids,
    /// the sine factors and the wall lip are written for 32 directly, so a new value here means
    /// checking those too.
    /// </summary>
    private const int T = 32;

    public string Name => "tiles";

    /// <summary>
    /// Shades run from dark to light, as in the ramps below. GrassAt dithers among the first four
    /// and keeps the fifth for blade tips and bright clumps.
    /// </summary>
    private static readonly Rgba[] Grass = [Rgba.Hex(0x17301F), Rgba.Hex(0x214428), Rgba.Hex(0x2E5A33), Rgba.Hex(0x42733F), Rgba.Hex(0x5E8C4E)];
    private static readonly Rgba[] Dirt = [Rgba.Hex(0x2E2019), Rgba.Hex(0x432F22), Rgba.Hex(0x5A402C), Rgba.Hex(0x705238)];
    private static readonly Rgba[] Sand = [Rgba.Hex(0x6E5A40), Rgba.Hex(0x8C7452), Rgba.Hex(0xA88E66), Rgba.Hex(0xC2A87C)];
    /// <summary>
    /// Water ramps need four entries: WaterAt dithers among the first three and takes index 3 for
    /// glints.
    /// </summary>
    private static readonly Rgba[] Shallow = [Rgba.Hex(0x1A3858), Rgba.Hex(0x22506E), Rgba.Hex(0x2E6A84), Rgba.Hex(0x4A8EA0)];
    private static readonly Rgba[] Deep = [Rgba.Hex(0x0C1430), Rgba.Hex(0x111E42), Rgba.Hex(0x182A56), Rgba.Hex(0x22386A)];

    public IReadOnlyList<string> Generate(string contentDir)
    {
        var sheet = new SheetBuilder(T * 8, padding: 0)
        {
            Comment = "Ground tiles, 32x32, 100 pixels per unit, pivot in the centre. Shore pieces are named by where the land lies:\n" +
                      "n/s/e/w edges, ne/nw/se/sw outer corners (land on two sides), in_ne/in_nw/in_se/in_sw inner corners (land in one corner).",
        };
        // Tile runs the lambda before the loop advances, so capturing v works. If the calls were
        // deferred, all four tiles would see v = 4.
        for (int v = 0; v < 4; v++) sheet.Add($"grass_{v}", Tile((x, y) => GrassAt(x, y, v)));
        sheet.Add("dirt_0", Tile((x, y) => DirtAt(x, y, 0)));
        sheet.Add("dirt_1", Tile((x, y) => DirtAt(x, y, 1)));
        sheet.Add("sand_0", Tile(SandAt));
        sheet.Add("cobble_0", Tile((x, y) => CobbleAt(x, y, 0)));
        sheet.NewRow();
        sheet.Add("cobble_1", Tile((x, y) => CobbleAt(x, y, 1)));
        sheet.Add("water_shallow_0", Tile((x, y) => WaterAt(x, y, Shallow, 0)));
        sheet.Add("water_shallow_1", Tile((x, y) => WaterAt(x, y, Shallow, 1)));
        sheet.Add("water_deep_0", Tile((x, y) => WaterAt(x, y, Deep, 0)));
        sheet.Add("water_deep_1", Tile((x, y) => WaterAt(x, y, Deep, 1)));
        sheet.Add("wood_floor", Tile(WoodAt));
        sheet.Add("dungeon_floor_0", Tile((x, y) => DungeonFloorAt(x, y, 0)));
        sheet.Add("dungeon_floor_1", Tile((x, y) => DungeonFloorAt(x, y, 1)));
        sheet.NewRow();
        sheet.Add("dungeon_wall", Tile(DungeonWallAt));
        sheet.Add("dungeon_wall_top", Tile(DungeonWallTopAt));
        sheet.NewRow();
        // Both grounds use variant and frame 0, so these pieces carry on the pattern of grass_0
        // and water_shallow_0 next to them.
        foreach (var (edge, mask) in Masks())
            sheet.Add($"shore_{edge}", Tile((x, y) => Blend(x, y, mask, (a, b) => GrassAt(a, b, 0), (a, b) => WaterAt(a, b, Shallow, 0), Sand[2])));
        sheet.NewRow();
        foreach (var (edge, mask) in Masks())
            sheet.Add($"deep_{edge}", Tile((x, y) => Blend(x, y, mask, (a, b) => WaterAt(a, b, Shallow, 0), (a, b) => WaterAt(a, b, Deep, 0), Shallow[2])));
        sheet.NewRow();
        foreach (var (edge, mask) in Masks())
            sheet.Add($"path_{edge}", Tile((x, y) => Blend(x, y, mask, (a, b) => GrassAt(a, b, 0), (a, b) => DirtAt(a, b, 0), Grass[1])));
        // The returned paths are built here and not taken from Write, so the name "ground" has to
        // match in all three places.
        string dir = Path.Combine(contentDir, "art", "tiles");
        sheet.Write(dir, "ground");
        return [Path.Combine(dir, "ground.png"), Path.Combine(dir, "ground.sheet.yaml")];
    }

    private static Canvas Tile(Func<int, int, Rgba> at)
    {
        var c = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
                c.Set(x, y, at(x, y));
        return c;
    }

    /// <summary>Value noise that repeats every 32 pixels.</summary>
    private static float Periodic(int x, int y, int cell, int seed)
    {
        // The cell size must divide 32. Cell 16 gives 2 lattice points per side, cell 4 gives 8.
        int period = T / cell;
        float fx = x / (float)cell, fy = y / (float)cell;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        // Smoothstep flattens the blend at lattice lines, so the cells do not show as creases.
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        // Wrapping the lattice index makes the noise repeat. At x = 31 with cell 16, ix is 1 and
        // its right neighbour 2 wraps to 0, the point from which x = 32 starts.
        float H(int i, int j) => Noise.Hash(((i % period) + period) % period, ((j % period) + period) % period, seed);
        float a = H(ix, iy), b = H(ix + 1, iy), c = H(ix, iy + 1), d = H(ix + 1, iy + 1);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    /// <summary>
    /// The weights add up to 1, so the sum stays within the range of the hash. Seeds seed to seed +
    /// 2 are used, and the step of 7 in GrassAt keeps its variants apart.
    /// </summary>
    private static float Fbm(int x, int y, int seed) =>
        (Periodic(x, y, 16, seed) * 0.5f + Periodic(x, y, 8, seed + 1) * 0.3f + Periodic(x, y, 4, seed + 2) * 0.2f);

    /// <summary>
    /// The double modulo lets callers look past the edge: y - 1 in the top row is -1 and becomes
    /// 31.
    /// </summary>
    private static float Hash(int x, int y, int seed) => Noise.Hash(((x % T) + T) % T, ((y % T) + T) % T, seed);

    private static Rgba GrassAt(int x, int y, int variant)
    {
        float n = Fbm(x, y, 11 + variant * 7);
        float t = 0.2f + n * 0.55f - (variant == 3 ? 0.15f : 0f);
        Rgba c = Dither.Ramp(Grass.AsSpan(0, 4), t, x, y);
        // Blades: a light tip over a dark root.
        float h = Hash(x, y, 21 + variant);
        // The else branch repeats the test one row up with the same seed, so a root lands right
        // under its tip, across the seam as well.
        if (h > 0.93f) c = Grass[4 - (variant == 3 ? 1 : 0)];
        else if (Hash(x, y - 1, 21 + variant) > 0.93f) c = Grass[1];
        // Halved coordinates give a 2x2 block one shared hash, so a clump appears whole.
        if (variant == 1 && Hash(x / 2, y / 2, 5) > 0.985f) c = Grass[4];
        if (variant == 2)
        {
            // One hash cut into falling bands picks at most one flower. The order matters, since
            // 0.995 would pass all three tests.
            float f = Hash(x, y, 77);
            if (f > 0.992f) c = Parchment4;
            else if (f > 0.984f) c = Night5.Lighten(0.2f);
            else if (f > 0.978f) c = Amber2;
        }
        return c;
    }

    private static Rgba DirtAt(int x, int y, int variant)
    {
        float n = Fbm(x, y, 31 + variant);
        Rgba c = Dither.Ramp(Dirt.AsSpan(0, 3), 0.25f + n * 0.6f, x, y);
        float h = Hash(x, y, 41 + variant);
        if (h > 0.97f) c = Dirt[3];
        else if (Hash(x - 1, y - 1, 41 + variant) > 0.97f) c = Dirt[0];
        // The first hash picks a 3x3 block and the second drops some of its pixels for a rough
        // outline.
        if (variant == 1 && Hash(x / 3, y / 3, 43) > 0.95f && Hash(x, y, 44) > 0.4f) c = Stone2;
        return c;
    }

    private static Rgba SandAt(int x, int y)
    {
        // The noise also bends the ripples. Over 32 pixels their phase gains 8 x pi/4 in x, one
        // turn, and 24 x pi/4 in y, three turns, so the sine meets itself at the seams.
        float n = Fbm(x, y, 51);
        // Wind ripples.
        float ripple = MathF.Sin((x * 0.25f + y * 0.75f + n * 6f) * MathF.PI / 4f) * 0.5f + 0.5f;
        Rgba c = Dither.Ramp(Sand.AsSpan(0, 4), 0.35f + n * 0.3f + ripple * 0.2f, x, y);
        if (Hash(x, y, 52) > 0.98f) c = Sand[0];
        return c;
    }

    private static Rgba CobbleAt(int x, int y, int variant)
    {
        // Stones on a staggered 8x8 grid; each stone an inset rounded cell with its own shade.
        int row = y / 8, sx = x + (row % 2) * 4;
        // In odd rows x = 28 to 31 gives sx / 8 = 4. The modulo turns it into 0, the stone that
        // continues at x = 0 to 3, so both halves share a shade.
        int col = (sx / 8) % 4;
        int lx = sx % 8, ly = y % 8;
        float shade = Noise.Hash(col, row, 61 + variant);
        bool mortar = lx == 0 || ly == 0 || ((lx == 1 || lx == 7) && (ly == 1 || ly == 7));
        if (mortar) return variant == 1 && Hash(x, y, 62) > 0.6f ? Grass[1] : Stone0;
        Rgba[] ramp = [Stone1, Stone2, Stone3, Ash2];
        float t = 0.3f + shade * 0.35f + (ly <= 2 ? 0.15f : 0f) - (ly >= 6 || lx >= 6 ? 0.2f : 0f);
        return Dither.Ramp(ramp, t, x, y);
    }

    private static Rgba WaterAt(int x, int y, Rgba[] ramp, int frame)
    {
        // Frame 1 slides the noise by 4 pixels and the wave by a quarter turn. Crossing 32 pixels
        // adds 16 x pi/8, one full turn, so both frames tile.
        float n = Fbm(x + frame * 4, y, 71);
        float wave = MathF.Sin((x * 0.5f + y * 0.5f + frame * 4f + n * 8f) * MathF.PI / 8f);
        Rgba c = Dither.Ramp(ramp.AsSpan(0, 3), 0.3f + n * 0.35f + wave * 0.15f, x, y);
        // Moonlit glints on the crests.
        if (wave > 0.9f && Hash(x, y + frame * 7, 72) > 0.7f) c = ramp[3];
        return c;
    }

    private static Rgba WoodAt(int x, int y)
    {
        int plank = y / 8;
        // Planks are shifted by 0, 13, 26 and 7, which puts their end joints at x = 0, 19, 6 and
        // 25, so no two line up.
        int offset = (plank * 13) % T;
        int lx = (x + offset) % T;
        if (y % 8 == 7) return Wood0;
        if (lx == 0) return Wood0;
        // With cell 4, x * 4 falls exactly on lattice points, so the grain changes sharply between
        // columns but blends over 4 rows.
        float grain = Periodic(x * 4 % T, y, 4, 81 + plank) * 0.3f + Noise.Hash(plank, 0, 82) * 0.3f;
        Rgba c = Dither.Ramp([Wood1, Wood2, Wood3], 0.25f + grain + (y % 8 == 0 ? 0.2f : 0f), x, y);
        if (lx == 3 && y % 8 == 3) c = Wood0;
        return c;
    }

    private static Rgba DungeonFloorAt(int x, int y, int variant)
    {
        int lx = x % 16, ly = y % 16;
        if (lx == 0 || ly == 0) return Ink.Lighten(0.05f);
        float shade = Noise.Hash(x / 16, y / 16, 91 + variant);
        float n = Fbm(x, y, 92);
        Rgba c = Dither.Ramp([Night0, Stone0, Stone1, Stone2], 0.25f + shade * 0.3f + n * 0.2f + (lx == 1 || ly == 1 ? 0.15f : 0f), x, y);
        // Integer division moves the crack one pixel right every three rows, from x = 20 at y = 5
        // to x = 27 at y = 27. The joint row y = 16 has already returned and interrupts it.
        if (variant == 1)
        {
            // A crack and a few pebbles.
            if (Math.Abs(x - 20 - (y - 4) / 3) == 0 && y > 4 && y < 28) c = Ink;
            if (Hash(x, y, 93) > 0.985f) c = Stone3;
        }
        return c;
    }

    private static Rgba DungeonWallAt(int x, int y)
    {
        int row = y / 8, sx = x + (row % 2) * 8;
        int lx = sx % 16, ly = y % 8;
        if (ly == 7 || lx == 0) return Ink;
        // In odd rows x = 24 to 31 gives sx / 16 = 2, wrapped to 0, the brick that continues at x
        // = 0 to 7.
        float shade = Noise.Hash(sx / 16 % 2, row, 95);
        float t = 0.3f + shade * 0.3f + (ly == 0 ? 0.25f : 0f) - (ly == 6 ? 0.15f : 0f);
        Rgba c = Dither.Ramp([Night1, Stone1, Stone2, Stone3], t, x, y);
        if (Hash(x, y, 96) > 0.97f) c = Moss0;
        return c;
    }

    private static Rgba DungeonWallTopAt(int x, int y)
    {
        float n = Fbm(x, y, 97);
        Rgba c = Dither.Ramp([Ink, Night0, Night1], 0.2f + n * 0.6f, x, y);
        if (y >= 29) c = y == 31 ? Stone3 : Stone2;
        return c;
    }

    /// <summary>Land where the mask is positive; a one-pixel bank colour along the line.</summary>
    private static Rgba Blend(int x, int y, Func<float, float, float> mask, Func<int, int, Rgba> land, Func<int, int, Rgba> water, Rgba bank)
    {
        // This noise wraps too, so the wavy line meets itself where two equal edge pieces join.
        float wobble = (Periodic(x, y, 8, 101) - 0.5f) * 4f;
        // Without wobble the n mask gives 1.5 at y = 7 (land), 0.5 at y = 8 (bank), -0.5 at y = 9
        // (tinted strip) and -1.5 at y = 10, which fails the last test and stays plain.
        float m = mask(x + 0.5f, y + 0.5f) + wobble;
        if (m > 1.2f) return land(x, y);
        if (m > 0f) return bank;
        if (m > -1.5f) return Rgba.Lerp(water(x, y), Shallow[3], 0.35f);
        return water(x, y);
    }

    /// <summary>Signed distance (pixels, positive on land) for each shore piece; land bands are 9 pixels deep.</summary>
    private static IEnumerable<(string, Func<float, float, float>)> Masks()
    {
        // Keep d and r equal: at x = 0 the in_nw distance is 9 - y, the same as in the n edge it
        // joins.
        const float d = 9f, r = 9f;
        yield return ("n", (x, y) => d - y);
        yield return ("s", (x, y) => y - (T - d));
        yield return ("e", (x, y) => x - (T - d));
        yield return ("w", (x, y) => d - x);
        // The larger of two distances is positive where either one is, so land covers both bands.
        yield return ("ne", (x, y) => MathF.Max(d - y, x - (T - d)));
        yield return ("nw", (x, y) => MathF.Max(d - y, d - x));
        yield return ("se", (x, y) => MathF.Max(y - (T - d), x - (T - d)));
        yield return ("sw", (x, y) => MathF.Max(y - (T - d), d - x));
        yield return ("in_ne", (x, y) => r - MathF.Sqrt((T - x) * (T - x) + y * y));
        yield return ("in_nw", (x, y) => r - MathF.Sqrt(x * x + y * y));
        yield return ("in_se", (x, y) => r - MathF.Sqrt((T - x) * (T - x) + (T - y) * (T - y)));
        yield return ("in_sw", (x, y) => r - MathF.Sqrt(x * x + (T - y) * (T - y)));
    }
}
