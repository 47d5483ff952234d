/*
 * Draws a set of 32x32 images in code and packs them into one sheet, written as "icons" under
 * ui/skills in the content folder. Generate pairs a name and a plate colour with a glyph method,
 * and Icon calls that method on an empty canvas, shades and outlines the result, then lays it over
 * the plate. The images of the last row bypass Icon and come from Mark, Slash, Book and Disc,
 * which do their own finishing. Nothing is kept between calls: a glyph method only paints on the
 * canvas it is handed.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// 32x32 skill icons on a round plate tinted by kind: warm for strikes, blue for defences and steady
/// passives, green for healing, violet for the guild. All in ui/skills/icons, plus the aggression mark.
/// </summary>
public sealed class SkillsFamily : IArtFamily
{
    /// <summary>
    /// Side of a cell in pixels. Glyph coordinates are literals laid out for 32, so changing this
    /// alone resizes the canvases but not the drawings.
    /// </summary>
    private const int Size = 32;

    public string Name => "skills";

    public IReadOnlyList<string> Generate(string contentDir)
    {
        (string Name, Rgba Plate, Action<Canvas> Glyph)[] icons =
        [
            // Barbarian.
            ("strong_hit", Blood1, Axe), ("destruction", Blood1, Burst), ("devastating_blow", Blood1, Sweep),
            ("tempering", Mana0, Chestplate), ("axe_mastery", Stone2, Axe), ("hunter", Moss0, Paw),
            ("regeneration", Moss0, Drops),
            // Knight.
            ("shield_bash", Blood1, ShieldHit), ("aggression", Blood0, Rage), ("knight_defense", Mana0, Helmet),
            ("sword_mastery", Stone2, Sword), ("shield_mastery", Stone2, Shield), ("resistance", Mana0, Wall),
            // Thief.
            ("death_blow", Blood0, Skull), ("lunge", Blood1, Thrust), ("thief_defense", Mana0, Hood),
            ("dagger_mastery", Stone2, Dagger), ("dodge", Night3, Swirl), ("mastery", Night3, Star),
            ("fast_run", Night3, Boot),
            // Archer.
            ("strong_shot", Blood1, Arrow), ("archer_defense", Mana0, Leaf), ("bow_mastery", Stone2, Bow),
            ("accuracy", Stone2, Target), ("skill_resistance", Mana0, Ward), ("endurance", Mana1, Bolt),
            ("light_step", Night3, Feather),
            // Shared and guild.
            ("vitality", Blood0, Heart), ("heal", Moss1, Cross), ("return", Night2, Home),
            ("guild_health", Night4, Heart), ("guild_hunter", Night4, Paw),
        ];
        // Eight 32-pixel cells fill the 256-pixel width exactly, which leaves no room for padding
        // between them.
        var sheet = new SheetBuilder(Size * 8, padding: 0) { Comment = "Skill icons, 32x32, drawn by the skills family." };
        foreach (var (name, plate, glyph) in icons)
        {
            sheet.Add(name, Icon(plate, glyph));
        }

        // The plateless images start on their own row: two marks, three slashes, the book and the
        // disc take seven cells, 224 of the 256 pixels.
        sheet.NewRow();
        sheet.Add("aggression_mark_0", Mark(1f));
        sheet.Add("aggression_mark_1", Mark(0.6f));
        for (int i = 0; i < 3; i++)
        {
            sheet.Add("death_blow_strike_" + i, Slash(i));
        }

        sheet.Add("book", Book());
        sheet.Add("reload_disc", Disc());
        string dir = Path.Combine(contentDir, "ui", "skills");
        sheet.Write(dir, "icons");
        // The paths are spelled out here rather than taken from Write, so the base name has to
        // change in both places together.
        return [Path.Combine(dir, "icons.png"), Path.Combine(dir, "icons.sheet.yaml")];
    }

    /// <summary>
    /// Builds plate and glyph on separate canvases so that the bevel and outline follow the glyph's
    /// own silhouette instead of the disc behind it. A glyph method therefore supplies flat colour
    /// only.
    /// </summary>
    private static Canvas Icon(Rgba plate, Action<Canvas> glyph)
    {
        var c = new Canvas(Size, Size);
        var back = new Canvas(Size, Size);
        // 15.5 is the middle of pixels 0 to 31, so the plate sits centred in the cell.
        back.FillCircle(15.5f, 15.5f, 14.5f, plate);
        back.FillCircle(15.5f, 15.5f, 12f, plate.Lighten(0.12f));
        back.Bevel(0.35f, 0.45f);
        c.Draw(back, 0, 0);
        var front = new Canvas(Size, Size);
        glyph(front);
        front.Bevel(0.45f, 0.4f);
        // Outlining comes after the bevel so the ink line is not shaded with the glyph.
        front.Outline(Ink);
        c.Draw(front, 0, 0);
        // The rim goes on last and so covers glyph pixels that reach radius 15.
        c.Circle(15.5f, 15.5f, 15f, Ink);
        return c;
    }

    /// <summary>
    /// The glow value is the opacity of the red fill only; the ink outline is drawn at full
    /// strength, so the 0.6 frame dims inside an unchanged contour.
    /// </summary>
    private static Canvas Mark(float glow)
    {
        var c = new Canvas(Size, Size);
        c.FillPolygon(Blood2.WithAlpha(glow), 13f, 3f, 19f, 3f, 17.5f, 20f, 14.5f, 20f);
        c.FillCircle(16f, 25.5f, 3f, Blood2.WithAlpha(glow));
        c.Bevel(0.4f, 0.3f);
        c.Outline(Ink);
        return c;
    }

    /// <summary>The death blow's strike: a pale crescent slash that widens and fades over three frames; it faces left.</summary>
    private static Canvas Slash(int frame)
    {
        var c = new Canvas(Size, Size);
        // Frames 0, 1 and 2 give alpha 1, 0.7 and 0.4 with widths 3, 5 and 7. A fifth frame would
        // push alpha below zero.
        float alpha = 1f - (frame * 0.3f);
        float width = 3f + (frame * 2f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x - 22f, dy = y - 16f;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Keeps the left half of a ring of radius 13 around (22, 16). The allowed distance
                // from the ring shrinks with height, from the full width at y 16 to nothing at y
                // 0, which gives the pointed tips.
                if (x < 22 && MathF.Abs(d - 13f) < width * (1f - (MathF.Abs(dy) / 16f)))
                {
                    // On row 16 of frame 0 the band covers x 7 to 11, with x 8 to 10 pale. The
                    // pale limit does not taper, so from 10 rows off the middle the band is
                    // narrower than it and turns wholly pale.
                    c.Set(x, y, (MathF.Abs(d - 13f) < width * 0.4f ? Parchment3 : Blood2).WithAlpha(alpha));
                }
            }
        }

        // The outline takes the frame's alpha too, otherwise a dark contour would stay while the
        // slash fades.
        c.Outline(Ink.WithAlpha(alpha));
        return c;
    }

    /// <summary>The skill book on the interface.</summary>
    private static Canvas Book()
    {
        var c = new Canvas(Size, Size);
        c.FillPolygon(Blood1, 6f, 5f, 25f, 4f, 26f, 26f, 7f, 27f);
        c.FillRect(8, 24, 18, 3, Parchment3);
        c.Bevel(0.4f, 0.4f);
        // The spine strip is painted after the bevel and keeps its flat colour.
        c.FillRect(9, 5, 2, 19, Blood0);
        var star = new Canvas(Size, Size);
        Star(star);
        var small = new Canvas(Size, Size);
        // Halves the star by integer division: a 2x2 block of source pixels lands on one target
        // pixel, set if any of the four is opaque. Source (16, 4) goes to (17, 9). Only the shape
        // is used; the colour becomes Gold3.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (star.Opaque(x, y)) small.Set(9 + x / 2, 7 + y / 2, Gold3);
        c.Draw(small, 0, 0);
        c.Outline(Ink);
        return c;
    }

    /// <summary>A plain white disc: the reload overlay tints and sweeps it.</summary>
    private static Canvas Disc()
    {
        // Left without bevel or outline, so the white is even; radius 15.5 reaches the cell's
        // edges.
        var c = new Canvas(Size, Size);
        c.FillCircle(15.5f, 15.5f, 15.5f, Rgba.Hex(0xFFFFFF));
        return c;
    }

    /// <summary>
    /// Also the base of Sweep, so a change here shows in the devastating_blow icon as well.
    /// </summary>
    private static void Axe(Canvas l)
    {
        l.FillSegment(9f, 25f, 22f, 8f, 1.6f, Wood3);
        l.FillPolygon(Steel2, 17f, 5f, 26f, 9f, 25f, 17f, 20f, 13f);
    }

    private static void Burst(Canvas l)
    {
        l.FillPolygon(Amber2, 16f, 4f, 19f, 12f, 27f, 10f, 21f, 16f, 27f, 23f, 18f, 20f, 16f, 28f, 14f, 20f, 5f, 23f, 11f, 16f, 5f, 10f, 13f, 12f);
        l.FillCircle(16f, 16f, 3.5f, Amber3);
    }

    private static void Sweep(Canvas l)
    {
        Axe(l);
        l.FillSegment(5f, 12f, 9f, 6f, 1f, Bone);
        l.FillSegment(4f, 18f, 6f, 13f, 1f, Bone);
    }

    private static void Chestplate(Canvas l)
    {
        l.FillPolygon(Steel2, 8f, 8f, 13f, 6f, 16f, 9f, 19f, 6f, 24f, 8f, 23f, 25f, 16f, 27f, 9f, 25f);
        l.FillRect(15, 10, 2, 14, Steel1);
    }

    private static void Paw(Canvas l)
    {
        l.FillEllipse(16f, 20f, 6f, 5f, Parchment2);
        l.FillCircle(9f, 13f, 2.3f, Parchment2);
        l.FillCircle(13.5f, 9f, 2.3f, Parchment2);
        l.FillCircle(18.5f, 9f, 2.3f, Parchment2);
        l.FillCircle(23f, 13f, 2.3f, Parchment2);
    }

    /// <summary>
    /// The circle rounds off the lower half of the pointed shape into a drop; the two crossed bars
    /// form a plus sign just beneath it.
    /// </summary>
    private static void Drops(Canvas l)
    {
        l.FillPolygon(Moss2, 16f, 5f, 22f, 16f, 16f, 22f, 10f, 16f);
        l.FillCircle(16f, 17f, 5.5f, Moss2);
        l.FillRect(15, 23, 2, 5, Moss3);
        l.FillRect(13, 25, 6, 2, Moss3);
    }

    private static void ShieldHit(Canvas l)
    {
        Shield(l);
        l.FillSegment(3f, 6f, 7f, 9f, 1f, Amber3);
        l.FillSegment(26f, 5f, 29f, 9f, 1f, Amber3);
    }

    /// <summary>
    /// Nearly the shape drawn by Mark, but with its own coordinates, so an edit to one does not
    /// carry over to the other.
    /// </summary>
    private static void Rage(Canvas l)
    {
        l.FillPolygon(Blood3, 13f, 4f, 19f, 4f, 17.5f, 19f, 14.5f, 19f);
        l.FillCircle(16f, 24.5f, 3f, Blood3);
    }

    /// <summary>
    /// The ink bars go over the steel last and form a T: an eye slit with a slot running down from
    /// it.
    /// </summary>
    private static void Helmet(Canvas l)
    {
        l.FillEllipse(16f, 15f, 9f, 10f, Steel2);
        l.FillRect(7, 15, 18, 10, Steel2);
        l.FillRect(10, 15, 12, 2, Ink);
        l.FillRect(15, 17, 2, 7, Ink);
    }

    private static void Sword(Canvas l)
    {
        l.FillPolygon(Steel3, 8f, 22f, 23f, 6f, 26f, 5.5f, 25.5f, 8.5f, 10f, 24f);
        l.FillSegment(6.5f, 18.5f, 13.5f, 25.5f, 1.5f, Gold2);
        l.FillSegment(8.5f, 23.5f, 5f, 27f, 1.4f, Wood2);
    }

    /// <summary>
    /// Shared with ShieldHit, which adds impact strokes in the free corners above it.
    /// </summary>
    private static void Shield(Canvas l) =>
        l.FillPolygon(Gold2, 7f, 6f, 25f, 6f, 25f, 15f, 22f, 22f, 16f, 27f, 10f, 22f, 7f, 15f);

    private static void Wall(Canvas l)
    {
        // Rows start at y 8, 13, 18 and 23 and are 4 high, leaving a one-pixel joint. Odd rows are
        // shifted by 3 so their upright joints miss those of the even rows.
        for (int row = 0; row < 4; row++)
        {
            int shift = row % 2 == 0 ? 0 : 3;
            for (int x = 6 + shift - (row % 2 == 0 ? 0 : 6); x < 26; x += 6)
            {
                // Clamps bricks to x 6 to 25: in an even row the brick at 24 is cut to 2 pixels.
                l.FillRect(Math.Max(x, 6), 8 + row * 5, Math.Min(5, 26 - Math.Max(x, 6)), 4, Stone3);
            }
        }
    }

    private static void Skull(Canvas l)
    {
        l.FillEllipse(16f, 14f, 8f, 8f, Bone);
        l.FillRect(12, 19, 8, 6, Bone);
        l.FillCircle(13f, 14f, 2f, Ink);
        l.FillCircle(19f, 14f, 2f, Ink);
        l.FillRect(14, 22, 1, 3, Ink);
        l.FillRect(17, 22, 1, 3, Ink);
    }

    private static void Thrust(Canvas l)
    {
        Dagger(l);
        l.FillSegment(4f, 20f, 9f, 20f, 0.8f, Bone);
        l.FillSegment(4f, 24f, 8f, 24f, 0.8f, Bone);
    }

    private static void Hood(Canvas l)
    {
        l.FillPolygon(Night4, 16f, 4f, 25f, 14f, 24f, 27f, 8f, 27f, 7f, 14f);
        l.FillEllipse(16f, 17f, 5f, 6f, Ink);
        l.FillCircle(14f, 16f, 1f, Amber3);
        l.FillCircle(18f, 16f, 1f, Amber3);
    }

    /// <summary>
    /// Thrust draws this first and puts its motion strokes to the left of the handle.
    /// </summary>
    private static void Dagger(Canvas l)
    {
        l.FillPolygon(Steel3, 12f, 18f, 25f, 6f, 26f, 7f, 14f, 20f);
        l.FillSegment(10f, 16f, 16f, 22f, 1.2f, Gold2);
        l.FillSegment(12f, 20f, 8f, 24f, 1.3f, Wood2);
    }

    private static void Swirl(Canvas l)
    {
        l.FillSegment(6f, 10f, 22f, 10f, 1.3f, Mana3);
        l.FillSegment(9f, 16f, 26f, 16f, 1.3f, Mana3);
        l.FillSegment(6f, 22f, 20f, 22f, 1.3f, Mana3);
        l.FillCircle(22f, 12f, 2f, Mana3);
    }

    /// <summary>
    /// Book also reads this shape at half size, so thin details added here may blur together there.
    /// </summary>
    private static void Star(Canvas l) =>
        l.FillPolygon(Amber2, 16f, 4f, 19f, 12f, 27f, 12f, 21f, 17f, 23f, 26f, 16f, 21f, 9f, 26f, 11f, 17f, 5f, 12f, 13f, 12f);

    private static void Boot(Canvas l)
    {
        l.FillPolygon(Wood3, 11f, 5f, 19f, 5f, 19f, 19f, 26f, 21f, 26f, 26f, 10f, 26f);
        l.FillSegment(3f, 12f, 8f, 12f, 0.8f, Bone);
        l.FillSegment(4f, 17f, 8f, 17f, 0.8f, Bone);
    }

    private static void Arrow(Canvas l)
    {
        l.FillSegment(6f, 26f, 23f, 9f, 1f, Wood3);
        l.FillPolygon(Steel3, 26f, 6f, 20f, 8f, 24f, 12f);
        l.FillPolygon(Blood2, 6f, 26f, 5f, 21f, 9f, 23f);
        l.FillPolygon(Blood2, 6f, 26f, 11f, 27f, 9f, 23f);
    }

    private static void Leaf(Canvas l)
    {
        l.FillEllipse(16f, 16f, 6.5f, 11f, Moss2);
        l.Line(16, 6, 16, 27, Moss0);
    }

    private static void Bow(Canvas l)
    {
        // Stamps overlapping dots along half a sine wave: t 0 gives (10, 5), t 0.5 gives (20, 16),
        // and the curve returns towards (10, 27), where the string ends. Steps are under 2 pixels
        // apart against a dot diameter of 2.8, so the limb has no gaps.
        for (float t = 0; t <= 1f; t += 0.05f)
        {
            float y = 5f + t * 22f;
            float x = 10f + MathF.Sin(t * MathF.PI) * 10f;
            l.FillCircle(x, y, 1.4f, Wood3);
        }

        l.Line(10, 5, 10, 27, Bone);
    }

    private static void Target(Canvas l)
    {
        // Discs go from largest to smallest, since a later one covers the earlier; the reverse
        // order would leave just the outer disc visible.
        l.FillCircle(16f, 16f, 10f, Blood2);
        l.FillCircle(16f, 16f, 7f, Bone);
        l.FillCircle(16f, 16f, 4f, Blood2);
        l.FillCircle(16f, 16f, 1.5f, Bone);
    }

    private static void Ward(Canvas l)
    {
        l.FillCircle(16f, 16f, 10f, Mana2);
        l.FillCircle(16f, 16f, 7f, Mana0);
        l.FillPolygon(Mana3, 16f, 10f, 21f, 16f, 16f, 22f, 11f, 16f);
    }

    private static void Bolt(Canvas l) =>
        l.FillPolygon(Amber2, 18f, 4f, 9f, 18f, 15f, 18f, 12f, 28f, 23f, 13f, 17f, 13f, 21f, 4f);

    private static void Feather(Canvas l)
    {
        l.FillEllipse(17f, 14f, 5f, 10f, Bone);
        l.FillSegment(9f, 27f, 19f, 8f, 0.8f, Ash2);
    }

    private static void Heart(Canvas l)
    {
        l.FillCircle(11.5f, 12.5f, 5.5f, Blood3);
        l.FillCircle(20.5f, 12.5f, 5.5f, Blood3);
        // The top corners meet the circles' outer edges: at y 14 the left circle reaches x 11.5 -
        // 5.29, about 6.2, and the right one mirrors it at 25.8. Moving a circle means recomputing
        // these corners.
        l.FillPolygon(Blood3, 6.2f, 14f, 25.8f, 14f, 16f, 27f);
    }

    private static void Cross(Canvas l)
    {
        // Both bars span 6 to 25 and are 6 thick, so the cross is centred on 15.5 like the plate.
        l.FillRect(13, 6, 6, 20, Bone);
        l.FillRect(6, 13, 20, 6, Bone);
    }

    private static void Home(Canvas l)
    {
        l.FillPolygon(Blood2, 5f, 15f, 16f, 5f, 27f, 15f);
        l.FillRect(8, 15, 16, 12, Parchment2);
        // The door spans x 14 to 17, the middle of the walls, and ends on their bottom row, 26.
        l.FillRect(14, 19, 4, 8, Wood2);
    }
}
