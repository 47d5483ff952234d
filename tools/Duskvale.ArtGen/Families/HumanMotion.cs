/*
 * Computes the pose of a humanoid figure for one frame of an animation, as numbers only; the
 * painter turns them into pixels. Each public method starts from a resting pose and overwrites
 * what the frame changes, so a value left alone keeps its resting setting. Attack picks a helper
 * by weapon and can borrow the feet from Walk. Positions are in body units with y growing downward
 * from the ground, so raising a hand means a smaller y. Angles are in degrees: 0 points right, 90
 * down, 180 left and -90 up. Side poses face left.
 */
namespace Duskvale.ArtGen.Families;

/// <summary>The poses of the figure's animations: idle, walks, attacks by weapon, fishing.</summary>
public static class HumanMotion
{
    public static HumanPose Idle(HumanLook look, int frame)
    {
        var p = Rest(look, Facing.Bot);
        // A positive bob lowers the body, because y grows downward.
        p.Bob = frame >= 2 ? 1f : 0f;
        p.Blink = frame == 1;
        // Hand positions are absolute and don't follow Bob, so they are lowered here, by half as
        // much as the shoulders.
        if (frame >= 2) { p.MainY += 0.5f; p.OffY += 0.5f; }
        return p;
    }

    /// <summary>Four-frame walk: contact, passing, contact, passing.</summary>
    public static HumanPose Walk(HumanLook look, Facing facing, int frame)
    {
        var p = Rest(look, facing);
        // Even frames have the feet apart and the body at its lowest; odd frames bring the feet
        // past each other.
        bool contact = frame % 2 == 0;
        p.Bob = contact ? 1f : 0f;
        if (facing == Facing.Aside)
        {
            // The feet mirror each other around zero. In frame 0 foot A is 3.5 ahead (left) and
            // foot B 3.5 behind; by frame 2 they have changed places.
            float stride = frame switch { 0 => -3.5f, 1 => -0.5f, 2 => 3f, _ => 0.5f };
            p.FootAX = stride;
            p.FootBX = -stride;
            // The foot that is travelling forward is the one lifted: B goes from 3.5 through 0.5
            // to -3 over frames 0 to 2, and A comes forward in frame 3.
            if (frame == 1) p.FootBY = -1.5f;
            if (frame == 3) p.FootAY = -1.5f;
            // The near hand swings against the near foot A: in frame 0 the foot is ahead and the
            // hand moves 2.5 back. The far hand moves the other way by 60 percent, here 1.5.
            float swing = frame switch { 0 => 2.5f, 2 => -3f, _ => 0f };
            p.MainX += swing;
            p.OffX -= swing * 0.6f;
        }
        else
        {
            // Seen from the front or back a stride has no width, so steps show only as lifted feet
            // and hands moving up and down in turn.
            if (frame == 1) p.FootAY = -1.5f;
            if (frame == 3) p.FootBY = -1.5f;
            float swing = frame switch { 1 => 1f, 3 => -1f, _ => 0f };
            p.MainY -= swing;
            p.OffY += swing;
        }
        return p;
    }

    public static HumanPose Fishing(HumanLook look, int frame)
    {
        // Takes the plain resting pose instead of the weapon-aware Rest below, because the weapon
        // is hidden and its grip would not fit the rod.
        var p = HumanPose.Rest(Facing.Aside);
        p.Unarmed = true;
        p.Rod = true;
        // The rod tip and the body dip in the same frame, 1, which reads as a tug on the line.
        p.RodDip = frame == 1 ? 1.5f : 0f;
        p.MainX = -5f; p.MainY = -15f;
        p.OffX = -3f; p.OffY = -13.5f;
        p.Bob = frame == 1 ? 1f : 0f;
        _ = look;
        return p;
    }

    /// <summary>Attack frames 0..3; the hit lands on frame 2 (the third).</summary>
    public static HumanPose Attack(HumanLook look, Facing facing, int variant, int frame, bool walking = false)
    {
        // The helpers receive this pose by ref and edit it in place.
        var p = Rest(look, facing);
        switch (look.Weapon)
        {
            case WeaponKind.Bow: BowShot(ref p, facing, variant, frame); break;
            case WeaponKind.Daggers: Stab(ref p, facing, variant, frame); break;
            default: Chop(ref p, look, facing, variant, frame); break;
        }
        if (walking)
        {
            // Only the feet and half the bob come from the walk. The hands stay with the attack,
            // so the swing looks the same standing or moving.
            var w = Walk(look, facing, frame);
            p.FootAX = w.FootAX; p.FootAY = w.FootAY; p.FootBX = w.FootBX; p.FootBY = w.FootBY;
            p.Bob += w.Bob * 0.5f;
        }
        return p;
    }

    /// <summary>
    /// Adjusts the general resting pose to the weapon held. A weapon and facing that match no case
    /// keep the general pose.
    /// </summary>
    public static HumanPose Rest(HumanLook look, Facing facing)
    {
        var p = HumanPose.Rest(facing);
        // The cases with a discard for the facing catch what the earlier cases of that weapon
        // leave over: for Bow it means Top, for Hammer both Bot and Top. Keep them last within
        // their weapon.
        switch (look.Weapon, facing)
        {
            // At -95 degrees the weapon stands almost upright. Its blade side would then point
            // right, toward the face, so WeaponFlip turns it outward.
            case (WeaponKind.Axe or WeaponKind.Spear, Facing.Bot):
                // Held out to the side and behind the head so the face stays clear.
                p.WeaponAngle = -95f; p.MainX = -8f; p.MainY = -13f; p.WeaponFlip = true; p.WeaponBehind = true;
                break;
            case (WeaponKind.Axe or WeaponKind.Spear, Facing.Top): p.WeaponAngle = -95f; p.MainX = 7f; p.MainY = -13f; break;
            case (WeaponKind.Axe or WeaponKind.Spear, _):
                // Shouldered, the head behind the figure's back.
                p.WeaponAngle = -58f; p.MainX = -2f; p.MainY = -14f; p.WeaponBehind = true;
                break;
            case (WeaponKind.Hammer, Facing.Aside): p.WeaponAngle = -60f; p.MainX = -1.5f; p.MainY = -13f; break;
            case (WeaponKind.Hammer, _): p.WeaponAngle = 100f; break;
            case (WeaponKind.SwordShield, Facing.Aside): p.WeaponAngle = 125f; p.OffX = -2f; p.OffY = -14f; break;
            case (WeaponKind.SwordShield, Facing.Bot): p.WeaponAngle = 100f; p.OffX = 6f; p.OffY = -13f; break;
            case (WeaponKind.SwordShield, _): p.WeaponAngle = 80f; break;
            case (WeaponKind.Daggers, Facing.Aside): p.WeaponAngle = 150f; p.OffAngle = 160f; break;
            case (WeaponKind.Daggers, Facing.Bot): p.WeaponAngle = 100f; p.OffAngle = 80f; break;
            case (WeaponKind.Daggers, _): p.WeaponAngle = 80f; p.OffAngle = 100f; break;
            case (WeaponKind.Bow, Facing.Aside): p.WeaponAngle = 180f; p.MainX = -2.5f; p.MainY = -13f; break;
            case (WeaponKind.Bow, Facing.Bot): p.WeaponAngle = 180f; p.MainX = -7f; p.MainY = -13f; break;
            case (WeaponKind.Bow, _): p.WeaponAngle = 0f; p.MainX = 7f; p.MainY = -13f; break;
        }
        return p;
    }

    private static void Chop(ref HumanPose p, HumanLook look, Facing facing, int variant, int frame)
    {
        // Rest may have set both flags for a shouldered or upright weapon; they are cleared so
        // that each frame below decides for itself.
        p.WeaponFlip = false;
        p.WeaponBehind = false;
        if (facing == Facing.Aside)
        {
            if (variant == 0)
            {
                (p.MainX, p.MainY, p.WeaponAngle, p.Lean) = frame switch
                {
                    0 => (3f, -24f, -55f, 1f),
                    1 => (0f, -27f, -95f, 0f),
                    2 => (-7.5f, -16f, 155f, -1.5f),
                    _ => (-5f, -13f, 120f, -0.5f),
                };
                if (frame == 0) p.WeaponBehind = true;
                // The arc ends at -205, which is the same direction as the weapon's 155. It is
                // written as a negative so that the sweep from -70 runs over the left, in front of
                // the figure; going to +155 would pass behind its back.
                if (frame == 2) { p.Swoosh = true; p.SwooshFrom = -70f; p.SwooshTo = -205f; }
            }
            else
            {
                (p.MainX, p.MainY, p.WeaponAngle, p.Lean) = frame switch
                {
                    0 => (3.5f, -17f, -15f, 1f),
                    1 => (1.5f, -20f, -50f, 0.5f),
                    2 => (-8.5f, -18f, 185f, -2f),
                    _ => (-5.5f, -14f, 150f, -0.5f),
                };
                if (frame <= 1) p.WeaponBehind = true;
                if (frame == 2) { p.Swoosh = true; p.SwooshFrom = -35f; p.SwooshTo = -178f; }
            }
            // Brings a free hand along with the blow. A shield arm is left out and keeps its
            // resting guard.
            if (p.OffX > -3f && look.Weapon != WeaponKind.SwordShield) { p.OffX = frame == 2 ? -1f : 2f; p.OffY = -14f; }
            return;
        }
        if (facing == Facing.Bot)
        {
            (p.MainX, p.MainY, p.WeaponAngle) = frame switch
            {
                0 => (-7f, -24f, -100f),
                1 => (-3f, -29f, -70f),
                2 => (-1.5f, -13f, 95f),
                _ => (-3.5f, -11.5f, 80f),
            };
            // In frame 1 the hand is above the head, so the weapon is drawn first and the head
            // covers it.
            p.WeaponBehind = frame == 1;
            // The weapon is shortened to 80 percent because it points toward the viewer at the
            // hit.
            if (frame == 2) { p.WeaponLength = 0.8f; p.Swoosh = true; p.SwooshFrom = -100f; p.SwooshTo = -262f; }
            return;
        }
        (p.MainX, p.MainY, p.WeaponAngle) = frame switch
        {
            0 => (7f, -14f, 60f),
            1 => (5.5f, -23f, -50f),
            2 => (1.5f, -27f, -92f),
            _ => (4f, -21f, -75f),
        };
        p.WeaponBehind = frame == 0;
        // Seen from behind, the arc runs from lower right up over the right side to -95, close to
        // the weapon's own -92.
        if (frame == 2) { p.WeaponLength = 0.85f; p.Swoosh = true; p.SwooshFrom = 40f; p.SwooshTo = -95f; }
    }

    private static void Stab(ref HumanPose p, Facing facing, int variant, int frame)
    {
        if (facing == Facing.Aside)
        {
            if (variant == 0)
            {
                (p.MainX, p.MainY, p.WeaponAngle, p.OffX, p.OffY, p.OffAngle, p.Lean) = frame switch
                {
                    0 => (3f, -15f, 5f, 4f, -16f, -10f, 1f),
                    1 => (-2f, -18f, 195f, 2.5f, -15f, 170f, 0f),
                    2 => (-9.5f, -17f, 184f, -4.5f, -14f, 176f, -2f),
                    _ => (-5f, -13f, 160f, 0f, -13f, 150f, -0.5f),
                };
                // A short arc of 36 degrees, since this variant thrusts; the other one slashes
                // through 120.
                if (frame == 2) { p.Swoosh = true; p.SwooshFrom = -150f; p.SwooshTo = -186f; }
            }
            else
            {
                (p.MainX, p.MainY, p.WeaponAngle, p.Lean) = frame switch
                {
                    0 => (2f, -25f, -80f, 1f),
                    1 => (-2f, -26f, -130f, 0f),
                    2 => (-8f, -14f, 140f, -1.5f),
                    _ => (-4f, -12f, 110f, -0.5f),
                };
                if (frame == 2) { p.Swoosh = true; p.SwooshFrom = -100f; p.SwooshTo = -220f; }
            }
            return;
        }
        // Mirrors the hands' x for the back view: in frame 0 the main hand is at -7 from the front
        // and at 7 from behind. Angles can't be mirrored by a sign, so they are chosen by facing.
        float sign = facing == Facing.Bot ? 1f : -1f;
        (p.MainX, p.MainY, p.WeaponAngle, p.OffX, p.OffY, p.OffAngle) = frame switch
        {
            0 => (-7f * sign, -17f, facing == Facing.Bot ? -60f : -120f, 7f * sign, -17f, facing == Facing.Bot ? -120f : -60f),
            1 => (-4f * sign, -21f, -90f, 4f * sign, -21f, -90f),
            2 => (-2f * sign, facing == Facing.Bot ? -13f : -25f, facing == Facing.Bot ? 100f : -95f, 2.5f * sign, facing == Facing.Bot ? -13f : -25f, facing == Facing.Bot ? 80f : -85f),
            _ => (-6f * sign, -12f, 95f, 6f * sign, -12f, 85f),
        };
        if (frame == 2)
        {
            p.WeaponLength = 0.8f;
            p.Swoosh = true;
            (p.SwooshFrom, p.SwooshTo) = facing == Facing.Bot ? (-100f, -250f) : (60f, -90f);
        }
    }

    private static void BowShot(ref HumanPose p, Facing facing, int variant, int frame)
    {
        // In side view variant 1 aims 18 degrees above level. The other facings ignore the
        // variant.
        float aim = facing switch { Facing.Aside => variant == 0 ? 180f : 198f, Facing.Bot => 90f, _ => -90f };
        float hx = facing switch { Facing.Aside => -7.5f, Facing.Bot => -1f, _ => 1f };
        float hy = facing switch { Facing.Aside => -18.5f, Facing.Bot => -16f, _ => -22f };
        p.WeaponAngle = aim;
        // Raise, full draw, release, lower. BowDraw bends the string and ArrowLoosed adds the
        // arrow's trail, so each is set in just one frame.
        switch (frame)
        {
            case 0:
                p.MainX = hx * 0.7f; p.MainY = hy + 2.5f; p.WeaponAngle = aim - 10f;
                break;
            case 1:
                p.MainX = hx; p.MainY = hy; p.BowDraw = 1f;
                break;
            case 2:
                p.MainX = hx; p.MainY = hy; p.ArrowLoosed = true;
                break;
            default:
                p.MainX = hx * 0.8f; p.MainY = hy + 2f; p.WeaponAngle = aim - 5f;
                break;
        }
        // The drawing hand sits on the string.
        float a = p.WeaponAngle * MathF.PI / 180f;
        // 5.8 is where the painter puts the middle of a fully drawn string (0.8 + 5), so a change
        // there must be repeated here. In side view with level aim the hand lands at -7.5 + 5.8 =
        // -1.7.
        float pull = frame == 1 ? 5.8f : frame == 2 ? 1.5f : 0.8f;
        p.OffX = p.MainX - MathF.Cos(a) * pull + (frame == 2 ? -MathF.Cos(a) * 3f : 0f);
        p.OffY = p.MainY - MathF.Sin(a) * pull - (frame == 2 ? 1f : 0f);
        // While the bow is raised or lowered the hand is off the string, so this replaces the
        // position computed above.
        if (frame == 0 || frame == 3) { p.OffX = p.MainX - MathF.Cos(a) * 2f; p.OffY = p.MainY + 2f; }
    }
}
