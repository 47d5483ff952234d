/*
 * Names the colours the painters share, so a change here recolours whatever uses the name. Values
 * are written as 0xRRGGBB and Rgba.Hex makes them fully opaque; a translucent use takes a copy
 * through WithAlpha. In the numbered groups 0 is the darkest step and red, green and blue all rise
 * with the number, so keep that order when changing a value.
 */
namespace Duskvale.ArtGen.Drawing;

/// <summary>The shared dusky palette: deep blues and purples, warm gold trim, parchment.</summary>
public static class Palette
{
    /// <summary>
    /// Darker than the first step of the numbered groups. BeastPainter uses it for outlines and the
    /// wolf's nose, lightened for the boar's hooves, and at 35% alpha for the ground shadow.
    /// </summary>
    public static readonly Rgba Ink = Rgba.Hex(0x0D0A18);

    /// <summary>
    /// The longest group, with six steps; blue is the strongest channel in each.
    /// </summary>
    public static readonly Rgba Night0 = Rgba.Hex(0x141126);
    public static readonly Rgba Night1 = Rgba.Hex(0x1E1936);
    public static readonly Rgba Night2 = Rgba.Hex(0x2A2348);
    public static readonly Rgba Night3 = Rgba.Hex(0x3A3060);
    public static readonly Rgba Night4 = Rgba.Hex(0x51437C);
    public static readonly Rgba Night5 = Rgba.Hex(0x6E5E9C);

    public static readonly Rgba Stone0 = Rgba.Hex(0x23202F);
    public static readonly Rgba Stone1 = Rgba.Hex(0x34303F);
    public static readonly Rgba Stone2 = Rgba.Hex(0x4A4556);
    public static readonly Rgba Stone3 = Rgba.Hex(0x65607A);

    public static readonly Rgba Wood0 = Rgba.Hex(0x2B1A16);
    public static readonly Rgba Wood1 = Rgba.Hex(0x43291F);
    public static readonly Rgba Wood2 = Rgba.Hex(0x5E3C2A);
    public static readonly Rgba Wood3 = Rgba.Hex(0x7D5437);

    public static readonly Rgba Gold0 = Rgba.Hex(0x5C3A12);
    public static readonly Rgba Gold1 = Rgba.Hex(0x8F5F1C);
    public static readonly Rgba Gold2 = Rgba.Hex(0xC58E2C);
    public static readonly Rgba Gold3 = Rgba.Hex(0xE9C05A);
    public static readonly Rgba Gold4 = Rgba.Hex(0xFFE9A3);

    public static readonly Rgba Parchment0 = Rgba.Hex(0x7A5634);
    public static readonly Rgba Parchment1 = Rgba.Hex(0xB08658);
    public static readonly Rgba Parchment2 = Rgba.Hex(0xD8B882);
    public static readonly Rgba Parchment3 = Rgba.Hex(0xEBD6A8);
    public static readonly Rgba Parchment4 = Rgba.Hex(0xF7EBCB);

    public static readonly Rgba Steel0 = Rgba.Hex(0x3C4258);
    public static readonly Rgba Steel1 = Rgba.Hex(0x69728E);
    public static readonly Rgba Steel2 = Rgba.Hex(0xA2AAC2);
    public static readonly Rgba Steel3 = Rgba.Hex(0xDCE2F0);

    public static readonly Rgba Blood0 = Rgba.Hex(0x4A0F1C);
    /// <summary>
    /// BeastPainter lightens this by 0.3 for the tip of the boar's snout, which gives about (165,
    /// 91, 97).
    /// </summary>
    public static readonly Rgba Blood1 = Rgba.Hex(0x7E1A2A);
    public static readonly Rgba Blood2 = Rgba.Hex(0xB52E3A);
    public static readonly Rgba Blood3 = Rgba.Hex(0xE5605A);

    public static readonly Rgba Moss0 = Rgba.Hex(0x173A22);
    public static readonly Rgba Moss1 = Rgba.Hex(0x2E6B34);
    public static readonly Rgba Moss2 = Rgba.Hex(0x52A848);
    public static readonly Rgba Moss3 = Rgba.Hex(0x9BE07A);

    public static readonly Rgba Amber0 = Rgba.Hex(0x6A4A0C);
    public static readonly Rgba Amber1 = Rgba.Hex(0xB08414);
    public static readonly Rgba Amber2 = Rgba.Hex(0xE8C23A);
    public static readonly Rgba Amber3 = Rgba.Hex(0xFFF08A);

    public static readonly Rgba Mana0 = Rgba.Hex(0x14245A);
    public static readonly Rgba Mana1 = Rgba.Hex(0x2444A0);
    public static readonly Rgba Mana2 = Rgba.Hex(0x3F78D8);
    public static readonly Rgba Mana3 = Rgba.Hex(0x8CC0F5);

    public static readonly Rgba Ash0 = Rgba.Hex(0x2E2C34);
    public static readonly Rgba Ash1 = Rgba.Hex(0x4C4A54);
    public static readonly Rgba Ash2 = Rgba.Hex(0x76737E);
    public static readonly Rgba Ash3 = Rgba.Hex(0xA9A6B0);

    /// <summary>
    /// A single tone without steps, used by BeastPainter for teeth and tusks, which are only one
    /// pixel each.
    /// </summary>
    public static readonly Rgba Bone = Rgba.Hex(0xEFE6D2);
}
