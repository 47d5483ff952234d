/*
 * Draws the rain drop and the three grazing animals pixel by pixel, then writes their sprite
 * sheets and animation sets under the content directory. Generate builds the rain first and then
 * calls its local function Animal for sheep, deer and hare; both add their output paths to the
 * list it returns. A single Draw method paints the animals, told apart by the proportions and
 * colours in a Look and posed by phase, graze and bob. Frame names tie the parts together: an
 * animation state must name frames that were added to its sheet.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// The ambient world: a rain drop that falls and splashes (art/effects/rain, set anim/world/rain_drop, which calls
/// EndPlay when the splash is over), and the grazing animals sheep, deer and hare (art/animals/&lt;kind&gt;, sets
/// anim/animals/&lt;kind&gt; with idle, walk on the flag "walk" and eat on "eat"). Animals face LEFT.
/// </summary>
public sealed class AmbientFamily : IArtFamily
{
    public string Name => "ambient";

    /// <summary>
    /// Frames per second for the drop. Its nine frames last 9 / 18 = 0.5 seconds, which is also the
    /// time given to EndPlay, so the event falls at the end of the splash.
    /// </summary>
    private const float DropRate = 18f;

    public IReadOnlyList<string> Generate(string contentDir)
    {
        var files = new List<string>();
        var rain = new SheetBuilder(256) { Comment = "Rain drop, 100 pixels per unit; pivot where the drop lands." };
        // The pivot is a fraction of the height measured from the bottom: 0.08 of 44 pixels is
        // about 3.5, level with row 40, where the last falling frame ends.
        for (int f = 0; f < 6; f++) rain.Add($"fall_{f}", Fall(f), 0.5f, 0.08f);
        for (int f = 0; f < 3; f++) rain.Add($"splash_{f}", Splash(f), 0.5f, 0.08f);
        string effects = Path.Combine(contentDir, "art", "effects");
        rain.Write(effects, "rain");
        files.Add(Path.Combine(effects, "rain.png"));
        files.Add(Path.Combine(effects, "rain.sheet.yaml"));
        var frames = Enumerable.Range(0, 6).Select(i => $"fall_{i}").Concat(Enumerable.Range(0, 3).Select(i => $"splash_{i}")).ToList();
        files.Add(new AnimSetWriter("world/rain_drop", "fall")
            .State("fall", "art/effects/rain", frames, DropRate, false, (frames.Count / DropRate, "EndPlay"))
            .Write(Path.Combine(contentDir, "anim", "world", "rain_drop.anim.yaml"),
                "A rain drop: falls, splashes and calls EndPlay, which moves it elsewhere and plays it again."));

        Animal("sheep", new Look(Bone.Darken(0.08f), Bone, Ash1, Ink.Lighten(0.2f), Wool: true, Antlers: false, Ears: 2f, Size: 1f, Legs: 6f), 40, 30);
        Animal("deer", new Look(Wood3, Parchment2, Wood1, Wood0, Wool: false, Antlers: true, Ears: 2f, Size: 1.1f, Legs: 9f), 44, 40);
        Animal("hare", new Look(Parchment1.Darken(0.1f), Parchment3, Parchment0, Parchment0, Wool: false, Antlers: false, Ears: 6f, Size: 0.6f, Legs: 4f), 24, 22);
        return files;

        void Animal(string kind, Look look, int w, int h)
        {
            var sheet = new SheetBuilder(256) { Comment = $"Animal: {kind}. 100 pixels per unit; pivot at the feet. Frames face LEFT (mirror to face right)." };
            // The pivot 2 / h matches the ground line that Draw puts two pixels above the bottom
            // edge, so the feet stay in place in all the states.
            for (int f = 0; f < 2; f++) sheet.Add($"idle_{f}", Draw(w, h, look, 0, false, 0f, f), 0.5f, 2f / h);
            for (int f = 0; f < 4; f++) sheet.Add($"walk_{f}", Draw(w, h, look, f, true, 0f, f % 2), 0.5f, 2f / h);
            // Graze runs 1, 0.8, 1, so the head lifts a little in the middle frame and stays near
            // the grass.
            for (int f = 0; f < 3; f++) sheet.Add($"eat_{f}", Draw(w, h, look, 0, false, f == 1 ? 0.8f : 1f, 0), 0.5f, 2f / h);
            string art = Path.Combine(contentDir, "art", "animals");
            sheet.Write(art, kind);
            files.Add(Path.Combine(art, kind + ".png"));
            files.Add(Path.Combine(art, kind + ".sheet.yaml"));
            string s = $"art/animals/{kind}";
            static IEnumerable<string> F(string p, int n) => Enumerable.Range(0, n).Select(i => $"{p}_{i}");
            files.Add(new AnimSetWriter($"animals/{kind}", "idle")
                .State("idle", s, F("idle", 2), 2f, true)
                .State("walk", s, F("walk", 4), 8f, true)
                .State("eat", s, F("eat", 3), 3f, true)
                .When("walk", ("walk", true))
                .When("eat", ("eat", true))
                .Write(Path.Combine(contentDir, "anim", "animals", kind + ".anim.yaml"),
                    $"Animal: {kind}. Walks while the flag walk is set, grazes while eat is set."));
        }
    }

    /// <summary>
    /// Legs and Ears are lengths before scaling by Size; Draw multiplies them. Legs below 5 also
    /// selects the deepest body, which gives the hare its crouched shape.
    /// </summary>
    private sealed record Look(Rgba Body, Rgba Light, Rgba Dark, Rgba Hoof, bool Wool, bool Antlers, float Ears, float Size, float Legs);

    /// <summary>A grazer in profile facing left; <paramref name="graze"/> lowers the head to the grass (0 up, 1 down).</summary>
    private static Canvas Draw(int w, int h, Look look, int phase, bool walking, float graze, int bob)
    {
        var fig = new Canvas(w, h);
        float k = look.Size;
        float gy = h - 2f;
        // The body sits right of the middle to leave room for the head, which reaches out to the
        // left.
        float cx = w / 2f + 2f * k;
        float legLen = look.Legs * k;
        float bodyY = gy - legLen - 4f * k + bob * 0.5f;
        // Both are radii, not full sizes: the body is twice as long and twice as tall.
        float len = 9f * k, tall = (look.Wool ? 6f : look.Legs < 5f ? 6.5f : 4.5f) * k;

        // Four phases make one full stride, so the walk loops. Legs 0 and 1 are the front pair and
        // 2 and 3 the hind pair; each pair moves in opposition, the hind a quarter stride apart
        // from the front. In phase 1 leg 0 swings by +2.5k, leg 1 by -2.5k, and the hind legs
        // stand straight.
        float Swing(int leg) => walking ? MathF.Sin((phase + leg * 2 + (leg >= 2 ? 1 : 0)) * MathF.PI / 2f) * 2.5f * k : 0f;

        void Leg(float hipX, float swing, bool far)
        {
            Rgba c = far ? look.Dark : look.Body.Darken(0.15f);
            if (look.Wool) c = far ? Ink.Lighten(0.15f) : Ink.Lighten(0.3f);
            float fx = hipX + swing;
            fig.FillSegment(hipX, bodyY + tall * 0.4f, fx, gy - 1f, MathF.Max(0.8f, 1.1f * k), c);
            fig.FillRect((int)(fx - 1f), (int)(gy - 1f), 2, 1, look.Hoof);
        }

        // Far legs go first so that the body covers their tops; the near ones are drawn after the
        // body and set k further in, which keeps both pairs visible.
        Leg(cx - len + 3f * k, Swing(1), true);
        Leg(cx + len - 3f * k, Swing(3), true);

        // Tail, body, neck and head.
        fig.FillEllipse(cx + len + 0.5f, bodyY - tall * 0.3f, 1.6f * k, 1.6f * k, look.Wool ? look.Light : look.Light);
        fig.FillEllipse(cx, bodyY, len, tall, look.Body);
        fig.FillEllipse(cx + 1f, bodyY + tall * 0.45f, len * 0.75f, tall * 0.4f, look.Light);
        if (look.Wool)
        {
            for (float x = cx - len + 2f; x < cx + len - 1f; x += 2.5f)
                fig.FillCircle(x, bodyY - tall + 1.5f, 1.6f, look.Light);
        }

        float neckX = cx - len + 2f * k, neckY = bodyY - tall * 0.5f;
        // With graze at 1 the neck height cancels out and the head ends 3k above the ground,
        // whatever the leg length. For the sheep the head is at row 9 when up, 25 when down and
        // 21.8 at graze 0.8.
        float headX = neckX - 4f * k - graze * 2f * k, headY = neckY - 6f * k + graze * (gy - neckY + 3f * k);
        fig.FillSegment(neckX, neckY, headX + 1f, headY + 1f, 2f * k, look.Body);
        var headColour = look.Wool ? Ink.Lighten(0.3f) : look.Body;
        fig.FillEllipse(headX, headY, 2.8f * k, 2.2f * k, headColour);
        fig.FillEllipse(headX - 2.4f * k, headY + 0.8f * k, 1.6f * k, 1.3f * k, headColour.Darken(0.1f));
        // Ears (long ones stand up), antlers.
        fig.FillSegment(headX + 1f * k, headY - 1.5f * k, headX + 2.5f * k, headY - 1.5f * k - look.Ears * k, MathF.Max(0.6f, 0.8f * k), headColour.Darken(0.1f));
        if (look.Antlers)
        {
            // The antler offsets are plain pixels and do not grow with Size.
            float ax = headX + 0.5f, ay = headY - 2f * k;
            fig.FillSegment(ax, ay, ax + 1f, ay - 6f, 0.5f, Parchment1);
            fig.FillSegment(ax + 0.5f, ay - 3f, ax - 2f, ay - 5f, 0.5f, Parchment1);
            fig.FillSegment(ax + 1f, ay - 5f, ax + 3f, ay - 7f, 0.5f, Parchment1);
        }

        Leg(cx - len + 4f * k, Swing(0), false);
        Leg(cx + len - 4f * k, Swing(2), false);
        fig.Bevel(0.25f, 0.35f);
        fig.Outline(Ink);
        // The eye and the grass are set after the bevel and outline, so they keep their colour and
        // get no ink edge.
        fig.Set((int)(headX - 0.5f), (int)(headY - 0.5f), Ink);
        if (graze > 0.5f)
        {
            // A tuft of grass at the mouth.
            fig.Set((int)(headX - 3f * k), (int)(gy - 1f), Moss2);
            fig.Set((int)(headX - 2f * k), (int)(gy - 2f), Moss3);
        }

        // The shadow goes on a second canvas beneath the finished figure; drawn on the first, it
        // would be bevelled and outlined with the animal.
        var c = new Canvas(w, h);
        c.FillEllipse(w / 2f + 2f * k, gy + 0.5f, len + 2f, 1.5f, Ink.WithAlpha(0.3f));
        c.Draw(fig, 0, 0);
        return c;
    }

    /// <summary>A pale streak falling to the ground point at the bottom of the frame.</summary>
    private static Canvas Fall(int f)
    {
        var c = new Canvas(12, 44);
        // The tip falls seven rows a frame, from row 5 to row 40. In the first frames the tail
        // reaches above the canvas, and those rows are skipped.
        int bottom = 40 - (5 - f) * 7;
        var rain = Mana3.Lighten(0.75f);
        for (int i = 0; i < 16; i++)
        {
            int y = bottom - i;
            if (y < 0 || y >= 44) continue;
            // Integer division shifts the streak one column left for six rows of height, so it
            // leans. Its opacity fades from 1 to 0.325 at the tail.
            c.Blend(6 - (i / 6), y, rain.WithAlpha(1f - i * 0.045f));
            c.Blend(7 - (i / 6), y, rain.WithAlpha(0.6f - i * 0.03f));
        }
        return c;
    }

    /// <summary>The drop bursting into a small ring and two flecks.</summary>
    private static Canvas Splash(int f)
    {
        var c = new Canvas(12, 44);
        var rain = Mana3.Lighten(0.6f);
        float r = 1.5f + f * 1.5f;
        for (int x = 0; x < 12; x++)
        {
            float dx = (x + 0.5f - 6f) / r;
            // Columns outside the ring are skipped, which also keeps the square root below from
            // getting a negative number.
            if (MathF.Abs(dx) > 1f) continue;
            // Traces the upper half of a flattened ring standing on row 41; the radius grows 1.5,
            // 3, 4.5 while the opacity drops 0.7, 0.5, 0.3.
            int y = 41 - (int)MathF.Round(MathF.Sqrt(1f - dx * dx) * r * 0.45f);
            c.Blend(x, y, rain.WithAlpha(0.7f - f * 0.2f));
        }
        // The flecks fly up and apart for two frames and are gone in the last.
        if (f < 2)
        {
            c.Blend(6 - (int)r, 38 - f * 2, rain.WithAlpha(0.7f));
            c.Blend(6 + (int)r, 37 - f * 2, rain.WithAlpha(0.7f));
        }
        return c;
    }
}
