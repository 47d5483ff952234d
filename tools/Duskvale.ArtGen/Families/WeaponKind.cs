namespace Duskvale.ArtGen.Families;

/// <summary>What a figure carries.</summary>
public enum WeaponKind { None, Axe, SwordShield, Daggers, Bow, Hammer, Spear }
