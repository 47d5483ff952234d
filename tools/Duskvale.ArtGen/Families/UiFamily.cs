/*
 * Draws the interface sprites and packs them into one sheet, written as frames.png and
 * frames.sheet.yaml. Generate lists the sprites row by row, with border sizes for those that have
 * edges to keep, and a small painter method builds a canvas for each. Most painters follow one
 * recipe: fill the shape, then lay rings from the outline inwards, with a light and a dark colour
 * for opposite sides. Swapping these two colours makes a part look sunken instead of raised.
 * Painters share no mutable state, so sprites can be added or reordered on their own.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>Interface frames: panels, buttons, inputs, sliders, ticks, scroll bars, tabs, lamps, spinner, bars. All in ui/frames.</summary>
public sealed class UiFamily : IArtFamily
{
    public string Name => "ui";

    /// <summary>
    /// Colours of one button state. The two trim colours form the ring inside the outline, the
    /// other three shape the face, and Pressed tells Button to swap the lit and shaded sides.
    /// </summary>
    private readonly record struct ButtonLook(Rgba TrimLight, Rgba TrimDark, Rgba Light, Rgba Body, Rgba Shade, bool Pressed);

    /// <summary>
    /// Hover takes each colour one palette step up from this look and Pressed one step down, so the
    /// states keep the same contrast. Disabled swaps gold and blue for greys.
    /// </summary>
    private static readonly ButtonLook Normal = new(Gold2, Gold1, Night4, Night3, Night2, false);
    private static readonly ButtonLook Hover = new(Gold3, Gold2, Night5, Night4, Night3, false);
    private static readonly ButtonLook Pressed = new(Gold1, Gold0, Night3, Night2, Night1, true);
    private static readonly ButtonLook Disabled = new(Ash2, Ash1, Ash2, Ash1, Ash0, false);

    public IReadOnlyList<string> Generate(string contentDir)
    {
        var sheet = new SheetBuilder(288);
        // Borders follow the number of rings: Panel draws rings 0 to 7 and uses 8, buttons draw
        // four and use 4, grooves draw three and use 3. A painter that gains a ring needs a wider
        // border here.
        int[] b8 = [8, 8, 8, 8], b4 = [4, 4, 4, 4], b3 = [3, 3, 3, 3];

        sheet.Add("panel", Panel(48, 48, Wood3, Wood2, Wood1), border: b8);
        sheet.Add("panel_stone", Panel(48, 48, Stone3, Stone2, Stone1), border: b8);
        sheet.Add("panel_parchment", Parchment(48, 48), border: b8);
        sheet.Add("panel_overlay", Overlay(24, 24), border: [6, 6, 6, 6]);
        sheet.NewRow();

        // The state text completes the sprite name, giving button_normal, button_hover and so on.
        // The second loop must use the same four words so that both shapes offer the same states.
        foreach (var (state, look) in new[] { ("normal", Normal), ("hover", Hover), ("pressed", Pressed), ("disabled", Disabled) })
            sheet.Add("button_" + state, Button(48, 16, look), border: b4);
        foreach (var (state, look) in new[] { ("normal", Normal), ("hover", Hover), ("pressed", Pressed), ("disabled", Disabled) })
            sheet.Add("button_square_" + state, Button(16, 16, look), border: b4);
        sheet.NewRow();

        sheet.Add("input_normal", Input(48, 14, focused: false), border: b4);
        sheet.Add("input_focused", Input(48, 14, focused: true), border: b4);
        sheet.Add("slider_track", Groove(32, 8), border: b3);
        // With framed set, the fill has its own outline and the same 32x8 size as slider_track, so
        // the two can lie exactly on top of each other.
        sheet.Add("slider_fill", Bar(32, 8, Gold3, Gold2, Gold1, Gold0, framed: true), border: b3);
        sheet.Add("slider_handle", Handle(10, 14));
        sheet.NewRow();

        sheet.Add("tick_empty", TickBox(ticked: false));
        sheet.Add("tick_checked", TickBox(ticked: true));
        sheet.Add("scroll_track", Groove(8, 32), border: b3);
        sheet.Add("scroll_handle", ScrollHandle(8, 20), border: [3, 4, 3, 4]);
        // The first and third border values apply to the sides, the others to top and bottom. An
        // unselected tab closes its lower edge with two rows, which matches the 2.
        sheet.Add("tab", Tab(32, 16, selected: false), pivotY: 0f, border: [6, 2, 6, 6]);
        sheet.Add("tab_selected", Tab(32, 16, selected: true), pivotY: 0f, border: [6, 2, 6, 6]);
        sheet.Add("close", Close(Blood3, Blood2, Blood1, Blood0, pressed: false));
        sheet.Add("close_hover", Close(Blood3.Lighten(0.2f), Blood3, Blood2, Blood0, pressed: false));
        sheet.Add("close_pressed", Close(Blood2, Blood1, Blood0, Ink, pressed: true));
        sheet.NewRow();

        // The loop must run as many frames as the dot count passed in, or the last frame would not
        // lead back to the first.
        for (int f = 0; f < 8; f++) sheet.Add($"spinner_{f}", Spinner(f, 8));
        sheet.Add("lamp_green", Lamp(Moss0, Moss1, Moss2, Moss3));
        sheet.Add("lamp_yellow", Lamp(Amber0, Amber1, Amber2, Amber3));
        sheet.Add("lamp_red", Lamp(Blood0, Blood1, Blood2, Blood3));
        sheet.Add("lamp_grey", Lamp(Ash0, Ash1, Ash2, Ash3));
        // Near-white lamp for tinting to any colour at run time.
        sheet.Add("lamp_white", Lamp(Rgba.Hex(0x8A8A8A), Rgba.Hex(0xBDBDBD), Rgba.Hex(0xE2E2E2), Rgba.Hex(0xFFFFFF)));
        sheet.NewRow();

        sheet.Add("progress_back", Groove(48, 10, Gold2, Gold0), border: b3);
        // At 44x6 the fill is the 48x10 progress_back less two pixels on each side. It has no
        // outline, since the back already supplies one, and two rings make a border of 2.
        sheet.Add("progress_fill", Bar(44, 6, Gold4, Gold3, Gold2, Gold1, framed: false), border: [2, 2, 2, 2]);
        sheet.Add("progress_fill_red", Bar(44, 6, Blood3, Blood2, Blood1, Blood0, framed: false), border: [2, 2, 2, 2]);
        sheet.Add("progress_fill_blue", Bar(44, 6, Mana3, Mana2, Mana1, Mana0, framed: false), border: [2, 2, 2, 2]);
        sheet.Add("progress_fill_green", Bar(44, 6, Moss3, Moss2, Moss1, Moss0, framed: false), border: [2, 2, 2, 2]);
        sheet.NewRow();

        sheet.Add("slot", Slot(20, 20, Stone1, Stone3, Night0, Night1), border: b4);
        // Grey cell whose colour comes from a tint (item rarity).
        sheet.Add("slot_tint", Slot(20, 20, Rgba.Hex(0x6A6A6A), Rgba.Hex(0xF0F0F0), Rgba.Hex(0x9A9A9A), Rgba.Hex(0xC4C4C4)), border: b4);
        // Studs take the first and last five columns, so a border of 6 keeps them whole along with
        // one column of line.
        sheet.Add("divider", Divider(32, 5), border: [6, 0, 6, 0]);

        // The returned paths are assembled here and not taken from Write, so "frames" must be
        // changed in all three places together.
        string dir = Path.Combine(contentDir, "ui");
        sheet.Write(dir, "frames");
        return [Path.Combine(dir, "frames.png"), Path.Combine(dir, "frames.sheet.yaml")];
    }

    /// <summary>
    /// Rings go on from the outside in over a full fill, and the area inside ring 7 keeps the
    /// Night1 of that fill. The corner caps come last because they cover the rings where these
    /// turn.
    /// </summary>
    private static Canvas Panel(int w, int h, Rgba bandLight, Rgba band, Rgba bandDark)
    {
        var c = new Canvas(w, h);
        Frames.Fill(c, 0, 0, w, h, 0, Night1, 2);
        Frames.Ring(c, 0, 0, w, h, 0, Ink, 2);
        Frames.Ring(c, 0, 0, w, h, 1, Gold3, Gold1, 1);
        Frames.Ring(c, 0, 0, w, h, 2, Gold2, Gold0);
        Frames.Ring(c, 0, 0, w, h, 3, Ink);
        Frames.Ring(c, 0, 0, w, h, 4, bandLight, bandDark);
        Frames.Ring(c, 0, 0, w, h, 5, band, bandDark);
        Frames.Ring(c, 0, 0, w, h, 6, Gold1);
        Frames.Ring(c, 0, 0, w, h, 7, Night0, Night1);
        Frames.Corners(c, 0, 0, w, h, CornerPlate);
        return c;
    }

    /// <summary>A triangular gold cap with a stud over each corner of the panel band.</summary>
    private static void CornerPlate(Canvas c, int ox, int oy, int sx, int sy)
    {
        // Offsets count inwards from a corner, and sx and sy mirror them, so one drawing serves
        // all four corners.
        for (int dy = 0; dy <= 8; dy++)
            for (int dx = 0; dx <= 8; dx++)
            {
                int s = dx + dy;
                // Skipping offset 0 keeps the ink outline visible, and skipping (1, 1) rounds the
                // tip. The slanted edge follows from the sum: (2, 7) gives 9 and is dark gold, (3,
                // 7) gives 10 and is ink, (4, 7) gives 11 and is left alone.
                if (dx == 0 || dy == 0 || (dx == 1 && dy == 1) || s > 10) continue;
                Rgba col = s == 10 ? Ink : s == 9 ? Gold0 : (dx == 1 || dy == 1) ? Gold3 : Gold2;
                c.Set(ox + sx * dx, oy + sy * dy, col);
            }
        // The stud goes on after the plate, which would otherwise paint over it. Its brightest
        // pixel faces the corner and its darkest faces inwards.
        c.Set(ox + sx * 3, oy + sy * 3, Gold4);
        c.Set(ox + sx * 4, oy + sy * 3, Gold3);
        c.Set(ox + sx * 3, oy + sy * 4, Gold3);
        c.Set(ox + sx * 4, oy + sy * 4, Gold1);
    }

    /// <summary>
    /// Seven rings shade the sheet's edge, and the space inside them keeps the Parchment3 fill. The
    /// corner marks reach offset 7, still within the border of 8 given in Generate.
    /// </summary>
    private static Canvas Parchment(int w, int h)
    {
        var c = new Canvas(w, h);
        Frames.Fill(c, 0, 0, w, h, 0, Parchment3, 2);
        Frames.Ring(c, 0, 0, w, h, 0, Ink, 2);
        Frames.Ring(c, 0, 0, w, h, 1, Parchment0, 1);
        Frames.Ring(c, 0, 0, w, h, 2, Parchment1, Parchment0);
        Frames.Ring(c, 0, 0, w, h, 3, Parchment2, Parchment1);
        Frames.Ring(c, 0, 0, w, h, 4, Parchment3, Parchment2);
        Frames.Ring(c, 0, 0, w, h, 5, Parchment1);
        Frames.Ring(c, 0, 0, w, h, 6, Parchment4, Parchment3);
        Frames.Corners(c, 0, 0, w, h, (cv, ox, oy, sx, sy) =>
        {
            // Gold tack and a small inked flourish where the inner lines meet.
            cv.Set(ox + sx * 2, oy + sy * 2, Gold3);
            cv.Set(ox + sx * 3, oy + sy * 2, Gold2);
            cv.Set(ox + sx * 2, oy + sy * 3, Gold2);
            cv.Set(ox + sx * 3, oy + sy * 3, Gold0);
            cv.Set(ox + sx * 6, oy + sy * 6, Parchment0);
            cv.Set(ox + sx * 7, oy + sy * 7, Parchment1);
        });
        return c;
    }

    /// <summary>
    /// All colours here have an alpha below 1, so whatever lies behind the overlay stays faintly
    /// visible. The outline is the densest part at 0.9.
    /// </summary>
    private static Canvas Overlay(int w, int h)
    {
        var c = new Canvas(w, h);
        Frames.Fill(c, 0, 0, w, h, 0, Night0.WithAlpha(0.8f), 2);
        Frames.Ring(c, 0, 0, w, h, 0, Ink.WithAlpha(0.9f), 2);
        Frames.Ring(c, 0, 0, w, h, 1, Gold2.WithAlpha(0.55f), Gold1.WithAlpha(0.5f), 1);
        Frames.Ring(c, 0, 0, w, h, 2, Night2.WithAlpha(0.8f), Night0.WithAlpha(0.8f));
        return c;
    }

    private static Canvas Button(int w, int h, ButtonLook look)
    {
        var c = new Canvas(w, h);
        Frames.Fill(c, 0, 0, w, h, 0, look.Body, 2);
        Frames.Ring(c, 0, 0, w, h, 0, Ink, 2);
        Frames.Ring(c, 0, 0, w, h, 1, look.TrimLight, look.TrimDark, 1);
        if (look.Pressed)
        {
            // Pushed in: shadow falls on the top edge, the bottom catches light.
            Frames.Ring(c, 0, 0, w, h, 2, look.Shade, look.Light);
            Frames.Ring(c, 0, 0, w, h, 3, look.Shade, look.Body);
        }
        else
        {
            Frames.Ring(c, 0, 0, w, h, 2, look.Light, look.Shade);
            Frames.Ring(c, 0, 0, w, h, 3, look.Light, look.Body);
        }
        return c;
    }

    /// <summary>
    /// The dark colour comes first in ring 1, so the field looks sunken. Focus turns the outline
    /// from ink to gold and lifts the fill by one shade, with the same geometry in both states.
    /// </summary>
    private static Canvas Input(int w, int h, bool focused)
    {
        var c = new Canvas(w, h);
        Frames.Fill(c, 0, 0, w, h, 0, focused ? Night2 : Night1, 1);
        Frames.Ring(c, 0, 0, w, h, 0, focused ? Gold3 : Ink, 1);
        Frames.Ring(c, 0, 0, w, h, 1, Night0, focused ? Gold1 : Stone2);
        Frames.Ring(c, 0, 0, w, h, 2, focused ? Night1 : Night0, focused ? Night2 : Night1);
        return c;
    }

    /// <summary>A sunken channel: slider track, scroll track, progress back.</summary>
    private static Canvas Groove(int w, int h) => Groove(w, h, Night0, Stone2);

    /// <summary>
    /// The first rim colour goes to the top side. The short overload passes the darker one first
    /// for a sunken rim, while progress_back passes light gold first for a raised trim.
    /// </summary>
    private static Canvas Groove(int w, int h, Rgba rimLight, Rgba rimDark)
    {
        var c = new Canvas(w, h);
        Frames.Fill(c, 0, 0, w, h, 0, Night0, 1);
        Frames.Ring(c, 0, 0, w, h, 0, Ink, 1);
        Frames.Ring(c, 0, 0, w, h, 1, rimLight, rimDark);
        Frames.Ring(c, 0, 0, w, h, 2, Ink, Night0);
        return c;
    }

    /// <summary>
    /// Colours are passed from lightest to darkest, the reverse of Lamp, so a swapped call would
    /// turn the shading upside down.
    /// </summary>
    private static Canvas Bar(int w, int h, Rgba c3, Rgba c2, Rgba c1, Rgba c0, bool framed)
    {
        var c = new Canvas(w, h);
        int inset = 0;
        if (framed)
        {
            Frames.Fill(c, 0, 0, w, h, 0, c1, 1);
            Frames.Ring(c, 0, 0, w, h, 0, Ink, 1);
            // Moves both shading rings one pixel in, as ring 0 is taken by the outline; without
            // this they would paint over it.
            inset = 1;
        }
        else Frames.Fill(c, 0, 0, w, h, 0, c1);
        Frames.Ring(c, 0, 0, w, h, inset, c2, c0);
        // This is the bright inner line. In a 6-pixel unframed bar the two rings leave rows 2 and
        // 3 in the plain fill colour.
        Frames.Ring(c, 0, 0, w, h, inset + 1, c3, c1);
        return c;
    }

    private static Canvas Handle(int w, int h)
    {
        var c = new Canvas(w, h);
        Frames.Fill(c, 0, 0, w, h, 0, Gold2, 2);
        Frames.Ring(c, 0, 0, w, h, 0, Ink, 2);
        Frames.Ring(c, 0, 0, w, h, 1, Gold4, Gold1, 1);
        Frames.Ring(c, 0, 0, w, h, 2, Gold3, Gold1);
        // For height 14 this runs at y = 5, 7 and 9. Each pass draws a dark line with a light one
        // below it, which gives three grip notches centred on the handle.
        for (int y = h / 2 - 2; y <= h / 2 + 2; y += 2)
        {
            c.HLine(3, w - 4, y, Gold0);
            c.HLine(3, w - 4, y + 1, Gold4);
        }
        return c;
    }

    private static Canvas TickBox(bool ticked)
    {
        var c = new Canvas(14, 14);
        Frames.Fill(c, 0, 0, 14, 14, 0, Night1, 1);
        Frames.Ring(c, 0, 0, 14, 14, 0, Ink, 1);
        Frames.Ring(c, 0, 0, 14, 14, 1, Gold2, Gold0);
        Frames.Ring(c, 0, 0, 14, 14, 2, Night0, Stone1);
        if (!ticked) return c;
        // The mark gets its own canvas so that the bevel and the shadow follow the tick's shape
        // and not the box. Its two strokes share the point (6, 9.8), which closes the bend.
        var mark = new Canvas(14, 14);
        mark.FillSegment(3.6f, 7.2f, 6f, 9.8f, 1.1f, Gold3);
        mark.FillSegment(6f, 9.8f, 10.6f, 3.4f, 1.1f, Gold3);
        mark.Bevel(0.5f, 0.35f);
        var shadow = new Canvas(14, 14);
        // A pixel is shadow when the one above it belongs to the mark, so this is the tick moved
        // down by one. It must be drawn before the mark, which then covers all but the lower rim.
        shadow.Map((x, y, _) => mark.Opaque(x, y - 1) ? Ink.WithAlpha(0.7f) : Rgba.Clear);
        c.Draw(shadow, 0, 0);
        c.Draw(mark, 0, 0);
        return c;
    }

    private static Canvas ScrollHandle(int w, int h)
    {
        var c = new Canvas(w, h);
        Frames.Fill(c, 0, 0, w, h, 0, Stone2, 1);
        Frames.Ring(c, 0, 0, w, h, 0, Ink, 1);
        Frames.Ring(c, 0, 0, w, h, 1, Gold3, Gold1);
        Frames.Ring(c, 0, 0, w, h, 2, Stone3, Stone1);
        return c;
    }

    private static Canvas Tab(int w, int h, bool selected)
    {
        // Drawn taller and cut, so the bottom edge stays open and joins the panel below.
        int tall = h + 4;
        var full = new Canvas(w, tall);
        // The selected body is Night1, the same colour that fills Panel, so an open tab runs into
        // the panel without a visible line.
        Rgba body = selected ? Night1 : Night0;
        Frames.Fill(full, 0, 0, w, tall, 0, body, 3);
        Frames.Ring(full, 0, 0, w, tall, 0, Ink, 3);
        Frames.Ring(full, 0, 0, w, tall, 1, selected ? Gold3 : Gold1, selected ? Gold1 : Gold0, 2);
        Frames.Ring(full, 0, 0, w, tall, 2, selected ? Night3 : Night1, body, 1);
        var c = new Canvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                c.Set(x, y, full.Get(x, y));
        // An unselected tab is closed again with an ink line and a darker row above it, which sets
        // it behind the panel.
        if (!selected)
        {
            c.HLine(0, w - 1, h - 1, Ink);
            c.HLine(1, w - 2, h - 2, Night0.Darken(0.3f));
        }
        return c;
    }

    private static Canvas Close(Rgba light, Rgba body, Rgba shade, Rgba deep, bool pressed)
    {
        var c = new Canvas(14, 14);
        Frames.Fill(c, 0, 0, 14, 14, 0, body, 2);
        Frames.Ring(c, 0, 0, 14, 14, 0, Ink, 2);
        Frames.Ring(c, 0, 0, 14, 14, 1, pressed ? deep : light, pressed ? light : deep, 1);
        Frames.Ring(c, 0, 0, 14, 14, 2, pressed ? shade : body, shade);
        // Pressing moves the cross down by one pixel and, through the swapped ring colours above,
        // makes the face look sunken.
        int o = pressed ? 1 : 0;
        // The dark cross sits one row below the bone one and has to come first: drawn later, its
        // pixel at (6, 7) would cut into the light stroke.
        for (int i = 0; i < 6; i++)
        {
            c.Set(4 + i, 5 + i + o, deep);
            c.Set(9 - i, 5 + i + o, deep);
        }
        for (int i = 0; i < 6; i++)
        {
            c.Set(4 + i, 4 + i + o, Bone);
            c.Set(9 - i, 4 + i + o, Bone);
        }
        return c;
    }

    private static Canvas Spinner(int frame, int count)
    {
        var c = new Canvas(20, 20);
        Rgba[] trail = [Gold4, Gold3, Gold2, Gold1];
        for (int i = 0; i < count; i++)
        {
            // Dot 0 is at the top, and since y grows downwards the angle runs clockwise: with 8
            // dots, dot 2 is on the right.
            float a = -MathF.PI / 2 + i * 2 * MathF.PI / count;
            float x = 10 + MathF.Cos(a) * 6.8f, y = 10 + MathF.Sin(a) * 6.8f;
            // Age is how many steps ago the head passed this dot. In frame 1, dot 7 gives -6,
            // wrapped to 2, so it gets the third trail colour. Adding count is needed because %
            // keeps the minus sign.
            int age = ((frame - i) % count + count) % count;
            if (age < trail.Length) c.FillCircle(x, y, age == 0 ? 1.9f : 1.5f, trail[age]);
            else c.FillCircle(x, y, 1.1f, Night4);
        }
        // Comes last so that it can trace all the dots. The largest dot reaches 8.7 pixels from
        // the centre, which leaves room for the line on a 20-pixel canvas.
        c.Outline(Ink);
        return c;
    }

    /// <summary>
    /// Colours are passed from dark to light. Smaller discs are stacked on larger ones, and the two
    /// lightest are shifted up and left, towards the white glint at (3, 3), which makes the lamp
    /// look round.
    /// </summary>
    private static Canvas Lamp(Rgba c0, Rgba c1, Rgba c2, Rgba c3)
    {
        var c = new Canvas(10, 10);
        c.FillCircle(5, 5, 5, Ink);
        c.FillCircle(5, 5, 4, c0);
        c.FillCircle(5, 5.4f, 3.2f, c1);
        c.FillCircle(4.6f, 4.8f, 2.2f, c2);
        c.FillCircle(4f, 4f, 1.2f, c3);
        c.Set(3, 3, Rgba.Hex(0xFFFFFF));
        return c;
    }

    /// <summary>
    /// The shaded rim colour is passed before the light one, so the cell looks pressed into its
    /// surroundings.
    /// </summary>
    private static Canvas Slot(int w, int h, Rgba rimShade, Rgba rimLight, Rgba innerShade, Rgba body)
    {
        var c = new Canvas(w, h);
        Frames.Fill(c, 0, 0, w, h, 0, body, 1);
        Frames.Ring(c, 0, 0, w, h, 0, Ink, 1);
        Frames.Ring(c, 0, 0, w, h, 1, rimShade, rimLight);
        Frames.Ring(c, 0, 0, w, h, 2, innerShade, body);
        return c;
    }

    /// <summary>
    /// The studs reach two rows above and below mid, so h must be at least 5; at 5, mid is 2 and
    /// they fill rows 0 to 4.
    /// </summary>
    private static Canvas Divider(int w, int h)
    {
        var c = new Canvas(w, h);
        int mid = h / 2;
        foreach (int cx in new[] { 2, w - 3 })
        {
            // Diamond studs at both ends.
            c.Set(cx, mid - 2, Ink);
            c.Set(cx - 1, mid - 1, Ink); c.Set(cx, mid - 1, Gold4); c.Set(cx + 1, mid - 1, Ink);
            c.Set(cx - 2, mid, Ink); c.Set(cx - 1, mid, Gold3); c.Set(cx, mid, Gold3); c.Set(cx + 1, mid, Gold2); c.Set(cx + 2, mid, Ink);
            c.Set(cx - 1, mid + 1, Ink); c.Set(cx, mid + 1, Gold1); c.Set(cx + 1, mid + 1, Ink);
            c.Set(cx, mid + 2, Ink);
        }
        // At width 32 the studs cover columns 0 to 4 and 27 to 31, and the line runs from 5 to 26,
        // touching both without overlap.
        c.HLine(5, w - 6, mid - 1, Gold0);
        c.HLine(5, w - 6, mid, Gold2);
        c.HLine(5, w - 6, mid + 1, Gold0);
        return c;
    }
}
