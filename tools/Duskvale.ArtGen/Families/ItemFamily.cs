/*
 * Draws the item icons in code and packs them into one sheet, items.png, with its yaml description
 * beside it. Generate calls one drawing method for each icon and collects name and canvas pairs in
 * a list, then hands them to the sheet builder in that order. A drawing method makes shaded layers
 * with Part and passes them to Icon, which stacks them from back to front and puts a single ink
 * outline round the result. Small details set on the canvas after Icon returns get neither bevel
 * nor outline. The armour methods also take a Weight, whose colours, name and mail flag choose the
 * variant.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>32x32 item icons in art/items/items, lit from the top left and outlined in ink like the interface icons.</summary>
public sealed class ItemFamily : IArtFamily
{
    /// <summary>
    /// Side of an icon in pixels. The drawing methods use literal coordinates made for 32, so
    /// changing this alone resizes the canvas but not the pictures on it.
    /// </summary>
    private const int S = 32;

    public string Name => "items";

    /// <summary>
    /// Leather borrows the wood shades, from dark to light, so a change to those palette colours
    /// changes the armour too. Static fields are initialised in textual order, so these must stay
    /// above Weights, which reads them.
    /// </summary>
    private static readonly Rgba Leather0 = Wood1, Leather1 = Wood2, Leather2 = Wood3;
    /// <summary>
    /// Dark, middle and light copper, the order in which Ore and Ingot take their three colours.
    /// </summary>
    private static readonly Rgba Copper0 = Rgba.Hex(0x6A3018), Copper1 = Rgba.Hex(0xA85A2A), Copper2 = Rgba.Hex(0xE08A4A);

    /// <summary>
    /// Name does two jobs: it ends the sheet names, as in helmet_light, and the armour methods
    /// compare it with literal strings to choose details. Renaming a weight therefore needs both
    /// sides changed. Mail is a separate flag that adds the chequered pattern.
    /// </summary>
    private readonly record struct Weight(string Name, Rgba Main, Rgba Dark, Rgba Trim, bool Mail);

    /// <summary>
    /// A new weight gets five icons without further code, but its details come from the fallback
    /// branches, and these differ: Helmet treats an unknown name as heavy, BodyArmour without mail
    /// treats it as light.
    /// </summary>
    private static readonly Weight[] Weights =
    [
        new("light", Leather1, Leather0, Leather2, false),
        new("medium", Steel1, Steel0, Steel2, true),
        new("heavy", Steel2, Steel1, Gold2, false),
    ];

    public IReadOnlyList<string> Generate(string contentDir)
    {
        // A list keeps the order of insertion, and that is the order in which icons go into the
        // sheet. The names are passed on unchanged, so they are the keys of the sheet entries.
        var icons = new List<(string, Canvas)>
        {
            ("sword_0", Sword(Steel2, Wood2, Steel1)), ("sword_1", Sword(Steel3, Gold2, Mana2)),
            ("axe_0", Axe(Steel2, Wood2)), ("axe_1", Axe(Steel3, Night3)),
            ("dagger_0", Dagger(Steel2, Wood2)), ("dagger_1", Dagger(Steel3, Blood1)),
            ("bow_0", Bow(Wood3, Parchment3)), ("bow_1", Bow(Night4, Gold3)),
        };
        // Five slots for three weights give 15 icons, grouped by weight and not by slot.
        foreach (var w in Weights)
        {
            icons.Add(($"helmet_{w.Name}", Helmet(w)));
            icons.Add(($"armor_{w.Name}", BodyArmour(w)));
            icons.Add(($"gloves_{w.Name}", Gloves(w)));
            icons.Add(($"greaves_{w.Name}", Greaves(w)));
            icons.Add(($"boots_{w.Name}", Boots(w)));
        }
        // These 25 come after 8 weapons and 15 armour pieces, 48 in total, which is six full rows
        // of eight.
        icons.AddRange(
        [
            ("ring", Ring()), ("necklace", Necklace()), ("horse", Horse()), ("pet", Pet()),
            ("ore_iron", Ore(Steel1, Steel2, Steel3)), ("ore_copper", Ore(Copper0, Copper1, Copper2)),
            ("ingot_iron", Ingot(Steel1, Steel2, Steel3)), ("ingot_copper", Ingot(Copper0, Copper1, Copper2)),
            ("wood", Logs()), ("crystal", Crystal()), ("stone", Whetstone()), ("scroll", LuckScroll()),
            ("potion_health", Potion(Blood1, Blood2, Blood3)), ("potion_energy", Potion(Mana1, Mana2, Mana3)),
            ("bread", Bread()), ("stew", Stew()), ("roast", Roast()), ("pie", Pie()),
            ("fish_0", Fish(Gold1, Gold2, Parchment3, 0)), ("fish_1", Fish(Steel1, Steel2, Steel3, 1)), ("fish_2", Fish(Moss0, Moss1, Moss2, 2)),
            ("chest", Chest()), ("silver", Silver()), ("rune", Rune()), ("worm", Worm()),
        ]);
        // A width of 8 * 32 = 256 holds exactly eight icons because the padding is zero; with
        // padding between icons the eighth would no longer fit.
        var sheet = new SheetBuilder(S * 8, padding: 0)
        {
            Comment = "Item icons, 32x32, 100 pixels per unit. Weapons have two tiers (_0, _1); armour by slot in light, medium and heavy.\n" +
                      "fish_2 is the level 2 fish; roast and pie are level 2 dishes.",
        };
        foreach (var (name, c) in icons) sheet.Add(name, c);
        string dir = Path.Combine(contentDir, "art", "items");
        sheet.Write(dir, "items");
        return [Path.Combine(dir, "items.png"), Path.Combine(dir, "items.sheet.yaml")];
    }

    /// <summary>Halfway between two palette colours, for in-between hues (fox orange, broth, roast).</summary>
    private static Rgba Mid(Rgba a, Rgba b) => Rgba.Lerp(a, b, 0.5f);

    /// <summary>
    /// Draws one layer on its own blank canvas and bevels it there, so the light and shade follow
    /// the edges of this layer and not those of the whole icon. Callers pass 0 for both strengths
    /// where lines and glints should keep their flat colour.
    /// </summary>
    private static Canvas Part(Action<Canvas> draw, float light = 0.4f, float dark = 0.35f)
    {
        var l = new Canvas(S, S);
        draw(l);
        l.Bevel(light, dark);
        return l;
    }

    /// <summary>
    /// Later parts cover earlier ones, so the order of the arguments is the depth order. The
    /// outline comes last and runs round the joined silhouette; outlining each part would draw ink
    /// across the inside of the icon.
    /// </summary>
    private static Canvas Icon(params Canvas[] parts)
    {
        var c = new Canvas(S, S);
        foreach (var p in parts) c.Draw(p, 0, 0);
        c.Outline(Ink);
        return c;
    }

    /// <summary>
    /// Lies on the diagonal with the tip at the upper right. The gem's two pixels sit at the middle
    /// of the guard, which runs from (7, 17) to (15, 25) and so centres on (11, 21); they are set
    /// in the last part so that the guard and grip don't cover them.
    /// </summary>
    private static Canvas Sword(Rgba blade, Rgba guard, Rgba gem) => Icon(
        Part(l => { l.FillPolygon(blade, 10f, 19.5f, 24.5f, 5f, 27.5f, 4.5f, 27f, 7.5f, 12.5f, 22f); l.Line(12, 20, 25, 7, Steel3); }, 0.5f, 0.45f),
        Part(l => l.FillSegment(7f, 17f, 15f, 25f, 1.6f, guard)),
        Part(l => l.FillSegment(10f, 22f, 5.5f, 26.5f, 1.3f, Wood1), 0.3f, 0.3f),
        Part(l => { l.FillCircle(4.5f, 27.5f, 2f, guard); l.Set(11, 21, gem); l.Set(10, 21, gem); }, 0.4f, 0.3f));

    /// <summary>
    /// The haft goes first so that the head covers its upper end. The bright cutting edge has its
    /// own layer without bevel, and the gold band comes last to hide the joint.
    /// </summary>
    private static Canvas Axe(Rgba metal, Rgba haft) => Icon(
        Part(l => l.FillSegment(7f, 27f, 22f, 6f, 1.4f, haft), 0.35f, 0.35f),
        Part(l => l.FillPolygon(metal, 17f, 6f, 22f, 2.5f, 29f, 9f, 27f, 16f, 21f, 14f, 19f, 10f), 0.5f, 0.4f),
        Part(l => { l.Line(23, 4, 28, 10, Steel3); l.Line(28, 10, 27, 14, Steel3); }, 0f, 0f),
        Part(l => { l.FillRect(18, 8, 4, 3, Gold1); }, 0.3f, 0.3f));

    /// <summary>
    /// Built along the same diagonal as Sword, but blade and grip are shorter, and guard and pommel
    /// are gold in both tiers.
    /// </summary>
    private static Canvas Dagger(Rgba blade, Rgba grip) => Icon(
        Part(l => l.FillPolygon(blade, 14f, 16.5f, 24f, 6f, 27f, 5f, 26f, 8f, 15.5f, 18f), 0.5f, 0.45f),
        Part(l => l.FillSegment(11f, 14f, 17f, 20f, 1.3f, Gold2)),
        Part(l => l.FillSegment(13f, 18f, 7f, 24f, 1.4f, grip), 0.3f, 0.3f),
        Part(l => l.FillCircle(6f, 25f, 1.8f, Gold2)));

    private static Canvas Bow(Rgba wood, Rgba str)
    {
        var c = Icon(
            Part(l =>
            {
                for (int i = 0; i < 16; i++)
                {
                    // Sixteen short segments make the curve. The end of one is the start of the
                    // next, since t1 here equals t0 for i + 1, so the limb has no gaps.
                    float t0 = i / 16f, t1 = (i + 1) / 16f;
                    // The angles run from -135 to 45 degrees, a half circle bulging to the upper
                    // right, as y grows downwards.
                    float a0 = -MathF.PI * 0.75f + t0 * MathF.PI, a1 = -MathF.PI * 0.75f + t1 * MathF.PI;
                    // The -4 and +4 move the circle's centre from (16, 16) to (12, 20). With
                    // radius 13 the limb starts near (2.8, 10.8) and ends near (21.2, 29.2).
                    l.FillSegment(16f + MathF.Cos(a0) * 13f - 4f, 16f + MathF.Sin(a0) * 13f + 4f, 16f + MathF.Cos(a1) * 13f - 4f, 16f + MathF.Sin(a1) * 13f + 4f, 1.2f, wood);
                }
            }, 0.45f, 0.35f),
            Part(l => l.FillSegment(14f, 12f, 16f, 14f, 1.6f, Gold1), 0.3f, 0.3f));
        // Drawn after Icon so that the string stays a thin line in its own colour, without an ink
        // border on both sides.
        c.Line(5, 10, 22, 27, str);
        return c;
    }

    private static Canvas Helmet(Weight w) => Icon(
        Part(l =>
        {
            l.FillEllipse(16f, 16f, 10f, 10f, w.Main);
            // Straightens the sides below the middle of the dome, where the ellipse alone would
            // curve inwards.
            l.FillRect(6, 16, 20, 8, w.Main);
        }, 0.5f, 0.4f),
        Part(l =>
        {
            if (w.Name == "light") { l.FillRect(6, 20, 20, 3, w.Dark); l.FillRect(9, 24, 3, 4, w.Main); l.FillRect(20, 24, 3, 4, w.Main); }
            else if (w.Name == "medium") { l.FillRect(5, 22, 22, 3, w.Trim); l.FillRect(15, 14, 2, 14, w.Trim); }
            else { l.FillRect(9, 16, 14, 2, Ink); l.FillRect(15, 16, 2, 9, w.Trim); l.FillRect(6, 8, 20, 2, w.Trim); }
        }, 0.3f, 0.3f),
        Part(l => { if (w.Name == "heavy") l.FillSegment(16f, 6f, 22f, 2f, 1.5f, Blood2); if (w.Mail) Mail(l, 8, 24, 16, 5); }, 0.3f, 0.2f));

    /// <summary>
    /// Fills a rectangle with a one-pixel chequer counted from its own corner, so each patch starts
    /// with the light shade. It sets pixels whether or not the layer has a shape there, so a patch
    /// outside the garment widens the silhouette. Helmet relies on this: its patch covers rows 24
    /// to 28, while the dome ends at 26, and so hangs down as a neck guard.
    /// </summary>
    private static void Mail(Canvas l, int x, int y, int w, int h)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                l.Set(x + i, y + j, (i + j) % 2 == 0 ? Steel2 : Steel0);
    }

    private static Canvas BodyArmour(Weight w) => Icon(
        Part(l =>
        {
            l.FillPolygon(w.Main, 9f, 6f, 23f, 6f, 28f, 10f, 25f, 15f, 23f, 13f, 23f, 28f, 9f, 28f, 9f, 13f, 7f, 15f, 4f, 10f);
        }, 0.45f, 0.4f),
        Part(l =>
        {
            l.FillPolygon(Ink, 13f, 6f, 19f, 6f, 16f, 10f);
            // Mail is tested before the name, so a weight with the flag gets the pattern and no
            // plates or buttons.
            if (w.Mail) Mail(l, 10, 12, 12, 14);
            else if (w.Name == "heavy") { l.FillRect(15, 10, 2, 18, w.Trim); l.FillRect(9, 19, 14, 2, w.Trim); }
            else { l.FillRect(10, 20, 12, 2, w.Dark); l.Set(16, 21, Gold2); for (int y = 11; y < 19; y += 3) l.Set(16, y, w.Dark); }
        }, 0.2f, 0.2f));

    private static Canvas Gloves(Weight w) => Icon(
        Part(l =>
        {
            l.FillRect(9, 14, 11, 12, w.Main);
            // Four fingers 2.6 pixels apart, at x = 10.5, 13.1, 15.7 and 18.3. The first and last
            // stop at y = 9 instead of 7, which gives the hand its rounded top.
            for (int i = 0; i < 4; i++) l.FillSegment(10.5f + i * 2.6f, 14f, 10.5f + i * 2.6f, 7f + (i == 0 || i == 3 ? 2f : 0f), 1.2f, w.Main);
            l.FillSegment(20f, 20f, 24f, 15f, 1.5f, w.Main);
        }, 0.45f, 0.4f),
        Part(l => { l.FillRect(8, 24, 13, 4, w.Trim); if (w.Mail) Mail(l, 10, 16, 9, 7); }, 0.3f, 0.3f));

    private static Canvas Greaves(Weight w) => Icon(
        Part(l =>
        {
            // The notch up to (16, 13) splits one polygon into two legs.
            l.FillPolygon(w.Main, 8f, 5f, 24f, 5f, 25f, 28f, 18.5f, 28f, 16f, 13f, 13.5f, 28f, 7f, 28f);
        }, 0.45f, 0.4f),
        Part(l =>
        {
            l.FillRect(8, 5, 16, 3, w.Dark);
            // Two narrow patches, columns 9 to 13 and 19 to 23, leave the gap between the legs
            // transparent; one wide patch would fill it.
            if (w.Mail) { Mail(l, 9, 9, 5, 16); Mail(l, 19, 9, 5, 16); }
            if (w.Name == "heavy") { l.FillRect(9, 17, 5, 3, w.Trim); l.FillRect(19, 17, 5, 3, w.Trim); }
        }, 0.25f, 0.25f));

    private static Canvas Boots(Weight w) => Icon(
        Part(l =>
        {
            l.FillPolygon(w.Main, 7f, 6f, 15f, 6f, 15f, 21f, 18f, 22f, 18f, 27f, 4f, 27f, 5f, 22f, 7f, 20f);
            // The second boot stands two pixels higher and is 15% darker, so it reads as the one
            // further away.
            l.FillPolygon(w.Main.Darken(0.15f), 17f, 4f, 25f, 4f, 25f, 19f, 28f, 20f, 28f, 25f, 19f, 25f, 17f, 21f);
        }, 0.45f, 0.4f),
        Part(l =>
        {
            l.FillRect(4, 26, 14, 2, Ink.Lighten(0.2f));
            l.FillRect(7, 7, 8, 2, w.Trim);
            l.FillRect(17, 5, 8, 2, w.Trim);
        }, 0.2f, 0.2f));

    /// <summary>
    /// The hole is cut by painting clear over the gold disc inside the same layer, which leaves a
    /// band 3.5 pixels wide. In a part of its own the clear disc would remove nothing, as
    /// transparent pixels don't erase the layers below.
    /// </summary>
    private static Canvas Ring() => Icon(
        Part(l => { l.FillCircle(16f, 19f, 9f, Gold2); l.FillCircle(16f, 19f, 5.5f, Rgba.Clear); }, 0.5f, 0.4f),
        Part(l => l.FillPolygon(Blood2, 16f, 4f, 21f, 9f, 16f, 13f, 11f, 9f), 0.5f, 0.35f),
        Part(l => l.Set(14, 7, Rgba.Hex(0xFFFFFF)), 0f, 0f));

    private static Canvas Necklace()
    {
        var c = Icon(
            Part(l =>
            {
                for (int i = 0; i <= 20; i++)
                {
                    // Beads run from 18 to 162 degrees. The sine is positive there and y grows
                    // downwards, so the chain sags: i = 10 gives 90 degrees and the lowest bead at
                    // (16, 18), just where the pendant begins.
                    float a = MathF.PI * (0.1f + 0.8f * i / 20f);
                    l.FillCircle(16f + MathF.Cos(a) * 11f, 6f + MathF.Sin(a) * 12f, 1.1f, Gold2);
                }
            }, 0.4f, 0.3f),
            Part(l => l.FillPolygon(Mana2, 16f, 16f, 21f, 22f, 16f, 29f, 11f, 22f), 0.5f, 0.4f));
        c.Set(14, 20, Mana3.Lighten(0.4f));
        return c;
    }

    private static Canvas Horse() => Icon(
        Part(l =>
        {
            l.FillPolygon(Wood2, 10f, 28f, 9f, 18f, 12f, 10f, 16f, 5f, 19f, 4f, 21f, 6f, 25f, 12f, 27f, 17f, 24f, 19f, 20f, 15f, 19f, 20f, 22f, 28f);
        }, 0.4f, 0.4f),
        Part(l =>
        {
            // The mane follows the back of the neck and shares the points (12, 10) and (16, 5)
            // with the body polygon, so the two edges meet.
            l.FillPolygon(Ink.Lighten(0.1f), 12f, 10f, 16f, 5f, 17f, 8f, 13f, 16f, 10f, 22f);
            l.Set(20, 9, Ink);
            l.FillPolygon(Wood1, 18f, 4f, 19f, 1f, 21f, 5f);
        }, 0.2f, 0.2f),
        Part(l => { l.Line(20, 15, 25, 17, Gold2); l.Line(20, 15, 18, 9, Gold2); }, 0f, 0f));

    /// <summary>A fox cub companion.</summary>
    private static Canvas Pet()
    {
        var c = Icon(
            Part(l =>
            {
                // Tail, body, head and ears repeat the same mixed orange; change it in all five
                // places or the fox turns patchy. The tail goes first so that the body covers its
                // root.
                l.FillSegment(22f, 24f, 28f, 14f, 3f, Mid(Amber1, Blood2));
                l.FillEllipse(17f, 23f, 8f, 5.5f, Mid(Amber1, Blood2));
            }, 0.4f, 0.4f),
            Part(l =>
            {
                l.FillCircle(11f, 15f, 6.5f, Mid(Amber1, Blood2));
                l.FillPolygon(Mid(Amber1, Blood2), 6f, 11f, 6f, 3f, 10f, 9f);
                l.FillPolygon(Mid(Amber1, Blood2), 12f, 9f, 16f, 3f, 16f, 11f);
            }, 0.4f, 0.4f),
            Part(l =>
            {
                l.FillEllipse(9f, 18f, 3.5f, 2.5f, Parchment4);
                // Sits on the tail's end at (28, 14) to make the pale tip.
                l.FillCircle(28f, 13f, 2f, Parchment4);
            }, 0.2f, 0.2f));
        c.Set(9, 14, Ink); c.Set(13, 14, Ink); c.Set(6, 18, Ink);
        return c;
    }

    private static Canvas Ore(Rgba dark, Rgba mid, Rgba light)
    {
        var c = Icon(
            Part(l => { l.FillPolygon(Stone2, 5f, 22f, 9f, 10f, 18f, 6f, 26f, 11f, 28f, 22f, 20f, 27f, 10f, 27f); }, 0.4f, 0.45f));
        // The five spots are painted after the outline, so each must lie well inside the rock or
        // it would overwrite the ink edge.
        foreach (var (x, y) in new[] { (11, 13), (18, 10), (21, 17), (13, 20), (23, 22) })
        {
            c.FillRect(x, y, 3, 2, mid);
            // The light pixel is at the top left and the dark one at the bottom right of the 3x2
            // spot, which matches the light of the bevel.
            c.Set(x, y, light);
            c.Set(x + 2, y + 1, dark);
        }
        return c;
    }

    /// <summary>
    /// The front and the top face share the edge from (9, 14) to (25, 14), so they must be moved
    /// together.
    /// </summary>
    private static Canvas Ingot(Rgba dark, Rgba mid, Rgba light) => Icon(
        Part(l => l.FillPolygon(mid, 4f, 24f, 9f, 14f, 25f, 14f, 29f, 24f), 0.2f, 0.45f),
        Part(l => l.FillPolygon(light, 9f, 14f, 12f, 9f, 22f, 9f, 25f, 14f), 0.3f, 0.2f),
        Part(l => { l.Line(6, 22, 27, 22, dark); l.Set(14, 11, Rgba.Hex(0xFFFFFF)); }, 0f, 0f));

    private static Canvas Logs() => Icon(
        Part(l => { l.FillSegment(6f, 22f, 24f, 14f, 4f, Wood2); }, 0.4f, 0.4f),
        Part(l => { l.FillSegment(9f, 26f, 27f, 19f, 4f, Wood3); }, 0.4f, 0.4f),
        Part(l =>
        {
            // The pale cut faces sit on the lower left ends of the two logs and are drawn after
            // both, so that neither log covers them.
            l.FillEllipse(8.5f, 25.5f, 3f, 3.5f, Parchment1);
            l.Circle(8.5f, 25.5f, 1.6f, Wood1);
            l.FillEllipse(5.5f, 21.5f, 3f, 3.5f, Parchment1);
            l.Circle(5.5f, 21.5f, 1.6f, Wood1);
        }, 0.2f, 0.3f),
        Part(l => { l.FillSegment(17f, 14f, 20f, 9f, 0.8f, Moss1); l.FillCircle(20.5f, 8.5f, 1.8f, Moss2); }, 0.3f, 0.3f));

    /// <summary>
    /// The bright facet reuses the main crystal's tip and left edge, so it never sticks out of it.
    /// The two side shards come later and stand in front.
    /// </summary>
    private static Canvas Crystal() => Icon(
        Part(l => l.FillPolygon(Night5, 16f, 2f, 23f, 11f, 20f, 28f, 12f, 28f, 9f, 11f), 0.5f, 0.4f),
        Part(l => l.FillPolygon(Mana3, 16f, 2f, 17f, 13f, 12f, 28f, 9f, 11f), 0.4f, 0.2f),
        Part(l => { l.FillPolygon(Night4, 23f, 17f, 28f, 20f, 26f, 28f, 21f, 28f); l.FillPolygon(Night4, 9f, 19f, 5f, 22f, 7f, 28f, 11f, 28f); }, 0.4f, 0.4f),
        Part(l => { l.Set(14, 8, Rgba.Hex(0xFFFFFF)); l.Set(14, 9, Mana3.Lighten(0.5f)); }, 0f, 0f));

    /// <summary>
    /// Both strokes run nearly parallel to the long edges of the slab, and having no bevel they
    /// stay thin lines.
    /// </summary>
    private static Canvas Whetstone() => Icon(
        Part(l => l.FillPolygon(Stone3, 4f, 20f, 20f, 8f, 28f, 12f, 12f, 25f), 0.45f, 0.45f),
        Part(l => { l.Line(9, 19, 20, 11, Ash3); l.Line(11, 21, 22, 13, Stone2); }, 0f, 0f),
        Part(l => { l.FillPolygon(Mana2, 22f, 22f, 25f, 19f, 28f, 22f, 25f, 28f); l.Set(24, 21, Mana3); }, 0.5f, 0.3f));

    /// <summary>
    /// The two rolls are drawn after the sheet and hide its upper and lower edges.
    /// </summary>
    private static Canvas LuckScroll() => Icon(
        Part(l => l.FillRect(8, 6, 16, 20, Parchment3), 0.3f, 0.3f),
        Part(l => { l.FillSegment(7f, 6f, 25f, 6f, 2.5f, Parchment2); l.FillSegment(7f, 26f, 25f, 26f, 2.5f, Parchment2); }, 0.45f, 0.4f),
        Part(l =>
        {
            // A four-leaf sign of luck.
            foreach (var (x, y) in new[] { (14f, 14f), (18f, 14f), (14f, 18f), (18f, 18f) }) l.FillCircle(x, y, 2.3f, Moss2);
            l.FillSegment(16f, 17f, 19f, 22f, 0.6f, Moss1);
        }, 0.3f, 0.3f));

    /// <summary>
    /// The liquid is a disc whose upper part is cleared again in rows 13 to 17; the light ellipse
    /// then closes the cut as its surface. The clearing touches only the liquid's own layer, so the
    /// glass drawn before it shows through there.
    /// </summary>
    private static Canvas Potion(Rgba dark, Rgba mid, Rgba light)
    {
        var c = Icon(
            Part(l => { l.FillCircle(16f, 20f, 9f, Steel2.WithAlpha(1f)); l.FillRect(13, 5, 6, 8, Steel2); }, 0.5f, 0.4f),
            Part(l => { l.FillCircle(16f, 20.5f, 7.5f, mid); l.FillRect(9, 13, 14, 5, Rgba.Clear); l.FillEllipse(16f, 17.5f, 7f, 1.5f, light); }, 0.3f, 0.45f),
            Part(l => { l.FillRect(12, 3, 8, 3, Wood2); }, 0.4f, 0.3f));
        // Glints go on last so that they lie over glass and liquid and keep their full brightness.
        c.Set(12, 19, Rgba.Hex(0xFFFFFF)); c.Set(12, 20, light); c.Set(13, 18, light);
        c.Set(20, 25, dark);
        return c;
    }

    private static Canvas Bread() => Icon(
        Part(l => l.FillEllipse(16f, 18f, 12f, 7f, Gold1), 0.45f, 0.45f),
        Part(l => { l.FillEllipse(15f, 16f, 10f, 4f, Gold2); }, 0.3f, 0.2f),
        Part(l => { for (int x = 9; x <= 21; x += 4) l.Line(x, 14, x + 2, 18, Gold0); }, 0f, 0f));

    private static Canvas Stew() => Icon(
        Part(l => { l.FillEllipse(16f, 19f, 12f, 8f, Wood1); l.FillRect(4, 14, 24, 5, Wood1); }, 0.35f, 0.45f),
        Part(l => l.FillEllipse(16f, 14.5f, 11f, 3.5f, Mid(Amber0, Wood2)), 0.2f, 0.2f),
        Part(l =>
        {
            l.FillCircle(12f, 14f, 1.5f, Amber2); l.FillCircle(18f, 15f, 1.5f, Moss2); l.FillCircle(21f, 13.5f, 1.2f, Blood2);
            // Steam.
            l.Set(12, 8, Ash3); l.Set(13, 7, Ash3); l.Set(12, 6, Ash3); l.Set(19, 9, Ash3); l.Set(20, 8, Ash3); l.Set(19, 7, Ash3);
        }, 0f, 0f));

    private static Canvas Roast() => Icon(
        Part(l => l.FillEllipse(6f + 11f, 14f, 10f, 8f, Mid(Blood1, Wood2)), 0.45f, 0.45f),
        Part(l => { l.FillSegment(9f, 20f, 4f, 26f, 1.5f, Bone); l.FillCircle(3.5f, 27f, 1.8f, Bone); l.FillCircle(5.5f, 28.5f, 1.6f, Bone); }, 0.4f, 0.3f),
        Part(l => { l.Line(12, 10, 20, 8, Gold2); l.Line(14, 14, 23, 12, Wood3); }, 0f, 0f));

    private static Canvas Pie() => Icon(
        Part(l => { l.FillEllipse(16f, 19f, 13f, 7f, Parchment1); }, 0.4f, 0.45f),
        Part(l => { l.FillEllipse(16f, 17f, 11f, 5f, Gold2); }, 0.35f, 0.3f),
        Part(l =>
        {
            // Five slanting strokes, starting at x = 8, 12, 16, 20 and 24, each leaning two pixels
            // to the left.
            for (int x = 8; x <= 24; x += 4) l.Line(x, 13, x - 2, 21, Gold1);
            l.FillCircle(16f, 16f, 1.5f, Blood2);
        }, 0f, 0f));

    private static Canvas Fish(Rgba dark, Rgba mid, Rgba belly, int kind)
    {
        // The kind sets the body's half length and half height: 0 is deep (10 by 7), 1 is middling
        // (10 by 5.5) and 2 is long and slim (12 by 4.5). Belly and fin are computed from these,
        // while tail and eye stay fixed.
        float len = kind == 2 ? 12f : 10f, tall = kind == 2 ? 4.5f : kind == 0 ? 7f : 5.5f;
        var c = Icon(
            Part(l => l.FillPolygon(dark, 26f, 16f, 31f, 9f, 31f, 23f), 0.4f, 0.3f),
            Part(l => l.FillEllipse(14f, 16f, len, tall, mid), 0.4f, 0.45f),
            Part(l =>
            {
                l.FillEllipse(14f, 18f, len * 0.75f, tall * 0.4f, belly);
                // The back fin starts at the top of the body, so it follows the height: for kind 0
                // its base is at y = 9 and its tip at y = 6.
                l.FillPolygon(dark, 12f, 16f - tall, 18f, 16f - tall - 3f, 20f, 16f - tall + 1f);
                if (kind == 2) for (int x = 8; x < 22; x += 3) l.Set(x, 14, dark);
            }, 0.2f, 0.2f));
        c.Set(7, 15, Ink); c.Set(6, 15, Rgba.Hex(0xFFFFFF));
        return c;
    }

    /// <summary>
    /// The gold bands are 20 pixels tall from row 7, so they cross lid and front in one piece; the
    /// lock is drawn last, over the horizontal band.
    /// </summary>
    private static Canvas Chest() => Icon(
        Part(l => l.FillRect(4, 14, 24, 13, Wood2), 0.35f, 0.45f),
        Part(l => l.FillPolygon(Wood3, 4f, 14f, 28f, 14f, 26f, 7f, 6f, 7f), 0.4f, 0.4f),
        Part(l => { l.FillRect(4, 14, 24, 2, Gold1); l.FillRect(8, 7, 2, 20, Gold1); l.FillRect(22, 7, 2, 20, Gold1); }, 0.4f, 0.3f),
        Part(l => { l.FillRect(14, 13, 4, 5, Gold2); l.Set(15, 15, Ink); }, 0.4f, 0.3f));

    private static Canvas Silver()
    {
        // Each coin is a Part of its own, so it has its own lit edge and the coins stay distinct
        // where they overlap. The last one passed to Icon lies in front.
        Canvas Coin(float x, float y, float r) => Part(l =>
        {
            l.FillCircle(x, y, r, Steel2);
            l.Circle(x, y, r - 2f, Steel1);
        }, 0.5f, 0.45f);
        var c = Icon(Coin(21f, 10f, 7f), Coin(10f, 14f, 7f), Coin(17f, 21f, 8.5f));
        c.FillRect(16, 18, 2, 6, Steel3);
        c.Set(14, 17, Rgba.Hex(0xFFFFFF));
        return c;
    }

    private static Canvas Rune()
    {
        var c = Icon(Part(l => l.FillPolygon(Stone2, 8f, 5f, 24f, 3f, 28f, 16f, 23f, 29f, 9f, 28f, 4f, 15f), 0.45f, 0.45f));
        // Glowing carved sign.
        Rgba glow = Night5.Lighten(0.3f);
        c.Line(16, 8, 16, 24, glow);
        c.Line(16, 12, 21, 9, glow);
        c.Line(16, 16, 11, 12, glow);
        c.Line(16, 19, 21, 22, glow);
        // Blends a highlight one pixel beyond four of the stroke ends, at 80%, so that a little of
        // the stone still shows.
        foreach (var (x, y) in new[] { (16, 7), (21, 8), (11, 11), (22, 23) }) c.Blend(x, y, Mana3.WithAlpha(0.8f));
        return c;
    }

    // Fishing bait: a pink earthworm curled in an S.
    private static Canvas Worm()
    {
        // One shared colour and thickness, with segments meeting at common end points, make the
        // three pieces read as one body. The rings are blended on after Icon at 60%, so the
        // shading stays visible through them.
        var body = Blood3.Lighten(0.25f);
        var c = Icon(Part(l =>
        {
            l.FillSegment(7f, 22f, 12f, 14f, 2.6f, body);
            l.FillSegment(12f, 14f, 18f, 18f, 2.6f, body);
            l.FillSegment(18f, 18f, 24f, 10f, 2.6f, body);
        }, 0.35f, 0.3f));
        // Rings along the body.
        foreach (var (x, y) in new[] { (10, 17), (15, 16), (20, 16), (22, 13) }) c.Blend(x, y, Blood1.WithAlpha(0.6f));
        return c;
    }
}
