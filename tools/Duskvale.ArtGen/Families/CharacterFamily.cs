/*
 * Draws the playable heroes and writes their sprite sheets, animation sets and class portraits
 * under the content folder. Generate walks the class and skin numbers: Look turns a pair of them
 * into colours and gear, WriteHeroSheet paints that look in a series of poses as named frames, and
 * WriteHeroSet writes states that refer to the frames by name, with Skills adding those of the
 * class. Sheet and set are tied together only by strings, so a frame prefix or count changed in
 * one has to be changed in the other. Portrait reuses the first skin's look at a larger scale.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// Hero skins: four classes with two skins each, their animation sets, and a portrait per class.
/// Sheets art/characters/&lt;class&gt;_&lt;skin&gt;; sets anim/characters/&lt;class&gt;_&lt;skin&gt;.
/// </summary>
public sealed class CharacterFamily : IArtFamily
{
    /// <summary>
    /// Ground is the canvas row the feet stand on, so PivotY comes to 2 / 48, about 0.042 of the
    /// height. The wide frame leaves a swung weapon 24 pixels on either side of the body's centre
    /// line, the narrow one 16.
    /// </summary>
    public const int FrameW = 32, WideW = 48, FrameH = 48, Ground = 46;

    /// <summary>Feet sit two pixels above the frame's bottom edge.</summary>
    public const float PivotY = (FrameH - Ground) / (float)FrameH;

    public const string SheetComment =
        "Hero skin frames. 100 pixels per unit; pivot at the feet. Side frames face LEFT (mirror to face right).\n" +
        "idle_N, walk<Bot|Top|Aside>_N: 32x48. attack*, walkattack*, fishing_N: 48x48 with the body centred.";

    public string Name => "characters";

    /// <summary>
    /// Indexed by class number, in the order of the arms in Look. Generate uses the word only in a
    /// set's heading text; file and set names carry the number.
    /// </summary>
    public static readonly string[] ClassNames = ["barbarian", "knight", "thief", "archer"];

    /// <summary>
    /// Returns 32 paths: three files for each of the eight skins and two for each of the four
    /// portraits. The sheet paths are put together here from the name handed to Write, so they have
    /// to keep step with the file names it uses.
    /// </summary>
    public IReadOnlyList<string> Generate(string contentDir)
    {
        var files = new List<string>();
        string artDir = Path.Combine(contentDir, "art", "characters");
        string animDir = Path.Combine(contentDir, "anim", "characters");
        // The bounds repeat the classes and skins known to Look. Raising one without adding an arm
        // there gives no error, because a catch-all arm takes the pair: (4, 0) would yield the
        // second archer.
        for (int cls = 0; cls < 4; cls++)
        {
            for (int skin = 0; skin < 2; skin++)
            {
                var look = Look(cls, skin);
                // The thief's second skin becomes 2_1. Skills reads the class digit back out of
                // this pattern.
                string name = $"{cls}_{skin}";
                WriteHeroSheet(look, artDir, name);
                files.Add(Path.Combine(artDir, name + ".png"));
                files.Add(Path.Combine(artDir, name + ".sheet.yaml"));
                // The first argument is the sheet reference handed to the set's states, with
                // forward slashes and no extension; the second is the path on disk.
                files.Add(WriteHeroSet($"art/characters/{name}", Path.Combine(animDir, name + ".anim.yaml"), $"characters/{name}", $"{ClassNames[cls]}, skin {skin}"));
            }
            var portrait = Portrait(cls);
            var sheet = new SheetBuilder(portrait.Width, padding: 0) { Comment = "Class portrait for the character creation panel." };
            sheet.Add("portrait", portrait);
            sheet.Write(artDir, $"portrait_{cls}");
            files.Add(Path.Combine(artDir, $"portrait_{cls}.png"));
            files.Add(Path.Combine(artDir, $"portrait_{cls}.sheet.yaml"));
        }
        return files;
    }

    /// <summary>
    /// Arms are tried from top to bottom, so the exact skin 0 has to stand before the arm that
    /// takes any other skin of the class. Members left out keep the defaults of HumanLook: the
    /// archers set no Metal and get Steel2. The Weapon chosen here also selects the raised pose in
    /// Portrait.
    /// </summary>
    public static HumanLook Look(int cls, int skin) => (cls, skin) switch
    {
        (0, 0) => new HumanLook
        {
            Skin = Rgba.Hex(0xC98E62), Hair = Rgba.Hex(0x8A3A1E), Beard = true,
            Torso = Wood1, BareChest = true, Arms = Wood1, BareArms = true,
            Legs = Wood2, Skirt = Wood2.Darken(0.1f), Boots = Parchment0, Belt = Wood0, Buckle = Steel2,
            Shoulders = Rgba.Hex(0x7A5A3C), FurShoulders = true,
            Weapon = WeaponKind.Axe, Metal = Steel2,
        },
        (0, _) => new HumanLook
        {
            Skin = Rgba.Hex(0xD9A27A), Hair = Night2, Beard = true,
            Head = HeadKind.HornHelm, HeadGear = Steel1, HeadTrim = Bone,
            Torso = Wood0, BareChest = true, Arms = Wood0, BareArms = true,
            Legs = Stone1, Skirt = Stone2, Boots = Ash1, Belt = Wood0, Buckle = Gold2,
            Shoulders = Ash2, FurShoulders = true,
            Weapon = WeaponKind.Axe, Metal = Steel1.Lighten(0.15f),
        },
        (1, 0) => new HumanLook
        {
            Skin = Rgba.Hex(0xE0B08A), Hair = Wood1,
            Head = HeadKind.FullHelm, HeadGear = Steel2, HeadTrim = Gold2, Plume = Blood2,
            Torso = Steel1, Tabard = Mana1, Arms = Steel1, Hands = Steel2,
            Legs = Steel1, Boots = Steel0, Belt = Wood1, Buckle = Gold3,
            Shoulders = Steel2,
            Weapon = WeaponKind.SwordShield, Metal = Steel2, Shield = Mana1, ShieldTrim = Gold2,
        },
        (1, _) => new HumanLook
        {
            Skin = Rgba.Hex(0xB9825E), Hair = Ink,
            Head = HeadKind.FullHelm, HeadGear = Stone3, HeadTrim = Gold3, Plume = Gold3,
            Torso = Stone2, Tabard = Blood1, Arms = Stone2, Hands = Stone3,
            Legs = Stone2, Boots = Stone1, Belt = Wood0, Buckle = Gold3,
            Shoulders = Gold2,
            Weapon = WeaponKind.SwordShield, Metal = Steel2, Shield = Blood1, ShieldTrim = Gold3,
        },
        (2, 0) => new HumanLook
        {
            Skin = Rgba.Hex(0xD8A882), Hair = Night1,
            Head = HeadKind.Hood, HeadGear = Night4, Mask = Night1, ShadowFace = true,
            Torso = Night2, Arms = Night2, Hands = Wood1,
            Legs = Night1, Boots = Wood1, Belt = Gold1, Buckle = Gold3,
            Cape = Night3,
            Weapon = WeaponKind.Daggers, Metal = Steel2,
        },
        (2, _) => new HumanLook
        {
            Skin = Rgba.Hex(0xC08A66), Hair = Ink,
            Head = HeadKind.Hood, HeadGear = Ash1, Mask = Blood1, ShadowFace = true,
            Torso = Stone1, Arms = Stone1, Hands = Ink.Lighten(0.15f),
            Legs = Stone0, Boots = Ash0, Belt = Blood1, Buckle = Steel2,
            Cape = Ash1,
            Weapon = WeaponKind.Daggers, Metal = Steel3.Darken(0.1f),
        },
        (3, 0) => new HumanLook
        {
            Skin = Rgba.Hex(0xE4B48C), Hair = Gold2,
            Head = HeadKind.Cowl, HeadGear = Moss1,
            Torso = Wood2, Arms = Wood2, Hands = Wood1,
            Legs = Parchment0, Boots = Wood1, Belt = Wood0, Buckle = Gold2,
            Cape = Moss1, CapeTrim = Moss2,
            Weapon = WeaponKind.Bow, Quiver = true,
        },
        _ => new HumanLook
        {
            Skin = Rgba.Hex(0xCB9670), Hair = Wood1,
            Head = HeadKind.Cowl, HeadGear = Moss0,
            Torso = Parchment0, Tabard = Moss0, Arms = Parchment0, Hands = Wood0,
            Legs = Wood1, Boots = Wood0, Belt = Wood0, Buckle = Gold3,
            Cape = Moss0, CapeTrim = Gold2,
            Weapon = WeaponKind.Bow, Quiver = true,
        },
    };

    /// <summary>Frames of one skin, named as the animation set expects.</summary>
    public static void WriteHeroSheet(HumanLook look, string dir, string name)
    {
        var painter = new HumanPainter();
        var sheet = new SheetBuilder(560) { Comment = SheetComment };
        // Draws one pose on its own canvas, centred at 16 or 24 with the feet on Ground. The pivot
        // is a fraction of the frame, so it marks the same spot on the body in both widths and the
        // hero doesn't jump when a narrow frame gives way to a wide one.
        void Add(string sprite, int w, HumanPose pose)
        {
            var c = new Canvas(w, FrameH);
            painter.Draw(c, w / 2f, Ground, 1f, look, pose);
            sheet.Add(sprite, c, 0.5f, PivotY);
        }

        for (int f = 0; f < 4; f++) Add($"idle_{f}", FrameW, HumanMotion.Idle(look, f));
        // The sprite name takes in the enum member's name, as in walkBot_0. Renaming a member of
        // Facing would rename the frames and break the literal prefixes in WriteHeroSet and
        // Skills.
        foreach (var facing in new[] { Facing.Bot, Facing.Top, Facing.Aside })
            for (int f = 0; f < 4; f++) Add($"walk{facing}_{f}", FrameW, HumanMotion.Walk(look, facing, f));
        sheet.NewRow();
        foreach (var facing in new[] { Facing.Aside, Facing.Bot, Facing.Top })
            for (int f = 0; f < 4; f++) Add($"attack{facing}_{f}", WideW, HumanMotion.Attack(look, facing, 0, f));
        sheet.NewRow();
        // The number after the facing picks the swing: 0 gives the frames behind Attack_1, 1 those
        // behind Attack_2. The second swing and the walking attacks are drawn from the side only.
        for (int f = 0; f < 4; f++) Add($"attack2Aside_{f}", WideW, HumanMotion.Attack(look, Facing.Aside, 1, f));
        for (int f = 0; f < 4; f++) Add($"walkattackAside_{f}", WideW, HumanMotion.Attack(look, Facing.Aside, 0, f, walking: true));
        sheet.NewRow();
        for (int f = 0; f < 4; f++) Add($"walkattack2Aside_{f}", WideW, HumanMotion.Attack(look, Facing.Aside, 1, f, walking: true));
        for (int f = 0; f < 2; f++) Add($"fishing_{f}", WideW, HumanMotion.Fishing(look, f));
        sheet.NewRow();
        for (int f = 0; f < 4; f++) Add($"cast_{f}", FrameW, Cast(look, f));
        sheet.Write(dir, name);
    }

    /// <summary>A spell's gathering: the hero rises on the toes, weapon lowered, and settles again.</summary>
    private static HumanPose Cast(HumanLook look, int frame)
    {
        var p = HumanMotion.Idle(look, 0);
        // Frames 0 to 3 get lifts of 0, 3, 6 and 3. Bob counts downward as positive, so the body
        // rises by 0, 1, 2 and 1 units, while the hands go from -12 up to -18 and are back at -15
        // in the last frame.
        float lift = frame switch { 1 => 3f, 2 => 6f, 3 => 3f, _ => 0f };
        p.Bob = -lift / 3f;

        // Both hands rise before the chest as the spell gathers.
        p.MainX = -4f; p.MainY = -12f - lift;
        p.OffX = 4f; p.OffY = -12f - lift;
        p.WeaponBehind = true;
        return p;
    }

    /// <summary>
    /// Frames per second of the attacks. AttackEvents follows it by division, but the skills that
    /// use it give their event times as plain seconds worked out for a rate of 10, so a change here
    /// calls for new times there.
    /// </summary>
    public const float AttackRate = 10f;

    /// <summary>Hit window opens with frame 2, the blow lands with frame 3, the attack ends with the last frame.</summary>
    public static readonly (float, string)[] AttackEvents =
        [(1f / AttackRate, "StartAttackEvent"), (2f / AttackRate, "OnAttackEvent"), (4f / AttackRate, "EndAttack")];

    /// <summary>
    /// A four-frame attack at 10 frames a second lasts 0.4 seconds. Its events at 0.1, 0.2 and 0.4
    /// match the start of frame _1, the start of frame _2 and the end of frame _3.
    /// </summary>
    public static string WriteHeroSet(string sheet, string path, string setName, string what)
    {
        // Yields frame names in playing order, walkBot_0 to walkBot_3 for a count of 4. The count
        // must not exceed what WriteHeroSheet adds under that prefix.
        static IEnumerable<string> F(string prefix, int n) => Enumerable.Range(0, n).Select(i => $"{prefix}_{i}");
        var set = new AnimSetWriter(setName, "idle")
            .State("idle", sheet, F("idle", 4), 3f, true)
            .State("walkAside", sheet, F("walkAside", 4), 8f, true)
            .State("walkBot", sheet, F("walkBot", 4), 8f, true)
            .State("walkTop", sheet, F("walkTop", 4), 8f, true)
            .State("fishing", sheet, F("fishing", 2), 2f, true)
            .State("Attack_1", sheet, F("attackAside", 4), AttackRate, false, AttackEvents)
            .State("Attack_2", sheet, F("attack2Aside", 4), AttackRate, false, AttackEvents)
            .State("Walk Attack_1", sheet, F("walkattackAside", 4), AttackRate, false, AttackEvents)
            .State("Walk Attack_2", sheet, F("walkattack2Aside", 4), AttackRate, false, AttackEvents)
            .State("AttackBot", sheet, F("attackBot", 4), AttackRate, false, AttackEvents)
            .State("AttackTop", sheet, F("attackTop", 4), AttackRate, false, AttackEvents)
            .When("walkAside", ("walkAside", true))
            .When("walkBot", ("walkBot", true))
            .When("walkTop", ("walkTop", true))
            .When("fishing", ("fishing", true));
        // Skills adds its states to this same writer, so it has to run before Write puts the set
        // on disk.
        Skills(set, sheet, setName);
        return set.Write(path,
            $"Hero skin: {what}. Walking by the flags walkAside/walkBot/walkTop, fishing by the flag fishing, idle otherwise.\n" +
            "Attacks are played by name and return to the flags when they end; side frames face left.");
    }

    /// <summary>
    /// The skills of the skin's class, named as the skill bar names them, each sending its steps: the effect
    /// at the blow's frame ("Use" or a named step) and the end ("EndSkill"). The walk home sends only its
    /// start: the timed action that follows ends it.
    /// </summary>
    public static AnimSetWriter Skills(AnimSetWriter set, string sheet, string setName)
    {
        static IEnumerable<string> F(string prefix, int n) => Enumerable.Range(0, n).Select(i => $"{prefix}_{i}");
        // Joins runs of frames end to end, which lets a skill be assembled from attack frames
        // already on the sheet.
        static IEnumerable<string> Then(params IEnumerable<string>[] parts) => parts.SelectMany(p => p);
        // The third character from the end is the class digit: characters/2_1 gives 2. This holds
        // only while the skin is a single digit; with characters/2_10 the character read would be
        // the underscore, and the switch would fall to its default arm.
        int cls = setName[^3] - '0';
        const float R = AttackRate;
        var cast = F("cast", 4);
        set.State("Возвращение", sheet, cast, 6f, false, (0.3f, "Use"));
        // Four cast frames at 8 a second last 0.5 seconds, hence the time of EndSkill. Use at 0.3
        // falls within cast_2, the top of the lift.
        if (cls is 1 or 3)
            set.State("Лечение", sheet, cast, 8f, false, (0.3f, "Use"), (0.5f, "EndSkill"));
        // In each arm the EndSkill time is the number of frames divided by the rate, so changing
        // either means working out the times again.
        switch (cls)
        {
            case 0:
                // Use at 0.3 starts the fourth of six frames, attack2Aside_3. In the next skill
                // 0.6 starts the seventh of eight, attackAside_2. In the third, twelve frames at
                // 12 a second, 0.75 starts the tenth, attackTop_1.
                set.State("Сильный удар", sheet, Then(F("attack2Aside", 4), F("attackAside", 2)), R, false, (0.3f, "Use"), (0.6f, "EndSkill"))
                   .State("Разрушение", sheet, Then(F("attackTop", 4), F("attackAside", 4)), R, false, (0.6f, "Use"), (0.8f, "EndSkill"))
                   .State("Сокрушение", sheet, Then(F("attackAside", 4), F("attackBot", 4), F("attackTop", 4)), 12f, false,
                       (0.05f, "UseType(CheckCollider)"), (0.75f, "Use"), (1f, "EndSkill"));
                break;
            case 1:
                // At 8 frames a second, 3 / 8 = 0.375 is the start of attack2Aside_3 and 6 / 8 =
                // 0.75 the end.
                set.State("Удар щитом", sheet, Then(F("attack2Aside", 4), F("attackAside", 2)), 8f, false, (0.375f, "Use"), (0.75f, "EndSkill"));
                break;
            case 2:
                // Use comes after 6 of 8 frames, 6 / 12 = 0.5. The second skill has ten frames at
                // 10 a second, so each tenth is one frame: Teleport_1 goes with attackAside_0,
                // Damage with attack2Aside_1, and Use waits for the closing idle frame.
                set.State("Выпад", sheet, Then(F("walkattackAside", 4), F("attackAside", 4)), 12f, false, (0.5f, "Use"), (0.667f, "EndSkill"))
                   .State("Смертельный удар", sheet, Then(F("idle", 1), F("attackAside", 4), F("attack2Aside", 4), F("idle", 1)), R, false,
                       (0f, "UseType(LoadTarget)"), (0.1f, "UseType(Teleport_1)"), (0.2f, "UseType(SpawnBlow_1)"),
                       (0.5f, "UseType(SpawnBlow_2)"), (0.6f, "UseType(Damage)"), (0.8f, "UseType(Teleport_2)"), (0.9f, "Use"), (1f, "EndSkill"));
                break;
            // Takes class 3 and any number the arms above don't name. Six frames at 8 a second put
            // Use at attack2Aside_2.
            default:
                set.State("Мощный выстрел", sheet, Then(F("attackAside", 2), F("attack2Aside", 4)), 8f, false,
                    (0f, "UseType(SetFlip)"), (0.5f, "Use"), (0.75f, "EndSkill"));
                break;
        }

        return set;
    }

    /// <summary>Head and shoulders at double scale over a dusky backdrop in a gold frame.</summary>
    public static Canvas Portrait(int cls)
    {
        const int S = 64;
        var look = Look(cls, 0);
        var c = new Canvas(S, S);
        Rgba glow = cls switch { 0 => Blood1, 1 => Mana1, 2 => Night4, _ => Moss1 };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Distance from (32, 24) in an ellipse 32 wide and 36 high to each side. The glow
                // strength t is 1 at that centre and 0 from the ellipse outward; the clamp catches
                // the corners, where the distance passes 1.
                float dx = (x - 32f) / 32f, dy = (y - 24f) / 36f;
                float t = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                Rgba bg = Dither.Ramp([Night0, Night1, Night2], 1f - y / (float)S * 0.8f, x, y);
                c.Set(x, y, Dither.On(x, y, t * 0.8f) ? Rgba.Lerp(bg, glow, 0.55f) : bg);
            }
        // Only the hands and angles that differ from the rest pose are overwritten below. With 0
        // to the right and 90 down, angles of -70 to -80 point almost straight up, and the bow's
        // 180 points left.
        var pose = HumanMotion.Rest(look, Facing.Bot);
        // Weapon raised so it shows beside the head.
        switch (look.Weapon)
        {
            case WeaponKind.Axe: pose.MainX = -8f; pose.MainY = -16f; pose.WeaponAngle = -70f; break;
            case WeaponKind.SwordShield: pose.MainX = -8f; pose.MainY = -16f; pose.WeaponAngle = -75f; pose.OffX = 6f; pose.OffY = -15f; break;
            case WeaponKind.Daggers: pose.MainX = -7f; pose.MainY = -17f; pose.WeaponAngle = -80f; pose.OffX = 7f; pose.OffY = -17f; pose.OffAngle = -100f; break;
            case WeaponKind.Bow: pose.MainX = -8f; pose.MainY = -18f; pose.WeaponAngle = 180f; break;
        }
        // The ground lies at 26 + 60.5 = 86.5, well below the 64-pixel canvas, so a point 27.5
        // units up the body lands on row 26 and whatever is lower than about 10 units is cut off.
        new HumanPainter().Draw(c, 32f, 26f + 27.5f * 2.2f, 2.2f, look, pose, shadow: false);
        // The rings come after the figure so that a weapon or shoulder reaching the edge ends up
        // under the frame.
        Frames.Ring(c, 0, 0, S, S, 0, Ink);
        Frames.Ring(c, 0, 0, S, S, 1, Gold3, Gold1);
        Frames.Ring(c, 0, 0, S, S, 2, Gold1, Gold0);
        Frames.Ring(c, 0, 0, S, S, 3, Ink);
        return c;
    }
}
