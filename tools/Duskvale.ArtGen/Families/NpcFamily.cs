/*
 * Generates a sprite sheet and an animation set for each kind of town inhabitant. Looks yields
 * pairs of a kind name and a HumanLook that holds colours, headgear and weapon; Generate runs
 * through them, has HumanPainter draw four idle and four walking frames in that look, and writes
 * the results. Frame size, ground line and pivot come from CharacterFamily, so changing them there
 * changes these sheets too. The kind name is used for the file names, the sheet path and the
 * animation set's name, so it must be unique and valid in a path.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>Town inhabitants: idle facing the viewer and a side walk by the flag "walk". Sheets art/npc/&lt;kind&gt;.</summary>
public sealed class NpcFamily : IArtFamily
{
    public string Name => "npc";

    public IReadOnlyList<string> Generate(string contentDir)
    {
        // Collects three paths per kind, in the order Looks yields them: image, sheet description
        // and animation set.
        var files = new List<string>();
        string artDir = Path.Combine(contentDir, "art", "npc");
        string animDir = Path.Combine(contentDir, "anim", "npc");
        // Looks is an iterator, so a look is built only when the loop reaches it. Adding an
        // inhabitant takes one more yield there and no change here.
        foreach (var (kind, look) in Looks())
        {
            var painter = new HumanPainter();
            // The width is eight steps of 34 pixels plus one, 273 in total, for the eight frames
            // of a kind; no NewRow is called.
            var sheet = new SheetBuilder(34 * 8 + 1)
            {
                Comment = "Inhabitant frames, 32x48. 100 pixels per unit; pivot at the feet. walk_N faces LEFT (mirror to face right).",
            };
            for (int f = 0; f < 4; f++)
            {
                // A new canvas per frame keeps the previous pose from showing through. The figure
                // is centred on column 16, the middle of the 32-pixel frame.
                var c = new Canvas(CharacterFamily.FrameW, CharacterFamily.FrameH);
                painter.Draw(c, 16f, CharacterFamily.Ground, 1f, look, HumanMotion.Idle(look, f));
                sheet.Add($"idle_{f}", c, 0.5f, CharacterFamily.PivotY);
            }
            for (int f = 0; f < 4; f++)
            {
                var c = new Canvas(CharacterFamily.FrameW, CharacterFamily.FrameH);
                // Only the motion differs from the idle loop. Look, position and scale stay the
                // same, so the figure does not jump when the state changes.
                painter.Draw(c, 16f, CharacterFamily.Ground, 1f, look, HumanMotion.Walk(look, Facing.Aside, f));
                sheet.Add($"walk_{f}", c, 0.5f, CharacterFamily.PivotY);
            }
            sheet.Write(artDir, kind);
            files.Add(Path.Combine(artDir, kind + ".png"));
            files.Add(Path.Combine(artDir, kind + ".sheet.yaml"));
            string s = $"art/npc/{kind}";
            // The frame names rebuilt here must match those added above, idle_0 to idle_3 and
            // walk_0 to walk_3. Write returns the third path for the list.
            files.Add(new AnimSetWriter($"npc/{kind}", "idle")
                .State("idle", s, Enumerable.Range(0, 4).Select(i => $"idle_{i}"), 3f, true)
                .State("walk", s, Enumerable.Range(0, 4).Select(i => $"walk_{i}"), 8f, true)
                .When("walk", ("walk", true))
                .Write(Path.Combine(animDir, kind + ".anim.yaml"), $"Inhabitant: {kind}. Walks while the flag walk is set."));
        }
        return files;
    }

    /// <summary>
    /// Members an entry leaves out keep the defaults of HumanLook, so a change to those defaults
    /// can alter several inhabitants at once.
    /// </summary>
    private static IEnumerable<(string, HumanLook)> Looks()
    {
        yield return ("merchant", new HumanLook
        {
            Skin = Rgba.Hex(0xE0B08A), Hair = Wood1, Beard = true, Head = HeadKind.Cap, HeadGear = Blood1,
            Torso = Blood1, Tabard = Parchment2, Arms = Blood1, Legs = Wood1, Skirt = Wood2,
            Boots = Wood0, Belt = Gold1, Buckle = Gold3, Weapon = WeaponKind.None,
        });
        // The cap takes a steel colour, so it reads as a helmet without needing another HeadKind;
        // Metal is set to match the shoulders.
        yield return ("guard", new HumanLook
        {
            Skin = Rgba.Hex(0xCB9670), Hair = Wood0, Head = HeadKind.Cap, HeadGear = Steel1,
            Torso = Steel1, Tabard = Mana1, Arms = Mana0, Hands = Wood1, Legs = Stone1, Boots = Wood0,
            Belt = Wood1, Shoulders = Steel2, Weapon = WeaponKind.Spear, Metal = Steel2,
        });
        // Torso and Arms share Wood0, but BareArms is on while BareChest stays off, and the
        // lighter Tabard stands out as an apron.
        yield return ("blacksmith", new HumanLook
        {
            Skin = Rgba.Hex(0xB9825E), Hair = Ash1, Beard = true, Head = HeadKind.Bald,
            Torso = Wood0, BareChest = false, Tabard = Wood2, Arms = Wood0, BareArms = true, Hands = Wood0,
            Legs = Stone1, Boots = Wood0, Belt = Wood1, Weapon = WeaponKind.Hammer,
        });
        // Head and Beard are left at their defaults. Torso and Arms repeat the same lightened
        // green, so change both together or the sleeves will no longer match.
        yield return ("villager", new HumanLook
        {
            Skin = Rgba.Hex(0xE4B48C), Hair = Amber1, Torso = Moss0.Lighten(0.15f), Arms = Moss0.Lighten(0.15f),
            Legs = Parchment0, Skirt = Parchment1, Boots = Wood1, Belt = Wood1, Weapon = WeaponKind.None,
        });

        // The town's elder: white-haired, in a long dark-blue robe with a gold belt.
        yield return ("elder", new HumanLook
        {
            Skin = Rgba.Hex(0xD9A98A), Hair = Steel3, Beard = true, Head = HeadKind.Hair,
            Torso = Night3, Tabard = Night4, Arms = Night3, Legs = Night2, Skirt = Night3,
            Boots = Wood0, Belt = Gold2, Buckle = Gold4, Weapon = WeaponKind.None,
        });
        // Hood, torso and arms share Moss0 to read as one garment; the belt and gloves break it up
        // with browns.
        yield return ("hunter", new HumanLook
        {
            Skin = Rgba.Hex(0xC99672), Hair = Wood2, Head = HeadKind.Hood, HeadGear = Moss0,
            Torso = Moss0, Arms = Moss0, Hands = Wood1, Legs = Wood1, Boots = Wood0,
            Belt = Wood2, Weapon = WeaponKind.Bow,
        });
        // Stone2 on cowl, torso, arms and skirt forms a single robe, with the legs one shade
        // darker beneath it.
        yield return ("hermit", new HumanLook
        {
            Skin = Rgba.Hex(0xBF9478), Hair = Ash1, Beard = true, Head = HeadKind.Cowl, HeadGear = Stone2,
            Torso = Stone2, Arms = Stone2, Legs = Stone1, Skirt = Stone2, Boots = Wood0,
            Belt = Wood1, Weapon = WeaponKind.None,
        });
        // The coachman: a broad hat, a long brown coat and a whip hand.
        yield return ("coachman", new HumanLook
        {
            Skin = Rgba.Hex(0xD2A07C), Hair = Ash1, Beard = true, Head = HeadKind.Cap, HeadGear = Wood0,
            Torso = Wood2, Tabard = Wood3, Arms = Wood2, Hands = Wood0, Legs = Stone1, Skirt = Wood2, Boots = Wood0,
            Belt = Wood0, Buckle = Gold2, Weapon = WeaponKind.None,
        });

        // Village folk of Olkhovka: a farmer in straw colours and a woman in a red kerchief.
        yield return ("farmer", new HumanLook
        {
            Skin = Rgba.Hex(0xD8A47E), Hair = Amber0, Head = HeadKind.Hood, HeadGear = Parchment1,
            Torso = Parchment1, Arms = Parchment1, BareArms = true, Legs = Wood1, Boots = Wood0,
            Belt = Wood0, Weapon = WeaponKind.Spear, Metal = Ash2,
        });
        // Moss1 on torso, arms and skirt makes one dress, with the Tabard as a pale apron. The
        // underscore in the kind passes unchanged into the file names.
        yield return ("peasant_woman", new HumanLook
        {
            Skin = Rgba.Hex(0xE8BC98), Hair = Wood2, Head = HeadKind.Cowl, HeadGear = Blood2,
            Torso = Moss1, Tabard = Parchment3, Arms = Moss1, Legs = Moss0, Skirt = Moss1, Boots = Wood0,
            Belt = Parchment1, Weapon = WeaponKind.None,
        });

        // The guardian who opens the way to the Lands of Krygos, and the empire's people there: purple and gold.
        yield return ("krygos_guardian", new HumanLook
        {
            Skin = Rgba.Hex(0xBF8C6A), Hair = Ink, Head = HeadKind.FullHelm, HeadGear = Night4, HeadTrim = Gold3,
            Torso = Night3, Tabard = Gold2, Arms = Night4, Hands = Steel1, Legs = Night2, Boots = Stone0,
            Belt = Gold1, Buckle = Gold4, Cape = Night2, CapeTrim = Gold2, Shoulders = Gold2,
            Weapon = WeaponKind.Spear, Metal = Gold3, Plume = Blood2,
        });
        // Shares the Night and Gold palette of the guardian above, but with a red cape and no
        // weapon; recolour the two together to keep them one people.
        yield return ("imperial", new HumanLook
        {
            Skin = Rgba.Hex(0xCE9C7A), Hair = Ash0, Beard = true, Head = HeadKind.Hair,
            Torso = Night4, Tabard = Night5, Arms = Night4, Legs = Night2, Skirt = Night3, Boots = Wood0,
            Belt = Gold2, Buckle = Gold4, Cape = Blood1, CapeTrim = Gold2, Weapon = WeaponKind.None,
        });
        // The amber cap is the one bright spot on an otherwise dark figure, and Metal gives the
        // axe its steel colour.
        yield return ("miner", new HumanLook
        {
            Skin = Rgba.Hex(0xB07A58), Hair = Wood0, Beard = true, Head = HeadKind.Cap, HeadGear = Amber1,
            Torso = Stone1, Arms = Wood1, Hands = Wood0, Legs = Stone0, Boots = Wood0,
            Belt = Wood1, Weapon = WeaponKind.Axe, Metal = Steel1,
        });
    }
}
