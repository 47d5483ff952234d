namespace Duskvale.ArtGen.Families;

/// <summary>
/// One frame of a humanoid, in body units: x to the right of the body's centre line, y up from the ground
/// (negative). Hands are absolute; feet are offsets from their rest place. Angles are degrees on screen
/// (0 right, 90 down).
/// </summary>
public struct HumanPose
{
    public Facing Facing;
    /// <summary>Upper body drop (positive = down).</summary>
    public float Bob;
    /// <summary>Upper body shift sideways (negative = forward when facing left).</summary>
    public float Lean;
    /// <summary>Viewer-left foot in front and back views; near foot in side view.</summary>
    public float FootAX, FootAY;
    public float FootBX, FootBY;
    public float MainX, MainY;
    public float OffX, OffY;
    public float WeaponAngle;
    public float OffAngle;
    /// <summary>Main weapon is drawn behind the body (swung away from the viewer).</summary>
    public bool WeaponBehind;
    /// <summary>Weapon mirrored across its length (an axe's big blade to the other side).</summary>
    public bool WeaponFlip;
    /// <summary>Weapon drawn shorter, pointing toward or away from the viewer.</summary>
    public float WeaponLength;
    /// <summary>Swing trail from and to these angles around the main shoulder, when Swoosh is set.</summary>
    public bool Swoosh;
    public float SwooshFrom, SwooshTo;
    /// <summary>Bow string pull, 0..1, with an arrow nocked when above zero.</summary>
    public float BowDraw;
    /// <summary>A loosed arrow streaks ahead of the bow.</summary>
    public bool ArrowLoosed;
    public bool Blink;
    /// <summary>Fishing rod held in both hands; the tip dips by this much.</summary>
    public bool Rod;
    public float RodDip;
    /// <summary>Weapons left out (fishing, inhabitants).</summary>
    public bool Unarmed;

    public static HumanPose Rest(Facing facing)
    {
        var p = new HumanPose { Facing = facing, WeaponLength = 1f };
        switch (facing)
        {
            case Facing.Aside:
                p.MainX = -1f; p.MainY = -12f;
                p.OffX = 1.5f; p.OffY = -12.5f;
                p.WeaponAngle = 200f;
                p.OffAngle = 180f;
                break;
            case Facing.Bot:
                // The figure's right hand is on the viewer's left.
                p.MainX = -6.5f; p.MainY = -12f;
                p.OffX = 6.5f; p.OffY = -12f;
                p.WeaponAngle = 110f;
                p.OffAngle = 90f;
                break;
            default:
                p.MainX = 6.5f; p.MainY = -12f;
                p.OffX = -6.5f; p.OffY = -12f;
                p.WeaponAngle = 70f;
                p.OffAngle = 90f;
                break;
        }
        return p;
    }
}
