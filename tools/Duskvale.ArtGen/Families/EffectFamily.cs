/*
 * Paints the effect frames into one shared sheet and writes four animation sets that play them.
 * Generate asks Puff, Soul, Ring and Spark for their frames by number, and the painters work from
 * that number alone, so frames can be drawn in any order. The sets find their frames by sprite
 * name, which means that prefixes and counts must agree between the sheet calls and the F calls.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// Effects in art/effects/effects: the monster death puff, another player's death, the selection ring and a hit spark,
/// with their sets in anim/monsters (death, select_ring, hit_spark) and anim/characters (death_player).
/// </summary>
public sealed class EffectFamily : IArtFamily
{
    public string Name => "effects";

    public IReadOnlyList<string> Generate(string contentDir)
    {
        var sheet = new SheetBuilder(256)
        {
            Comment = "Effects, 100 pixels per unit. death_N and death_player_N pivot at their base; the ring and sparks in the centre.",
        };
        // The pivot heights are fractions of the frame: 0.1 of 32 is 3.2 pixels above the bottom
        // for the puff, and 0.05 of 48 is 2.4 for the soul. The ring and sparks pass no pivot and
        // rely on the builder's default.
        for (int f = 0; f < 6; f++) sheet.Add($"death_{f}", Puff(f), 0.5f, 0.1f);
        sheet.NewRow();
        for (int f = 0; f < 6; f++) sheet.Add($"death_player_{f}", Soul(f), 0.5f, 0.05f);
        sheet.NewRow();
        for (int f = 0; f < 2; f++) sheet.Add($"select_ring_{f}", Ring(f));
        for (int f = 0; f < 3; f++) sheet.Add($"hit_{f}", Spark(f));
        string dir = Path.Combine(contentDir, "art", "effects");
        sheet.Write(dir, "effects");
        const string s = "art/effects/effects";
        static IEnumerable<string> F(string p, int n) => Enumerable.Range(0, n).Select(i => $"{p}_{i}");
        // Building this list also writes the sets, since Write saves a set and returns its path.
        // Frame count over rate gives the length: 6 / 6 = 1 s for both deaths and 3 / 15 = 0.2 s
        // for the spark, while the ring repeats every 2 / 3 s.
        return
        [
            Path.Combine(dir, "effects.png"), Path.Combine(dir, "effects.sheet.yaml"),
            new AnimSetWriter("monsters/death", "puff").State("puff", s, F("death", 6), 6f, false)
                .Write(Path.Combine(contentDir, "anim", "monsters", "death.anim.yaml"), "Monster death puff (about 1 s; the effect object lives 1.1 s)."),
            new AnimSetWriter("monsters/select_ring", "pulse").State("pulse", s, F("select_ring", 2), 3f, true)
                .Write(Path.Combine(contentDir, "anim", "monsters", "select_ring.anim.yaml"), "Selection marker under the chosen target."),
            new AnimSetWriter("monsters/hit_spark", "spark").State("spark", s, F("hit", 3), 15f, false)
                .Write(Path.Combine(contentDir, "anim", "monsters", "hit_spark.anim.yaml"), "Small spark where a blow lands."),
            new AnimSetWriter("characters/death_player", "rise").State("rise", s, F("death_player", 6), 6f, false)
                .Write(Path.Combine(contentDir, "anim", "characters", "death_player.anim.yaml"), "Another player's death: a pale soul rises in a violet flare."),
        ];
    }

    /// <summary>Violet smoke that swells, lifts and thins out.</summary>
    private static Canvas Puff(int f)
    {
        var c = new Canvas(32, 32);
        // The same seed in every frame gives the nine blobs the same offsets and sizes, so they
        // read as one cloud in motion. The number and order of draws must not depend on f, or the
        // blobs would jump between frames.
        var rng = new Rng(501);
        // Over frames 0 to 5 the size factor grows from 0.7 to 1.3 and the density falls from 1.1
        // to about 0.27.
        float grow = 0.7f + f * 0.12f, fade = 1.1f - f / 6f;
        for (int i = 0; i < 9; i++)
        {
            float ox = rng.Range(-7f, 7f), oy = rng.Range(-9f, 2f), r = rng.Range(4.5f, 7f);
            float x = 16f + ox * grow * 1.3f, y = 24f + oy * grow - f * 1.2f;
            Rgba col = i % 3 == 0 ? Night5 : i % 3 == 1 ? Ash2 : Night4;
            for (int yy = (int)(y - r * grow - 1); yy <= y + r * grow + 1; yy++)
                for (int xx = (int)(x - r * grow - 1); xx <= x + r * grow + 1; xx++)
                {
                    float dx = xx + 0.5f - x, dy = yy + 0.5f - y, d = MathF.Sqrt(dx * dx + dy * dy) / (r * grow);
                    // Here d is 0 at the blob's centre and 1 at its rim, so the smoke thins
                    // outward. In frame 0 the level runs from 1.32 to 0.77, in frame 5 from 0.32
                    // to about 0.19.
                    if (d > 1f || !Dither.On(xx, yy, fade * (1.2f - d * 0.5f))) continue;
                    c.Set(xx, yy, d < 0.5f && dy < 0 ? col.Lighten(0.25f) : col);
                }
        }
        // Gold flecks appear in the first four frames. They are drawn from the generator after the
        // blobs, so they keep their places too and only climb one pixel per frame.
        if (f < 4)
            for (int i = 0; i < 5; i++)
                c.Set(rng.Range(4, 28), rng.Range(4, 20) - f, Gold3);
        return c;
    }

    private static Canvas Soul(int f)
    {
        var c = new Canvas(32, 48);
        // Falls from 1 to about 0.29 in the sixth frame, so the last frame is still faintly
        // visible.
        float fade = 1f - f / 7f;
        // Flare column from the ground.
        for (int y = 0; y < 46; y++)
            for (int x = 0; x < 32; x++)
            {
                float dx = MathF.Abs(x + 0.5f - 16f) / (4f + f * 0.8f);
                // Strongest on the centre line near the ground. It turns negative outside the
                // column, whose half width grows from 4 to 8 pixels, and the test below skips
                // those pixels.
                float level = (1f - dx) * (y / 46f) * fade;
                if (level > 0f && Dither.On(x, y, level)) c.Blend(x, y, Rgba.Lerp(Blood2, Night5, 0.5f).WithAlpha(0.7f));
            }
        // The soul: a pale orb with a wisp tail, rising.
        float sy = 34f - f * 5f;
        // The soul has its own canvas so that the fade below touches it and not the flare. It
        // climbs 5 pixels per frame, from y = 34 to y = 9.
        var soul = new Canvas(32, 48);
        soul.FillCircle(16f, sy, 4f, Mana3.Lighten(0.4f));
        soul.FillSegment(16f, sy, 15f + MathF.Sin(f) * 2f, sy + 9f, 2f, Mana3);
        soul.FillCircle(14.5f, sy - 1f, 1.5f, Rgba.Hex(0xFFFFFF));
        // The extra 0.2 lets the soul outlast the flare: it is at full strength in frames 0 and 1
        // and near 0.49 in frame 5. Empty pixels pass through unchanged.
        soul.Map((x, y, p) => p.A == 0 ? p : p.WithAlpha(p.A / 255f * MathF.Min(1f, fade + 0.2f)));
        c.Draw(soul, 0, 0);
        return c;
    }

    private static Canvas Ring(int f)
    {
        var c = new Canvas(40, 16);
        float rx = 17f + f, ry = 6f + f * 0.4f;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 40; x++)
            {
                float dx = (x + 0.5f - 20f) / rx, dy = (y + 0.5f - 8f) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The band covers the outer 22 percent of the ellipse, about 3.7 pixels at the
                // sides but only 1.3 at top and bottom, which makes the ring look flat on the
                // ground. The upper half takes the other red.
                if (d <= 1f && d > 0.78f) c.Set(x, y, y < 8 ? Blood3 : Blood2);
                else if (d <= 0.78f && d > 0.7f) c.Set(x, y, Blood0.WithAlpha(0.6f));
            }
        // Four gold studs on the ring.
        foreach (var (x, y) in new[] { (20, 1), (20, 14), (3, 8), (36, 8) }) { c.Set(x, y, Gold3); c.Set(x - 1, y, Gold2); }
        return c;
    }

    private static Canvas Spark(int f)
    {
        var c = new Canvas(16, 16);
        float r = 3f + f * 2.5f;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f + 0.3f;
            float len = k % 2 == 0 ? r : r * 0.6f;
            // Rays start further out in later frames, at 0, 1.5 and 3, while long ones reach 3,
            // 5.5 and 8, so the spark flies apart. Odd rays get 0.6 of that length. The longest
            // still fit the 16-pixel canvas.
            for (float t = f * 1.5f; t < len; t += 0.5f)
                c.Set((int)(8f + MathF.Cos(a) * t), (int)(8f + MathF.Sin(a) * t), f == 2 ? Amber1 : t < 2f ? Rgba.Hex(0xFFFFFF) : Amber3);
        }
        if (f == 0) c.FillCircle(8f, 8f, 2f, Rgba.Hex(0xFFFFFF));
        return c;
    }
}
