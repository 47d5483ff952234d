/*
 * Paints one humanoid figure from a look (colours and gear) and a pose (hand, foot and weapon
 * positions). Draw stores its arguments in fields, runs the view for the facing, outlines the
 * result, adds effects, and copies the figure onto the target over a ground shadow. The view
 * methods hold the depth order: what is called later covers what came before. Parts are given in
 * body units, with the origin on the ground below the figure and y growing downward; X and Y turn
 * them into pixels. Weapons have their own axes, which W turns into body units.
 */
using Duskvale.ArtGen.Drawing;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// Draws a humanoid puppet (capsule limbs, polygon torso, round head) in body units, so the same figure
/// renders at frame size and larger for portraits. Each part is bevelled on its own layer and the whole
/// figure is outlined in ink, as the icons are.
/// </summary>
public sealed class HumanPainter
{
    /// <summary>
    /// Holds the figure alone, at the target's size, so that the outline follows the figure and
    /// ignores what the target already shows. It is replaced at each Draw.
    /// </summary>
    private Canvas _fig = null!;
    /// <summary>
    /// Set by Draw and read by nearly all helpers, like the look and pose below. One painter can
    /// therefore work on only one figure at a time.
    /// </summary>
    private float _cx, _gy, _s;
    private HumanLook _l = null!;
    private HumanPose _p;

    /// <summary>
    /// With _cx = 24 and _s = 2, body x -5.5 becomes pixel 13.
    /// </summary>
    private float X(float x) => _cx + x * _s;
    /// <summary>
    /// Heights are negative in body units: with _gy = 60 and _s = 2, the shoulder line at -20
    /// becomes pixel row 20.
    /// </summary>
    private float Y(float y) => _gy + y * _s;

    /// <summary>Paints the figure onto <paramref name="target"/> with its feet at (cx, groundY).</summary>
    public void Draw(Canvas target, float cx, float groundY, float scale, HumanLook look, HumanPose pose, bool shadow = true)
    {
        _fig = new Canvas(target.Width, target.Height);
        // Must come before the view methods, which read everything from these fields.
        _cx = cx; _gy = groundY; _s = scale; _l = look; _p = pose;

        switch (pose.Facing)
        {
            case Facing.Aside: Side(); break;
            case Facing.Bot: Front(); break;
            default: Back(); break;
        }

        // The outline comes before the effects, so that swooshes, the fishing line and the arrow's
        // trail get no ink edge.
        _fig.Outline(Ink);
        Effects();
        // The shadow goes straight onto the target before the figure is copied over it, so it lies
        // under the feet and is not outlined.
        if (shadow) target.FillEllipse(X(0), Y(-0.3f), 7.5f * _s, 2f * _s, Ink.WithAlpha(0.35f));
        target.Draw(_fig, 0, 0);
    }

    // --- layers ---------------------------------------------------------------------------------

    private void Layer(Action<Canvas> draw, float light = 0.3f, float dark = 0.35f)
    {
        // Each part gets a canvas of its own, so the bevel shades that part's edges and not those
        // of parts drawn earlier. The callback runs at once, and the result covers what is already
        // on the figure; the order of Layer calls is therefore the depth order.
        var l = new Canvas(_fig.Width, _fig.Height);
        draw(l);
        l.Bevel(light, dark);
        _fig.Draw(l, 0, 0);
    }

    /// <summary>
    /// The radius is in body units as well, so limbs keep their proportions at each scale.
    /// </summary>
    private void Seg(Canvas l, float x0, float y0, float x1, float y1, float r, Rgba c) =>
        l.FillSegment(X(x0), Y(y0), X(x1), Y(y1), r * _s, c);

    private void Ell(Canvas l, float x, float y, float rx, float ry, Rgba c) =>
        l.FillEllipse(X(x), Y(y), rx * _s, ry * _s, c);

    /// <summary>
    /// Takes x, y pairs in body units. The count must be even, as an odd one reads past the end of
    /// the array.
    /// </summary>
    private void Poly(Canvas l, Rgba c, params float[] xy)
    {
        var t = new float[xy.Length];
        for (int i = 0; i < xy.Length; i += 2) { t[i] = X(xy[i]); t[i + 1] = Y(xy[i + 1]); }
        l.FillPolygon(c, t);
    }

    /// <summary>One pixel (a scale-sized block) at a body point.</summary>
    private void Dot(Canvas l, float x, float y, Rgba c)
    {
        // Floor rounds toward smaller values on both sides of zero, where a plain cast would pull
        // negative positions toward zero.
        int px = (int)MathF.Floor(X(x)), py = (int)MathF.Floor(Y(y));
        // At least one pixel, so that eyes and buckles don't vanish at small scales: 0.4 would
        // round to 0. The block grows right and down from its point.
        int n = Math.Max(1, (int)MathF.Round(_s));
        l.FillRect(px, py, n, n, c);
    }

    /// <summary>
    /// The hips take half of the bob, the shoulders and head all of it, so a dip bends the body
    /// while the feet stay put. With Bob = 1 the hips are at -9.5, the shoulders at -19 and the
    /// head at -26.5.
    /// </summary>
    private float HipY => -10f + _p.Bob * 0.5f;
    private float ShoulderY => -20f + _p.Bob;
    private float HeadY => -27.5f + _p.Bob;

    /// <summary>
    /// Gloves win over skin; a null Hands means bare hands.
    /// </summary>
    private Rgba HandColour => _l.Hands ?? _l.Skin;

    // --- views ----------------------------------------------------------------------------------

    private void Front()
    {
        // From back to front: cape, a weapon held behind, legs, torso, head, off arm with its
        // item, main arm, weapon. The arms come after the head so that a raised hand covers the
        // face.
        bool armed = !_p.Unarmed;
        if (_l.Cape is { } cape)
            Layer(l => Poly(l, cape.Darken(0.15f), -6f + _p.Lean, ShoulderY, 6f + _p.Lean, ShoulderY, 7.5f, HipY + 4f, -7.5f, HipY + 4f));
        if (armed && _p.WeaponBehind) Weapon();
        Legs(-2.5f, 2.5f, false);
        TorsoFront();
        HeadFront();
        Arm(_p.OffX, _p.OffY, 5.5f, false);
        // The shield is painted over the arm that carries it. With other weapons OffItem decides
        // whether this hand holds anything.
        if (armed && _l.Weapon == WeaponKind.SwordShield) ShieldFront(_p.OffX, _p.OffY);
        else OffItem();
        Arm(_p.MainX, _p.MainY, -5.5f, false);
        if (armed && !_p.WeaponBehind) Weapon();
    }

    private void Back()
    {
        // Seen from behind, the cape and quiver are nearest to the viewer, so they come after the
        // torso, and the head covers their upper ends.
        bool armed = !_p.Unarmed;
        if (armed && _p.WeaponBehind) Weapon();
        Legs(-2.5f, 2.5f, false);
        TorsoBack();
        if (_l.Cape is { } cape) CapeBack(cape);
        if (_l.Quiver) Quiver(2.5f, ShoulderY - 2f, 25f);
        HeadBack();
        // The shoulders change sides against the front view: the main arm starts at 5.5 here and
        // at -5.5 there. Poses must place the hands accordingly.
        Arm(_p.OffX, _p.OffY, -5.5f, false);
        if (armed && _l.Weapon == WeaponKind.SwordShield)
            Layer(l =>
            {
                // Shield slung on the forearm, seen from behind.
                Ell(l, _p.OffX - 0.5f, _p.OffY - 2f, 2.2f, 4f, Wood2);
            });
        else OffItem();
        Arm(_p.MainX, _p.MainY, 5.5f, false);
        if (armed && !_p.WeaponBehind) Weapon();
    }

    private void Side()
    {
        bool armed = !_p.Unarmed;
        float lean = _p.Lean;
        // The figure looks left, so the cape hangs on the positive x side. Only its top follows
        // the lean.
        if (_l.Cape is { } cape)
            Layer(l => Poly(l, cape.Darken(0.1f), 1f + lean, ShoulderY - 0.5f, 4f + lean, ShoulderY + 1f, 6.5f, HipY + 4.5f, 3.5f, HipY + 6f, 1f, HipY + 2f));
        if (_l.Quiver) Quiver(3.5f + lean, ShoulderY - 1f, 30f);
        if (armed && _p.WeaponBehind) Weapon();
        // Far limbs first, in shade.
        Arm(_p.OffX, _p.OffY, 1.5f + lean, true);
        // Called twice, before and after the body: the first call draws the far dagger, the second
        // the shield, which must cover the torso.
        if (armed) OffItemSide(behind: true);
        // In side view the foot values are passed on as positions, whereas Legs adds them to the
        // hip for the other views.
        Leg(0.8f, _p.FootBX, _p.FootBY, true, side: true);
        Leg(-0.3f, _p.FootAX, _p.FootAY, false, side: true);
        TorsoSide();
        HeadSide();
        if (armed) OffItemSide(behind: false);
        // The rod doesn't depend on being armed, as the fishing pose is unarmed. It is drawn
        // before the main arm, so the hand closes over its grip.
        if (_p.Rod) Rod();
        Arm(_p.MainX, _p.MainY, -0.5f + lean, false);
        if (armed && !_p.WeaponBehind) Weapon();
    }

    // --- body parts -----------------------------------------------------------------------------

    private void Legs(float ax, float bx, bool side)
    {
        // The foot offset is counted from the hip here, so zero leaves the foot straight below it.
        Leg(ax, ax + _p.FootAX, _p.FootAY, false, side);
        Leg(bx, bx + _p.FootBX, _p.FootBY, false, side);
    }

    /// <summary>Hip at <paramref name="hipX"/>; foot at <paramref name="footX"/>, raised by -footY.</summary>
    private void Leg(float hipX, float footX, float footY, bool far, bool side)
    {
        // The far leg is darkened to set it apart from the near one where they cross.
        Rgba legs = far ? _l.Legs.Darken(0.3f) : _l.Legs;
        Rgba boots = far ? _l.Boots.Darken(0.3f) : _l.Boots;
        // The boot reaches 2 below this point, so footY = 0 puts the sole on the ground at 0, and
        // -1.5 lifts it by 1.5.
        float fy = -2f + footY;
        // The hip moves with half the lean, as the lower edge of the torso does in side view;
        // without it the legs would come loose from a leaning body.
        float hx = hipX + (side ? _p.Lean * 0.5f : 0f);
        // The leg ends inside the boot, which is drawn next and hides the joint.
        Layer(l => Seg(l, hx, HipY, footX, fy - 1f, 1.6f, legs));
        Layer(l =>
        {
            if (side) Poly(l, boots, footX - 2.8f, fy - 1.5f, footX + 1.5f, fy - 1.5f, footX + 1.5f, fy + 2f, footX - 2.8f, fy + 2f);
            else Poly(l, boots, footX - 2f, fy - 1.5f, footX + 2f, fy - 1.5f, footX + 2f, fy + 2f, footX - 2f, fy + 2f);
        });
    }

    private void TorsoFront()
    {
        float sy = ShoulderY, hy = HipY, k = _p.Lean;
        Rgba chest = _l.BareChest ? _l.Skin : _l.Torso;
        // Only the shoulder edge follows the lean; the lower edge stays over the hips and ends
        // below the belt line, where the belt hides the seam.
        Layer(l => Poly(l, chest, -5.5f + k, sy, 5.5f + k, sy, 4.5f, hy + 1f, -4.5f, hy + 1f), 0.3f, 0.4f);
        // Ribs take the place of the chest strap. Both are drawn in the torso colour, which a bare
        // chest would otherwise not show.
        if (_l.Ribs) RibLines(-4.5f + k, 4.5f + k);
        else if (_l.BareChest)
            Layer(l =>
            {
                // Leather strap across the chest.
                Seg(l, -4f + k, sy + 1f, 4f, hy - 1.5f, 0.8f, _l.Torso);
            }, 0.2f, 0.2f);
        // The tabard hangs below the belt line, so the skirt, if there is one, covers its lower
        // part. The belt comes after both and holds them at the waist.
        if (_l.Tabard is { } tab)
            Layer(l => Poly(l, tab, -2f + k, sy + 1f, 2f + k, sy + 1f, 2f, hy + 4f, -2f, hy + 4f), 0.25f, 0.3f);
        if (_l.Skirt is { } skirt)
            Layer(l => Poly(l, skirt, -4.8f, hy - 1f, 4.8f, hy - 1f, 6f, hy + 5f, -6f, hy + 5f), 0.25f, 0.4f);
        Belt(-4.8f, 4.8f, true);
        Shoulders(-4.6f, 4.6f);
    }

    /// <summary>
    /// Same outline as the front, without the chest details, which can't be seen from here.
    /// </summary>
    private void TorsoBack()
    {
        float sy = ShoulderY, hy = HipY, k = _p.Lean;
        Rgba back = _l.BareChest ? _l.Skin : _l.Torso;
        Layer(l => Poly(l, back, -5.5f + k, sy, 5.5f + k, sy, 4.5f, hy + 1f, -4.5f, hy + 1f), 0.3f, 0.4f);
        if (_l.Skirt is { } skirt)
            Layer(l => Poly(l, skirt, -4.8f, hy - 1f, 4.8f, hy - 1f, 6f, hy + 5f, -6f, hy + 5f), 0.25f, 0.4f);
        Belt(-4.8f, 4.8f, false);
        Shoulders(-4.6f, 4.6f);
    }

    private void TorsoSide()
    {
        float sy = ShoulderY, hy = HipY, k = _p.Lean;
        Rgba chest = _l.BareChest ? _l.Skin : _l.Torso;
        // The lower edge takes half the lean, so the whole trunk tips forward while the hips still
        // meet the legs.
        Layer(l => Poly(l, chest, -3.5f + k, sy, 3f + k, sy, 2.8f + k * 0.5f, hy + 1f, -3f + k * 0.5f, hy + 1f), 0.3f, 0.4f);
        if (_l.Ribs) RibLines(-3f + k, 2.5f + k);
        // The tabard lies along the left edge, which is the chest side of a figure looking left.
        if (_l.Tabard is { } tab)
            Layer(l => Poly(l, tab, -3.5f + k, sy + 1f, -1.5f + k, sy + 1f, -1.5f + k * 0.5f, hy + 4f, -3.2f + k * 0.5f, hy + 4f), 0.25f, 0.3f);
        if (_l.Skirt is { } skirt)
            Layer(l => Poly(l, skirt, -3.2f + k * 0.5f, hy - 1f, 3f + k * 0.5f, hy - 1f, 4f, hy + 5f, -4.5f, hy + 5f), 0.25f, 0.4f);
        // Giving buckleX draws the buckle although the flag is false; it belongs at the front edge
        // here, not in the middle.
        Belt(-3.2f + k * 0.5f, 3f + k * 0.5f, false, buckleX: -3f + k * 0.5f);
        Shoulders(0.2f + k, 0.2f + k, single: true);
    }

    private void RibLines(float x0, float x1)
    {
        float sy = ShoulderY, hy = HipY;
        Layer(l =>
        {
            // One rib every 2 units between shoulder and hip. At rest (-20 and -10) they lie at
            // -18, -16 and -14; the limit of -12 is left out.
            for (float y = sy + 2f; y < hy - 2f; y += 2f) Seg(l, x0 + 0.8f, y, x1 - 0.8f, y, 0.35f, _l.Torso);
            Seg(l, (x0 + x1) / 2f, sy + 1f, (x0 + x1) / 2f, hy - 1f, 0.4f, _l.Torso);
        }, 0f, 0f);
    }

    private void Belt(float x0, float x1, bool buckle, float? buckleX = null)
    {
        float hy = HipY;
        Layer(l =>
        {
            Poly(l, _l.Belt, x0, hy - 1.6f, x1, hy - 1.6f, x1, hy, x0, hy);
            // Without a position the buckle starts at -0.5, because Dot grows to the right and its
            // one-unit block is then centred on the belt.
            if (buckle || buckleX is not null) Dot(l, buckleX ?? -0.5f, hy - 1.2f, _l.Buckle);
        }, 0.15f, 0.2f);
    }

    private void Shoulders(float lx, float rx, bool single = false)
    {
        // Without a colour there is no shoulder piece.
        if (_l.Shoulders is not { } sh) return;
        float sy = ShoulderY;
        Layer(l =>
        {
            // Between -4.6 and 4.6 the six tufts run from -6.1 to 6.1 in steps of 2.44. Each is
            // 4.2 wide, so they overlap, and each second one sits 0.7 lower for a ragged edge.
            // Plain plates sit 0.8 outside the two points instead.
            if (_l.FurShoulders)
            {
                // Shaggy mantle: overlapping tufts along the shoulder line.
                if (single)
                    for (int i = 0; i < 3; i++) Ell(l, lx - 2f + i * 2f, sy + 0.5f + (i % 2) * 0.6f, 2.2f, 2f, sh);
                else
                    for (int i = 0; i < 6; i++) Ell(l, lx - 1.5f + i * (rx - lx + 3f) / 5f, sy + 0.5f + (i % 2) * 0.7f, 2.1f, 2f, sh);
            }
            else if (single) Ell(l, lx, sy + 1f, 2.8f, 2.3f, sh);
            else { Ell(l, lx - 0.8f, sy + 1f, 2.6f, 2.2f, sh); Ell(l, rx + 0.8f, sy + 1f, 2.6f, 2.2f, sh); }
        }, 0.45f, 0.35f);
    }

    private void Arm(float hx, float hy, float shoulderX, bool far)
    {
        Rgba arm = _l.BareArms ? _l.Skin : _l.Arms;
        if (far) arm = arm.Darken(0.3f);
        Rgba hand = far ? HandColour.Darken(0.3f) : HandColour;
        // Swoosh uses the same height as its centre, so a change here must be made there too.
        float sy = ShoulderY + 1.5f;
        Layer(l => Seg(l, shoulderX, sy, hx, hy, 1.4f, arm), 0.3f, 0.35f);
        // Bare arms without gloves get a wrist band in the torso colour over the quarter nearest
        // the hand. With the shoulder at -5.5 and the hand at -7.5 it starts at x = -7. Its radius
        // of 1.5 covers the arm's 1.4.
        if (_l.BareArms && _l.Hands is null)
            Layer(l => Seg(l, hx + (shoulderX - hx) * 0.25f, hy + (sy - hy) * 0.25f, hx, hy, 1.5f, _l.Torso), 0.2f, 0.3f);
        // The hand comes last, over the ends of the arm and the wrist band.
        Layer(l => Ell(l, hx, hy, 1.5f, 1.5f, hand), 0.3f, 0.3f);
    }

    private void CapeBack(Rgba cape)
    {
        float sy = ShoulderY, hy = HipY;
        Layer(l => Poly(l, cape, -6f, sy - 0.5f, 6f, sy - 0.5f, 7f, hy + 5f, 3f, hy + 6f, -3f, hy + 6f, -7f, hy + 5f), 0.3f, 0.45f);
        if (_l.CapeTrim is { } trim)
            Layer(l =>
            {
                // Fourteen dots follow the hem, which hangs lower in the middle; hence the extra
                // 0.8 where x is within 3 of the centre.
                for (float x = -6.5f; x <= 6.5f; x += 1f) Dot(l, x, hy + 5f + (MathF.Abs(x) < 3f ? 0.8f : 0f), trim);
            }, 0f, 0f);
    }

    private void Quiver(float x, float y, float tilt)
    {
        // The tilt is measured from the vertical, with the mouth at (x, y). At 30 degrees the
        // bottom lies 3.5 to the left and about 6.1 below.
        float a = tilt * MathF.PI / 180f;
        float dx = MathF.Sin(a), dy = MathF.Cos(a);
        Layer(l =>
        {
            Seg(l, x, y, x - dx * 7f, y + dy * 7f, 1.5f, Wood2);
        });
        Layer(l =>
        {
            // Fletchings above the quiver mouth.
            Seg(l, x + dx * 0.5f, y - 1f, x + dx * 1.5f, y - 3f, 0.6f, Parchment3);
            Seg(l, x + dx * 0.5f + 1f, y - 0.5f, x + dx * 1.5f + 1.2f, y - 2.5f, 0.6f, Blood2);
        }, 0.1f, 0.1f);
    }

    // --- heads ----------------------------------------------------------------------------------

    private void HeadFront()
    {
        // The head follows the full lean, like the shoulders. Each case paints in depth order,
        // with hair or a hood behind the face and a helmet brim or fringe over it.
        float hy = HeadY, k = _p.Lean;
        switch (_l.Head)
        {
            // The helm is closed, so no face is drawn: blinking, beard and mask don't show, and a
            // dark slit stands for the eyes.
            case HeadKind.FullHelm:
                Layer(l => Ell(l, k, hy, 5.6f, 5.8f, _l.HeadGear), 0.5f, 0.4f);
                Layer(l =>
                {
                    Poly(l, Ink, -3.8f + k, hy, 3.8f + k, hy, 3.8f + k, hy + 1.1f, -3.8f + k, hy + 1.1f);
                    Poly(l, _l.HeadTrim, -0.5f + k, hy - 5.5f, 0.5f + k, hy - 5.5f, 0.5f + k, hy + 5f, -0.5f + k, hy + 5f);
                }, 0f, 0f);
                Layer(l => Seg(l, k, hy - 6f, 1.5f + k, hy - 9f, 1.2f, _l.Plume), 0.4f, 0.3f);
                return;
            case HeadKind.Hood:
            case HeadKind.Cowl:
                Layer(l =>
                {
                    Ell(l, k, hy - 0.3f, 6f, 6.2f, _l.HeadGear);
                    Poly(l, _l.HeadGear, -3f + k, hy - 4.5f, 3f + k, hy - 4.5f, 0.5f + k, hy - 8.5f);
                }, 0.35f, 0.4f);
                // The face is drawn over the hood but smaller than it, which leaves the hood as a
                // frame. A cowl opens wider, and only there does some hair show at the brow.
                Face(k, hy + 1.2f, _l.Head == HeadKind.Cowl ? 4.2f : 3.6f, _l.Head == HeadKind.Cowl ? 3.9f : 3.4f, front: true);
                if (_l.Head == HeadKind.Cowl) Layer(l => Ell(l, k + 0.5f, hy - 2f, 3.6f, 1.3f, _l.Hair), 0.3f, 0.2f);
                return;
            case HeadKind.HornHelm:
                // The face comes first so that the helmet covers its upper part.
                Face(k, hy + 0.5f, 5f, 5f, front: true);
                Horns(k, hy);
                return;
            case HeadKind.Cap:
                // Hair first, as a rim around the smaller face, and then the cap over the top of
                // both.
                Layer(l => Ell(l, k, hy - 1.5f, 5.6f, 5f, _l.Hair));
                Face(k, hy + 0.8f, 4.6f, 4.6f, front: true);
                Layer(l => { Ell(l, k, hy - 3.8f, 6.2f, 2.4f, _l.HeadGear); Ell(l, k, hy - 5f, 4.2f, 2f, _l.HeadGear); }, 0.4f, 0.4f);
                return;
            case HeadKind.Bald:
                Face(k, hy, 5.3f, 5.3f, front: true);
                return;
            default:
                Layer(l => Ell(l, k, hy - 1.2f, 6f, 5.6f, _l.Hair));
                Face(k, hy + 0.8f, 4.6f, 4.6f, front: true);
                // The fringe and the two side locks need a layer after the face, or the skin would
                // cover them.
                Layer(l =>
                {
                    Ell(l, k, hy - 3.3f, 5.5f, 2.6f, _l.Hair);
                    Poly(l, _l.Hair, -5.8f + k, hy - 3f, -3.8f + k, hy - 3f, -4.2f + k, hy + 2.5f, -5.6f + k, hy + 1.5f);
                    Poly(l, _l.Hair, 5.8f + k, hy - 3f, 3.8f + k, hy - 3f, 4.2f + k, hy + 2.5f, 5.6f + k, hy + 1.5f);
                }, 0.35f, 0.3f);
                return;
        }
    }

    /// <summary>Skin oval with eyes; the beard and mask go on top of it.</summary>
    private void Face(float x, float y, float rx, float ry, bool front)
    {
        Rgba skin = _l.ShadowFace ? _l.Skin.Darken(0.3f) : _l.Skin;
        Layer(l => Ell(l, x, y, rx, ry, skin), 0.2f, 0.3f);
        // The mask follows the beard, so it hides the upper part of a beard worn with it. With
        // neither set, the layer stays empty.
        Layer(l =>
        {
            if (_l.Beard) Ell(l, x, y + ry * 0.75f, rx * 0.75f, ry * 0.45f, _l.Hair);
            if (_l.Mask is { } mask) Poly(l, mask, x - rx, y + 0.9f, x + rx, y + 0.9f, x + rx * 0.8f, y + ry, x - rx * 0.8f, y + ry);
        }, 0.2f, 0.3f);
        Layer(l =>
        {
            // A shaded face gets light eyes, since ink would be lost on the darkened skin.
            Rgba eye = _l.ShadowFace ? Gold3 : Ink;
            float ey = y - ry * 0.1f;
            if (front)
            {
                // The eyes look uneven but are not: Dot grows to the right, so -2.2 covers -2.2 to
                // -1.2 and 1.2 covers 1.2 to 2.2. Closed eyes are marks in darker skin, half a
                // unit lower.
                if (_p.Blink) { Dot(l, x - 2.2f, ey + 0.5f, skin.Darken(0.4f)); Dot(l, x + 1.2f, ey + 0.5f, skin.Darken(0.4f)); }
                else { Dot(l, x - 2.2f, ey, eye); Dot(l, x + 1.2f, ey, eye); }
            }
            else Dot(l, x - rx * 0.4f, ey, _p.Blink ? skin.Darken(0.4f) : eye);
        }, 0f, 0f);
    }

    private void Horns(float x, float hy)
    {
        Layer(l =>
        {
            // Dome and brim share one layer, so they are shaded as a single piece.
            Ell(l, x, hy - 2.3f, 5.9f, 3.9f, _l.HeadGear);
            Poly(l, _l.HeadGear, x - 6f, hy - 2f, x + 6f, hy - 2f, x + 6f, hy - 0.5f, x - 6f, hy - 0.5f);
        }, 0.5f, 0.4f);
        Layer(l =>
        {
            // Each horn is a thick piece going outward and a thinner one going up, joined at the
            // same point. The shape is symmetrical, so the front and back views share it; the side
            // view draws its own single horn.
            Seg(l, x - 5f, hy - 3f, x - 7.5f, hy - 6f, 1.2f, _l.HeadTrim);
            Seg(l, x - 7.5f, hy - 6f, x - 7f, hy - 9f, 0.8f, _l.HeadTrim);
            Seg(l, x + 5f, hy - 3f, x + 7.5f, hy - 6f, 1.2f, _l.HeadTrim);
            Seg(l, x + 7.5f, hy - 6f, x + 7f, hy - 9f, 0.8f, _l.HeadTrim);
        }, 0.45f, 0.3f);
    }

    private void HeadBack()
    {
        // No face is drawn from behind, so blinking, beard and mask have no effect here.
        float hy = HeadY, k = _p.Lean;
        switch (_l.Head)
        {
            case HeadKind.FullHelm:
                Layer(l => Ell(l, k, hy, 5.6f, 5.8f, _l.HeadGear), 0.5f, 0.4f);
                Layer(l => Poly(l, _l.HeadTrim, -0.5f + k, hy - 5.5f, 0.5f + k, hy - 5.5f, 0.5f + k, hy + 5f, -0.5f + k, hy + 5f), 0f, 0f);
                Layer(l => Seg(l, k, hy - 6f, k - 0.5f, hy - 8.5f, 1.2f, _l.Plume), 0.4f, 0.3f);
                return;
            case HeadKind.Hood:
            case HeadKind.Cowl:
                Layer(l =>
                {
                    Ell(l, k, hy - 0.3f, 6f, 6.2f, _l.HeadGear);
                    Poly(l, _l.HeadGear, -3f + k, hy - 4.5f, 3f + k, hy - 4.5f, 0.5f + k, hy - 8.5f);
                    // The tail of the hood reaches 8 below the head's centre, just past the
                    // shoulder line, and so covers the neck.
                    Poly(l, _l.HeadGear, -2.5f + k, hy + 3f, 2.5f + k, hy + 3f, k, hy + 8f);
                }, 0.35f, 0.4f);
                return;
            case HeadKind.HornHelm:
                // The hair fills the space where the front view has the face; the helmet then
                // covers its top.
                Layer(l => Ell(l, k, hy + 0.5f, 5.2f, 5f, _l.Hair));
                Horns(k, hy);
                return;
            case HeadKind.Cap:
                Layer(l => Ell(l, k, hy, 5.4f, 5.4f, _l.Hair));
                Layer(l => { Ell(l, k, hy - 3.8f, 6.2f, 2.4f, _l.HeadGear); Ell(l, k, hy - 5f, 4.2f, 2f, _l.HeadGear); }, 0.4f, 0.4f);
                return;
            case HeadKind.Bald:
                Layer(l => Ell(l, k, hy, 5.3f, 5.3f, _l.Skin));
                return;
            default:
                Layer(l => { Ell(l, k, hy - 0.5f, 5.9f, 5.9f, _l.Hair); Poly(l, _l.Hair, -4f + k, hy + 2f, 4f + k, hy + 2f, 3f + k, hy + 6f, -3f + k, hy + 6f); }, 0.35f, 0.35f);
                return;
        }
    }

    private void HeadSide()
    {
        // The head sits half a unit forward of the shoulders, toward the side the figure looks to.
        float hy = HeadY, k = _p.Lean - 0.5f;
        switch (_l.Head)
        {
            case HeadKind.FullHelm:
                Layer(l => Ell(l, k, hy, 5.3f, 5.8f, _l.HeadGear), 0.5f, 0.4f);
                // The slit covers only the front half of the helm, from its left edge to just
                // before the middle.
                Layer(l => Poly(l, Ink, -5.2f + k, hy, -1f + k, hy, -1f + k, hy + 1.1f, -5.2f + k, hy + 1.1f), 0f, 0f);
                Layer(l => { Seg(l, k, hy - 6f, 3f + k, hy - 8f, 1.2f, _l.Plume); Seg(l, 3f + k, hy - 8f, 6f + k, hy - 6f, 1f, _l.Plume); }, 0.4f, 0.3f);
                return;
            case HeadKind.Hood:
            case HeadKind.Cowl:
                Layer(l =>
                {
                    Ell(l, k + 0.5f, hy - 0.3f, 5.8f, 6.2f, _l.HeadGear);
                    Poly(l, _l.HeadGear, k, hy - 4.5f, k + 5f, hy - 4f, k + 6.5f, hy - 6.5f);
                }, 0.35f, 0.4f);
                // The face is moved forward in its hood, and front: false gives it a single eye.
                Face(k - 2.2f, hy + 1.2f, _l.Head == HeadKind.Cowl ? 3.2f : 2.8f, _l.Head == HeadKind.Cowl ? 3.8f : 3.4f, front: false);
                if (_l.Head == HeadKind.Cowl) Layer(l => Ell(l, k - 1.8f, hy - 2f, 2.8f, 1.2f, _l.Hair), 0.3f, 0.2f);
                return;
            case HeadKind.HornHelm:
                Face(k - 0.6f, hy + 0.5f, 4.8f, 5f, front: false);
                Layer(l =>
                {
                    Ell(l, k + 0.2f, hy - 2.3f, 5.6f, 3.9f, _l.HeadGear);
                    Poly(l, _l.HeadGear, k - 5.4f, hy - 2f, k + 5.8f, hy - 2f, k + 5.8f, hy - 0.5f, k - 5.4f, hy - 0.5f);
                }, 0.5f, 0.4f);
                Layer(l =>
                {
                    Seg(l, k + 1f, hy - 3.5f, k + 3.5f, hy - 6.5f, 1.2f, _l.HeadTrim);
                    Seg(l, k + 3.5f, hy - 6.5f, k + 2.5f, hy - 9.5f, 0.8f, _l.HeadTrim);
                }, 0.45f, 0.3f);
                return;
            case HeadKind.Cap:
                Layer(l => Ell(l, k + 0.8f, hy - 1f, 5.4f, 5.2f, _l.Hair));
                Face(k - 1.2f, hy + 0.8f, 4.2f, 4.5f, front: false);
                Layer(l => { Ell(l, k, hy - 3.8f, 6.2f, 2.2f, _l.HeadGear); Ell(l, k + 0.5f, hy - 5f, 4f, 2f, _l.HeadGear); }, 0.4f, 0.4f);
                return;
            case HeadKind.Bald:
                Face(k, hy, 5.2f, 5.3f, front: false);
                return;
            default:
                // Hair is shifted back by 0.8 and the face forward by 1.2, so the hair shows
                // mostly at the back of the head.
                Layer(l => Ell(l, k + 0.8f, hy - 1f, 5.6f, 5.5f, _l.Hair));
                Face(k - 1.2f, hy + 0.8f, 4.2f, 4.5f, front: false);
                Layer(l =>
                {
                    Ell(l, k + 0.3f, hy - 3.3f, 5.2f, 2.6f, _l.Hair);
                    Poly(l, _l.Hair, k + 1.5f, hy - 3f, k + 5.8f, hy - 2f, k + 5f, hy + 4f, k + 2f, hy + 2.5f);
                }, 0.35f, 0.3f);
                // Comes after the side hair, which would otherwise cover part of this dot.
                Layer(l => Dot(l, k + 1.2f, hy + 1f, _l.Skin.Darken(0.2f)), 0f, 0f);
                return;
        }
    }

    // --- gear -----------------------------------------------------------------------------------

    /// <summary>Maps weapon-local coordinates (u along the blade, v across) to body units.</summary>
    private (float X, float Y) W(float gx, float gy, float angle, float u, float v)
    {
        // Rotates by the angle and moves to the grip at (gx, gy). At 180 degrees the point (u, v)
        // lands at (gx - u, gy - v), at 90 degrees at (gx - v, gy + u).
        float a = angle * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        // Only the length is scaled, so a weapon pointing toward the viewer gets shorter but not
        // thinner.
        u *= _p.WeaponLength;
        // Mirrors the weapon across its own axis before turning it, which moves an axe blade to
        // the other side while the direction stays the same.
        if (_p.WeaponFlip) v = -v;
        return (gx + u * c - v * s, gy + u * s + v * c);
    }

    /// <summary>
    /// Takes u, v pairs, so the count must be even here too. The result is in body units, and Poly
    /// does the step to pixels.
    /// </summary>
    private void WPoly(Canvas l, Rgba col, float gx, float gy, float angle, params float[] uv)
    {
        var xy = new float[uv.Length];
        for (int i = 0; i < uv.Length; i += 2)
        {
            var (x, y) = W(gx, gy, angle, uv[i], uv[i + 1]);
            xy[i] = x; xy[i + 1] = y;
        }
        Poly(l, col, xy);
    }

    /// <summary>
    /// The radius is not affected by WeaponLength, only the end points are.
    /// </summary>
    private void WSeg(Canvas l, float gx, float gy, float angle, float u0, float v0, float u1, float v1, float r, Rgba col)
    {
        var (x0, y0) = W(gx, gy, angle, u0, v0);
        var (x1, y1) = W(gx, gy, angle, u1, v1);
        Seg(l, x0, y0, x1, y1, r, col);
    }

    private void Weapon()
    {
        if (_p.Unarmed) return;
        // The grip is at u = 0. Negative u is the part of the handle that sticks out behind the
        // hand.
        float gx = _p.MainX, gy = _p.MainY, a = _p.WeaponAngle;
        switch (_l.Weapon)
        {
            case WeaponKind.Axe:
                Layer(l => WSeg(l, gx, gy, a, -4f, 0f, 16f, 0f, 0.9f, Wood2), 0.3f, 0.3f);
                Layer(l =>
                {
                    // The large blade is on the positive v side and the smaller, darker one
                    // opposite, so WeaponFlip decides which way the large one faces.
                    WPoly(l, _l.Metal, gx, gy, a, 11f, 0.5f, 9f, 5.5f, 11.5f, 7.5f, 15.5f, 7.5f, 17.5f, 5f, 15.5f, 0.5f);
                    WPoly(l, _l.Metal.Darken(0.15f), gx, gy, a, 12f, -0.5f, 10.5f, -4f, 13.5f, -5f, 16f, -3.5f, 15f, -0.5f);
                }, 0.5f, 0.4f);
                // A light line along the cutting edge, unbevelled so that it keeps its full
                // brightness.
                Layer(l => WSeg(l, gx, gy, a, 10.5f, 6.8f, 16.5f, 6.8f, 0.5f, Steel3), 0f, 0f);
                break;
            case WeaponKind.SwordShield:
                Sword(gx, gy, a, 12f);
                break;
            case WeaponKind.Daggers:
                Dagger(gx, gy, a);
                break;
            case WeaponKind.Bow:
                Bow(gx, gy, a);
                break;
            case WeaponKind.Hammer:
                Layer(l => WSeg(l, gx, gy, a, -2f, 0f, 9f, 0f, 0.8f, Wood2), 0.3f, 0.3f);
                Layer(l => WPoly(l, Stone3, gx, gy, a, 8f, -3f, 11f, -3f, 11f, 3f, 8f, 3f), 0.5f, 0.4f);
                break;
            case WeaponKind.Spear:
                // The shaft reaches 8 behind the hand, as the spear is held near its middle, and
                // ends inside the tip, which starts at 13.
                Layer(l => WSeg(l, gx, gy, a, -8f, 0f, 14f, 0f, 0.7f, Wood2), 0.3f, 0.3f);
                Layer(l => WPoly(l, _l.Metal, gx, gy, a, 13f, -1.4f, 18f, 0f, 13f, 1.4f), 0.5f, 0.4f);
                break;
        }
    }

    private void Sword(float gx, float gy, float a, float length)
    {
        Layer(l =>
        {
            // The point extends 2.5 beyond the given length, so 12 makes a sword that reaches 14.5
            // from the hand. Swoosh uses a reach of 15 for it.
            WPoly(l, _l.Metal, gx, gy, a, 2f, -1.1f, length, -1.1f, length + 2.5f, 0f, length, 1.1f, 2f, 1.1f);
        }, 0.5f, 0.45f);
        Layer(l => WSeg(l, gx, gy, a, 2.5f, -0.3f, length, -0.3f, 0.35f, Steel3), 0f, 0f);
        Layer(l =>
        {
            WSeg(l, gx, gy, a, 1.5f, -3f, 1.5f, 3f, 0.8f, Gold2);
            WSeg(l, gx, gy, a, -2.5f, 0f, 1f, 0f, 0.7f, Wood1);
        }, 0.3f, 0.3f);
    }

    /// <summary>
    /// Serves both hands. WeaponLength and WeaponFlip act on both daggers alike, because W reads
    /// them from the pose.
    /// </summary>
    private void Dagger(float gx, float gy, float a)
    {
        Layer(l => WPoly(l, _l.Metal, gx, gy, a, 1f, -0.9f, 6f, -0.9f, 8f, 0f, 6f, 0.9f, 1f, 0.9f), 0.5f, 0.45f);
        Layer(l =>
        {
            WSeg(l, gx, gy, a, 0.8f, -1.8f, 0.8f, 1.8f, 0.6f, _l.Buckle);
            WSeg(l, gx, gy, a, -1.5f, 0f, 0.3f, 0f, 0.6f, Wood1);
        }, 0.3f, 0.3f);
    }

    /// <summary>A recurve bow whose belly faces <paramref name="a"/> (the arrow's way).</summary>
    private void Bow(float gx, float gy, float a)
    {
        float draw = _p.BowDraw;
        Layer(l =>
        {
            const int n = 8;
            for (int i = 0; i < n; i++)
            {
                // The limb is a parabola in eight straight pieces. At the grip (v = 0) it bulges
                // forward to 1.8, and at the tips (v = -9 and 9) it comes back to -0.8, where the
                // string is tied.
                float v0 = -9f + 18f * i / n, v1 = -9f + 18f * (i + 1) / n;
                float u0 = 2.6f * (1f - v0 * v0 / 81f) - 0.8f, u1 = 2.6f * (1f - v1 * v1 / 81f) - 0.8f;
                WSeg(l, gx, gy, a, u0, v0, u1, v1, 0.75f, Wood3);
            }
        }, 0.35f, 0.3f);
        Layer(l =>
        {
            // At rest the middle of the string is level with its ends, so it is straight. Full
            // draw pulls it back to -5.8, where the bow pose places the drawing hand.
            float back = -0.8f - draw * 5f;
            var (ax, ay) = W(gx, gy, a, -0.8f, -9f);
            var (bx, by) = W(gx, gy, a, back, 0f);
            var (cx, cy) = W(gx, gy, a, -0.8f, 9f);
            l.Line((int)X(ax), (int)Y(ay), (int)X(bx), (int)Y(by), Parchment3);
            l.Line((int)X(bx), (int)Y(by), (int)X(cx), (int)Y(cy), Parchment3);
            // The arrow is shown only while the string is drawn. It runs from the string to 4
            // ahead of the grip; after release, Effects draws its trail.
            if (draw > 0f)
            {
                var (tx, ty) = W(gx, gy, a, 4f, 0f);
                l.Line((int)X(bx), (int)Y(by), (int)X(tx), (int)Y(ty), Wood3);
                Dot(l, tx, ty, Steel3);
            }
        }, 0f, 0f);
    }

    private void ShieldFront(float hx, float hy)
    {
        Layer(l =>
        {
            // The shield is centred 3 above the hand. The three layers must use the same centre to
            // stay aligned.
            float x = hx + 0.5f, y = hy - 3f;
            Poly(l, _l.ShieldTrim, x - 4f, y - 4.5f, x + 4f, y - 4.5f, x + 4f, y + 1.5f, x, y + 6f, x - 4f, y + 1.5f);
        }, 0.5f, 0.4f);
        Layer(l =>
        {
            float x = hx + 0.5f, y = hy - 3f;
            // One unit narrower on each side than the trim below it, which leaves the trim showing
            // as a rim.
            Poly(l, _l.Shield, x - 3f, y - 3.5f, x + 3f, y - 3.5f, x + 3f, y + 1.2f, x, y + 4.6f, x - 3f, y + 1.2f);
        }, 0.3f, 0.45f);
        Layer(l =>
        {
            float x = hx + 0.5f, y = hy - 3f;
            Poly(l, _l.ShieldTrim, x - 0.5f, y - 3.5f, x + 0.5f, y - 3.5f, x + 0.5f, y + 4.2f, x - 0.5f, y + 4.2f);
            Poly(l, _l.ShieldTrim, x - 3f, y - 1f, x + 3f, y - 1f, x + 3f, y, x - 3f, y);
        }, 0.2f, 0.2f);
    }

    /// <summary>What the off hand holds in front and back views.</summary>
    private void OffItem()
    {
        if (_p.Unarmed) return;
        // Only daggers fill the off hand here; the shield is drawn by the front and back views
        // themselves.
        if (_l.Weapon == WeaponKind.Daggers) Dagger(_p.OffX, _p.OffY, _p.OffAngle);
    }

    private void OffItemSide(bool behind)
    {
        switch (_l.Weapon)
        {
            case WeaponKind.SwordShield when !behind:
                {
                    float x = _p.OffX - 2.5f, y = _p.OffY - 3f;
                    Layer(l => Poly(l, _l.ShieldTrim, x - 2.2f, y - 5f, x + 1.6f, y - 5f, x + 1.6f, y + 2f, x - 0.3f, y + 6.5f, x - 2.2f, y + 2f), 0.5f, 0.4f);
                    // The inner face reaches the trim's right edge, so the rim shows only toward
                    // the front, as on a shield seen at an angle.
                    Layer(l => Poly(l, _l.Shield, x - 1.2f, y - 4f, x + 1.6f, y - 4f, x + 1.6f, y + 1.8f, x + 0.2f, y + 5f, x - 1.2f, y + 1.8f), 0.3f, 0.4f);
                    break;
                }
            case WeaponKind.Daggers when behind:
                Dagger(_p.OffX, _p.OffY, _p.OffAngle);
                break;
            case WeaponKind.Bow when behind && _p.BowDraw <= 0f && !_p.ArrowLoosed:
                break;
        }
    }

    private void Rod()
    {
        float hx = _p.MainX, hy = _p.MainY;
        // The tip is 17 ahead of the hand and 15 above it. Effects works out the same point for
        // the line, so both must change together.
        float tx = hx - 17f, ty = hy - 15f + _p.RodDip;
        Layer(l => Seg(l, hx + 2f, hy + 1.5f, tx, ty, 0.55f, Wood3), 0.3f, 0.2f);
    }

    // --- effects drawn after the outline --------------------------------------------------------

    private void Effects()
    {
        if (_p.Rod)
        {
            float tx = _p.MainX - 17f, ty = _p.MainY - 15f + _p.RodDip;
            // The float lies 2 beyond the rod tip and close to the ground line. It stays at that
            // height when the rod dips.
            float ex = tx - 2f, ey = -1f;
            int x0 = (int)X(tx), y0 = (int)Y(ty), x1 = (int)X(ex), y1 = (int)Y(ey);
            // Slack line sagging to the float.
            for (int i = 0; i <= 20; i++)
            {
                // The 21 points are evenly spaced on a straight line. Where the line is longer
                // than 20 pixels they stand apart, and it looks dotted.
                float t = i / 20f;
                float x = x0 + (x1 - x0) * t, y = y0 + (y1 - y0) * t;
                _fig.Set((int)x, (int)y, Parchment2.WithAlpha(0.8f));
            }
            _fig.FillCircle(X(ex), Y(ey) + 0.5f, 1.2f * _s, Blood2);
            _fig.Set(x1, y1 - 1, Bone);
        }
        if (_p.Swoosh) Swoosh();
        if (_p.ArrowLoosed)
        {
            float a = _p.WeaponAngle * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            for (int i = 0; i < 10; i++)
            {
                // Ten dots from 1.5 to 15 along the aim. Their opacity grows from 0.25 to 0.88
                // toward the arrowhead, so the trail fades out near the bow.
                float u = 1.5f + i * 1.5f;
                _fig.Blend((int)X(_p.MainX + c * u), (int)Y(_p.MainY + s * u), Parchment4.WithAlpha(0.25f + i * 0.07f));
            }
            // Two solid pixels just past the trail form the arrowhead.
            _fig.Set((int)X(_p.MainX + c * 16.5f), (int)Y(_p.MainY + s * 16.5f), Steel3);
            _fig.Set((int)X(_p.MainX + c * 17.5f), (int)Y(_p.MainY + s * 17.5f), Steel3);
        }
    }

    private void Swoosh()
    {
        // The arc turns around the main arm's shoulder, so these x values repeat those the views
        // pass to Arm.
        float sx = _p.Facing == Facing.Aside ? -0.5f + _p.Lean : (_p.Facing == Facing.Bot ? -5.5f : 5.5f);
        float sy = ShoulderY + 1.5f;
        // The reach shrinks with the drawn weapon: an axe at length 0.8 gets 17 * 0.8 = 13.6.
        float reach = _l.Weapon switch { WeaponKind.Axe => 17f, WeaponKind.SwordShield => 15f, WeaponKind.Daggers => 9f, _ => 13f } * _p.WeaponLength;
        float from = _p.SwooshFrom, to = _p.SwooshTo;
        int steps = 28;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // Runs straight from one angle to the other without wrapping, so the sign of the end
            // angle decides which way round the arc goes.
            float ang = (from + (to - from) * t) * MathF.PI / 180f;
            // The opacity rises from 0.15 to 0.75, brightest at the end of the sweep, where the
            // weapon is in that frame.
            float alpha = 0.15f + 0.6f * t;
            for (float r = reach - 3f; r <= reach; r += 0.5f)
            {
                // Zero on the inner edge of the 3-unit band and one on the outer, so the arc is
                // strongest where the weapon's tip passes.
                float fade = (r - (reach - 3f)) / 3f;
                int x = (int)X(sx + MathF.Cos(ang) * r), y = (int)Y(sy + MathF.Sin(ang) * r);
                // Skipping pixels the figure already fills makes the arc seem to pass behind it,
                // though it is drawn later.
                if (_fig.Opaque(x, y)) continue;
                // Samples that fall on the same pixel blend again, so a change to the number of
                // steps also changes how bright the arc looks.
                _fig.Blend(x, y, Parchment4.WithAlpha(alpha * (0.4f + 0.6f * fade)));
            }
        }
    }
}
