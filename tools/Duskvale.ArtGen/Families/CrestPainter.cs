/*
 * Paints the emblem on a 96x96 canvas by stacking separately shaded parts. Draw lays down two
 * mirrored swords, the shield, the crown and the ribbon, so a later part hides what lies beneath
 * it. Parts are made on canvases of the full size and placed at (0, 0), which lets them share one
 * set of coordinates. Layer gives a shape its own bevel before stacking, so the shading follows
 * that shape and not the combined silhouette.
 */
using Duskvale.ArtGen.Drawing;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>The game's emblem: a shield with a crescent over peaks, crossed swords, a crown and an empty ribbon.</summary>
public sealed class CrestPainter
{
    private const int S = 96;

    public Canvas Draw()
    {
        var c = new Canvas(S, S);
        c.Draw(Sword(mirror: false), 0, 0);
        c.Draw(Sword(mirror: true), 0, 0);
        c.Draw(Shield(), 0, 0);
        c.Draw(Crown(), 0, 0);
        c.Draw(Ribbon(), 0, 0);
        // Runs once over the finished stack, so the ink follows the outside of the whole emblem.
        // The swords bring their own ink, which keeps the blades apart where they cross.
        c.Outline(Ink);
        return c;
    }

    /// <summary>
    /// Bevels the callback's drawing while it is alone on an empty canvas. Clipping and cut-outs
    /// belong inside the callback, so that the bevel follows the edge they leave.
    /// </summary>
    private static Canvas Layer(Action<Canvas> draw, float light, float dark)
    {
        var l = new Canvas(S, S);
        draw(l);
        l.Bevel(light, dark);
        return l;
    }

    /// <summary>Hilt in the top corner, blade running down behind the shield to the ribbon.</summary>
    private static Canvas Sword(bool mirror)
    {
        var l = new Canvas(S, S);
        // Mirrors about x = 48 and leaves y alone: 21.8 becomes 74.2. Shapes in this method must
        // pass their x values through it, or they would stay on the left in the mirrored sword.
        float X(float x) => mirror ? S - x : x;
        void Seg(float x0, float y0, float x1, float y1, float r, Rgba col) => l.FillSegment(X(x0), y0, X(x1), y1, r, col);
        l.FillPolygon(Steel2, X(21.8f), 18.2f, X(73.8f), 70.2f, X(78f), 78f, X(70.2f), 73.8f, X(18.2f), 21.8f);
        Seg(23f, 23f, 70f, 70f, 0.6f, Steel3);
        Seg(10.5f, 10.5f, 18f, 18f, 1.8f, Wood2);
        Seg(12.5f, 25.5f, 25.5f, 12.5f, 2.2f, Gold2);
        // Both ends are the same point, so the segment shrinks to a round knob.
        Seg(8.5f, 8.5f, 8.5f, 8.5f, 3f, Gold3);
        l.Bevel(0.4f, 0.4f);
        // The ink goes on after the bevel, on a second canvas, so it is not shaded itself.
        var outlined = new Canvas(S, S);
        outlined.Draw(l, 0, 0);
        outlined.Outline(Ink);
        return outlined;
    }

    private static readonly float[] ShieldOutline =
        [22f, 18f, 74f, 18f, 74f, 46f, 70f, 62f, 60f, 74f, 48f, 84f, 36f, 74f, 26f, 62f, 22f, 46f];

    /// <summary>
    /// Lies 5 pixels inside ShieldOutline at the top and sides and 6 at the point (78 against 84).
    /// The gold left between the two is the rim, so both lists must change together.
    /// </summary>
    private static readonly float[] ShieldField =
        [27f, 23f, 69f, 23f, 69f, 46f, 65.5f, 60f, 57f, 70.5f, 48f, 78f, 39f, 70.5f, 30.5f, 60f, 27f, 46f];

    private static Canvas Shield()
    {
        var c = new Canvas(S, S);
        c.Draw(Layer(l => l.FillPolygon(Gold2, ShieldOutline), 0.5f, 0.45f), 0, 0);
        c.Draw(Layer(l =>
        {
            l.FillPolygon(Night2, ShieldField);
            // Darker toward the point, dithered.
            var mask = l.Clone();
            // The dither level is 0 at y = 40 and reaches 0.95 at y = 78. The mask limits the
            // change to pixels the field already covers.
            l.Map((x, y, p) => mask.Opaque(x, y) && Dither.On(x, y, (y - 40f) / 40f) ? Night1 : p);
        }, 0.3f, 0.5f), 0, 0);

        c.Draw(Layer(l =>
        {
            // Three peaks, the middle one tallest, clipped to the field.
            l.FillPolygon(Steel1, 29f, 66f, 38f, 50f, 44f, 58f, 48f, 46f, 56f, 60f, 60f, 54f, 67f, 66f, 48f, 77f);
            l.FillPolygon(Steel3, 45.5f, 50.5f, 48f, 46f, 50.5f, 50.5f, 48f, 49f);
            l.FillPolygon(Steel3, 36.5f, 52.6f, 38f, 50f, 39.5f, 52.6f);
            var field = new Canvas(S, S);
            field.FillPolygon(Night2, ShieldField);
            // Removes peak pixels outside the field. The corner at (29, 66) is one of them, since
            // the field's left edge is near x = 35 at that height.
            l.Map((x, y, p) => field.Opaque(x, y) ? p : Rgba.Clear);
        }, 0.35f, 0.35f), 0, 0);

        c.Draw(Layer(l =>
        {
            l.FillCircle(48f, 35f, 9f, Parchment4);
            var cut = new Canvas(S, S);
            cut.FillCircle(52f, 32f, 8f, Ink);
            // Cuts a disc of radius 8, centred 5 pixels away to the upper right, out of one of
            // radius 9. That leaves a crescent 9 + 5 - 8 = 6 pixels thick at the lower left and
            // open at the upper right. Only the opacity of the cut is read, so its colour never
            // shows.
            l.Map((x, y, p) => cut.Opaque(x, y) ? Rgba.Clear : p);
        }, 0.2f, 0.35f), 0, 0);

        c.Draw(Layer(l => FillStar(l, 56f, 39f, 4.2f, 1.7f, Gold3), 0.4f, 0.3f), 0, 0);
        return c;
    }

    private static Canvas Crown() => Layer(l =>
    {
        l.FillPolygon(Gold2, 34f, 18f, 33f, 8f, 39f, 13f, 43.5f, 5f, 48f, 11f, 52.5f, 5f, 57f, 13f, 63f, 8f, 62f, 18f);
        l.FillRect(34, 15, 28, 3, Gold1);
        l.FillCircle(48f, 15.5f, 1.8f, Blood2);
        l.FillCircle(40f, 16f, 1.2f, Mana2);
        l.FillCircle(56f, 16f, 1.2f, Mana2);
    }, 0.5f, 0.4f);

    private static Canvas Ribbon() => Layer(l =>
    {
        // Tails fold behind, then the band in front.
        l.FillPolygon(Blood0, 6f, 78f, 22f, 76f, 22f, 90f, 6f, 92f, 11f, 85f);
        l.FillPolygon(Blood0, 90f, 78f, 74f, 76f, 74f, 90f, 90f, 92f, 85f, 85f);
        l.FillPolygon(Blood2, 16f, 74f, 48f, 79f, 80f, 74f, 80f, 86f, 48f, 91f, 16f, 86f);
        l.Line(18, 76, 47, 81, Blood3);
        l.Line(49, 81, 78, 76, Blood3);
    }, 0.35f, 0.45f);

    private static void FillStar(Canvas l, float cx, float cy, float outer, float inner, Rgba col)
    {
        // Eight x, y pairs alternate between the outer and inner radius, giving four points. The
        // first angle is -90 degrees, which is up because y grows downward: for the shield's star
        // that is (56, 34.8).
        var pts = new float[16];
        for (int i = 0; i < 8; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 4;
            float r = i % 2 == 0 ? outer : inner;
            pts[i * 2] = cx + MathF.Cos(a) * r;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        l.FillPolygon(col, pts);
    }
}
