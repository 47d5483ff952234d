/*
 * Draws the interface icons in code and packs them into one sheet, icons/icons. Generate runs a
 * table of sprite names and drawing methods. Each method builds its icon from layers: Part draws
 * and bevels one layer by itself, and Icon stacks the layers in the order given and outlines the
 * result. Order therefore decides what covers what, and coordinates are pixels of a 32 by 32
 * canvas with y growing downward.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>32x32 interface icons, lit from the top left and outlined in ink. All in icons/icons.</summary>
public sealed class IconFamily : IArtFamily
{
    private const int Size = 32;

    public string Name => "icons";

    public IReadOnlyList<string> Generate(string contentDir)
    {
        (string Name, Func<Canvas> Draw)[] icons =
        [
            ("sword", Sword), ("shield", Shield), ("bag", Bag), ("scroll", Scroll),
            ("coin", Coin), ("gear", Gear), ("chat", Chat), ("map", Map),
            ("heart", Heart), ("bolt", Bolt), ("star", Star), ("letter", Letter),
            ("anvil", Anvil),
        ];
        // Wide enough for four icons side by side without padding.
        var sheet = new SheetBuilder(Size * 4, padding: 0);
        // The name in the table becomes the sprite's name in the sheet, so renaming an entry
        // changes what users of the sheet must ask for.
        foreach (var (name, draw) in icons) sheet.Add(name, draw());
        string dir = Path.Combine(contentDir, "icons");
        sheet.Write(dir, "icons");
        return [Path.Combine(dir, "icons.png"), Path.Combine(dir, "icons.sheet.yaml")];
    }

    /// <summary>One flat-coloured part, bevelled on its own so overlapping parts keep their edges.</summary>
    private static Canvas Part(Action<Canvas> draw, float light = 0.4f, float dark = 0.35f)
    {
        // The bevel sees only this layer, so shapes drawn in one call are shaded as a single form.
        // Details that should stay flat pass 0 for both light and dark.
        var layer = new Canvas(Size, Size);
        draw(layer);
        layer.Bevel(light, dark);
        return layer;
    }

    private static Canvas Icon(params Canvas[] parts)
    {
        // Later parts cover earlier ones. The outline is added once, after stacking, so ink
        // follows the joined silhouette and not the border of each part.
        var c = new Canvas(Size, Size);
        foreach (var p in parts) c.Draw(p, 0, 0);
        c.Outline(Ink);
        return c;
    }

    private static Canvas Sword() => Icon(
        Part(l =>
        {
            // The blade runs along the diagonal from lower left to upper right. Guard, grip and
            // pommel follow as later parts, so each covers the joint with the one before.
            l.FillPolygon(Steel2, 9f, 20.5f, 24.5f, 5f, 27.5f, 4.5f, 27f, 7.5f, 11.5f, 23f);
            l.Line(11, 21, 25, 7, Steel3);
        }, 0.5f, 0.45f),
        Part(l => l.FillSegment(6.5f, 17.5f, 14.5f, 25.5f, 1.6f, Gold2)),
        Part(l =>
        {
            l.FillSegment(9.5f, 22.5f, 5.5f, 26.5f, 1.4f, Wood2);
            l.Set(8, 24, Wood0); l.Set(6, 26, Wood0);
        }, 0.3f, 0.3f),
        Part(l => l.FillCircle(4.5f, 27.5f, 2.2f, Gold2)));

    private static Canvas Shield() => Icon(
        Part(l => l.FillPolygon(Gold2, 5f, 4f, 27f, 4f, 27f, 14f, 25.4f, 20.4f, 20.6f, 25.6f, 16f, 29f, 11.4f, 25.6f, 6.6f, 20.4f, 5f, 14f), 0.5f, 0.4f),
        Part(l =>
        {
            l.FillPolygon(Mana1, 8f, 7f, 24f, 7f, 24f, 14f, 22.8f, 19f, 18.8f, 23.4f, 16f, 25.6f, 13.2f, 23.4f, 9.2f, 19f, 8f, 14f);
            // Per pale: the right half in dusk purple.
            var copy = l.Clone();
            // Recolours the field from x = 16 on. The test against the copy leaves clear pixels
            // clear; without it the whole right half of the layer would turn purple and hide the
            // gold rim.
            l.Map((x, y, p) => copy.Opaque(x, y) && x >= 16 ? Night3 : p);
        }, 0.25f, 0.45f),
        Part(l =>
        {
            l.FillRect(15, 8, 2, 16, Gold3);
            l.FillRect(10, 12, 12, 2, Gold3);
        }, 0.3f, 0.4f));

    /// <summary>
    /// The seam, drawn last, bends by whole-number division: at x = 15 the offset is 1 / 24 = 0 and
    /// the stitch sits on row 22, at x = 9 or 23 it is 49 / 24 = 2 and the stitch sits on row 24.
    /// </summary>
    private static Canvas Bag() => Icon(
        Part(l => l.FillEllipse(16f, 21f, 10.5f, 8.5f, Wood3), 0.35f, 0.45f),
        Part(l => l.FillPolygon(Wood2, 12.5f, 9f, 19.5f, 9f, 18.5f, 14f, 13.5f, 14f)),
        Part(l => l.FillPolygon(Wood3, 9.5f, 4.5f, 13f, 7.5f, 16f, 5f, 19f, 7.5f, 22.5f, 4.5f, 21f, 10.5f, 11f, 10.5f)),
        Part(l =>
        {
            l.FillRect(12, 11, 8, 2, Gold2);
            l.FillCircle(16f, 12f, 1.8f, Gold3);
            l.FillSegment(16f, 13f, 14f, 18f, 0.6f, Gold2);
        }, 0.4f, 0.4f),
        Part(l =>
        {
            // Stitched seam across the belly.
            for (int x = 9; x <= 23; x += 2) l.Set(x, 22 + (x - 16) * (x - 16) / 24, Wood1);
        }, 0f, 0f));

    private static Canvas Scroll() => Icon(
        Part(l =>
        {
            l.FillRect(8, 7, 16, 18, Parchment3);
            // Lengths of four lines of writing on rows 11, 14, 17 and 20. Every fifth pixel is
            // skipped to suggest words: the first line leaves out x = 10, 15 and 20. The last line
            // ends at x = 16, just short of the seal.
            int[] lengths = [12, 9, 11, 7];
            for (int i = 0; i < lengths.Length; i++)
                for (int x = 10; x < 10 + lengths[i]; x++)
                    if ((x + i) % 5 != 0) l.Set(x, 11 + i * 3, Parchment1);
        }, 0.3f, 0.3f),
        Part(l =>
        {
            l.FillSegment(7f, 6.5f, 25f, 6.5f, 2.5f, Parchment2);
            l.FillSegment(7f, 25.5f, 25f, 25.5f, 2.5f, Parchment2);
        }, 0.45f, 0.4f),
        Part(l =>
        {
            foreach (float y in new[] { 6.5f, 25.5f })
            {
                l.FillCircle(4.5f, y, 1.8f, Wood2);
                l.FillCircle(27.5f, y, 1.8f, Wood2);
            }
        }, 0.4f, 0.3f),
        Part(l =>
        {
            l.FillPolygon(Blood1, 18f, 21f, 20f, 21f, 19.5f, 27.5f, 18.5f, 26f, 17.5f, 27.5f);
            l.FillCircle(19.5f, 20.5f, 2.8f, Blood2);
        }, 0.4f, 0.4f));

    private static Canvas Coin()
    {
        // Builds one coin as its own part. With emblem set, the star's points reach r - 5.5 from
        // the centre, 5 pixels for the front coin, and its inner corners lie 1.4 pixels out on
        // both axes.
        Canvas OneCoin(float cx, float cy, float r, bool emblem) => Part(l =>
        {
            l.FillCircle(cx, cy, r, Steel2);
            l.Circle(cx, cy, r - 2f, Steel1);
            if (!emblem) return;
            // Embossed four-point star: shadow below right, face above.
            float o = r - 5.5f, i = 1.4f;
            l.FillPolygon(Steel1, cx + 1, cy - o + 1, cx + i + 1, cy - i + 1, cx + o + 1, cy + 1, cx + i + 1, cy + i + 1,
                cx + 1, cy + o + 1, cx - i + 1, cy + i + 1, cx - o + 1, cy + 1, cx - i + 1, cy - i + 1);
            l.FillPolygon(Steel3, cx, cy - o, cx + i, cy - i, cx + o, cy, cx + i, cy + i,
                cx, cy + o, cx - i, cy + i, cx - o, cy, cx - i, cy - i);
        }, 0.5f, 0.45f);
        // The plain coin comes first and is partly covered by the one with the emblem. The glint
        // is set on the finished icon, so neither bevel nor outline alters its pixels.
        var c = Icon(OneCoin(20.5f, 11.5f, 8.5f, false), OneCoin(13f, 19.5f, 10.5f, true));
        // Glint.
        c.Set(7, 12, Steel3); c.Set(7, 11, Rgba.Hex(0xFFFFFF)); c.Set(6, 12, Steel3); c.Set(8, 12, Steel3); c.Set(7, 13, Steel3);
        return c;
    }

    private static Canvas Gear() => Icon(
        Part(l =>
        {
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float dx = x + 0.5f - 16f, dy = y + 0.5f - 16f;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    // Position within one of eight equal sectors, from 0 up to 1. The angle gives
                    // -4 to 4, and adding 8.25 keeps the value positive, since % would otherwise
                    // return negative remainders. The extra 0.25 turns the wheel so that a tooth
                    // points right: angle 0 gives 0.25, which is below 0.45.
                    float turn = (MathF.Atan2(dy, dx) / (2 * MathF.PI) * 8f + 8.25f) % 1f;
                    float outer = turn < 0.45f ? 13.2f : 10f;
                    // Teeth reach 13.2 pixels and the gaps between them 10. Pixels nearer than 4
                    // stay clear for the axle hole.
                    if (r <= outer && r >= 4f) l.Set(x, y, Steel1);
                }
        }, 0.45f, 0.4f),
        Part(l =>
        {
            l.FillCircle(16f, 16f, 7f, Steel2);
            l.Map((x, y, p) =>
            {
                float dx = x + 0.5f - 16f, dy = y + 0.5f - 16f;
                // Cuts the same hole of radius 4 into the hub, which would otherwise cover the one
                // left in the wheel.
                return dx * dx + dy * dy < 16f ? Rgba.Clear : p;
            });
        }, 0.5f, 0.4f));

    private static Canvas Chat() => Icon(
        Part(l =>
        {
            Frames.Fill(l, 3, 5, 26, 17, 0, Parchment4, 4);
            // The tail starts at row 20, inside the bubble, and shares its layer, so the two are
            // bevelled as one shape.
            l.FillPolygon(Parchment4, 8f, 20f, 15f, 20f, 6f, 28f);
        }, 0.2f, 0.35f),
        Part(l =>
        {
            foreach (int x in new[] { 9, 15, 21 }) l.FillRect(x, 12, 3, 3, Night2);
        }, 0.25f, 0f));

    private static Canvas Map() => Icon(
        Part(l =>
        {
            // The three panels share their edges at x = 12 and x = 20, where the paper steps up or
            // down by 3 pixels, and the middle one is darker to show the folds.
            l.FillPolygon(Parchment3, 4f, 7f, 12f, 4f, 12f, 25f, 4f, 28f);
            l.FillPolygon(Parchment2, 12f, 4f, 20f, 7f, 20f, 28f, 12f, 25f);
            l.FillPolygon(Parchment3, 20f, 7f, 28f, 4f, 28f, 25f, 20f, 28f);
        }, 0.3f, 0.35f),
        Part(l =>
        {
            // Hills, a dotted road and the destination cross.
            l.FillPolygon(Parchment0, 6f, 14f, 8.5f, 10f, 11f, 14f);
            l.FillPolygon(Parchment0, 13f, 22f, 15f, 19f, 17f, 22f);
            (int X, int Y)[] road = [(7, 22), (9, 21), (11, 19), (13, 17), (15, 15), (17, 15), (19, 14), (21, 13)];
            foreach (var (x, y) in road) l.Set(x, y, Blood2);
            l.Line(21, 8, 25, 12, Blood2); l.Line(25, 8, 21, 12, Blood2);
            // Repeats the cross one pixel to the right in the second red, which makes its strokes
            // thicker.
            l.Line(22, 8, 26, 12, Blood1); l.Line(26, 8, 22, 12, Blood1);
        }, 0f, 0f));

    private static Canvas Heart() => Icon(
        Part(l =>
        {
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    // Pixel centres scaled so that 11 pixels make one unit, with v turned to grow
                    // upward. The next lines keep points where (u² + v² - 1)³ - u²v³ is not above
                    // zero, the heart curve. Pixel (15, 15) gives u = -0.05 and v = 0.1, well
                    // inside; the corner (0, 0) comes out positive and stays clear.
                    float u = (x + 0.5f - 16f) / 11f, v = (15.5f - (y + 0.5f)) / 11f + 0.1f;
                    float a = u * u + v * v - 1f;
                    if (a * a * a - u * u * v * v * v <= 0f) l.Set(x, y, Blood2);
                }
        }, 0.3f, 0.45f),
        Part(l =>
        {
            l.FillEllipse(10f, 9.5f, 2.6f, 1.8f, Blood3);
            l.Set(9, 9, Rgba.Hex(0xFFD8C8));
            l.Set(10, 9, Rgba.Hex(0xFFD8C8));
        }, 0f, 0f));

    private static Canvas Bolt() => Icon(
        Part(l => l.FillPolygon(Amber2, 19f, 2f, 7f, 18.5f, 14.5f, 18.5f, 10.5f, 30f, 25.5f, 12.5f, 17.5f, 12.5f, 22.5f, 2f), 0.55f, 0.45f));

    private static Canvas Star()
    {
        // Ten corners as x, y pairs, alternating between radius 14 and 5.8 at steps of 36 degrees.
        // Starting at -90 degrees puts the first point at the top, (16, 3), because y grows
        // downward. The centre sits on row 17 since the lower points reach only about row 28.
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 14f : 5.8f;
            pts[i * 2] = 16f + MathF.Cos(a) * r;
            pts[i * 2 + 1] = 17f + MathF.Sin(a) * r;
        }
        return Icon(
            Part(l => l.FillPolygon(Gold2, pts), 0.5f, 0.45f),
            Part(l => l.FillCircle(16f, 17f, 2.6f, Gold3), 0.4f, 0f));
    }

    private static Canvas Letter() => Icon(
        Part(l => l.FillRect(3, 8, 26, 17, Parchment3), 0.35f, 0.4f),
        Part(l =>
        {
            // The creases end at row 16 and are drawn before the flap, whose slanting edge covers
            // their inner ends. The seal then sits over the flap's tip at (16, 19).
            l.Line(4, 23, 13, 16, Parchment1);
            l.Line(27, 23, 18, 16, Parchment1);
        }, 0f, 0f),
        Part(l => l.FillPolygon(Parchment2, 3f, 8f, 29f, 8f, 16f, 19f), 0.3f, 0.45f),
        Part(l => l.FillCircle(16f, 18f, 3.2f, Blood2), 0.45f, 0.4f));

    // The smith's anvil with a hammer raised over it: the craft shops' button.
    private static Canvas Anvil() => Icon(
        Part(l =>
        {
            // Face with the horn to the left, waist, and a wide foot.
            l.FillPolygon(Steel1, 3f, 15f, 9f, 13f, 27f, 13f, 27f, 18f, 21f, 18f, 11f, 18f, 8f, 16.5f);
            // The waist fills rows 18 to 22 and so joins the face, which ends at 18, to the foot,
            // which starts at 23.
            l.FillRect(13, 18, 7, 5, Steel0);
            l.FillPolygon(Steel1, 9f, 23f, 24f, 23f, 26f, 27f, 7f, 27f);
            // A bright line along the top of the face; it belongs to this layer, so the bevel is
            // applied over it.
            l.Line(9, 14, 26, 14, Steel3);
        }, 0.5f, 0.45f),
        Part(l => l.FillSegment(13.5f, 11f, 23.5f, 3f, 1.3f, Wood2), 0.3f, 0.3f),
        Part(l => l.FillPolygon(Steel2, 9.5f, 7.5f, 14.5f, 3.5f, 18f, 8f, 13f, 12f), 0.5f, 0.4f),
        Part(l =>
        {
            // Sparks from the blow.
            l.Set(6, 10, Amber3); l.Set(4, 8, Amber2); l.Set(19, 11, Amber3); l.Set(21, 9, Amber2);
        }, 0f, 0f));
}
