using Duskvale.ArtGen.Drawing;

namespace Duskvale.ArtGen.Families;

/// <summary>Colours and gear of one humanoid figure (hero skin or inhabitant).</summary>
public sealed record HumanLook
{
    public required Rgba Skin { get; init; }
    public required Rgba Hair { get; init; }
    public HeadKind Head { get; init; } = HeadKind.Hair;
    /// <summary>Helmet, hood or cap colour.</summary>
    public Rgba HeadGear { get; init; }
    public Rgba HeadTrim { get; init; }
    public bool Beard { get; init; }
    /// <summary>Cloth over the lower face (thief's mask).</summary>
    public Rgba? Mask { get; init; }
    public required Rgba Torso { get; init; }
    /// <summary>Stripe down the chest (tabard, apron, laces).</summary>
    public Rgba? Tabard { get; init; }
    public bool BareChest { get; init; }
    /// <summary>Dark gaps between ribs across a bare chest (skeletons).</summary>
    public bool Ribs { get; init; }
    public required Rgba Arms { get; init; }
    public bool BareArms { get; init; }
    public required Rgba Legs { get; init; }
    /// <summary>A skirt or long coat hem over the legs.</summary>
    public Rgba? Skirt { get; init; }
    public required Rgba Boots { get; init; }
    /// <summary>Gauntlets or gloves; bare hands when not set.</summary>
    public Rgba? Hands { get; init; }
    public required Rgba Belt { get; init; }
    public Rgba Buckle { get; init; } = Palette.Gold2;
    public Rgba? Cape { get; init; }
    public Rgba? CapeTrim { get; init; }
    /// <summary>Fur mantle or plate pauldrons over the shoulders.</summary>
    public Rgba? Shoulders { get; init; }
    public bool FurShoulders { get; init; }
    public WeaponKind Weapon { get; init; }
    public Rgba Metal { get; init; } = Palette.Steel2;
    public Rgba Shield { get; init; } = Palette.Mana1;
    public Rgba ShieldTrim { get; init; } = Palette.Gold2;
    public Rgba Plume { get; init; }
    public bool Quiver { get; init; }
    /// <summary>Hooded figures shade the face.</summary>
    public bool ShadowFace { get; init; }
}
