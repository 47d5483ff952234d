/*
 * Paints one animation frame of a wolf or boar from simple shapes. Draw works from back to front:
 * far legs, tail, body, head, near legs, each part bevelled on a canvas of its own and then laid
 * on the figure. The finished figure is outlined, gets its one-pixel details, and is placed over a
 * ground shadow on a fresh canvas. Sizes are in pixels and do not scale with the canvas; only the
 * position follows its width and height.
 */
using Duskvale.ArtGen.Drawing;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>A four-legged beast in profile facing left: wolf or boar, by its look.</summary>
public sealed class BeastPainter
{
    /// <summary>
    /// Boar selects proportions, head and tail as well as the details, so it is more than a colour
    /// choice.
    /// </summary>
    public sealed record Look(Rgba Fur, Rgba Belly, Rgba Dark, bool Boar, Rgba Eye);

    /// <summary>
    /// <paramref name="phase"/> 0..3 moves the legs (walk); <paramref name="lunge"/> pushes the body forward;
    /// <paramref name="bite"/> opens the jaw.
    /// </summary>
    public static Canvas Draw(int w, int h, Look look, int phase, bool walking, float lunge, float bite, float bob)
    {
        var fig = new Canvas(w, h);
        // The ground line. Feet are placed from it while the hips follow bodyY, so a bob moves the
        // body and bends the leg lengths without lifting the feet.
        float gy = h - 2f;
        // The beast faces left, so a forward lunge lowers x.
        float cx = w / 2f - lunge;
        float bodyY = gy - (look.Boar ? 11f : 12f) + bob;
        float len = look.Boar ? 10f : 11f, tall = look.Boar ? 6.5f : 4.8f;

        // The separate canvas makes Bevel see only this part's edges; bevelled on the figure,
        // overlapping parts would merge into one shape and lose the edges between them.
        void Layer(Action<Canvas> d, float light = 0.3f, float dark = 0.4f)
        {
            var l = new Canvas(w, h);
            d(l);
            l.Bevel(light, dark);
            fig.Draw(l, 0, 0);
        }

        // Legs 0 and 1 are the front pair, 2 and 3 the rear. The two legs of a pair are half a
        // cycle apart, and the rear pair runs a quarter cycle off the front. In phase 0 the front
        // legs stand at 0 while the rear ones are at +3 and -3; in phase 1 this is reversed.
        float Swing(int leg) => walking ? MathF.Sin((phase + leg * 2 + (leg >= 2 ? 1 : 0)) * MathF.PI / 2f) * 3f : 0f;

        void Leg(float hipX, float hipY, float swing, bool far)
        {
            Rgba c = far ? look.Dark : look.Fur.Darken(0.1f);
            // A negative swing reaches forward, to the left, and only then is the foot raised: -3
            // lifts it by 1.5 pixels.
            float fx = hipX + swing, lift = MathF.Max(0f, -swing) * 0.5f;
            Layer(l =>
            {
                l.FillSegment(hipX, hipY, fx, gy - 1.5f - lift, look.Boar ? 1.6f : 1.3f, c);
                l.FillRect((int)(fx - 1.5f), (int)(gy - 1.5f - lift), 3, 2, look.Boar ? Ink.Lighten(0.15f) : c.Darken(0.2f));
            });
        }

        // Far legs, tail, body, head, near legs.
        Leg(cx - len + 3f, bodyY + 2f, Swing(1), true);
        Leg(cx + len - 3f, bodyY + 2f, Swing(3), true);
        Layer(l =>
        {
            if (look.Boar) l.FillSegment(cx + len, bodyY - 1f, cx + len + 3f, bodyY + 2f, 0.7f, look.Dark);
            else
            {
                // bodyY already contains bob, so adding it again makes the middle of the tail move
                // twice as far as the body.
                l.FillSegment(cx + len - 1f, bodyY - 1f, cx + len + 5f, bodyY - 3f + bob, 1.8f, look.Fur);
                l.FillSegment(cx + len + 5f, bodyY - 3f + bob, cx + len + 8f, bodyY + 1f, 1.3f, look.Fur);
            }
        });
        Layer(l =>
        {
            l.FillEllipse(cx, bodyY, len, tall, look.Fur);
            l.FillEllipse(cx + 1f, bodyY + tall * 0.5f, len * 0.7f, tall * 0.45f, look.Belly);
            if (look.Boar)
            {
                // Bristled ridge along the back.
                for (float x = cx - len + 2f; x < cx + len - 2f; x += 2f) l.FillRect((int)x, (int)(bodyY - tall - 1f), 1, 2, look.Dark);
            }
            else l.FillEllipse(cx - len + 3f, bodyY - 1f, 5f, tall + 0.5f, look.Fur.Lighten(0.08f));
        }, 0.3f, 0.45f);

        // Everything on the head is placed from hx and hy, including the details set after the
        // outline. Any lunge lowers the head by one pixel.
        float hx = cx - len - (look.Boar ? 2f : 3f), hy = bodyY - (look.Boar ? 0f : 4f) + (lunge > 0 ? 1f : 0f);
        Layer(l =>
        {
            if (look.Boar)
            {
                l.FillEllipse(hx + 1f, hy, 5.5f, 5f, look.Fur);
                // For the boar, bite raises the front of the snout instead of opening a jaw; the
                // tusks below use the same offset to stay attached.
                l.FillPolygon(look.Fur.Darken(0.1f), hx - 2f, hy - 2f, hx - 8f, hy + 1f - bite, hx - 8f, hy + 3f, hx - 1f, hy + 4f);
                l.FillRect((int)(hx - 9f), (int)(hy + 0f - bite), 2, 3, Blood1.Lighten(0.3f));
                l.FillPolygon(look.Dark, hx + 1f, hy - 4f, hx + 3f, hy - 8f, hx + 4f, hy - 3f);
            }
            else
            {
                l.FillEllipse(hx + 1.5f, hy, 4.5f, 4f, look.Fur);
                // Snout, jaw drops with the bite.
                l.FillPolygon(look.Fur, hx - 1f, hy - 1.5f, hx - 7.5f, hy + 0.5f, hx - 7f, hy + 2f, hx, hy + 2.5f);
                // The lower jaw's front drops by 2.5 pixels at a bite of 1, while its back points
                // stay fixed to the head.
                l.FillPolygon(look.Belly, hx - 1f, hy + 2f, hx - 6f, hy + 2.5f + bite * 2.5f, hx - 5.5f, hy + 3.5f + bite * 2.5f, hx, hy + 3.5f);
                l.FillPolygon(look.Fur.Darken(0.15f), hx + 1f, hy - 3f, hx + 2f, hy - 8f, hx + 4.5f, hy - 3.5f);
            }
        }, 0.35f, 0.4f);
        Leg(cx - len + 4f, bodyY + 2.5f, Swing(0), false);
        Leg(cx + len - 4f, bodyY + 2.5f, Swing(2), false);
        // Must come after all the parts, so the line follows the joined silhouette, and before the
        // details, which would otherwise gain outlines of their own.
        fig.Outline(Ink);

        // Eye, nose, teeth and tusks over the outline so they read at one pixel.
        if (look.Boar)
        {
            fig.Set((int)(hx - 1f), (int)(hy - 1f), look.Eye);
            fig.Set((int)(hx - 6f), (int)(hy + 2f - bite), Bone);
            fig.Set((int)(hx - 6f), (int)(hy + 1f - bite), Bone);
            fig.Set((int)(hx - 7f), (int)(hy - bite), Bone);
        }
        else
        {
            fig.Set((int)(hx - 0.5f), (int)(hy - 1f), look.Eye);
            fig.Set((int)(hx - 8f), (int)(hy + 0.5f), Ink);
            // Teeth show only once the jaw is open far enough to leave room for them.
            if (bite > 0.3f) { fig.Set((int)(hx - 5f), (int)(hy + 2.5f), Bone); fig.Set((int)(hx - 3f), (int)(hy + 2.5f), Bone); }
        }

        // The shadow needs its own canvas: FillEllipse replaces pixels, so drawn onto the figure
        // it would overwrite the feet. It shifts with the lunge but not with the bob.
        var c = new Canvas(w, h);
        c.FillEllipse(w / 2f - lunge, gy + 0.5f, len + 3f, 2f, Ink.WithAlpha(0.35f));
        c.Draw(fig, 0, 0);
        return c;
    }
}
