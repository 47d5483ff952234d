/*
 * Draws a set of pixel-art monsters and writes each one's sprite sheet and animation set under the
 * content directory. Generate hands four-legged kinds to Beast and two-legged ones to Biped; both
 * fill a sheet with four frames each of idle, walk, attack and death, then pass it to Finish,
 * which writes the files and records their paths. Death frames are not painted: Collapse or Topple
 * distorts one resting picture. The frame names built while drawing must match those Finish lists
 * for the animation states, and the pivot has to agree with the ground row used in drawing and
 * distortion.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// Monsters in rising menace: wolf, boar, goblin, skeleton, brute. Profile frames facing left;
/// sheets art/monsters/&lt;kind&gt;, sets anim/monsters/&lt;kind&gt; with idle, walk (flag "walk"), attack and death.
/// </summary>
public sealed class MonsterFamily : IArtFamily
{
    public string Name => "monsters";

    /// <summary>
    /// Attack frames per second. The OnAttack time is derived from it, so changing the rate keeps
    /// the blow on the same frame.
    /// </summary>
    private const float AttackRate = 10f;

    /// <summary>
    /// Returns three paths per monster, in the order png, sheet.yaml, anim.yaml. The local
    /// functions below the return share files, artDir and animDir with this body.
    /// </summary>
    public IReadOnlyList<string> Generate(string contentDir)
    {
        var files = new List<string>();
        string artDir = Path.Combine(contentDir, "art", "monsters");
        string animDir = Path.Combine(contentDir, "anim", "monsters");

        var wolf = new BeastPainter.Look(Ash2, Ash3, Ash1, Boar: false, Eye: Amber3);
        var boar = new BeastPainter.Look(Wood2, Wood3, Wood1, Boar: true, Eye: Blood3);
        Beast("wolf", wolf, 52, 30);
        Beast("boar", boar, 52, 30);

        // The last three arguments are figure scale, frame width and frame height. A larger scale
        // needs a larger frame: the goblin stands at 0.8 in 40x40, the troll at 1.7 in 72x72.
        Biped("goblin", new HumanLook
        {
            Skin = Rgba.Hex(0x5E8A3E), Hair = Ink, Head = HeadKind.Bald, ShadowFace = true,
            Torso = Wood1, BareChest = true, Arms = Wood1, BareArms = true, Hands = Rgba.Hex(0x5E8A3E),
            Legs = Rgba.Hex(0x4A6E32), Skirt = Wood2, Boots = Wood0, Belt = Wood0, Buckle = Steel1,
            Weapon = WeaponKind.Daggers, Metal = Ash3,
        }, 0.8f, 40, 40);
        Biped("skeleton", new HumanLook
        {
            Skin = Bone.Darken(0.05f), Hair = Ink, Head = HeadKind.Bald,
            Torso = Ash0, BareChest = true, Ribs = true, Arms = Bone, BareArms = true, Hands = Bone.Darken(0.1f),
            Legs = Bone.Darken(0.2f), Boots = Ash2, Belt = Wood0, Buckle = Ash3,
            Weapon = WeaponKind.SwordShield, Metal = Ash3, Shield = Wood1, ShieldTrim = Ash2,
        }, 1f, 48, 48);
        // Metal is not set here, so the hammer keeps whatever default HumanLook has, unlike the
        // troll's, which sets Stone3.
        Biped("brute", new HumanLook
        {
            Skin = Rgba.Hex(0x6E7A5A), Hair = Ink, Head = HeadKind.HornHelm, HeadGear = Stone2, HeadTrim = Bone, ShadowFace = true,
            Torso = Wood0, BareChest = true, Arms = Wood0, BareArms = true, Hands = Stone1,
            Legs = Stone1, Skirt = Wood1, Boots = Stone0, Belt = Wood0, Buckle = Blood2,
            Shoulders = Stone3, Weapon = WeaponKind.Hammer,
        }, 1.45f, 64, 64);
        // The crypt's ghoul: grey-blue skin, rags and long claws.
        Biped("ghoul", new HumanLook
        {
            Skin = Rgba.Hex(0x7C8A8E), Hair = Ash0, Head = HeadKind.Bald, ShadowFace = true,
            Torso = Ash1, BareChest = true, Ribs = true, Arms = Rgba.Hex(0x7C8A8E), BareArms = true, Hands = Rgba.Hex(0x5E6A6E),
            Legs = Ash1, Skirt = Stone1, Boots = Ash0, Belt = Wood0, Buckle = Ash2,
            Weapon = WeaponKind.Daggers, Metal = Bone,
        }, 0.95f, 48, 48);

        // The trolls of the Lands of Krygos: huge, mossy and carrying a stone maul.
        Biped("troll", new HumanLook
        {
            Skin = Rgba.Hex(0x4E6E5A), Hair = Moss0, Head = HeadKind.Bald, ShadowFace = true,
            Torso = Rgba.Hex(0x4E6E5A), BareChest = true, Arms = Rgba.Hex(0x4E6E5A), BareArms = true, Hands = Rgba.Hex(0x3C5646),
            Legs = Wood1, Skirt = Wood2, Boots = Rgba.Hex(0x3C5646), Belt = Wood0, Buckle = Bone,
            Shoulders = Moss1, FurShoulders = true, Weapon = WeaponKind.Hammer, Metal = Stone3,
        }, 1.7f, 72, 72);
        return files;

        void Beast(string kind, BeastPainter.Look look, int w, int h)
        {
            var sheet = Sheet(kind);
            // The last argument is 0, 0, 1, 1 over the four frames, giving a slow two-beat idle.
            // The pivot 2f / h sits two pixels above the bottom edge, matching the ground row in
            // Collapse.
            for (int f = 0; f < 4; f++) sheet.Add($"idle_{f}", BeastPainter.Draw(w, h, look, 0, false, 0f, 0f, f >= 2 ? 1f : 0f), 0.5f, 2f / h);
            for (int f = 0; f < 4; f++) sheet.Add($"walk_{f}", BeastPainter.Draw(w, h, look, f, true, 0f, 0f, f % 2), 0.5f, 2f / h);
            // The beast draws back (-2, -1), then lunges furthest (5) with the bite at its full 1
            // on the third frame, the one OnAttack is timed to, and recovers on the fourth.
            float[] lunge = [-2f, -1f, 5f, 2f], bite = [0.2f, 0.6f, 1f, 0.3f];
            for (int f = 0; f < 4; f++) sheet.Add($"attack_{f}", BeastPainter.Draw(w, h, look, 0, false, lunge[f], bite[f], f == 0 ? 1f : 0f), 0.5f, 2f / h);
            var still = BeastPainter.Draw(w, h, look, 0, false, 0f, 0f, 0f);
            for (int f = 0; f < 4; f++) sheet.Add($"death_{f}", Collapse(still, f), 0.5f, 2f / h);
            Finish(kind, sheet);
        }

        void Biped(string kind, HumanLook look, float scale, int w, int h)
        {
            var painter = new HumanPainter();
            var sheet = Sheet(kind);
            // Feet stand two pixels above the bottom edge, which is the same height as the 2f / h
            // pivot given to each frame.
            float ground = h - 2f;
            Canvas Frame(HumanPose pose)
            {
                var c = new Canvas(w, h);
                painter.Draw(c, w / 2f, ground, scale, look, pose);
                return c;
            }
            for (int f = 0; f < 4; f++)
            {
                var pose = HumanMotion.Rest(look, Facing.Aside);
                pose.Bob = f >= 2 ? 1f : 0f;
                sheet.Add($"idle_{f}", Frame(pose), 0.5f, 2f / h);
            }
            for (int f = 0; f < 4; f++) sheet.Add($"walk_{f}", Frame(HumanMotion.Walk(look, Facing.Aside, f)), 0.5f, 2f / h);
            for (int f = 0; f < 4; f++) sheet.Add($"attack_{f}", Frame(HumanMotion.Attack(look, Facing.Aside, 0, f)), 0.5f, 2f / h);
            var still = Frame(HumanMotion.Rest(look, Facing.Aside));
            // Topple turns the figure around the point the painter stood it on. Its output is
            // wider but equally high, so the pivot 0.5, 2f / h still lands on the feet.
            for (int f = 0; f < 4; f++) sheet.Add($"death_{f}", Topple(still, w / 2f, ground, f), 0.5f, 2f / h);
            Finish(kind, sheet);
        }

        SheetBuilder Sheet(string kind) => new(512)
        {
            Comment = $"Monster: {kind}. 100 pixels per unit; pivot at the feet. Frames face LEFT (mirror to face right).",
        };

        void Finish(string kind, SheetBuilder sheet)
        {
            sheet.Write(artDir, kind);
            // These two paths are composed here rather than returned by Write, so they must follow
            // the names it gives its output.
            files.Add(Path.Combine(artDir, kind + ".png"));
            files.Add(Path.Combine(artDir, kind + ".sheet.yaml"));
            string s = $"art/monsters/{kind}";
            // Lists p_0 to p_3. Drawing more or fewer frames for a state means changing this count
            // too.
            static IEnumerable<string> F(string p) => Enumerable.Range(0, 4).Select(i => $"{p}_{i}");
            files.Add(new AnimSetWriter($"monsters/{kind}", "idle")
                .State("idle", s, F("idle"), 3f, true)
                .State("walk", s, F("walk"), 8f, true)
                .State("attack", s, F("attack"), AttackRate, false, (2f / AttackRate, "OnAttack"))
                .State("death", s, F("death"), 8f, false)
                .When("walk", ("walk", true))
                .Write(Path.Combine(animDir, kind + ".anim.yaml"),
                    $"Monster: {kind}. Walks while the flag walk is set; attack is played by name and lands its blow (OnAttack) on the third frame."));
        }
    }

    /// <summary>Sinks and fades a beast onto the ground.</summary>
    private static Canvas Collapse(Canvas src, int frame)
    {
        float squash = frame switch { 0 => 1f, 1 => 0.8f, 2 => 0.55f, _ => 0.35f };
        float alpha = frame switch { 0 => 1f, 1 => 1f, 2 => 0.8f, _ => 0.55f };
        var c = new Canvas(src.Width, src.Height);
        int gy = src.Height - 2;
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                // Works backwards from each target row to its source row, so squashing leaves no
                // gaps. With height 30 the ground row is 28; at squash 0.55, row 17 reads row 28 -
                // 11 / 0.55 = 8.
                int sy = (int)MathF.Round(gy - (gy - y) / squash);
                // Once squashed, rows near the top map above the source and the row under the
                // ground can map below it; both stay transparent.
                if (sy < 0 || sy >= src.Height) continue;
                Rgba p = src.Get(x, sy);
                if (p.A == 0) continue;
                // The tint towards Night1 grows by 0.15 a frame, reaching 0.45 on the last, while
                // existing transparency is scaled by the fade rather than replaced.
                c.Set(x, y, Rgba.Lerp(p, Night1.WithAlpha(p.A), frame * 0.15f).WithAlpha(p.A / 255f * alpha));
            }
        return c;
    }

    /// <summary>Tips a standing figure over backwards around its feet, on a wider frame so it fits lying down.</summary>
    private static Canvas Topple(Canvas src, float px, float py, int frame)
    {
        // The conversion to radians applies to the result of the whole switch, so the angles are
        // listed in degrees.
        float angle = frame switch { 0 => 0f, 1 => 25f, 2 => 60f, _ => 88f } * MathF.PI / 180f;
        float alpha = frame switch { 0 => 1f, 1 => 1f, 2 => 0.85f, _ => 0.6f };
        // Twice the height leaves a full figure height on either side of the centred feet, room
        // for the body when it lies flat.
        int w = src.Height * 2, h = src.Height;
        var c = new Canvas(w, h);
        float cx = w / 2f, co = MathF.Cos(angle), si = MathF.Sin(angle);
        // Lying down, the figure rests on its back: lift the pivot so it does not sink into the ground.
        float lift = frame == 3 ? 4f : 0f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - py + lift;
                // Rotates the target pixel back into the source. Near 88 degrees a head 30 pixels
                // above the feet lands about 30 pixels to the right, which is backwards for a
                // figure facing left.
                float sx = dx * co + dy * si + px, sy = -dx * si + dy * co + py;
                // Many target pixels map outside the source, such as the left edge at angle 0, so
                // this relies on Get giving zero alpha there.
                Rgba p = src.Get((int)MathF.Floor(sx), (int)MathF.Floor(sy));
                if (p.A == 0) continue;
                c.Set(x, y, p.WithAlpha(p.A / 255f * alpha));
            }
        return c;
    }
}
