/*
 * Paints the world's scenery in code and packs it into a single sprite sheet with its description.
 * Generate calls one painter method per prop and names the result; animated props are painted once
 * per frame number. Most painters hand a list of drawing steps to Parts, which shades each step
 * separately, stacks them in order and outlines the whole. Light effects such as flames and glints
 * are added afterwards so that they get no outline, and Shadow usually comes last because it
 * slides the shadow under everything already drawn. Random detail uses fixed seeds, so repeated
 * runs paint the same props.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>World props in art/props/props: trees, bushes, rocks, fences, houses, town and dungeon objects, chests, ore nodes.</summary>
public sealed class PropFamily : IArtFamily
{
    public string Name => "props";

    /// <summary>
    /// Leaf0 to Leaf3 run from dark to light. The tree and bush painters use 1 and 2 for foliage
    /// and 3 for highlights.
    /// </summary>
    private static readonly Rgba Leaf0 = Rgba.Hex(0x0F2418), Leaf1 = Rgba.Hex(0x173A22), Leaf2 = Rgba.Hex(0x24552C), Leaf3 = Rgba.Hex(0x3A7438);
    /// <summary>
    /// Three shades in the order Ore expects: dark, mid, light. Iron takes its three from the
    /// shared steel palette instead.
    /// </summary>
    private static readonly Rgba Copper0 = Rgba.Hex(0x6A3018), Copper1 = Rgba.Hex(0xA85A2A), Copper2 = Rgba.Hex(0xE08A4A);

    public IReadOnlyList<string> Generate(string contentDir)
    {
        // The sheet is 512 pixels wide, and the NewRow calls below only group related props. Other
        // code finds a prop by its name, so renaming one here breaks whatever refers to it.
        var sheet = new SheetBuilder(512)
        {
            Comment = "Props, 100 pixels per unit. Standing props pivot at their base (y 0.05); flat ones (ripples, markers) in the centre.\n" +
                      "chest_open_N, portal_N, campfire_N, stove_N and forge_N are animation frames; ore_*_depleted and tree_dry_stump are the gathered looks.",
        };
        // A share of the height up from the bottom edge, so it differs in pixels: about 3.6 for
        // the 72-pixel pine and 0.9 for the 18-pixel bush.
        const float Base = 0.05f;
        sheet.Add("tree_pine", PineTree(), 0.5f, Base);
        sheet.Add("tree_oak", OakTree(), 0.5f, Base);
        sheet.Add("tree_dry", DryTree(), 0.5f, Base);
        sheet.Add("tree_dry_stump", Stump(), 0.5f, Base);
        sheet.Add("bush_0", Bush(24, 18, 3), 0.5f, Base);
        sheet.Add("bush_1", Bush(32, 20, 7), 0.5f, Base);
        sheet.Add("rock_0", Rock(24, 18, 5), 0.5f, Base);
        sheet.Add("rock_1", Rock(16, 12, 9), 0.5f, Base);
        sheet.NewRow();
        sheet.Add("house_small", House(80, 88, Blood1, false), 0.5f, Base);
        sheet.Add("house_large", House(112, 104, Night3, true), 0.5f, Base);
        sheet.Add("house_door", Door(16, 24), 0.5f, Base);
        sheet.Add("well", Well(), 0.5f, Base);
        sheet.Add("lamp_post", LampPost(), 0.5f, Base);
        sheet.NewRow();
        sheet.Add("fence", Fence(32, 20), 0.5f, Base);
        sheet.Add("fence_post", Fence(8, 20), 0.5f, Base);
        sheet.Add("crate", Crate(16, 16), 0.5f, Base);
        sheet.Add("crate_stack", CrateStack(), 0.5f, Base);
        sheet.Add("barrel", Barrel(), 0.5f, Base);
        sheet.Add("dungeon_door_closed", DungeonDoor(open: false), 0.5f, Base);
        sheet.Add("dungeon_door_open", DungeonDoor(open: true), 0.5f, Base);
        for (int f = 0; f < 4; f++) sheet.Add($"chest_open_{f}", Chest(f), 0.5f, Base);
        sheet.NewRow();
        // These stills repeat animation frames 0 and 3, so a chest can switch between still and
        // animation without a jump.
        sheet.Add("chest_closed", Chest(0), 0.5f, Base);
        sheet.Add("chest_open", Chest(3), 0.5f, Base);
        // Iron and copper differ only in the colours passed in; the shape and the places of the
        // nuggets come from Ore and are the same for both.
        sheet.Add("ore_iron", Ore(Steel1, Steel2, Steel3, depleted: false), 0.5f, Base);
        sheet.Add("ore_iron_depleted", Ore(Steel1, Steel2, Steel3, depleted: true), 0.5f, Base);
        sheet.Add("ore_copper", Ore(Copper0, Copper1, Copper2, depleted: false), 0.5f, Base);
        sheet.Add("ore_copper_depleted", Ore(Copper0, Copper1, Copper2, depleted: true), 0.5f, Base);
        // Angles are in degrees with y growing downwards, which is why down is 90 and up is -90.
        foreach (var (dir, angle) in new[] { ("left", 180f), ("right", 0f), ("up", -90f), ("down", 90f) })
            sheet.Add($"marker_arrow_{dir}", Arrow(angle));
        sheet.NewRow();
        for (int f = 0; f < 4; f++) sheet.Add($"portal_{f}", Portal(f), 0.5f, Base);
        for (int f = 0; f < 4; f++) sheet.Add($"fishing_ripple_{f}", Ripple(f));
        sheet.NewRow();
        for (int f = 0; f < 4; f++) sheet.Add($"campfire_{f}", Campfire(f), 0.5f, Base);
        for (int f = 0; f < 2; f++) sheet.Add($"stove_{f}", Stove(f), 0.5f, Base);
        sheet.Add("anvil", Anvil(), 0.5f, Base);
        for (int f = 0; f < 2; f++) sheet.Add($"forge_{f}", Forge(f), 0.5f, Base);
        // It cannot be called dir, because the loop above already uses that name in a nested scope
        // and C# rejects the clash.
        string dir2 = Path.Combine(contentDir, "art", "props");
        sheet.Write(dir2, "props");
        return [Path.Combine(dir2, "props.png"), Path.Combine(dir2, "props.sheet.yaml")];
    }

    /// <summary>
    /// Each part is painted and bevelled on its own canvas, so its shading cannot touch the parts
    /// below. The outline is drawn once, after stacking, so it follows the whole silhouette and not
    /// the seams between parts.
    /// </summary>
    private static Canvas Parts(int w, int h, params (Action<Canvas> Draw, float Light, float Dark)[] parts)
    {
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
    /// Shortens the tuples passed to Parts and supplies the usual shading. Fine detail passes 0 and
    /// 0 so that its pixels keep their flat colours.
    /// </summary>
    private static (Action<Canvas>, float, float) P(Action<Canvas> d, float light = 0.3f, float dark = 0.35f) => (d, light, dark);

    /// <summary>
    /// Puts a shadow beneath finished art: the shadow is painted on a spare canvas, the art is
    /// drawn over it, and the result is copied back into c. Call it after the outline, or the
    /// shadow would be outlined too.
    /// </summary>
    private static void Shadow(Canvas c, float cx, float cy, float rx, float ry)
    {
        var s = new Canvas(c.Width, c.Height);
        s.FillEllipse(cx, cy, rx, ry, Ink.WithAlpha(0.35f));
        s.Draw(c, 0, 0);
        c.Copy(s, 0, 0);
    }

    private static Canvas PineTree()
    {
        var c = Parts(40, 72,
            P(l => l.FillRect(18, 56, 5, 14, Wood1)),
            P(l =>
            {
                for (int tier = 0; tier < 4; tier++)
                {
                    // Tiers start 12 rows apart but are 20 high, so neighbours overlap by 8. The
                    // first spans rows 4 to 24 with half-width 8, the last rows 40 to 60 with
                    // half-width 18.5, which still fits the 40-pixel canvas.
                    float top = 4 + tier * 12, bottom = top + 20, half = 8 + tier * 3.5f;
                    l.FillPolygon(tier % 2 == 0 ? Leaf1 : Leaf2, 20.5f, top, 20.5f + half, bottom, 20.5f - half, bottom);
                }
            }, 0.25f, 0.4f),
            P(l =>
            {
                var rng = new Rng(301);
                for (int i = 0; i < 30; i++)
                {
                    // The sideways spread is a fifth of the row, so highlights fan out with the
                    // tree: about 2 pixels either way at row 10 and 12 at row 60.
                    int y = rng.Range(10, 62), x = 20 + rng.Range(-(y / 5), y / 5 + 1);
                    l.Set(x, y, Leaf3);
                }
            }, 0f, 0f));
        Shadow(c, 20.5f, 69.5f, 11f, 2.5f);
        return c;
    }

    private static Canvas OakTree()
    {
        var c = Parts(56, 68,
            P(l =>
            {
                l.FillPolygon(Wood2, 24f, 66f, 32f, 66f, 30f, 40f, 26f, 40f);
                l.FillSegment(28f, 44f, 20f, 34f, 1.6f, Wood2);
                l.FillSegment(28f, 42f, 37f, 32f, 1.6f, Wood2);
            }, 0.3f, 0.35f),
            P(l =>
            {
                // The crown and its highlights have separate generators, so changing the number of
                // circles here does not move the highlights.
                var rng = new Rng(311);
                for (int i = 0; i < 14; i++)
                    l.FillCircle(28f + rng.Range(-17f, 17f), 22f + rng.Range(-14f, 10f), rng.Range(6f, 10f), i % 3 == 0 ? Leaf2 : Leaf1);
            }, 0.25f, 0.45f),
            P(l =>
            {
                var rng = new Rng(312);
                for (int i = 0; i < 40; i++)
                {
                    // A random angle and radius scatter the highlights around (24, 16), up and to
                    // the left of the crown's centre, so the light seems to come from there. The
                    // factor 0.7 flattens the cloud.
                    float a = rng.Range(0f, MathF.PI * 2), r = rng.Range(0f, 15f);
                    int x = (int)(24f + MathF.Cos(a) * r), y = (int)(16f + MathF.Sin(a) * r * 0.7f);
                    l.Set(x, y, Leaf3);
                    l.Set(x + 1, y, Leaf3);
                }
            }, 0f, 0f));
        Shadow(c, 28f, 65.5f, 16f, 3f);
        return c;
    }

    private static Canvas DryTree()
    {
        var c = Parts(40, 60,
            P(l =>
            {
                // The trunk narrows from 6 pixels at the foot to 3 at the top. Twigs start where a
                // thicker branch ends, such as (9, 20), so move both ends together.
                l.FillPolygon(Ash1, 17f, 58f, 23f, 58f, 22f, 22f, 19f, 22f);
                l.FillSegment(20.5f, 34f, 9f, 20f, 1.3f, Ash1);
                l.FillSegment(9f, 20f, 6f, 10f, 0.8f, Ash1);
                l.FillSegment(21f, 28f, 31f, 16f, 1.2f, Ash1);
                l.FillSegment(31f, 16f, 33f, 7f, 0.7f, Ash1);
                l.FillSegment(20.5f, 24f, 21f, 5f, 1f, Ash1);
                l.FillSegment(14f, 27f, 16f, 17f, 0.7f, Ash1);
            }, 0.4f, 0.35f));
        Shadow(c, 20.5f, 57.5f, 9f, 2f);
        return c;
    }

    private static Canvas Stump()
    {
        // Uses the same Ash1 bark as DryTree, because this is the look left once that tree has
        // been gathered. The pale ellipse is the cut face, with one growth ring on it.
        var c = Parts(24, 18,
            P(l => l.FillRect(7, 6, 10, 10, Ash1), 0.3f, 0.35f),
            P(l => l.FillEllipse(12f, 6.5f, 5f, 2.2f, Parchment1), 0.2f, 0.2f),
            P(l => { l.Circle(12f, 6.5f, 2.5f, Parchment0); l.Set(5, 15, Ash1); l.Set(18, 15, Ash1); }, 0f, 0f));
        Shadow(c, 12f, 15.5f, 8f, 2f);
        return c;
    }

    private static Canvas Bush(int w, int h, int seed)
    {
        // Both parts draw from this one generator, and Parts runs them in order, so an extra
        // random call in the first also moves the highlights and berries in the second.
        var rng = new Rng((ulong)seed);
        var c = Parts(w, h,
            P(l =>
            {
                for (int i = 0; i < 7; i++)
                    l.FillCircle(w / 2f + rng.Range(-w / 3.5f, w / 3.5f), h - 7f + rng.Range(-3f, 2f), rng.Range(4f, 6.5f), i % 2 == 0 ? Leaf1 : Leaf2);
            }, 0.3f, 0.45f),
            P(l =>
            {
                for (int i = 0; i < 10; i++) l.Set(rng.Range(3, w - 3), rng.Range(3, h - 6), Leaf3);
                // The seed doubles as a switch: only seed 7, used for bush_1, gets red berries.
                // Giving that bush another seed would remove them.
                if (seed == 7) for (int i = 0; i < 4; i++) l.Set(rng.Range(5, w - 5), rng.Range(5, h - 6), Blood2);
            }, 0f, 0f));
        Shadow(c, w / 2f, h - 2f, w / 2.3f, 2f);
        return c;
    }

    private static Canvas Rock(int w, int h, int seed)
    {
        var rng = new Rng((ulong)seed);
        var c = Parts(w, h,
            P(l =>
            {
                // Sizes are fractions of the canvas so one painter serves both rocks. The paler
                // ellipse sits 2 pixels left and 1.5 up from the darker one, which reads as the
                // lit side.
                l.FillEllipse(w / 2f, h - 5.5f, w / 2.4f, h / 2.6f, Stone2);
                l.FillEllipse(w / 2f - 2f, h - 7f, w / 3.2f, h / 3.2f, Stone3);
            }, 0.35f, 0.45f),
            P(l =>
            {
                for (int i = 0; i < 3; i++) l.Set(rng.Range(3, w - 3), rng.Range(h / 2, h - 3), Moss1);
                l.Line(w / 2, h - 8, w / 2 + 3, h - 4, Stone1);
            }, 0f, 0f));
        Shadow(c, w / 2f, h - 2f, w / 2.2f, 1.8f);
        return c;
    }

    private static Canvas House(int w, int h, Rgba roof, bool large)
    {
        // The bottom three rows stay free for the outline and shadow. The small house, 88 high,
        // has walls from row 40 to 85.
        int wallTop = large ? 44 : 40, wallBottom = h - 3;
        var c = Parts(w, h,
            // Timber-framed plaster walls.
            P(l => l.FillRect(6, wallTop, w - 12, wallBottom - wallTop, Parchment1), 0.2f, 0.35f),
            P(l =>
            {
                l.FillRect(6, wallTop, 3, wallBottom - wallTop, Wood1);
                l.FillRect(w - 9, wallTop, 3, wallBottom - wallTop, Wood1);
                l.FillRect(6, wallTop + 12, w - 12, 2, Wood1);
                l.FillRect(6, wallBottom - 3, w - 12, 3, Stone2);
                if (large) l.FillRect(w / 2 - 1, wallTop, 3, 12, Wood1);
            }, 0.3f, 0.3f),
            // Roof: a dark tiled wedge with a ridge.
            P(l =>
            {
                // The eaves reach column 1 while the walls start at 6, a 5-pixel overhang on
                // either side. This part follows the walls so that it covers their top edge.
                l.FillPolygon(roof, 1f, wallTop + 2f, w / 2f, 6f, w - 1f, wallTop + 2f);
                l.FillRect(1, wallTop - 2, w - 2, 5, roof.Darken(0.2f));
            }, 0.3f, 0.45f),
            P(l =>
            {
                for (int y = 12; y < wallTop; y += 5)
                    for (int x = 0; x < w; x++)
                    {
                        // Half the roof's width at this row: 0 at the ridge, row 6, and full at
                        // the eaves, row wallTop + 2. For the small house, row 22 gives 16 / 36 *
                        // 39, about 17.3, and the test keeps the tiles one pixel inside that.
                        float half = (y - 6f) / (wallTop - 4f) * (w / 2f - 1f);
                        // Skipping one pixel in six splits the line into tiles. As rows are 5
                        // apart, the gaps move one column to the right from row to row.
                        if (MathF.Abs(x - w / 2f) < half - 1 && (x + y) % 6 != 0) l.Set(x, y, roof.Darken(0.35f));
                    }
                // Chimney.
                l.FillRect(w - 26, 10, 7, 14, Stone2);
                l.FillRect(w - 27, 9, 9, 2, Stone3);
            }, 0.2f, 0.3f),
            // Door and windows lit warm from inside.
            P(l =>
            {
                int dx = w / 2 - 7;
                l.FillRect(dx, wallBottom - 20, 14, 20, Wood2);
                l.FillRect(dx + 6, wallBottom - 20, 2, 20, Wood1);
                l.Set(dx + 10, wallBottom - 10, Gold3);
                // Window columns must stay clear of the door. In the large house the door fills
                // columns 49 to 62, the nearest windows end at 45 and begin at 64.
                foreach (int wx in large ? new[] { 14, 34, w - 48, w - 28 } : new[] { 14, w - 26 })
                {
                    l.FillRect(wx, wallBottom - 19, 12, 10, Wood1);
                    l.FillRect(wx + 1, wallBottom - 18, 10, 8, Amber2);
                    l.FillRect(wx + 5, wallBottom - 18, 2, 8, Wood1);
                    l.FillRect(wx + 1, wallBottom - 15, 10, 1, Wood1);
                }
                // This window sits in rows 28 to 37, above the wall top at 44, so it looks like a
                // dormer; it has to be drawn after the roof.
                if (large)
                {
                    l.FillRect(w / 2 - 6, 28, 12, 10, Wood1);
                    l.FillRect(w / 2 - 5, 29, 10, 8, Amber1);
                }
            }, 0.25f, 0.3f));
        Shadow(c, w / 2f, h - 2.5f, w / 2f - 4f, 2.5f);
        return c;
    }

    /// <summary>
    /// The painted area stops one pixel short of each edge, which leaves room for the outline. No
    /// shadow is added.
    /// </summary>
    private static Canvas Door(int w, int h) => Parts(w, h,
        P(l => { l.FillRect(1, 1, w - 2, h - 2, Wood2); l.FillRect(w / 2 - 1, 1, 2, h - 2, Wood1); }, 0.3f, 0.35f),
        P(l => { l.FillRect(2, 5, w - 4, 1, Steel1); l.FillRect(2, h - 8, w - 4, 1, Steel1); l.Set(w - 4, h / 2, Gold3); }, 0f, 0f));

    private static Canvas Well()
    {
        var c = Parts(36, 48,
            P(l => { l.FillRect(5, 10, 3, 28, Wood1); l.FillRect(28, 10, 3, 28, Wood1); }, 0.3f, 0.3f),
            P(l => l.FillPolygon(Wood2, 1f, 12f, 18f, 2f, 35f, 12f, 31f, 14f, 5f, 14f), 0.35f, 0.4f),
            P(l => { l.FillRect(7, 17, 22, 2, Wood0); l.FillRect(17, 19, 2, 8, Parchment1); l.FillRect(15, 26, 6, 5, Wood2); }, 0.2f, 0.2f),
            P(l =>
            {
                // The stone ring comes after the posts, rope and bucket and covers their lower
                // ends, so they seem to stand and hang inside it.
                l.FillEllipse(18f, 36f, 15f, 9f, Stone2);
                l.FillEllipse(18f, 33f, 11f, 4f, Night0);
            }, 0.35f, 0.45f),
            P(l =>
            {
                for (int x = 4; x < 32; x += 5) l.Line(x, 37, x, 43, Stone1);
                l.HLine(4, 31, 40, Stone1);
            }, 0f, 0f));
        Shadow(c, 18f, 45f, 15f, 2.5f);
        return c;
    }

    private static Canvas LampPost()
    {
        var c = new Canvas(16, 52);
        // The halo is painted straight onto the canvas before the post is built, so it lies behind
        // the lamp and escapes the outline Parts would give it.
        c.FillCircle(8f, 8f, 7f, Amber2.WithAlpha(0.25f));
        var post = Parts(16, 52,
            P(l => { l.FillRect(7, 12, 2, 38, Stone1); l.FillRect(5, 47, 6, 3, Stone2); }, 0.3f, 0.3f),
            P(l => { l.FillPolygon(Stone2, 3f, 5f, 13f, 5f, 11f, 13f, 5f, 13f); }, 0.3f, 0.35f),
            P(l => { l.FillRect(5, 6, 6, 6, Amber2); l.FillRect(7, 7, 2, 4, Amber3); l.FillPolygon(Stone3, 3f, 5f, 8f, 1f, 13f, 5f); }, 0.2f, 0.2f));
        c.Draw(post, 0, 0);
        return c;
    }

    private static Canvas Fence(int w, int h)
    {
        var c = Parts(w, h,
            P(l =>
            {
                // Posts start every 14 columns: at 1, 15 and 29 for the 32-pixel fence, and only
                // at 1 for the 8-pixel post.
                for (int x = 1; x < w; x += 14) l.FillRect(x, 2, 5, h - 3, Wood2);
                l.FillPolygon(Wood2, 1f, 2f, 3.5f, 0f, 6f, 2f);
            }, 0.3f, 0.35f),
            P(l =>
            {
                // Only sections wider than 10 get rails, so the same painter also makes the lone
                // post. The rails run the full width so that sections placed side by side join up.
                if (w > 10)
                {
                    l.FillRect(0, 6, w, 3, Wood3);
                    l.FillRect(0, 13, w, 3, Wood3);
                }
            }, 0.3f, 0.35f));
        return c;
    }

    private static Canvas Crate(int w, int h) => Parts(w, h,
        P(l => l.FillRect(1, 1, w - 2, h - 2, Wood2), 0.35f, 0.35f),
        P(l =>
        {
            Frames.Ring(l, 1, 1, w - 2, h - 2, 0, Wood3, Wood1);
            // A dark diagonal with a light one right beside it gives the brace a raised edge
            // without bevelling.
            l.Line(2, 2, w - 3, h - 3, Wood1);
            l.Line(3, 2, w - 3, h - 4, Wood3);
        }, 0f, 0f));

    private static Canvas CrateStack()
    {
        var c = new Canvas(32, 30);
        // The crates arrive already outlined, so they are only placed, not outlined again. The top
        // one is drawn last and overlaps the lower two by three rows.
        c.Draw(Crate(16, 16), 1, 13);
        c.Draw(Crate(16, 16), 15, 13);
        c.Draw(Crate(16, 16), 8, 0);
        Shadow(c, 16f, 28.5f, 15f, 1.8f);
        return c;
    }

    private static Canvas Barrel() => Parts(16, 20,
        P(l => l.FillEllipse(8f, 10f, 6.5f, 9f, Wood2), 0.35f, 0.4f),
        P(l => { l.FillRect(2, 4, 12, 2, Steel1); l.FillRect(2, 14, 12, 2, Steel1); l.FillEllipse(8f, 2.5f, 5f, 1.5f, Wood1); }, 0.3f, 0.3f));

    private static Canvas DungeonDoor(bool open)
    {
        // Both states share canvas size, masonry and opening and differ only in the gate, so one
        // can replace the other in place.
        var c = Parts(48, 52,
            P(l =>
            {
                l.FillRect(2, 10, 44, 41, Stone2);
                l.FillCircle(24f, 16f, 16f, Stone2);
            }, 0.35f, 0.4f),
            P(l =>
            {
                l.FillRect(10, 18, 28, 33, Ink);
                l.FillCircle(24f, 19f, 14f, Ink);
                for (int y = 12; y < 50; y += 6) { l.HLine(2, 6, y, Stone1); l.HLine(42, 46, y, Stone1); }
            }, 0f, 0f),
            P(l =>
            {
                if (open)
                {
                    // Gate raised: only the spikes show under the arch.
                    for (int x = 12; x < 37; x += 4) { l.VLine(x, 6, 10, Steel1); l.Set(x, 11, Steel2); }
                }
                else
                {
                    for (int x = 12; x < 37; x += 4) l.FillRect(x, 8, 2, 42, Steel1);
                    l.FillRect(10, 24, 28, 2, Steel1);
                    l.FillRect(10, 38, 28, 2, Steel1);
                }
            }, 0.4f, 0.3f),
            P(l => { l.FillPolygon(Stone3, 20f, 1f, 28f, 1f, 27f, 6f, 21f, 6f); }, 0.4f, 0.3f));
        if (open)
        {
            // Faint glow from the depths.
            for (int y = 30; y < 50; y++)
                for (int x = 14; x < 34; x++)
                    if (Dither.On(x, y, (y - 30) / 60f)) c.Blend(x, y, Night5.WithAlpha(0.6f));
        }
        return c;
    }

    /// <summary>Frames 0..3: closed, lid lifting, lid up, open with glint.</summary>
    private static Canvas Chest(int frame)
    {
        // The value is a share of the full lift, not an angle in degrees, and the last case covers
        // frame 3.
        float lidAngle = frame switch { 0 => 0f, 1 => 0.35f, 2 => 0.8f, _ => 1f };
        var c = Parts(28, 28,
            P(l => l.FillRect(3, 14, 22, 12, Wood2), 0.3f, 0.4f),
            P(l =>
            {
                l.FillRect(3, 14, 22, 2, Gold1);
                l.FillRect(6, 14, 2, 12, Gold1);
                l.FillRect(20, 14, 2, 12, Gold1);
            }, 0.4f, 0.3f),
            P(l =>
            {
                if (frame > 0)
                {
                    l.FillRect(4, 13, 20, 3, Ink);
                    if (frame == 3) { l.FillRect(6, 12, 16, 3, Gold3); l.Set(10, 11, Gold4); l.Set(16, 12, Gold4); }
                }
                // The lid's back edge rises by the full lift and its front edge by only 0.3 of it,
                // which makes it seem to tilt. For frame 2 the lift is 8, so the lid spans rows 0
                // to 11.6 instead of 8 to 14.
                float lift = lidAngle * 10f;
                l.FillPolygon(Wood3, 3f, 14f - lift * 0.3f, 25f, 14f - lift * 0.3f, 25f, 8f - lift, 3f, 8f - lift);
                l.FillRect(12, (int)(13 - lift * 0.6f), 4, 3, Gold2);
            }, 0.35f, 0.4f));
        // The glints are blended in after Parts, so they get no outline.
        if (frame == 3)
            foreach (var (x, y) in new[] { (9, 6), (18, 4), (14, 8) })
            {
                c.Blend(x, y, Gold4.WithAlpha(0.9f));
                c.Blend(x - 1, y, Gold3.WithAlpha(0.5f)); c.Blend(x + 1, y, Gold3.WithAlpha(0.5f));
                c.Blend(x, y - 1, Gold3.WithAlpha(0.5f)); c.Blend(x, y + 1, Gold3.WithAlpha(0.5f));
            }
        Shadow(c, 14f, 26f, 12f, 1.8f);
        return c;
    }

    private static Canvas Ore(Rgba dark, Rgba mid, Rgba light, bool depleted)
    {
        var c = Parts(28, 22,
            P(l =>
            {
                l.FillEllipse(14f, 14f, 12f, 7f, Stone1);
                // A spent node loses its upper boulder but keeps the lower one and the canvas
                // size, so it stays in place when the sprites are swapped.
                if (!depleted) l.FillEllipse(12f, 11f, 8f, 6f, Stone2);
            }, 0.35f, 0.45f),
            P(l =>
            {
                // Returning here skips the nuggets and leaves a crack and one dull fleck in the
                // ore's colour.
                if (depleted) { l.Line(8, 15, 12, 12, Stone0); l.Set(19, 13, mid.Darken(0.4f)); return; }
                // The seed is fixed inside the painter, so iron and copper nodes have their
                // nuggets in the same spots.
                var rng = new Rng(401);
                for (int i = 0; i < 6; i++)
                {
                    int x = rng.Range(6, 21), y = rng.Range(8, 17);
                    // Each nugget is 2 by 2 pixels: light at the top left, dark at the bottom
                    // right, and mid on the other two.
                    l.FillRect(x, y, 2, 2, mid);
                    l.Set(x, y, light);
                    l.Set(x + 1, y + 1, dark);
                }
            }, 0f, 0f));
        Shadow(c, 14f, 20f, 12f, 1.8f);
        return c;
    }

    private static Canvas Arrow(float angle)
    {
        var c = new Canvas(24, 24);
        float a = angle * MathF.PI / 180f, co = MathF.Cos(a), si = MathF.Sin(a);
        // Pairs of x and y for an arrow pointing right, centred on the origin, with its tip at (9,
        // 0).
        float[] shape = [-8f, -3f, 2f, -3f, 2f, -7f, 9f, 0f, 2f, 7f, 2f, 3f, -8f, 3f];
        var pts = new float[shape.Length];
        for (int i = 0; i < shape.Length; i += 2)
        {
            // Rotates a point about the origin and moves it to the canvas centre, (12, 12). At 90
            // degrees the tip (9, 0) lands on (12, 21), which is downwards on screen.
            pts[i] = 12f + shape[i] * co - shape[i + 1] * si;
            pts[i + 1] = 12f + shape[i] * si + shape[i + 1] * co;
        }
        var l = new Canvas(24, 24);
        l.FillPolygon(Gold2, pts);
        // Bevelling follows the rotation, so the light falls from the same side on all four
        // arrows.
        l.Bevel(0.5f, 0.4f);
        c.Draw(l, 0, 0);
        c.Outline(Ink);
        return c;
    }

    /// <summary>A swirling violet gate; frames turn the swirl.</summary>
    private static Canvas Portal(int frame)
    {
        var c = new Canvas(40, 56);
        // The opening is painted with 0 and 0 shading to keep it exactly Ink, because the loop
        // below finds it by that colour.
        var stone = Parts(40, 56,
            P(l =>
            {
                l.FillEllipse(20f, 26f, 17f, 24f, Stone2);
                l.FillRect(3, 40, 34, 14, Stone2);
            }, 0.35f, 0.45f),
            P(l => { l.FillEllipse(20f, 27f, 12f, 19f, Ink); l.FillRect(8, 40, 24, 13, Ink); }, 0f, 0f));
        c.Draw(stone, 0, 0);
        for (int y = 8; y < 53; y++)
            for (int x = 8; x < 32; x++)
            {
                // Tests the stone canvas, not c, since c is being overwritten by the swirl. Stone
                // pixels are skipped and the frame stays intact.
                if (stone.Get(x, y) != Ink) continue;
                float dx = (x - 20f) / 12f, dy = (y - 30f) / 20f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float ang = MathF.Atan2(dy, dx);
                // The factor 3 on the angle makes three arms and the radius term bends them into
                // spirals. A frame shifts the wave by a quarter turn, so four frames close the
                // loop.
                float swirl = MathF.Sin(ang * 3f + r * 9f - frame * MathF.PI / 2f) * 0.5f + 0.5f;
                // Adds brightness towards the centre. The sum can reach 1.2 there and fall below 0
                // outside radius 1, so it is clamped before it picks a colour.
                float t = Math.Clamp(swirl * 0.7f + (1f - r) * 0.5f, 0f, 1f);
                c.Set(x, y, Dither.Ramp([Night1, Night3, Night5, Mana3], t, x, y));
            }
        return c;
    }

    private static Canvas Ripple(int frame)
    {
        var c = new Canvas(28, 14);
        for (int ring = 0; ring < 2; ring++)
        {
            // The two rings run two steps apart and wrap after four, with radii 3, 6, 9 and 12.
            // Frame 0 shows 3 and 9, frame 1 shows 6 and 12, and the widest are the faintest.
            float r = 3f + ((frame + ring * 2) % 4) * 3f;
            float alpha = 0.9f - ((frame + ring * 2) % 4) * 0.22f;
            for (int k = 0; k < 64; k++)
            {
                float a = k / 64f * MathF.PI * 2f;
                // Vertical distances shrink to 0.45 so that the ring looks flat on the water.
                // Samples can share a pixel, and blending then makes it stronger.
                c.Blend((int)(14f + MathF.Cos(a) * r), (int)(7f + MathF.Sin(a) * r * 0.45f), Mana3.WithAlpha(alpha));
            }
        }
        c.Set(14, 7, Parchment4);
        return c;
    }

    // Flames licking up from a ring of stones with crossed logs; the frames sway the tongues.
    private static Canvas Campfire(int frame)
    {
        var c = Parts(32, 30,
            P(l =>
            {
                l.FillSegment(7f, 25f, 25f, 21f, 1.8f, Wood2);
                l.FillSegment(7f, 21f, 25f, 25f, 1.8f, Wood1);
            }, 0.35f, 0.4f),
            P(l =>
            {
                // The stones come after the logs so that they cover the log ends.
                foreach (var (x, y) in new[] { (4f, 25f), (9f, 27f), (16f, 28f), (23f, 27f), (28f, 25f), (26f, 21.5f), (6f, 21.5f) })
                    l.FillEllipse(x, y, 2.6f, 1.8f, Stone2);
            }, 0.4f, 0.4f));
        // Flames go on after Parts has outlined the hearth, which leaves them without an outline;
        // Shadow then slips beneath both.
        Flames(c, 16f, 22f, 6.5f, 15f, frame);
        Shadow(c, 16f, 27.5f, 14f, 2.2f);
        return c;
    }

    private static void Flames(Canvas c, float cx, float baseY, float half, float height, int frame)
    {
        // Adding the frame to the seed gives each frame its own jitter and sparks, yet the same
        // ones on every run.
        var rng = new Rng(521 + (ulong)frame);
        for (int tongue = 0; tongue < 3; tongue++)
        {
            // The offset of 1.3 per tongue keeps the three from leaning together, and a quarter
            // turn per frame closes the loop after four frames.
            float sway = MathF.Sin((frame + tongue * 1.3f) * MathF.PI / 2f) * 1.6f;
            float x = cx + (tongue - 1) * half * 0.55f;
            // The middle tongue has the full height and the outer two 0.7 of it. For the campfire
            // that is 15 and 10.5 pixels above row 22, less the random jitter.
            float top = baseY - height * (tongue == 1 ? 1f : 0.7f) + rng.Range(0f, 1.5f);
            float w = half * (tongue == 1 ? 0.7f : 0.5f);
            // The three polygons are nested, widest and darkest first, so the brighter colours end
            // up as the core of the flame.
            c.FillPolygon(Blood2, x - w, baseY, x + w, baseY, x + sway * 0.5f + w * 0.3f, top + height * 0.4f, x + sway, top);
            c.FillPolygon(Amber2, x - w * 0.6f, baseY, x + w * 0.6f, baseY, x + sway * 0.7f, top + height * 0.3f);
            c.FillPolygon(Amber3, x - w * 0.3f, baseY, x + w * 0.3f, baseY, x + sway * 0.4f, top + height * 0.55f);
        }
        // Sparks start one row above the highest flame and rise up to four more: rows 6 to 2 for
        // the campfire. The canvas needs that space on top.
        for (int i = 0; i < 3; i++)
            c.Blend((int)(cx + rng.Range(-half, half)), (int)(baseY - height - 1 - rng.Range(0f, 4f)), Amber3.WithAlpha(0.8f));
    }

    // A squat brick stove with a glowing mouth and a pot on its top; the frames pulse the glow.
    private static Canvas Stove(int frame)
    {
        var c = Parts(36, 44,
            P(l =>
            {
                l.FillRect(3, 14, 30, 28, Blood1);
                l.FillRect(14, 2, 8, 10, Stone2);
            }, 0.3f, 0.4f),
            P(l =>
            {
                for (int y = 16; y < 42; y += 4)
                    for (int x = 3 + (y / 4 % 2) * 3; x < 33; x += 6)
                        l.FillRect(x, y, 5, 3, y % 8 == 0 ? Blood2 : Blood1);
            }, 0.15f, 0.2f),
            P(l => l.FillEllipse(18f, 12f, 9f, 4f, Ash1), 0.4f, 0.4f),
            P(l => l.FillRect(9, 27, 18, 12, Ink), 0f, 0f));
        // Only this middle band of the fire changes between the frames. The fire is filled in
        // after Parts so that the bevel does not dim it.
        var glow = frame == 0 ? Amber2 : Amber3;
        c.FillRect(11, 31, 14, 7, Blood2);
        c.FillRect(12, 33, 12, 5, glow);
        c.FillRect(14, 35, 8, 3, Amber3);
        c.Blend(18, 1, Ash3.WithAlpha(0.6f));
        c.Blend(17, 0, Ash3.WithAlpha(0.4f));
        Shadow(c, 18f, 42f, 16f, 2f);
        return c;
    }

    // A smith's anvil on a log stump.
    private static Canvas Anvil()
    {
        var c = Parts(34, 30,
            P(l => l.FillRect(11, 17, 12, 12, Wood2), 0.3f, 0.4f),
            P(l =>
            {
                // The iron is drawn over the stump. Its point at (32, 6) is the horn, and the
                // narrowing towards row 17 forms the waist above the foot.
                l.FillPolygon(Steel1, 2f, 8f, 27f, 8f, 32f, 6f, 27f, 13f, 22f, 13f, 21f, 17f, 13f, 17f, 12f, 13f, 6f, 13f);
                l.FillRect(12, 17, 10, 3, Steel0);
            }, 0.45f, 0.4f),
            P(l => l.HLine(5, 26, 8, Steel3), 0f, 0f));
        Shadow(c, 17f, 28.5f, 13f, 1.8f);
        return c;
    }

    // A stone forge with a hood and coals that glow brighter on the second frame.
    private static Canvas Forge(int frame)
    {
        var c = Parts(44, 50,
            P(l =>
            {
                l.FillRect(4, 24, 36, 24, Stone2);
                l.FillPolygon(Stone1, 8f, 24f, 36f, 24f, 30f, 8f, 14f, 8f);
                l.FillRect(17, 0, 10, 9, Stone1);
            }, 0.35f, 0.45f),
            P(l =>
            {
                for (int y = 28; y < 48; y += 5)
                    l.HLine(4, 39, y, Stone1);
                // Upright joints span 5 rows and end on the horizontal joints at 28, 33 and so on.
                // Alternate courses shift by 4 columns, so change the step in both loops together.
                for (int y = 24; y < 48; y += 5)
                    for (int x = 6 + (y / 5 % 2) * 4; x < 40; x += 9)
                        l.VLine(x, y, y + 4, Stone1);
            }, 0f, 0f),
            P(l => l.FillEllipse(22f, 25f, 13f, 4f, Ink), 0f, 0f));
        // The seed does not depend on the frame, so the coals keep their places and only their
        // colours change.
        var rng = new Rng(611);
        for (int i = 0; i < 22; i++)
        {
            int x = rng.Range(11, 34), y = rng.Range(23, 28);
            // One coal in three is brightest, and the frame number moves that choice: coals 0, 3,
            // 6 on frame 0, then 2, 5, 8. The rest go from red to amber.
            c.Set(x, y, (i + frame) % 3 == 0 ? Amber3 : frame == 0 ? Blood2 : Amber2);
        }
        c.Blend(22, 20, Amber3.WithAlpha(frame == 0 ? 0.3f : 0.6f));
        Shadow(c, 22f, 48f, 20f, 2.2f);
        return c;
    }
}
