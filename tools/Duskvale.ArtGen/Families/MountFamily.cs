/*
 * Paints a riderless horse in code, packs its frames into one sprite sheet and writes the
 * animation set that plays them. Generate takes a finished canvas per frame from Side and
 * FrontBack, adds it to the sheet under a numbered name, and then lists the same names in the
 * animation states, so names and counts must agree in both places. Both painters stack a figure
 * from back to front through Layer, which shades one part at a time, and pass it to Finish for the
 * outline and ground shadow. Eye pixels are set after that, on the finished canvas.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>The riding horse: idle and walks in three directions, driven by the hero's walking flags. art/mounts/horse.</summary>
public sealed class MountFamily : IArtFamily
{
    /// <summary>
    /// Ground is the row the hooves stand on, counted from the top, which leaves two rows beneath
    /// it for the shadow. Body height, hooves and pivot are measured from it, so they move together
    /// when it changes.
    /// </summary>
    internal const int W = 64, H = 56, Ground = 54;

    public string Name => "mounts";

    /// <summary>
    /// Mane and Hoof are lightened from Ink so that they stay distinct from the pure Ink outline
    /// around them.
    /// </summary>
    private static readonly Rgba Coat = Wood2, CoatLight = Wood3, CoatDark = Wood1, Mane = Ink.Lighten(0.12f), Hoof = Ink.Lighten(0.2f);

    public IReadOnlyList<string> Generate(string contentDir)
    {
        // Eight 64-pixel frames plus nine spare pixels make 521. The second row, four front and
        // four back frames, is the one that needs this width.
        var sheet = new SheetBuilder(W * 8 + 9)
        {
            Comment = "Horse, 64x56 frames, 100 pixels per unit; pivot at the hooves. Side frames face LEFT (mirror to face right).",
        };
        // The pivot is a fraction of the height measured up from the bottom edge: (56 - 54) / 56,
        // about 0.036.
        float pivot = (H - Ground) / (float)H;
        // Idle keeps phase 0 with walking off and passes the frame number as breath, so the two
        // frames differ only in the head, neck, mane, bridle and tail.
        for (int f = 0; f < 2; f++) sheet.Add($"idle_{f}", Side(0, false, f), 0.5f, pivot);
        for (int f = 0; f < 4; f++) sheet.Add($"walkAside_{f}", Side(f, true, 0), 0.5f, pivot);
        sheet.NewRow();
        for (int f = 0; f < 4; f++) sheet.Add($"walkBot_{f}", FrontBack(f, front: true), 0.5f, pivot);
        for (int f = 0; f < 4; f++) sheet.Add($"walkTop_{f}", FrontBack(f, front: false), 0.5f, pivot);
        string dir = Path.Combine(contentDir, "art", "mounts");
        sheet.Write(dir, "horse");
        const string s = "art/mounts/horse";
        static IEnumerable<string> F(string p, int n) => Enumerable.Range(0, n).Select(i => $"{p}_{i}");
        // Here one word serves as state name, frame prefix and, for the walks, flag. The prefixes
        // and counts must match the frames added above.
        string set = new AnimSetWriter("mounts/horse", "idle")
            .State("idle", s, F("idle", 2), 2f, true)
            .State("walkAside", s, F("walkAside", 4), 8f, true)
            .State("walkBot", s, F("walkBot", 4), 8f, true)
            .State("walkTop", s, F("walkTop", 4), 8f, true)
            .When("walkAside", ("walkAside", true))
            .When("walkBot", ("walkBot", true))
            .When("walkTop", ("walkTop", true))
            .Write(Path.Combine(contentDir, "anim", "characters", "horse.anim.yaml"),
                "Riding horse without a rider; the same walking flags as the hero.");
        return [Path.Combine(dir, "horse.png"), Path.Combine(dir, "horse.sheet.yaml"), set];
    }

    /// <summary>
    /// Draws one part on an empty canvas so that the bevel shades that part alone, then lays it
    /// over the figure. Call order is therefore depth order: later layers cover earlier ones.
    /// </summary>
    private static void Layer(Canvas fig, Action<Canvas> d, float light = 0.3f, float dark = 0.4f)
    {
        var l = new Canvas(W, H);
        d(l);
        l.Bevel(light, dark);
        fig.Draw(l, 0, 0);
    }

    private static Canvas Finish(Canvas fig, float rx)
    {
        // The outline must come before the shadow is added; otherwise it would trace the shadow as
        // well. The shadow goes on a fresh canvas first, so the figure covers it.
        fig.Outline(Ink);
        var c = new Canvas(W, H);
        c.FillEllipse(W / 2f, Ground + 0.3f, rx, 2.2f, Ink.WithAlpha(0.35f));
        c.Draw(fig, 0, 0);
        return c;
    }

    internal static Canvas Side(int phase, bool walking, int breath)
    {
        var fig = new Canvas(W, H);
        // Body centre: row 31, or 30 on odd walking phases. The body bobs while grounded hooves,
        // measured from Ground, stay put.
        float cx = W / 2f + 2f, by = Ground - 23f + (walking && phase % 2 == 1 ? -1f : 0f);
        // Legs 0 and 1 are the front pair, 2 and 3 the hind pair. Two steps of offset make the
        // legs of a pair opposite, and the extra step puts the hind pair a quarter cycle away: at
        // phase 1 the swings are 4, -4, 0 and 0.
        float Swing(int leg) => walking ? MathF.Sin((phase + leg * 2 + (leg >= 2 ? 1 : 0)) * MathF.PI / 2f) * 4f : 0f;
        void Leg(float hx, float swing, bool far)
        {
            Rgba c = far ? CoatDark : Coat;
            // The horse faces left, so a negative swing reaches forward and only then lifts the
            // hoof: -4 gives a lift of 2.4, while +4 gives none.
            float fx = hx + swing, lift = MathF.Max(0f, -swing) * 0.6f;
            Layer(fig, l =>
            {
                l.FillSegment(hx, by + 3f, (hx + fx) / 2f, by + 11f - lift * 0.5f, 1.9f, c);
                l.FillSegment((hx + fx) / 2f, by + 11f - lift * 0.5f, fx, Ground - 2.5f - lift, 1.3f, c);
                l.FillRect((int)(fx - 1.5f), (int)(Ground - 2.5f - lift), 3, 3, Hoof);
            });
        }
        Leg(cx - 10f, Swing(1), true);
        Leg(cx + 10f, Swing(3), true);
        // Tail, body, neck and head.
        Layer(fig, l =>
        {
            l.FillSegment(cx + 14f, by - 3f, cx + 18f, by + 6f + breath, 2f, Mane);
            l.FillSegment(cx + 18f, by + 6f + breath, cx + 17f, by + 14f, 1.5f, Mane);
        }, 0.2f, 0.2f);
        Layer(fig, l =>
        {
            l.FillEllipse(cx, by, 15f, 7.5f, Coat);
            l.FillEllipse(cx + 1f, by + 3.5f, 11f, 3.5f, CoatLight);
        }, 0.3f, 0.45f);
        // Head height follows both the body's bob and the breath, and the neck polygon joins it to
        // the body, so the neck stretches instead of tearing off.
        float headY = by - 17f + breath;
        Layer(fig, l =>
        {
            l.FillPolygon(Coat, cx - 15f, by - 4f, cx - 9f, by - 3f, cx - 15f, headY + 4f, cx - 20f, headY + 2f);
            l.FillEllipse(cx - 21f, headY + 3f, 4f, 3.5f, Coat);
            l.FillPolygon(Coat, cx - 24f, headY + 2f, cx - 29f, headY + 7f, cx - 27f, headY + 9f, cx - 21f, headY + 6f);
            l.FillPolygon(Coat, cx - 20f, headY, cx - 19f, headY - 4f, cx - 17.5f, headY + 0.5f);
        }, 0.35f, 0.4f);
        Layer(fig, l =>
        {
            // Mane down the neck, bridle and saddle.
            l.FillSegment(cx - 18f, headY + 1f, cx - 11f, by - 5f, 1.3f, Mane);
            l.FillRect((int)(cx - 6f), (int)(by - 8f), 11, 4, Blood1);
            l.FillRect((int)(cx - 7f), (int)(by - 5f), 13, 5, Wood1);
            l.Line((int)(cx - 24f), (int)(headY + 5f), (int)(cx - 7f), (int)(by - 6f), Gold1);
            l.FillRect((int)(cx - 1f), (int)(by), 2, 6, Steel1);
        }, 0.3f, 0.3f);
        // Near legs come last so that they cover the belly and girth; the far pair was drawn
        // before the body for the opposite reason.
        Leg(cx - 9f, Swing(0), false);
        Leg(cx + 11f, Swing(2), false);
        var c = Finish(fig, 18f);
        c.Set((int)(cx - 22f), (int)(headY + 2f), Ink);
        return c;
    }

    internal static Canvas FrontBack(int phase, bool front)
    {
        var fig = new Canvas(W, H);
        // Phases 0 and 2 give the same picture, a standing pose between steps; 1 and 3 drop the
        // body centre from row 32 to 31 and raise one diagonal pair.
        float cx = W / 2f, by = Ground - 22f + (phase % 2 == 1 ? -1f : 0f);
        float liftA = phase == 1 ? 2.5f : 0f, liftB = phase == 3 ? 2.5f : 0f;
        void Leg(float x, float lift, bool far)
        {
            Rgba c = far ? CoatDark : Coat;
            Layer(fig, l =>
            {
                l.FillSegment(x, by + 3f, x, Ground - 2.5f - lift, 1.7f, c);
                l.FillRect((int)(x - 1.5f), (int)(Ground - 2.5f - lift), 3, 3, Hoof);
            });
        }
        // Far pair peeks out between the near legs.
        Leg(cx - 2.5f, liftB, true);
        // liftA goes to this far leg and to the near leg on the other side, which makes the lifted
        // pair diagonal.
        Leg(cx + 2.5f, liftA, true);
        if (front)
        {
            Layer(fig, l => l.FillEllipse(cx, by, 7.5f, 8f, Coat), 0.3f, 0.45f);
            Layer(fig, l =>
            {
                l.FillRect((int)(cx - 8f), (int)(by - 8f), 16, 4, Blood1);
                l.FillSegment(cx, by - 8f, cx, by - 16f, 3.2f, Coat);
            }, 0.3f, 0.4f);
            Layer(fig, l =>
            {
                l.FillEllipse(cx, by - 19f, 4f, 7f, Coat);
                l.FillPolygon(Coat, cx - 4f, by - 24f, cx - 3f, by - 29f, cx - 1f, by - 25f);
                l.FillPolygon(Coat, cx + 4f, by - 24f, cx + 3f, by - 29f, cx + 1f, by - 25f);
                l.FillEllipse(cx, by - 13.5f, 3f, 2f, CoatLight);
                l.FillRect((int)(cx - 1f), (int)(by - 25f), 2, 9, Parchment3);
            }, 0.35f, 0.4f);
        }
        else
        {
            // Seen from behind, the order is reversed: neck, mane and ears first, then the rump
            // over them, then saddle and tail.
            Layer(fig, l =>
            {
                l.FillSegment(cx, by - 8f, cx, by - 18f, 3f, Coat);
                l.FillSegment(cx, by - 9f, cx, by - 19f, 1.2f, Mane);
                l.FillPolygon(Coat, cx - 3.5f, by - 19f, cx - 3f, by - 24f, cx - 1f, by - 20f);
                l.FillPolygon(Coat, cx + 3.5f, by - 19f, cx + 3f, by - 24f, cx + 1f, by - 20f);
            }, 0.3f, 0.4f);
            Layer(fig, l => l.FillEllipse(cx, by, 8.5f, 8.5f, Coat), 0.3f, 0.45f);
            Layer(fig, l =>
            {
                l.FillRect((int)(cx - 7f), (int)(by - 9f), 14, 5, Wood1);
                l.FillSegment(cx, by - 2f, cx + (phase % 2 == 0 ? 1f : -1f), by + 12f, 1.8f, Mane);
            }, 0.25f, 0.3f);
        }
        Leg(cx - 4.5f, liftA, false);
        Leg(cx + 4.5f, liftB, false);
        var c = Finish(fig, 10f);
        // The columns look uneven but are symmetric: pixels 29 and 34 have their centres 2.5
        // either side of the middle, 32.
        if (front) { c.Set((int)(cx - 3f), (int)(by - 21f), Ink); c.Set((int)(cx + 2f), (int)(by - 21f), Ink); }
        return c;
    }
}
