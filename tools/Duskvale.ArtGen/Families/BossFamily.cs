/*
 * Paints the robed boss and the effects around him, and writes two sprite sheets with the
 * animation sets that play them. Generate adds the frames to a sheet, writes it, and then builds
 * states that refer to those frames by name, so a renamed or dropped frame must be changed in both
 * places. Figure puts a glowing orb over a body drawn by HumanPainter, while Shield, Cloud, Mark
 * and Beam draw the effects. Soft edges come from Dither, which sets or skips whole pixels in a
 * fixed pattern instead of fading them.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// The Nether Mage and his spells: the robed boss standing and casting (art/monsters/nether_mage), his shield,
/// the poison cloud, the warning mark laid before it and the beam of his death (art/effects/boss).
/// </summary>
public sealed class BossFamily : IArtFamily
{
    /// <summary>
    /// Ground is the row the feet stand on. The pivot derived from it is (72 - 69) / 72, about 0.04
    /// of the height up from the bottom, and has to follow if either number changes.
    /// </summary>
    private const int W = 48, H = 72, Ground = 69;

    public string Name => "boss";

    public IReadOnlyList<string> Generate(string contentDir)
    {
        var files = new List<string>();
        var look = new HumanLook
        {
            Skin = Rgba.Hex(0xB8A8C8), Hair = Ash0, Beard = true, Head = HeadKind.Hood, HeadGear = Night2,
            Torso = Night3, Tabard = Blood0, Arms = Night3, Hands = Ash1, Legs = Night2, Skirt = Night3,
            Boots = Ink, Belt = Gold1, Buckle = Mana2, Shoulders = Night4, Weapon = WeaponKind.None,
        };
        var mage = new SheetBuilder(50 * 6 + 1)
        {
            Comment = "The Nether Mage, 48x72, 100 pixels per unit; pivot at the feet. cast_N raises the orb that ends in his spell.",
        };
        for (int f = 0; f < 4; f++) mage.Add($"idle_{f}", Figure(look, HumanMotion.Idle(look, f), f, 0f), 0.5f, (H - Ground) / (float)H);
        mage.NewRow();
        // The orb value runs from 1/6 to 1 and so never hits the 0 that means rest in Figure. The
        // body just goes on with the four idle poses, in the order 0, 1, 2, 3, 0, 1.
        for (int f = 0; f < 6; f++) mage.Add($"cast_{f}", Figure(look, HumanMotion.Idle(look, f % 4), f, (f + 1) / 6f), 0.5f, (H - Ground) / (float)H);
        string monsters = Path.Combine(contentDir, "art", "monsters");
        mage.Write(monsters, "nether_mage");
        files.Add(Path.Combine(monsters, "nether_mage.png"));
        files.Add(Path.Combine(monsters, "nether_mage.sheet.yaml"));
        const string m = "art/monsters/nether_mage";
        files.Add(new AnimSetWriter("monsters/nether_mage", "idle")
            .State("idle", m, Enumerable.Range(0, 4).Select(i => $"idle_{i}"), 3f, true)
            .State("cast", m, Enumerable.Range(0, 6).Select(i => $"cast_{i}"), 6f, false, (0.95f, "EndEvent"))
            .Write(Path.Combine(contentDir, "anim", "monsters", "nether_mage.anim.yaml"),
                "The Nether Mage: cast is played by name; its end (EndEvent) hands the chosen spell to the boss."));

        var fx = new SheetBuilder(256) { Comment = "The Nether Mage's spells, 100 pixels per unit, pivots in the centre." };
        for (int f = 0; f < 2; f++) fx.Add($"shield_{f}", Shield(f));
        fx.NewRow();
        for (int f = 0; f < 4; f++) fx.Add($"cloud_{f}", Cloud(f));
        fx.NewRow();
        for (int f = 0; f < 2; f++) fx.Add($"mark_{f}", Mark(f));
        fx.NewRow();
        // The beam stands on its target, so its pivot is near the bottom edge, about 2.5 of 128
        // pixels up, unlike the other effects here.
        for (int f = 0; f < 6; f++) fx.Add($"beam_{f}", Beam(f), 0.5f, 0.02f);
        string effects = Path.Combine(contentDir, "art", "effects");
        fx.Write(effects, "boss");
        files.Add(Path.Combine(effects, "boss.png"));
        files.Add(Path.Combine(effects, "boss.sheet.yaml"));
        const string e = "art/effects/boss";
        static IEnumerable<string> F(string p, int n) => Enumerable.Range(0, n).Select(i => $"{p}_{i}");
        files.Add(new AnimSetWriter("effects/boss_shield", "shimmer").State("shimmer", e, F("shield", 2), 4f, true)
            .Write(Path.Combine(contentDir, "anim", "effects", "boss_shield.anim.yaml"), "The mage's shield while he cannot be hurt."));
        files.Add(new AnimSetWriter("effects/poison_cloud", "swirl").State("swirl", e, F("cloud", 4), 5f, true)
            .Write(Path.Combine(contentDir, "anim", "effects", "poison_cloud.anim.yaml"), "The poison cloud."));
        files.Add(new AnimSetWriter("effects/cloud_mark", "pulse").State("pulse", e, F("mark", 2), 4f, true)
            .Write(Path.Combine(contentDir, "anim", "effects", "cloud_mark.anim.yaml"), "The warning mark laid where a cloud will fall."));
        // Plays once, 6 / 8 = 0.75 seconds, where the other effects loop.
        files.Add(new AnimSetWriter("effects/death_beam", "fall").State("fall", e, F("beam", 6), 8f, false)
            .Write(Path.Combine(contentDir, "anim", "effects", "death_beam.anim.yaml"), "The beam that takes the dead mage."));
        return files;
    }

    // The robed figure drawn one and a half times the inhabitants' size, with the casting orb above his hands.
    private static Canvas Figure(HumanLook look, HumanPose pose, int frame, float orb)
    {
        var c = new Canvas(W, H);
        new HumanPainter().Draw(c, 24f, Ground, 1.45f, look, pose);
        float glow = 2.2f + MathF.Sin(frame * 1.3f) * 0.4f;
        if (orb > 0f)
        {
            // Rises from his right hand to above the hood.
            float r = 2f + orb * 4f, x = 36f - orb * 12f, y = 44f - orb * 36f;
            // The order matters: halo, then solid disc, then a small highlight up and to the left.
            Glow(c, x, y, r + 4f, Mana1, 0.35f);
            c.FillCircle(x, y, r, Mana2);
            c.FillCircle(x - r * 0.3f, y - r * 0.3f, r * 0.45f, Mana3);
        }
        else
        {
            // A faint ember between the hands at rest.
            Glow(c, 24f, 44f, glow + 2f, Mana1, 0.3f);
            c.FillCircle(24f, 44f, glow * 0.5f, Mana2);
        }

        return c;
    }

    /// <summary>
    /// A round halo that thins out toward its rim. The level strength * (1 - d) is compared with a
    /// threshold fixed to the pixel's position. The smallest threshold is about 0.03, so at
    /// strength 0.35 the dots stop near 0.91 of the radius.
    /// </summary>
    private static void Glow(Canvas c, float cx, float cy, float r, Rgba col, float strength)
    {
        for (int y = (int)(cy - r); y <= cy + r; y++)
            for (int x = (int)(cx - r); x <= cx + r; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy, d = MathF.Sqrt(dx * dx + dy * dy) / r;
                if (d <= 1f && Dither.On(x, y, strength * (1f - d))) c.Blend(x, y, col);
            }
    }

    private static Canvas Shield(int f)
    {
        var c = new Canvas(64, 64);
        // The second frame glows more strongly and has rings one pixel smaller, which makes the
        // shimmer when the two alternate.
        Glow(c, 32f, 32f, 30f, Mana1, 0.45f + f * 0.1f);
        c.Circle(32f, 32f, 29f - f, Mana3);
        c.Circle(32f, 32f, 27f - f, Mana2);
        for (int i = 0; i < 6; i++)
        {
            // Six sparks stand 60 degrees apart and turn by 0.4 radians, about 23 degrees, in the
            // second frame.
            float a = i * MathF.PI / 3f + f * 0.4f;
            c.FillCircle(32f + MathF.Cos(a) * 24f, 32f + MathF.Sin(a) * 24f, 1.5f, Mana3);
        }

        return c;
    }

    private static Canvas Cloud(int f)
    {
        var c = new Canvas(96, 64);
        // The same seed in each frame gives the 14 puffs the same places and sizes, so the cloud
        // swirls instead of jumping. This holds as long as the number and order of rng calls do
        // not depend on f.
        var rng = new Rng(733);
        for (int i = 0; i < 14; i++)
        {
            // Adding i puts the puffs out of step with one another. Four frames of 1.6 radians
            // make 6.4, close to a full turn of 6.28, so the loop closes almost smoothly.
            float x = 48f + rng.Range(-32f, 32f) + MathF.Sin(f * 1.6f + i) * 3f;
            float y = 34f + rng.Range(-14f, 14f) + MathF.Cos(f * 1.6f + i) * 2f;
            float r = rng.Range(8f, 14f);
            Rgba col = i % 3 == 0 ? Moss1 : i % 3 == 1 ? Moss2 : Moss0;
            for (int yy = (int)(y - r); yy <= y + r; yy++)
                for (int xx = (int)(x - r); xx <= x + r; xx++)
                {
                    float dx = xx + 0.5f - x, dy = yy + 0.5f - y, d = MathF.Sqrt(dx * dx + dy * dy) / r;
                    // The level falls from 0.7 at the centre to 0.28 at the rim, so a puff stays
                    // ragged but visible to its edge. Alpha 200 lets the puffs beneath show
                    // through.
                    if (d <= 1f && Dither.On(xx, yy, 0.7f * (1f - d * 0.6f))) c.Blend(xx, yy, col with { A = 200 });
                }
        }

        return c;
    }

    private static Canvas Mark(int f)
    {
        var c = new Canvas(40, 28);
        for (int i = 0; i < 3; i++)
        {
            float rx = 18f - i * 5f - f, ry = 12f - i * 3.5f - f * 0.6f;
            // 120 steps are 3 degrees each; on the widest ring, radius 18, that is about 0.94
            // pixels a step, close enough to leave no gaps.
            for (int a = 0; a < 120; a++)
            {
                float t = a / 120f * MathF.Tau;
                c.Set((int)(20f + MathF.Cos(t) * rx), (int)(14f + MathF.Sin(t) * ry), i == 0 ? Blood2 : Blood3);
            }
        }

        c.FillCircle(20f, 14f, 2f, Blood3);
        return c;
    }

    private static Canvas Beam(int f)
    {
        var c = new Canvas(32, 128);
        // Half the beam's width: 3, 7, 11, 15, 11, 7 over the six frames, so it swells and then
        // narrows.
        float width = f < 3 ? 3f + f * 4f : 15f - (f - 3) * 4f;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 32; x++)
            {
                float d = MathF.Abs(x + 0.5f - 16f) / MathF.Max(width, 1f);
                if (d > 1f) continue;
                Rgba col = d < 0.35f ? Parchment4 : d < 0.7f ? Mana3 : Mana2;
                // At the top the middle has a level near 1.1, above the highest threshold of about
                // 0.97, so it is solid. The level drops toward the sides and the foot, to about
                // 0.28 at the bottom edge, where the beam breaks up into dots.
                if (Dither.On(x, y, 1.1f - d * 0.5f - y / 400f)) c.Set(x, y, col);
            }

        return c;
    }
}
