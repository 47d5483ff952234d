/*
 * Draws the touch-control art and the hero's ground shadow on small canvases and packs them into
 * one sheet. Generate is the entry point: it calls one drawing method for each sprite, writes the
 * sheet and returns the paths of the image and its description. The drawing methods share no
 * state, so their order affects only the sheet.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>Touch controls and hero marks: stick base and knob, action button ring, the hero's ground shadow. In ui/hud.</summary>
public sealed class HudFamily : IArtFamily
{
    public string Name => "hud";

    /// <summary>
    /// The returned paths are built here rather than taken from Write, so the "hud" passed to Write
    /// and these file names must change together.
    /// </summary>
    public IReadOnlyList<string> Generate(string contentDir)
    {
        var sheet = new SheetBuilder(256) { Comment = "Touch controls and hero marks. Stick and button are drawn on the interface; the shadow in the world at 100 pixels per unit." };
        sheet.Add("stick_base", StickBase());
        sheet.Add("stick_knob", StickKnob());
        sheet.Add("action_ring", ActionRing());
        sheet.Add("shadow", Shadow(), 0.5f, 0.5f);
        string dir = Path.Combine(contentDir, "ui");
        sheet.Write(dir, "hud");
        return [Path.Combine(dir, "hud.png"), Path.Combine(dir, "hud.sheet.yaml")];
    }

    private static Canvas StickBase()
    {
        const int size = 96;
        var c = new Canvas(size, size);
        c.FillCircle(47.5f, 47.5f, 46f, Rgba.Hex(0x141126, 170));
        c.FillCircle(47.5f, 47.5f, 40f, Rgba.Hex(0x2A2348, 120));
        c.Circle(47.5f, 47.5f, 46f, Stone3);
        c.Circle(47.5f, 47.5f, 45f, Ink);
        // Direction notches.
        foreach (var (x, y) in new[] { (47, 6), (47, 88), (6, 47), (88, 47) })
        {
            // The half pixel puts each notch 41 from the centre at 47.5: 47.5 - 6.5 = 41 and 88.5
            // - 47.5 = 41.
            c.FillCircle(x + 0.5f, y + 0.5f, 2.2f, Stone3);
        }

        return c;
    }

    private static Canvas StickKnob()
    {
        const int size = 44;
        var c = new Canvas(size, size);
        c.FillCircle(21.5f, 21.5f, 20f, Stone2);
        c.FillCircle(20f, 20f, 15f, Stone3);
        c.FillCircle(18f, 17f, 6f, Steel2);
        // Bevel runs before Outline so that the ink edge stays unshaded.
        c.Bevel(0.3f, 0.4f);
        c.Outline(Ink);
        return c;
    }

    private static Canvas ActionRing()
    {
        const int size = 80;
        var c = new Canvas(size, size);
        // Discs go from large to small; each leaves a band of the one before, here gold from
        // radius 34 to 38.
        c.FillCircle(39.5f, 39.5f, 38f, Gold1);
        c.FillCircle(39.5f, 39.5f, 34f, Night2);
        c.FillCircle(39.5f, 39.5f, 31f, Night3);
        c.Circle(39.5f, 39.5f, 36f, Gold3);
        c.Bevel(0.35f, 0.4f);
        c.Outline(Ink);
        return c;
    }

    private static Canvas Shadow()
    {
        var c = new Canvas(28, 10);
        c.FillEllipse(13.5f, 4.5f, 13f, 4.5f, Rgba.Hex(0x000000, 90));
        c.FillEllipse(13.5f, 4.5f, 9f, 3f, Rgba.Hex(0x000000, 120));
        return c;
    }
}
