using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// Companion creatures. The forest spirit: a small glowing fox that floats above its shadow, in profile facing
/// left like the monsters. Sheet art/pets/forest_spirit, set anim/pets/forest_spirit with idle and walk (flag "walk").
/// </summary>
public sealed class PetFamily : IArtFamily
{
    private const int W = 44, H = 36, Ground = H - 2;
    private const int IdleFrames = 6, WalkFrames = 6;

    public string Name => "pets";

    private static readonly Rgba Fur = Rgba.Lerp(Amber1, Blood2, 0.45f).Lighten(0.08f);
    private static readonly Rgba FurDark = Rgba.Lerp(Amber0, Blood1, 0.5f);
    private static readonly Rgba Cream = Parchment4;
    private static readonly Rgba Glow = Rgba.Lerp(Moss3, Amber3, 0.45f);
    private static readonly Rgba Eye = Moss3.Lighten(0.3f);

    public IReadOnlyList<string> Generate(string contentDir)
    {
        var sheet = new SheetBuilder(W * 6 + 7)
        {
            Comment = "Companion: forest spirit, 44x36 frames. 100 pixels per unit; pivot on the ground under it. Frames face LEFT (mirror to face right).",
        };
        float pivot = (H - Ground) / (float)H;

        // Idle: one slow rise and fall, the glow breathing with it.
        int[] rise = [0, 1, 2, 3, 2, 1];
        float[] glow = [0.6f, 0.75f, 0.9f, 1f, 0.8f, 0.65f];
        for (int f = 0; f < IdleFrames; f++)
            sheet.Add($"idle_{f}", Draw(new Pose(Hover: 5 + rise[f], Phase: f / (float)IdleFrames, Walking: false, Glow: glow[f], Frame: f)), 0.5f, pivot);
        sheet.NewRow();

        // Trot: lower over the ground, diagonal leg pairs, a small hop on each stride.
        int[] hop = [0, 1, 1, 0, 1, 1];
        for (int f = 0; f < WalkFrames; f++)
            sheet.Add($"walk_{f}", Draw(new Pose(Hover: 3 + hop[f], Phase: f / (float)WalkFrames, Walking: true, Glow: f % 3 == 1 ? 1f : 0.75f, Frame: f)), 0.5f, pivot);

        string artDir = Path.Combine(contentDir, "art", "pets");
        sheet.Write(artDir, "forest_spirit");
        const string s = "art/pets/forest_spirit";
        static IEnumerable<string> F(string p, int n) => Enumerable.Range(0, n).Select(i => $"{p}_{i}");
        string set = new AnimSetWriter("pets/forest_spirit", "idle")
            .State("idle", s, F("idle", IdleFrames), 5f, true)
            .State("walk", s, F("walk", WalkFrames), 10f, true)
            .When("walk", ("walk", true))
            .Write(Path.Combine(contentDir, "anim", "pets", "forest_spirit.anim.yaml"),
                "Companion: forest spirit. Floats while idle; trots while the flag walk is set.");
        return [Path.Combine(artDir, "forest_spirit.png"), Path.Combine(artDir, "forest_spirit.sheet.yaml"), set];
    }

    /// <param name="Hover">Pixels between the paws and the ground.</param>
    /// <param name="Phase">0..1 through the loop.</param>
    /// <param name="Glow">0..1 strength of the halo this frame.</param>
    private readonly record struct Pose(int Hover, float Phase, bool Walking, float Glow, int Frame);

    private static void Layer(Canvas fig, Action<Canvas> d, float light = 0.3f, float dark = 0.4f)
    {
        var l = new Canvas(W, H);
        d(l);
        l.Bevel(light, dark);
        fig.Draw(l, 0, 0);
    }

    private static Canvas Draw(Pose p)
    {
        var fig = new Canvas(W, H);
        const float cx = 21f;
        float feet = Ground - p.Hover;
        float by = feet - 7f;
        float hx = cx - 7.5f, hy = by - 4f;
        float turn = p.Phase * MathF.PI * 2f;

        // Trotting pairs diagonally; floating, the paws dangle and drift a little.
        float Swing(int leg)
        {
            if (!p.Walking) return MathF.Sin(turn + leg * 0.9f) * 0.6f;
            bool pairA = leg is 0 or 3;
            return MathF.Sin(turn + (pairA ? 0f : MathF.PI)) * 2.6f;
        }

        void Leg(float hipX, float swing, bool far)
        {
            Rgba c = far ? FurDark : Fur.Darken(0.08f);
            float fx = hipX + swing, lift = p.Walking ? MathF.Max(0f, -swing) * 0.5f : 0.5f;
            Layer(fig, l =>
            {
                l.FillSegment(hipX, by + 1.5f, fx, feet - 1f - lift, 1.1f, c);
                l.FillRect((int)(fx - 1f), (int)(feet - 1f - lift), 2, 1, far ? FurDark.Darken(0.2f) : Cream.Darken(0.1f));
            });
        }

        // Far legs, tail, body, head, near legs.
        Leg(cx - 4f, Swing(1), true);
        Leg(cx + 4.5f, Swing(3), true);

        // A bushy tail: puffs growing along a curve, up behind the back at rest, streaming out at the trot.
        float sway = MathF.Sin(turn) * (p.Walking ? 0.6f : 1.1f);
        var (tipX, tipY) = (0f, 0f);
        Layer(fig, l =>
        {
            const int puffs = 7;
            for (int i = 0; i <= puffs; i++)
            {
                float t = i / (float)puffs;
                float x, y;
                if (p.Walking) { x = cx + 5f + t * 11f; y = by - 1f - t * 4.5f + sway * t; }
                else { x = cx + 5f + MathF.Sin(t * 1.45f) * 8.5f + sway * t * t; y = by - 1f - t * t * 10f - t * 1.5f; }
                float r = 1.4f + MathF.Sin(t * MathF.PI * 0.8f) * 1.9f;
                l.FillCircle(x, y, r, Fur);
                (tipX, tipY) = (x, y);
            }
            l.FillCircle(tipX + (p.Walking ? 1f : 0.3f), tipY - (p.Walking ? 0.3f : 0.8f), 2.3f, Cream);
        }, 0.3f, 0.35f);

        Layer(fig, l =>
        {
            l.FillEllipse(cx, by, 6f, 3.8f, Fur);
            l.FillEllipse(cx - 1f, by + 2f, 4.5f, 1.6f, Cream.Darken(0.05f));
            l.FillEllipse(cx - 5f, by + 0.5f, 2.5f, 2.8f, Cream);
        }, 0.3f, 0.45f);

        // Ears lie back a little at the trot.
        float lean = p.Walking ? 1.2f : 0f;
        Layer(fig, l =>
        {
            l.FillPolygon(FurDark, hx - 0.2f, hy - 3f, hx + 2.6f + lean, hy - 9.3f, hx + 4.4f, hy - 1.2f);
            l.FillCircle(hx, hy, 4.4f, Fur);
            l.FillPolygon(Fur, hx - 6.8f, hy + 1.3f, hx - 1.5f, hy - 1.5f, hx, hy + 2.8f, hx - 5.5f, hy + 2.6f);
            l.FillPolygon(Fur, hx - 4.2f, hy - 1.6f, hx - 2f + lean, hy - 9.3f, hx + 0.8f, hy - 3.2f);
            l.FillPolygon(FurDark.Darken(0.25f), hx - 2.8f, hy - 3f, hx - 2f + lean, hy - 7f, hx - 0.6f, hy - 3.4f);
            l.FillEllipse(hx - 2.5f, hy + 1.8f, 2.8f, 1.3f, Cream);
        }, 0.35f, 0.4f);
        Leg(cx - 4.5f, Swing(0), false);
        Leg(cx + 4f, Swing(2), false);
        fig.Outline(Ink);

        // Eye, nose and the forehead mark go over the outline so they read at one pixel.
        fig.Set((int)(hx - 1.5f), (int)(hy - 0.5f), Eye);
        fig.Set((int)(hx - 1.5f), (int)(hy + 0.5f), Ink);
        fig.Set((int)(hx - 7f), (int)(hy + 1.5f), Ink);
        fig.Set((int)(hx - 0.5f), (int)(hy - 3f), Glow.Lighten(0.4f));

        var c = new Canvas(W, H);
        float shade = 0.42f - p.Hover * 0.02f;
        c.FillEllipse(cx, Ground + 0.5f, 8f - p.Hover * 0.35f, 1.6f, Ink.WithAlpha(shade));
        Halo(c, fig, p.Glow, tipX, tipY);
        c.Draw(fig, 0, 0);
        Motes(c, cx, by, p);
        return c;
    }

    /// <summary>A soft fringe of light around the figure, fading over three pixels, with a brighter glow round the tail tip.</summary>
    private static void Halo(Canvas c, Canvas fig, float strength, float tipX, float tipY)
    {
        float[] fade = [0.8f, 0.48f, 0.2f];
        const float tipReach = 6f;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (fig.Opaque(x, y)) continue;
                int d = Distance(fig, x, y, fade.Length);
                float a = d > 0 ? fade[d - 1] : 0f;
                float dx = x + 0.5f - tipX, dy = y + 0.5f - tipY, near = 1f - MathF.Sqrt(dx * dx + dy * dy) / tipReach;
                if (near > 0f) a = MathF.Max(a, near * 0.55f);
                if (a > 0f) c.Blend(x, y, Glow.WithAlpha(a * strength));
            }
    }

    private static int Distance(Canvas fig, int x, int y, int max)
    {
        for (int d = 1; d <= max; d++)
            for (int j = -d; j <= d; j++)
                for (int i = -d; i <= d; i++)
                {
                    if (Math.Abs(i) + Math.Abs(j) > d + (d > 1 ? 1 : 0)) continue;
                    if (fig.Opaque(x + i, y + j)) return d;
                }
        return 0;
    }

    /// <summary>Sparks drifting up off the tail; each rises and fades through the loop, trailing behind at the trot.</summary>
    private static void Motes(Canvas c, float cx, float by, Pose p)
    {
        (float X, float Y, float Offset)[] sparks = [(cx + 14f, by - 8f, 0f), (cx + 9f, by - 12f, 0.35f), (cx + 16f, by - 2f, 0.7f)];
        foreach (var (sx, sy, offset) in sparks)
        {
            float t = (p.Phase + offset) % 1f;
            float x = sx + (p.Walking ? t * 5f : MathF.Sin(t * MathF.PI * 2f) * 1f);
            float y = sy - t * 6f;
            float a = (1f - t) * p.Glow;
            if (a < 0.2f) continue;
            c.Blend((int)x, (int)y, Amber3.Lighten(0.5f).WithAlpha(a));
            if (a > 0.6f)
            {
                c.Blend((int)x + 1, (int)y, Glow.WithAlpha(a * 0.4f));
                c.Blend((int)x - 1, (int)y, Glow.WithAlpha(a * 0.4f));
                c.Blend((int)x, (int)y + 1, Glow.WithAlpha(a * 0.4f));
                c.Blend((int)x, (int)y - 1, Glow.WithAlpha(a * 0.4f));
            }
        }
    }
}
