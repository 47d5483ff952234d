/*
 * Draws the touch controls, the hero's shadow and the quest marks from plain shapes and writes
 * them as one sheet, ui/hud. Generate calls one drawing method per sprite and gives a pivot to
 * those that stand in the world; the methods share no state, and each returns a fresh canvas.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>Touch controls and hero marks: stick base and knob, action button ring, the hero's ground shadow, the quest signs over NPCs and the quest arrow. In ui/hud.</summary>
public sealed class HudFamily : IArtFamily
{
    public string Name => "hud";

    public IReadOnlyList<string> Generate(string contentDir)
    {
        var sheet = new SheetBuilder(256) { Comment = "Touch controls and hero marks. Stick and button are drawn on the interface; the shadow in the world at 100 pixels per unit." };
        sheet.Add("stick_base", StickBase());
        sheet.Add("stick_knob", StickKnob());
        sheet.Add("action_ring", ActionRing());
        // The shadow is pinned at its middle. The quest signs below are pinned at the bottom
        // centre, so they stand on the point where they are placed.
        sheet.Add("shadow", Shadow(), 0.5f, 0.5f);
        sheet.Add("quest_take", QuestTake(), 0.5f, 0f);
        sheet.Add("quest_made", QuestMade(), 0.5f, 0f);
        sheet.Add("quest_arrow", QuestArrow());
        string dir = Path.Combine(contentDir, "ui");
        sheet.Write(dir, "hud");
        return [Path.Combine(dir, "hud.png"), Path.Combine(dir, "hud.sheet.yaml")];
    }

    private static Canvas StickBase()
    {
        // The centre of 96 pixels numbered from 0 is 47.5, which keeps the circles symmetrical.
        // Each notch lies 41 pixels from it, between the inner disc and the rim.
        const int size = 96;
        var c = new Canvas(size, size);
        c.FillCircle(47.5f, 47.5f, 46f, Rgba.Hex(0x141126, 170));
        c.FillCircle(47.5f, 47.5f, 40f, Rgba.Hex(0x2A2348, 120));
        c.Circle(47.5f, 47.5f, 46f, Stone3);
        c.Circle(47.5f, 47.5f, 45f, Ink);
        // Direction notches.
        foreach (var (x, y) in new[] { (47, 6), (47, 88), (6, 47), (88, 47) })
        {
            c.FillCircle(x + 0.5f, y + 0.5f, 2.2f, Stone3);
        }

        return c;
    }

    private static Canvas StickKnob()
    {
        const int size = 44;
        var c = new Canvas(size, size);
        c.FillCircle(21.5f, 21.5f, 20f, Stone2);
        // The smaller discs shift up and to the left, which reads as light from that side. The
        // outline comes last so that the bevel doesn't shade the ink.
        c.FillCircle(20f, 20f, 15f, Stone3);
        c.FillCircle(18f, 17f, 6f, Steel2);
        c.Bevel(0.3f, 0.4f);
        c.Outline(Ink);
        return c;
    }

    private static Canvas ActionRing()
    {
        const int size = 80;
        var c = new Canvas(size, size);
        c.FillCircle(39.5f, 39.5f, 38f, Gold1);
        // Covers the gold disc except for a band 4 pixels wide; the bright circle at radius 36
        // runs along its middle.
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
        // The smaller, stronger ellipse leaves a paler edge around a dark core.
        c.FillEllipse(13.5f, 4.5f, 9f, 3f, Rgba.Hex(0x000000, 120));
        return c;
    }

    // A gold "!" over a giver with a quest to take; drawn in the world at 100 pixels per unit.
    private static Canvas QuestTake()
    {
        var c = new Canvas(12, 24);
        c.FillRect(4, 1, 4, 14, Gold3);
        c.FillRect(4, 18, 4, 4, Gold3);
        c.FillRect(5, 1, 2, 13, Gold4);
        c.Outline(Ink);
        return c;
    }

    // A gold "?" over an NPC waiting for a quest to be handed in.
    private static Canvas QuestMade()
    {
        var c = new Canvas(16, 24);
        // Each segment starts where the last one ended, so the hook has no gaps. The dot below
        // fills rows 18 to 21, the same as in the "!" sign.
        c.FillSegment(3, 6, 5, 2, 1.6f, Gold3);
        c.FillSegment(5, 2, 10, 2, 1.6f, Gold3);
        c.FillSegment(10, 2, 12, 6, 1.6f, Gold3);
        c.FillSegment(12, 6, 8, 11, 1.6f, Gold3);
        c.FillSegment(8, 11, 8, 15, 1.6f, Gold3);
        c.FillRect(6, 18, 4, 4, Gold3);
        c.Outline(Ink);
        return c;
    }

    // The tracker's arrow, pointing right at rotation 0.
    private static Canvas QuestArrow()
    {
        var c = new Canvas(40, 40);
        // Tip at x = 36, tail at x = 4, and mirrored about y = 20, half the canvas height.
        c.FillPolygon(Gold3, 36f, 20f, 14f, 6f, 18f, 17f, 4f, 17f, 4f, 23f, 18f, 23f, 14f, 34f);
        c.Bevel(0.3f, 0.4f);
        c.Outline(Ink);
        return c;
    }
}
