/*
 * Draws the ground tiles, the standing and flat props, the map marks and the two map pictures, and
 * writes them as four sheets under art/lands and art/maps. Generate runs the whole job and returns
 * the paths of the PNG files. Tiles are computed pixel by pixel from noise that wraps at the tile
 * size, so that copies join without seams. Most props go through Parts, which bevels and stacks
 * layers and outlines them, and then Shadow, which must come after the outline. The maps start
 * from Paper and are painted over from back to front, with Px turning map units into pixels. Noise
 * and random generators take fixed seeds, so a seed belongs to the look of its picture.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// The lands beyond Valtemir: ground tiles (art/lands/tiles), props of the village, the crypt and the Lands of
/// Krygos (art/lands/props), and the two map pictures (art/maps/world, art/maps/krygos).
/// </summary>
public sealed class LandsFamily : IArtFamily
{
    /// <summary>
    /// Side of a tile in pixels. The noise cells (16, 8 and 4), the slabs (16) and the furrows (8)
    /// must divide it evenly, or the patterns break at the tile edges.
    /// </summary>
    private const int T = 32;

    /// <summary>Map pictures: pixels per map unit.</summary>
    public const int MapPixelsPerUnit = 50;

    public string Name => "lands";

    /// <summary>
    /// Four shades from dark to light, like the ramps below. The ground uses the first three; the
    /// brightest is kept for Sparkle.
    /// </summary>
    private static readonly Rgba[] Snow = [Rgba.Hex(0x8E97AE), Rgba.Hex(0xB4BCCE), Rgba.Hex(0xD6DCE8), Rgba.Hex(0xF0F4FA)];
    private static readonly Rgba[] Ashen = [Rgba.Hex(0x1E1A22), Rgba.Hex(0x2C2630), Rgba.Hex(0x3C3440), Rgba.Hex(0x524652)];
    /// <summary>
    /// In Slab the first shade is the colour of joints and chips, and the other three shade the
    /// stone. Column and Palace pick single shades by index, so the order matters there too.
    /// </summary>
    private static readonly Rgba[] Marble = [Rgba.Hex(0x8C8698), Rgba.Hex(0xABA5B6), Rgba.Hex(0xC8C2D2), Rgba.Hex(0xE2DEEA)];
    private static readonly Rgba[] Crypt = [Rgba.Hex(0x16141C), Rgba.Hex(0x221E2A), Rgba.Hex(0x2E2936), Rgba.Hex(0x3C3646)];
    /// <summary>
    /// Furrow is the one ground that dithers over all four shades.
    /// </summary>
    private static readonly Rgba[] Field = [Rgba.Hex(0x3A2A18), Rgba.Hex(0x523C22), Rgba.Hex(0x6C5230), Rgba.Hex(0x8A6C3E)];
    private static readonly Rgba Thatch0 = Rgba.Hex(0x6E5226), Thatch1 = Rgba.Hex(0x9C7A38), Thatch2 = Rgba.Hex(0xC8A450);

    public IReadOnlyList<string> Generate(string contentDir)
    {
        var files = new List<string>();
        string lands = Path.Combine(contentDir, "art", "lands");
        // The target folder is created before the first sheet is written into it; the maps folder
        // gets the same treatment further down.
        Directory.CreateDirectory(lands);

        // Eight unpadded tiles of 32 pixels fill the width of 256, which is why a new row starts
        // after the eighth.
        var tiles = new SheetBuilder(T * 8, padding: 0)
        {
            Comment = "Ground tiles of the village, the crypt and the Lands of Krygos, 32x32, 100 pixels per unit, pivot in the centre.",
        };
        // Seeds step by two while Fbm uses three in a row, so neighbouring tiles share one number:
        // 5 is the finest layer of snow_0 and the coarsest of snow_1. The cell sizes differ, so
        // the patterns don't repeat.
        tiles.Add("snow_0", Tile((x, y) => Ramp(Snow, x, y, 3, 0.35f)));
        tiles.Add("snow_1", Tile((x, y) => Sparkle(Ramp(Snow, x, y, 5, 0.3f), x, y)));
        tiles.Add("ash_0", Tile((x, y) => Ramp(Ashen, x, y, 7, 0.3f)));
        tiles.Add("ash_1", Tile((x, y) => Ember(Ramp(Ashen, x, y, 9, 0.25f), x, y)));
        tiles.Add("marble_0", Tile((x, y) => Slab(Marble, x, y, 11)));
        tiles.Add("marble_1", Tile((x, y) => Slab(Marble, x, y, 13)));
        tiles.Add("crypt_0", Tile((x, y) => Slab(Crypt, x, y, 15)));
        tiles.Add("crypt_1", Tile((x, y) => Moss(Slab(Crypt, x, y, 17), x, y)));
        tiles.NewRow();
        tiles.Add("field_0", Tile((x, y) => Furrow(x, y, 19)));
        tiles.Add("field_1", Tile((x, y) => Sprout(Furrow(x, y, 21), x, y)));
        tiles.Write(lands, "tiles");
        files.Add(Path.Combine(lands, "tiles.png"));

        var props = new SheetBuilder(512)
        {
            Comment = "Props of the village, the crypt and the Lands of Krygos, 100 pixels per unit; standing props pivot at their base.",
        };
        // Puts the pivot 5% above the lower edge, about where the shadow lies: 3.2 pixels up on
        // the 64-pixel coach. Props that lie flat, the stairs and the stream, use the centre
        // instead.
        const float Base = 0.05f;
        props.Add("coach", Coach(), 0.5f, Base);
        props.Add("haystack", Haystack(), 0.5f, Base);
        props.Add("hut", Hut(), 0.5f, Base);
        props.Add("windmill", Windmill(), 0.5f, Base);
        props.NewRow();
        props.Add("tomb", Tomb(), 0.5f, Base);
        props.Add("grave", Grave(), 0.5f, Base);
        props.Add("crypt_gate_closed", FloorGate(false), 0.5f, Base);
        props.Add("crypt_gate_open", FloorGate(true), 0.5f, Base);
        props.Add("stairs_down", Stairs(), 0.5f, 0.5f);
        props.Add("crypt_entrance", CryptEntrance(), 0.5f, Base);
        props.NewRow();
        props.Add("column", Column(), 0.5f, Base);
        props.Add("banner", Banner(), 0.5f, Base);
        props.Add("snow_pine", SnowPine(), 0.5f, Base);
        props.Add("obelisk", Obelisk(), 0.5f, Base);
        props.Add("palace", Palace(), 0.5f, Base);
        props.Add("stream", Stream(), 0.5f, 0.5f);
        props.NewRow();
        props.Add("map_hero", MapHero());
        props.Add("map_quest_0", MapQuest(Gold3));
        props.Add("map_quest_1", MapQuest(Moss3));
        props.Add("map_coach", MapCoach());
        props.Write(lands, "props");
        files.Add(Path.Combine(lands, "props.png"));

        string maps = Path.Combine(contentDir, "art", "maps");
        Directory.CreateDirectory(maps);
        // PixelsPerUnit must be the scale that Px uses, and the pivot (0, 1) is the top-left
        // corner. A picture placed at map unit (-2, 3.5) then has its drawn places at their own
        // map coordinates.
        var world = new SheetBuilder(WorldW + 2) { PixelsPerUnit = MapPixelsPerUnit, Comment = "The world map; pivot at its top-left corner, map unit (-2, 3.5)." };
        world.Add("world", WorldMap(), 0f, 1f);
        world.Write(maps, "world");
        files.Add(Path.Combine(maps, "world.png"));
        // Same scheme with its own corner: 8 by 5 map units become 400 by 250 pixels.
        var krygos = new SheetBuilder(KrygosW + 2) { PixelsPerUnit = MapPixelsPerUnit, Comment = "The map of the Lands of Krygos; pivot at its top-left corner, map unit (-3, 2)." };
        krygos.Add("krygos", KrygosMap(), 0f, 1f);
        krygos.Write(maps, "krygos");
        files.Add(Path.Combine(maps, "krygos.png"));
        return files;
    }

    // ---- tiles ----

    private static Canvas Tile(Func<int, int, Rgba> at)
    {
        // The callback sees nothing but coordinates from 0 to 31, so whether a tile joins its
        // neighbour depends on the callback's pattern repeating after 32 pixels.
        var c = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
                c.Set(x, y, at(x, y));
        return c;
    }

    /// <summary>
    /// Smooth noise from random values at the corners of a grid, repeating after one tile. The cell
    /// must divide 32.
    /// </summary>
    private static float Periodic(int x, int y, int cell, int seed)
    {
        // Number of cells across a tile. With cell 16 it is 2: the pixel x = 31 lies in cell 1,
        // whose right corner 2 wraps to 0, the corner where the next tile begins.
        int period = T / cell;
        float fx = x / (float)cell, fy = y / (float)cell;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        // Eases the position inside the cell so that the slope is zero at the corners; plain
        // linear mixing would show the grid as creases.
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        // The remainder is taken twice because % keeps the sign in C#: -1 % 2 is -1, and adding
        // the period brings it back to 1.
        float H(int i, int j) => Noise.Hash(((i % period) + period) % period, ((j % period) + period) % period, seed);
        float a = H(ix, iy), b = H(ix + 1, iy), c = H(ix, iy + 1), d = H(ix + 1, iy + 1);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    /// <summary>
    /// Three layers, from coarse to fine. The weights add up to 1, so the sum stays in the range of
    /// the single layers, and each layer has its own seed so that they don't line up.
    /// </summary>
    private static float Fbm(int x, int y, int seed) =>
        Periodic(x, y, 16, seed) * 0.5f + Periodic(x, y, 8, seed + 1) * 0.3f + Periodic(x, y, 4, seed + 2) * 0.2f;

    /// <summary>
    /// Wraps the coordinates like Periodic, so a caller may ask for a pixel just outside the tile,
    /// as Sprout does with y + 1.
    /// </summary>
    private static float Hash(int x, int y, int seed) => Noise.Hash(((x % T) + T) % T, ((y % T) + T) % T, seed);

    /// <summary>
    /// The starting level sets the general brightness and the noise adds up to 0.6: with 0.35 the
    /// level runs from 0.35 to 0.95 for noise between 0 and 1.
    /// </summary>
    private static Rgba Ramp(Rgba[] ramp, int x, int y, int seed, float from) =>
        Dither.Ramp(ramp.AsSpan(0, 3), from + Fbm(x, y, seed) * 0.6f, x, y);

    /// <summary>
    /// With evenly spread hashes about 1.5% of the pixels light up, roughly 15 of the 1024 in a
    /// tile.
    /// </summary>
    private static Rgba Sparkle(Rgba c, int x, int y) => Hash(x, y, 51) > 0.985f ? Snow[3] : c;

    private static Rgba Ember(Rgba c, int x, int y)
    {
        float h = Hash(x, y, 53);
        // The higher threshold must be tested first, because a value above 0.992 also passes 0.982
        // and would otherwise end up as the dim colour.
        return h > 0.992f ? Blood3 : h > 0.982f ? Blood1 : c;
    }

    private static Rgba Slab(Rgba[] ramp, int x, int y, int seed)
    {
        // Four slabs a tile with dark joints; each slab its own shade.
        if (x % 16 == 0 || y % 16 == 0) return ramp[0];
        // Numbers the four slabs 0 to 3 by column and row; pixel (20, 20) gives 1 + 2 = 3.
        int slab = (x / 16) + (y / 16) * 2;
        // The hash depends on slab and seed but not on the pixel, so a whole slab shares one base
        // shade, while the noise varies it inside. The level lies between 0.35 and 0.9.
        float shade = 0.35f + Noise.Hash(slab, seed, 3) * 0.3f + Fbm(x, y, seed) * 0.25f;
        // Starts at the second shade, so the stone never takes the joint colour from the ramp
        // itself.
        Rgba c = Dither.Ramp(ramp.AsSpan(1, 3), shade, x, y);
        // The row and column just inside the joint are lightened, which gives each slab a lit edge
        // at the top and left.
        if (x % 16 == 1 || y % 16 == 1) c = c.Lighten(0.08f);
        // A few scattered pixels take the joint colour and look like chips.
        return Hash(x, y, seed + 5) > 0.985f ? ramp[0] : c;
    }

    /// <summary>
    /// The noise picks patches and the dither keeps half of their pixels, so the stone shows
    /// through. The seed is fixed, so another tile using this would get the moss in the same
    /// places.
    /// </summary>
    private static Rgba Moss(Rgba c, int x, int y) => Fbm(x, y, 61) > 0.62f && Dither.On(x, y, 0.5f) ? Moss0 : c;

    private static Rgba Furrow(int x, int y, int seed)
    {
        float n = Fbm(x, y, seed);
        int row = y % 8;
        // Within each 8-pixel furrow, rows 0 and 1 are dark, 2 to 5 middling and 6 and 7 light.
        // The noise adds up to 0.3, so the bands stay visible.
        float t = (row < 2 ? 0.15f : row > 5 ? 0.75f : 0.45f) + n * 0.3f;
        return Dither.Ramp(Field, t, x, y);
    }

    /// <summary>
    /// A plant is two pixels tall. Row 3 looks up the hash of the pixel below it, so a tip appears
    /// exactly where row 4 has a stalk; both tests must keep the same seed and threshold.
    /// </summary>
    private static Rgba Sprout(Rgba c, int x, int y) =>
        y % 8 == 4 && Hash(x, y, 71) > 0.6f ? Moss2 : y % 8 == 3 && Hash(x, y + 1, 71) > 0.6f ? Moss1 : c;

    // ---- props ----

    private static Canvas Parts(int w, int h, params (Action<Canvas> Draw, float Light, float Dark)[] parts)
    {
        // The parts are given from back to front. Each is bevelled on its own layer, so its edges
        // catch the light separately, and the outline is drawn once round the finished shape.
        var c = new Canvas(w, h);
        foreach (var (draw, light, dark) in parts)
        {
            var l = new Canvas(w, h);
            draw(l);
            l.Bevel(light, dark);
            c.Draw(l, 0, 0);
        }
        c.Outline(Ink);
        return c;
    }

    /// <summary>
    /// Lets the calls to Parts leave out the bevel strengths; 0 for both is used for flat details.
    /// </summary>
    private static (Action<Canvas>, float, float) P(Action<Canvas> d, float light = 0.3f, float dark = 0.35f) => (d, light, dark);

    /// <summary>
    /// Puts a soft ellipse beneath a finished prop: the prop is drawn over the shadow on a new
    /// canvas, and the result is copied back, so the caller's canvas changes in place. Call it
    /// after the outline, or ink would be drawn round the shadow as well.
    /// </summary>
    private static void Shadow(Canvas c, float cx, float cy, float rx, float ry)
    {
        var s = new Canvas(c.Width, c.Height);
        s.FillEllipse(cx, cy, rx, ry, Ink.WithAlpha(0.35f));
        s.Draw(c, 0, 0);
        c.Copy(s, 0, 0);
    }

    /// <summary>A covered coach with a brown horse in front, facing left.</summary>
    private static Canvas Coach()
    {
        var c = Parts(120, 64,
            // The horse.
            P(l =>
            {
                l.FillEllipse(22f, 34f, 14f, 8f, Wood3);
                l.FillSegment(12f, 30f, 6f, 18f, 4f, Wood3);
                l.FillEllipse(5f, 18f, 5f, 4f, Wood3);
                // Four legs in a darker brown than the body. They start at row 38, inside the
                // belly, so that no gap shows between them.
                foreach (float lx in new[] { 12f, 17f, 28f, 33f }) l.FillRect((int)lx, 38, 3, 20, Wood2);
                l.FillRect(8, 12, 4, 3, Wood0);
            }, 0.3f, 0.35f),
            P(l => { l.FillSegment(10f, 20f, 16f, 28f, 2f, Wood0); l.Set(3, 17, Ink); l.FillRect(36, 30, 2, 12, Wood0); }, 0f, 0f),
            // Shafts, wheels and the body.
            P(l => l.FillRect(30, 40, 30, 3, Wood1), 0.2f, 0.2f),
            P(l =>
            {
                l.FillRect(52, 26, 62, 22, Blood1);
                l.FillRect(52, 44, 62, 4, Wood1);
                l.FillRect(70, 30, 14, 10, Wood0);
                l.FillRect(71, 31, 12, 8, Amber2);
                l.FillRect(92, 30, 14, 10, Wood0);
                l.FillRect(93, 31, 12, 8, Amber2);
            }, 0.3f, 0.4f),
            P(l =>
            {
                l.FillPolygon(Parchment2, 50f, 28f, 58f, 10f, 108f, 10f, 116f, 28f);
                // Seams in the cloth every 8 pixels, leaning slightly to follow the slanted side
                // of the cover.
                for (int x = 60; x < 108; x += 8) l.Line(x, 11, x - 2, 27, Parchment1);
            }, 0.35f, 0.35f),
            P(l =>
            {
                // The wheels are the last part and so lie over the body. Two circles one pixel
                // apart give the rim two tones, and the hub comes last to cover the crossing of
                // the spokes.
                foreach (float wx in new[] { 62f, 104f })
                {
                    l.Circle(wx, 52f, 9f, Wood0);
                    l.Circle(wx, 52f, 8f, Wood1);
                    l.Line((int)wx - 7, 52, (int)wx + 7, 52, Wood1);
                    l.Line((int)wx, 45, (int)wx, 59, Wood1);
                    l.FillCircle(wx, 52f, 2f, Steel1);
                }
            }, 0.2f, 0.2f));
        Shadow(c, 66f, 61.5f, 52f, 2.5f);
        return c;
    }

    private static Canvas Haystack()
    {
        var c = Parts(40, 36,
            P(l => { l.FillEllipse(20f, 24f, 18f, 11f, Thatch1); l.FillEllipse(20f, 14f, 12f, 10f, Thatch1); }, 0.35f, 0.4f),
            P(l =>
            {
                var rng = new Rng(41);
                for (int i = 0; i < 60; i++)
                {
                    int x = rng.Range(4, 36), y = rng.Range(6, 33);
                    if (l.Get(x, y).A == 0) l.Set(x, y, Clear);
                }
            }, 0f, 0f),
            P(l =>
            {
                // A fixed seed gives the same forty straws on each run. The draws come from one
                // sequence, so an extra call in the loop moves the straws after it.
                var rng = new Rng(43);
                for (int i = 0; i < 40; i++)
                {
                    int x = rng.Range(5, 35), y = rng.Range(6, 33);
                    l.Line(x, y, x + rng.Range(-2, 3), y + 3, rng.Next(2) == 0 ? Thatch2 : Thatch0);
                }
            }, 0f, 0f));
        Shadow(c, 20f, 34f, 17f, 2f);
        return c;
    }

    private static readonly Rgba Clear = Rgba.Clear;

    /// <summary>A log hut with a thatched roof.</summary>
    private static Canvas Hut()
    {
        // The wall, roof and door heights are all derived from these: the walls fill rows 40 to 76
        // of the 80, which leaves room for the shadow below.
        int w = 88, h = 80, wallTop = 40, wallBottom = h - 3;
        var c = Parts(w, h,
            P(l =>
            {
                l.FillRect(6, wallTop, w - 12, wallBottom - wallTop, Wood2);
                for (int y = wallTop + 4; y < wallBottom; y += 5) l.HLine(6, w - 7, y, Wood1);
            }, 0.25f, 0.35f),
            P(l =>
            {
                l.FillPolygon(Thatch1, 0f, wallTop + 4f, w / 2f, 4f, w, wallTop + 4f);
                for (int y = 10; y < wallTop + 3; y += 4)
                    for (int x = 0; x < w; x++)
                    {
                        // Half width of the roof at this row, as it widens from the tip at y = 4
                        // to the eaves at y = 44. Row 24 gives 20 / 40 * 44 = 22. The test below
                        // takes off one pixel so that no straw lands outside the roof.
                        float half = (y - 4f) / wallTop * (w / 2f);
                        if (MathF.Abs(x - w / 2f) < half - 1 && Noise.Hash(x, y, 5) > 0.55f) l.Set(x, y, Thatch0);
                    }
            }, 0.35f, 0.45f),
            P(l =>
            {
                // Left edge that centres the 14-pixel door: 44 - 7 = 37.
                int dx = w / 2 - 7;
                l.FillRect(dx, wallBottom - 20, 14, 20, Wood0);
                l.Set(dx + 10, wallBottom - 10, Gold3);
                l.FillRect(14, wallBottom - 22, 12, 10, Wood0);
                l.FillRect(15, wallBottom - 21, 10, 8, Amber2);
                l.FillRect(w - 26, wallBottom - 22, 12, 10, Wood0);
                l.FillRect(w - 25, wallBottom - 21, 10, 8, Amber2);
            }, 0.2f, 0.3f));
        Shadow(c, w / 2f, h - 2.5f, w / 2f - 4f, 2.5f);
        return c;
    }

    private static Canvas Windmill()
    {
        var c = Parts(96, 128,
            P(l => l.FillPolygon(Parchment1, 30f, 125f, 38f, 40f, 58f, 40f, 66f, 125f), 0.25f, 0.4f),
            P(l =>
            {
                l.FillPolygon(Blood1, 34f, 44f, 48f, 26f, 62f, 44f);
                l.FillRect(43, 104, 10, 21, Wood1);
                l.FillRect(44, 64, 8, 8, Wood0);
                l.FillRect(45, 65, 6, 6, Amber2);
            }, 0.3f, 0.4f),
            P(l =>
            {
                // Four sails crossing at the hub.
                foreach (var (dx, dy) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
                {
                    l.FillSegment(48f, 40f, 48f + dx * 40f, 40f + dy * 34f, 1.5f, Wood1);
                    float mx = 48f + dx * 26f, my = 40f + dy * 22f;
                    // The signs of dx and dy place the cloth along each arm. The last two terms
                    // swap the axes and push its third corner to one side, so the sails seem to
                    // turn the same way: (1, 1) gives the corners (60, 50), (88, 74) and (76, 76).
                    l.FillPolygon(Parchment3, 48f + dx * 12f, 40f + dy * 10f, 48f + dx * 40f, 40f + dy * 34f,
                        mx + dx * 8f - dy * 6f, my + dy * 8f + dx * 6f);
                }
                // The hub goes last, over the place where the four arms cross.
                l.FillCircle(48f, 40f, 4f, Wood0);
            }, 0.3f, 0.3f));
        Shadow(c, 48f, 125.5f, 22f, 2.5f);
        return c;
    }

    private static Canvas Tomb()
    {
        // The slab on top is 2 pixels wider than the chest on each side and is drawn second, so it
        // overhangs.
        var c = Parts(48, 36,
            P(l => { l.FillRect(4, 12, 40, 22, Stone2); l.FillRect(2, 8, 44, 6, Stone3); }, 0.35f, 0.4f),
            P(l =>
            {
                l.FillRect(20, 16, 8, 2, Stone1);
                l.FillRect(23, 14, 2, 12, Stone1);
                for (int x = 6; x < 44; x += 7) l.Set(x, 30, Moss1);
            }, 0f, 0f));
        Shadow(c, 24f, 34f, 22f, 2f);
        return c;
    }

    private static Canvas Grave()
    {
        // The circle has the same 12-pixel width as the stone and centres on its upper edge, which
        // rounds the top without a step.
        var c = Parts(20, 28,
            P(l => { l.FillRect(4, 8, 12, 18, Stone2); l.FillCircle(10f, 8f, 6f, Stone2); }, 0.35f, 0.4f),
            P(l => { l.FillRect(9, 8, 2, 10, Stone1); l.FillRect(6, 11, 8, 2, Stone1); }, 0f, 0f));
        Shadow(c, 10f, 26f, 9f, 1.5f);
        return c;
    }

    /// <summary>An iron grate across a passage, 1.28 units wide: closed bars or raised with only the spikes showing.</summary>
    private static Canvas FloorGate(bool open)
    {
        // Both states share one canvas size and one stone frame, so swapping the closed picture
        // for the open one doesn't move anything but the bars.
        var c = Parts(128, 56,
            P(l =>
            {
                l.FillRect(0, 4, 12, 50, Stone2);
                l.FillRect(116, 4, 12, 50, Stone2);
                l.FillRect(0, 0, 128, 8, Stone3);
            }, 0.35f, 0.4f),
            P(l =>
            {
                if (open)
                {
                    // Twelve bars at x = 16 to 104, the same columns as in the closed gate, but
                    // cut off at row 14 with a bright tip.
                    for (int x = 16; x < 112; x += 8) { l.VLine(x, 8, 14, Steel1); l.Set(x, 15, Steel2); }
                }
                else
                {
                    // Bars 3 pixels wide every 8 leave gaps of 5. The two cross rails are drawn
                    // afterwards and run over them.
                    for (int x = 16; x < 112; x += 8) { l.FillRect(x, 8, 3, 44, Steel1); l.Set(x + 1, 52, Steel2); }
                    l.FillRect(12, 20, 104, 3, Steel0);
                    l.FillRect(12, 38, 104, 3, Steel0);
                }
            }, 0.4f, 0.3f));
        return c;
    }

    private static Canvas Stairs()
    {
        var c = new Canvas(48, 40);
        for (int step = 0; step < 6; step++)
        {
            // Each step lies 6 rows lower and loses 3 pixels on both sides, which makes the flight
            // recede into the ground. The last one has y = 34 and a width of 14.
            int y = 4 + step * 6, inset = step * 3;
            // The lower the step, the closer it gets to ink, up to 5/6 of the way.
            c.FillRect(2 + inset, y, 44 - inset * 2, 6, Rgba.Lerp(Stone2, Ink, step / 6f));
            // The lit edge ends at 45 - inset, the last column of the step, as HLine takes both
            // end columns.
            c.HLine(2 + inset, 45 - inset, y, Stone3.Darken(step / 7f));
        }
        c.Outline(Ink);
        return c;
    }

    private static Canvas CryptEntrance()
    {
        var c = Parts(64, 60,
            P(l => { l.FillRect(6, 18, 52, 40, Stone2); l.FillPolygon(Stone3, 2f, 20f, 32f, 2f, 62f, 20f); }, 0.35f, 0.4f),
            P(l =>
            {
                // The dark opening is a rectangle with a circle of radius 12 on its upper edge,
                // which forms the arch.
                l.FillRect(20, 30, 24, 28, Ink);
                l.FillCircle(32f, 30f, 12f, Ink);
                l.FillRect(30, 8, 4, 10, Stone1);
                l.FillRect(27, 11, 10, 3, Stone1);
            }, 0f, 0f),
            P(l => { for (int y = 24; y < 58; y += 6) { l.HLine(7, 16, y, Stone1); l.HLine(48, 57, y, Stone1); } }, 0f, 0f));
        // A bluish glimmer in the doorway: the share of dithered pixels grows from 0 at row 40 to
        // about a third at row 57. Columns 22 to 41 stay inside the opening, so the glow doesn't
        // reach the stone.
        for (int y = 40; y < 58; y++)
            for (int x = 22; x < 42; x++)
                if (Dither.On(x, y, (y - 40) / 50f)) c.Blend(x, y, Mana1.WithAlpha(0.5f));
        Shadow(c, 32f, 58f, 28f, 2f);
        return c;
    }

    private static Canvas Column()
    {
        // Shaft, base and capital overlap by a row or meet exactly, so no gap opens between them.
        // The flutes are drawn without bevel as thin darker lines.
        var c = Parts(24, 84,
            P(l => { l.FillRect(6, 10, 12, 66, Marble[2]); l.FillRect(2, 76, 20, 6, Marble[1]); l.FillRect(2, 4, 20, 7, Marble[1]); }, 0.35f, 0.4f),
            P(l => { for (int x = 8; x < 18; x += 3) l.VLine(x, 12, 74, Marble[1]); }, 0f, 0f));
        Shadow(c, 12f, 82f, 11f, 2f);
        return c;
    }

    /// <summary>The empire's banner: purple with a gold crown on a pole.</summary>
    private static Canvas Banner()
    {
        // The cloth covers most of the pole because it comes second, and its lower edge rises to
        // (16, 38) to make the two tails.
        var c = Parts(32, 80,
            P(l => { l.FillRect(14, 2, 3, 76, Wood1); l.FillCircle(15.5f, 3f, 3f, Gold2); }, 0.3f, 0.3f),
            P(l => l.FillPolygon(Night4, 4f, 8f, 28f, 8f, 28f, 44f, 16f, 38f, 4f, 44f), 0.3f, 0.45f),
            P(l =>
            {
                l.FillPolygon(Gold3, 9f, 26f, 9f, 18f, 12f, 22f, 16f, 16f, 20f, 22f, 23f, 18f, 23f, 26f);
                l.HLine(4, 28, 9, Gold2);
            }, 0.2f, 0.2f));
        Shadow(c, 16f, 78f, 6f, 1.5f);
        return c;
    }

    private static Canvas SnowPine()
    {
        var c = Parts(40, 72,
            P(l => l.FillRect(18, 56, 5, 14, Wood1)),
            P(l =>
            {
                for (int tier = 0; tier < 4; tier++)
                {
                    // Tiers start 12 rows apart but are 20 tall, so each overlaps the one above by
                    // 8 rows and is drawn over it. The half width grows from 8 to 18.5.
                    float top = 4 + tier * 12, bottom = top + 20, half = 8 + tier * 3.5f;
                    l.FillPolygon(tier % 2 == 0 ? Moss0 : Rgba.Hex(0x1C3A2C), 20.5f, top, 20.5f + half, bottom, 20.5f - half, bottom);
                    // The snow is wider than the branches beneath: 9 rows down the green reaches
                    // 0.45 of its half width and the snow 0.6, so it hangs over the sides.
                    l.FillPolygon(Snow[2], 20.5f, top, 20.5f + half * 0.6f, top + 9f, 20.5f - half * 0.6f, top + 9f);
                }
            }, 0.25f, 0.4f));
        Shadow(c, 20.5f, 69.5f, 11f, 2.5f);
        return c;
    }

    private static Canvas Obelisk()
    {
        // Seven marks, from row 22 to 76, lie on a flat layer so that the bevel doesn't dull their
        // colour.
        var c = Parts(28, 92,
            P(l => { l.FillPolygon(Ashen[3], 8f, 84f, 10f, 14f, 14f, 4f, 18f, 14f, 20f, 84f); l.FillRect(3, 82, 22, 8, Ashen[2]); }, 0.35f, 0.45f),
            P(l => { for (int y = 22; y < 78; y += 9) { l.FillRect(12, y, 4, 3, Night5); l.Set(13, y + 1, Mana3); } }, 0f, 0f));
        Shadow(c, 14f, 90f, 12f, 2f);
        return c;
    }

    /// <summary>The capital's palace front: marble walls, purple roofs and a gold door.</summary>
    private static Canvas Palace()
    {
        // Positions on the right are written as w minus something to mirror the left side, so a
        // new width keeps the front symmetrical. The windows at fixed offsets on the left would
        // stay where they are.
        int w = 224, h = 168;
        var c = Parts(w, h,
            P(l =>
            {
                l.FillRect(16, 70, w - 32, h - 74, Marble[2]);
                l.FillRect(0, 40, 40, h - 44, Marble[1]);
                l.FillRect(w - 40, 40, 40, h - 44, Marble[1]);
            }, 0.3f, 0.4f),
            P(l =>
            {
                l.FillPolygon(Night3, 10f, 72f, w / 2f, 20f, w - 10f, 72f);
                // The tower roofs overhang by two pixels, so their outer corners lie beyond the
                // canvas and the drawing relies on FillPolygon cutting them off.
                l.FillPolygon(Night3, -2f, 42f, 20f, 6f, 42f, 42f);
                l.FillPolygon(Night3, w - 42f, 42f, w - 20f, 6f, w + 2f, 42f);
            }, 0.3f, 0.45f),
            P(l =>
            {
                l.FillRect(w / 2 - 16, h - 48, 32, 44, Gold1);
                l.FillCircle(w / 2f, h - 48f, 16f, Gold1);
                l.FillRect(w / 2 - 1, h - 60, 2, 56, Gold0);
                // The right-hand windows mirror the left ones once their width of 12 is counted:
                // 224 - 40 - 12 = 172, which is w - 52.
                foreach (int wx in new[] { 40, 70, w - 82, w - 52 })
                {
                    l.FillRect(wx, 90, 12, 22, Night1);
                    l.FillRect(wx + 1, 91, 10, 20, Mana2);
                }
                foreach (int wx in new[] { 14, w - 26 })
                {
                    l.FillRect(wx, 60, 12, 20, Night1);
                    l.FillRect(wx + 1, 61, 10, 18, Amber2);
                }
                l.FillRect(w / 2 - 3, 14, 6, 8, Gold3);
            }, 0.25f, 0.3f));
        Shadow(c, w / 2f, h - 2.5f, w / 2f - 6f, 3f);
        return c;
    }

    /// <summary>A short brook over stones, lying flat on the ground: the sound zones' water.</summary>
    private static Canvas Stream()
    {
        var c = new Canvas(96, 40);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 96; x++)
            {
                // The middle line swings 7 pixels up and down round row 20, with a wave about 69
                // pixels long.
                float centre = 20f + MathF.Sin(x / 11f) * 7f;
                float d = MathF.Abs(y - centre);
                // Water reaches 7 pixels from the middle line and the stones 9, so the brook stays
                // within rows 11 - 7 = 4 and 36 of the 40.
                if (d < 7f)
                {
                    // Dividing x by more than y stretches the noise sideways, so the light streaks
                    // run along the flow.
                    float n = Noise.Fbm2(x / 6f, y / 3f, 91, 3);
                    c.Set(x, y, n > 0.62f ? Mana3 : n > 0.45f ? Rgba.Hex(0x2E6A84) : Rgba.Hex(0x22506E));
                }
                else if (d < 9f && Noise.Hash(x, y, 93) > 0.3f)
                {
                    // Leaves out about three in ten bank pixels, so the edge looks like loose
                    // stones. They stay transparent, and there is no outline, because the brook
                    // lies on the ground.
                    c.Set(x, y, Stone2);
                }
            }
        return c;
    }

    // ---- map marks ----

    private static Canvas MapHero()
    {
        var c = new Canvas(20, 20);
        c.FillCircle(10f, 10f, 8f, Blood2);
        c.FillCircle(10f, 10f, 4f, Parchment4);
        c.Outline(Ink);
        return c;
    }

    private static Canvas MapQuest(Rgba colour)
    {
        // A pin whose triangle is as wide as the head at their joint, from 2 to 18, so the sides
        // run on smoothly to the point at (10, 26).
        var c = new Canvas(20, 28);
        c.FillPolygon(colour, 10f, 26f, 2f, 10f, 18f, 10f);
        c.FillCircle(10f, 9f, 8f, colour);
        c.FillCircle(10f, 9f, 3f, Ink);
        c.Outline(Ink);
        return c;
    }

    private static Canvas MapCoach()
    {
        var c = new Canvas(24, 20);
        c.FillRect(3, 5, 18, 9, Blood1);
        c.FillPolygon(Parchment2, 2f, 6f, 5f, 1f, 19f, 1f, 22f, 6f);
        c.FillCircle(7f, 16f, 3f, Wood0);
        c.FillCircle(17f, 16f, 3f, Wood0);
        c.Outline(Ink);
        return c;
    }

    // ---- map pictures ----

    private const int WorldW = 11 * MapPixelsPerUnit, WorldH = 7 * MapPixelsPerUnit;
    /// <summary>
    /// Map unit of the picture's top-left corner. With 11 by 7 units the world spans x from -2 to 9
    /// and y from 3.5 down to -3.5. The pivot text in Generate repeats these numbers.
    /// </summary>
    private const float WorldLeft = -2f, WorldTop = 3.5f;
    private const int KrygosW = 8 * MapPixelsPerUnit, KrygosH = 5 * MapPixelsPerUnit;
    /// <summary>
    /// The Krygos picture spans x from -3 to 5 and y from 2 down to -3.
    /// </summary>
    private const float KrygosLeft = -3f, KrygosTop = 2f;

    /// <summary>
    /// Map y grows upwards and pixel y downwards, hence top - my. On the world map the unit (0, 0)
    /// lands on pixel (100, 175).
    /// </summary>
    private static (float X, float Y) Px(float mx, float my, float left, float top) =>
        ((mx - left) * MapPixelsPerUnit, (top - my) * MapPixelsPerUnit);

    private static Canvas WorldMap()
    {
        var c = Paper(WorldW, WorldH, 101);
        (float X, float Y) W(float x, float y) => Px(x, y, WorldLeft, WorldTop);

        // The sea in the south-west, the river through the outskirts, the Lands of Krygos in the north-east corner
        // behind a ridge of mountains.
        Region(c, 131, (x, y) =>
        {
            // Turns the pixel back into map units, the reverse of Px, because the coast is
            // described in map units.
            var (px, py) = (x / (float)MapPixelsPerUnit + WorldLeft, WorldTop - y / (float)MapPixelsPerUnit);
            // Positive values are sea. At the corner (-2, -3.5) the first two terms give 0.9 + 1.6
            // = 2.5, and at (0, 0) they give -2.8, so the noise decides only near the coast.
            return -(px + 1.0f) * 0.9f - (py + 1.9f) + Noise.Fbm2(px, py, 7, 3) * 0.6f;
        }, Rgba.Hex(0x5E7E92), Rgba.Hex(0x46667C));
        // Taking the smaller of the two distances makes a corner: both must be positive, right of
        // 74% of the width and above 34% of the height. The noise is centred on zero and shifts
        // the border by about 11 pixels either way.
        Region(c, 161, (x, y) => MathF.Min((x - WorldW * 0.74f) / 18f, (WorldH * 0.34f - y) / 18f) + (Noise.Fbm2(x / 30f, y / 30f, 9, 3) - 0.5f) * 1.2f,
            Rgba.Hex(0x6E6270), Rgba.Hex(0x5A4E5E));
        // The first and last points lie on the upper and lower edge, so the river runs off the
        // map.
        River(c, [W(2.6f, 3.5f), W(2.6f, 1.2f), W(2.62f, -0.8f), W(1.4f, -2.2f), W(0.2f, -3.5f)]);
        Forest(c, 141, W(0f, 1.3f), 60f, 42f);
        Forest(c, 143, W(-1.2f, -0.6f), 30f, 30f);
        Forest(c, 145, W(5.0f, 1.2f), 30f, 20f);
        Mountains(c, 151, W(5.6f, 3.2f), W(5.9f, 1.4f), 5);
        Mountains(c, 152, W(6.2f, 1.3f), W(8.8f, 1.1f), 7);
        Mountains(c, 153, W(1.5f, -2.1f), W(3.2f, -2.3f), 4);

        // Roads are painted after the land so that trees and peaks don't hide them. They share end
        // points such as (2, 0) and (4.1, 0.1), which makes the junctions meet.
        Road(c, [W(0f, 0f), W(2f, 0f), W(4.1f, 0.1f)]);
        Road(c, [W(0f, 0f), W(0f, 1.3f)]);
        Road(c, [W(2f, 0f), W(2.3f, -1.2f)]);
        Road(c, [W(4.1f, 0.1f), W(4.6f, -1.2f)]);
        Road(c, [W(4.1f, 0.1f), W(5.6f, 1.4f), W(7.0f, 2.6f)]);
        // The frame comes last and covers whatever ran out to the edge.
        Frame(c);
        return c;
    }

    private static Canvas KrygosMap()
    {
        // The region drawn on this paper uses the distance to the nearest edge: without noise it
        // would begin 0.7 * 24 = 16.8 pixels in, and the noise makes that border ragged.
        var c = Paper(KrygosW, KrygosH, 201);
        (float X, float Y) K(float x, float y) => Px(x, y, KrygosLeft, KrygosTop);
        // Ashen lands inside a ragged border of parchment.
        Region(c, 211, (x, y) => (MathF.Min(MathF.Min(x, KrygosW - x), MathF.Min(y, KrygosH - y)) / 24f) - 0.7f + ((Noise.Fbm2(x / 40f, y / 40f, 13, 3) - 0.5f) * 1.6f),
            Rgba.Hex(0x6E6270), Rgba.Hex(0x5A4E5E));
        // Twelve peaks over 380 pixels stand about 32 apart, and a peak is 20 to 32 wide, so they
        // form a nearly closed chain.
        Mountains(c, 221, K(-2.8f, 1.7f), K(4.8f, 1.7f), 12);
        Mountains(c, 223, K(-2.8f, -2.6f), K(4.8f, -2.6f), 12);
        Forest(c, 231, K(-1.2f, -0.6f), 40f, 26f);
        River(c, [K(0.6f, 2f), K(0.8f, 0.4f), K(0.4f, -1f), K(0.9f, -3f)]);
        Road(c, [K(-1.2f, 0f), K(1.0f, 0.2f), K(2.6f, 0.3f)]);
        Frame(c);
        return c;
    }

    private static Canvas Paper(int w, int h, int seed)
    {
        var c = new Canvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = Noise.Fbm2(x / 24f, y / 24f, seed, 4);
                // Distance to the nearest edge in units of 30 pixels. It is capped at 1 in the
                // next step, so the darkening is limited to a rim 30 pixels wide.
                float edge = MathF.Min(MathF.Min(x, w - 1 - x), MathF.Min(y, h - 1 - y)) / 30f;
                // At the rim the last term adds nothing and in the middle its full 0.25, on top of
                // the cloudy stains from the noise.
                float t = 0.25f + n * 0.55f + MathF.Min(edge, 1f) * 0.25f;
                c.Set(x, y, Dither.Ramp([Parchment0, Parchment1, Parchment2, Parchment3], t, x, y));
            }
        return c;
    }

    /// <summary>
    /// Fills the pixels for which the callback returns a positive value and leaves the others as
    /// they are, so regions can be painted one over another. The callback gets pixels, not map
    /// units.
    /// </summary>
    private static void Region(Canvas c, int seed, Func<int, int, float> inside, Rgba fill, Rgba shore)
    {
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                float v = inside(x, y);
                // Deep inside, 20 to 30% of the pixels take the shore colour as texture. Values
                // from 0 to 0.08 form a solid shore line, whose width depends on how steeply the
                // callback's value rises.
                if (v > 0.08f) c.Set(x, y, Dither.On(x, y, 0.2f + Noise.Hash(x, y, seed) * 0.1f) ? shore : fill);
                else if (v > 0f) c.Set(x, y, shore);
            }
    }

    private static void River(Canvas c, (float X, float Y)[] points)
    {
        // Works on pairs of points, so a list of fewer than two draws nothing; Road has the same
        // loop.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            // The wide dark stroke must come before the narrow light one, which leaves 1.5 pixels
            // of bank on both sides.
            c.FillSegment(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, 3.5f, Rgba.Hex(0x46667C));
            c.FillSegment(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, 2f, Rgba.Hex(0x6E94AA));
        }
    }

    private static void Road(Canvas c, (float X, float Y)[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var (x0, y0) = points[i];
            var (x1, y1) = points[i + 1];
            float length = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
            for (float d = 0; d < length; d += 1f)
            {
                // Five steps drawn and five skipped make the dashes: d from 0 to 4 is drawn, 5 to
                // 9 is not. The count starts again at each segment, so each begins with a dash.
                if ((int)(d / 5f) % 2 == 1) continue;
                // No division by zero can happen here, because the loop doesn't run when both
                // points are equal.
                float t = d / length;
                c.FillCircle(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, 1.2f, Wood1);
            }
        }
    }

    private static void Forest(Canvas c, int seed, (float X, float Y) centre, float rx, float ry)
    {
        var rng = new Rng((ulong)seed);
        // The number of trees follows the size of the wood, to keep the density even: 60 by 42
        // gives 90 trees, 30 by 30 gives 32.
        for (int i = 0; i < (int)(rx * ry / 28f); i++)
        {
            // The square root spreads the trees evenly over the ellipse; with the plain random
            // value they would crowd at the centre.
            float a = rng.Range(0f, MathF.Tau), r = MathF.Sqrt(rng.NextFloat());
            float x = centre.X + MathF.Cos(a) * r * rx, y = centre.Y + MathF.Sin(a) * r * ry;
            // A dark triangle, a smaller light one leaning to the left, and two pixels of trunk
            // below.
            c.FillPolygon(Moss0, x, y - 6f, x + 4f, y + 2f, x - 4f, y + 2f);
            c.FillPolygon(Moss1, x, y - 5f, x + 2f, y, x - 1f, y);
            c.VLine((int)x, (int)y + 2, (int)y + 3, Wood1);
        }
    }

    private static void Mountains(Canvas c, int seed, (float X, float Y) from, (float X, float Y) to, int count)
    {
        var rng = new Rng((ulong)seed);
        for (int i = 0; i < count; i++)
        {
            // Puts each peak in the middle of its equal share of the line: five peaks stand at
            // 0.1, 0.3, 0.5, 0.7 and 0.9. The random offsets then break up the row.
            float t = (i + 0.5f) / count;
            float x = from.X + (to.X - from.X) * t + rng.Range(-6f, 6f), y = from.Y + (to.Y - from.Y) * t + rng.Range(-5f, 5f);
            // The height depends on the width, 1.1 to 1.5 times the half width, so peaks are
            // between 11 and 24 pixels tall and keep similar slopes.
            float half = rng.Range(10f, 16f), height = half * rng.Range(1.1f, 1.5f);
            c.FillPolygon(Stone2, x - half, y, x, y - height, x + half, y);
            // The lighter right side shares the peak and the right foot with the mountain; its
            // inner corner lies a little right of the middle, so the ridge slants.
            c.FillPolygon(Stone3, x, y - height, x + half, y, x + half * 0.2f, y);
            // The snow reaches 30% of the way down, where the mountain's half width is 30% of its
            // full value, so the cap ends exactly on the slopes.
            c.FillPolygon(Parchment4, x, y - height, x + half * 0.3f, y - height * 0.7f, x - half * 0.3f, y - height * 0.7f);
        }
    }

    private static void Frame(Canvas c)
    {
        // Four nested one-pixel rings, each one step further in, alternate between wood and gold
        // from the outside.
        for (int i = 0; i < 4; i++)
        {
            var colour = i % 2 == 0 ? Wood1 : Gold1;
            c.HLine(i, c.Width - 1 - i, i, colour);
            c.HLine(i, c.Width - 1 - i, c.Height - 1 - i, colour);
            c.VLine(i, i, c.Height - 1 - i, colour);
            c.VLine(c.Width - 1 - i, i, c.Height - 1 - i, colour);
        }
    }
}
